/*
 * Tests the desktop versions of the engine's services. The first test installs them into a data
 * folder, disposes them and installs them again for a new world, to show what survives a restart.
 * The haptics tests step a Scenario between pulses and check the recorded frames, the optional log
 * line and the limit on kept pulses. Reachability is tested through Classify on made-up
 * interfaces, so the machine's own network plays no part.
 */
using System.Net.NetworkInformation;

namespace Tempo.Engine.Desktop.Tests;

public sealed class DesktopServicesTests : IDisposable
{
    readonly TempFolder temp = new();
    public void Dispose() => temp.Dispose();

    [Fact]
    public void Installed_services_keep_settings_events_and_the_log_in_the_data_folder_across_a_restart()
    {
        string folder = temp.File("data");
        var world = new World();
        // A fixed clock gives the event a known time, which is compared after the restart below.
        world.wallClock = new FixedWallClock(new DateTime(2026, 12, 17, 17, 44, 12, DateTimeKind.Utc));
        // Leaving this block stands for the end of the run. The log file may take no lines after
        // it, and the settings and events must be on disk for the second install.
        using (var services = DesktopServices.Install(world, folder))
        {
            Assert.Same(services.settings, world.settings);
            Assert.Same(services.sdk, world.services.sdk);
            Assert.Same(services.http, world.services.http);
            Assert.Same(services.haptics, world.services.haptics);
            Assert.Same(services.reachability, world.services.reachability);
            Assert.Equal(folder, world.dataFolder);

            world.settings.SetText("money", "12.5");
            world.services.sdk.MissionStarted(2, new Dictionary<string, object>());
            Log.Info("a line for the file");
        }
        Log.Info("a line after the run");

        Assert.True(File.Exists(Path.Combine(folder, "tempo.db")));
        string log = File.ReadAllText(Path.Combine(folder, "tempo.log"));
        Assert.Contains("a line for the file", log);
        Assert.Contains("SDK: mission_started level 2 {}", log);
        Assert.DoesNotContain("a line after the run", log);

        // A fresh world shares nothing with the first but the folder, so what it reads must have
        // come from disk.
        var next = new World();
        using (DesktopServices.Install(next, folder))
        {
            Assert.Equal("12.5", next.settings.GetText("money"));
            // Exactly one event also shows that installing again neither repeats nor clears the
            // stored ones.
            var e = Assert.Single(((SqliteSdk)next.services.sdk).ReadEvents());
            Assert.Equal(new DateTime(2026, 12, 17, 17, 44, 12, DateTimeKind.Utc), e.time);
        }
    }

    [Fact]
    public void Haptic_pulses_are_recorded_with_their_frame_and_logged_when_asked()
    {
        var s = new Scenario();
        var haptics = new DesktopHaptics();
        // The pulse is expected at frame 3 after three steps, although the haptics object is not
        // handed the scenario.
        s.Step(3);
        haptics.Play(HapticPulse.Light);
        // Pulses are recorded from the start but logged only once logPulses is set, and the
        // earlier pulse is not logged afterwards.
        Assert.DoesNotContain(Log.capture.Lines, l => l.text.StartsWith("Haptic"));

        haptics.logPulses = true;
        s.Step();
        haptics.Play(HapticPulse.Medium);

        Assert.Equal(new[] { (HapticPulse.Light, 3), (HapticPulse.Medium, 4) }, haptics.pulses.Select(p => (p.pulse, p.frame)));
        Assert.Contains(Log.capture.Lines, l => l.text == "Haptic pulse: Medium");
    }

    [Fact]
    public void Haptics_keep_only_the_latest_pulses_however_many_are_played()
    {
        var s = new Scenario();
        var haptics = new DesktopHaptics();
        // Far more than the limit, and not a multiple of it, so the last pulses do not end on a
        // full round of Kept.
        int played = DesktopHaptics.Kept * 50 + 7;
        for (int i = 0; i < played; i++)
        {
            // Playing before stepping gives pulse i the frame i. Every third pulse is Medium, so a
            // kept pulse paired with the wrong frame would show.
            haptics.Play(i % 3 == 0 ? HapticPulse.Medium : HapticPulse.Light);
            s.Step();
        }

        Assert.Equal(played, haptics.count);
        Assert.Equal(DesktopHaptics.Kept, haptics.pulses.Count);
        // The oldest pulses go first and the rest stay in order. If Kept were 10, 507 pulses would
        // be played and frames 497 to 506 would remain, while count still says 507.
        var frames = Enumerable.Range(played - DesktopHaptics.Kept, DesktopHaptics.Kept).ToArray();
        Assert.Equal(frames, haptics.pulses.Select(p => p.frame));
        Assert.Equal(frames.Select(f => f % 3 == 0 ? HapticPulse.Medium : HapticPulse.Light), haptics.pulses.Select(p => p.pulse));
        Assert.Equal(frames[^1], haptics.pulses[^1].frame);
    }

    /// <summary>
    /// Defaults describe a working interface, so each row below names only what is wrong with it.
    /// </summary>
    static DesktopReachability.Interface I(NetworkInterfaceType t, bool up = true, bool routable = true) =>
        new(t, up ? OperationalStatus.Up : OperationalStatus.Down, routable);

    /// <summary>
    /// Loopback alone does not count as a network, nor does an interface that is down or has no
    /// routable address. In the row with both kinds, the local network wins although the carrier
    /// interface is listed first. An empty list gives NotReachable.
    /// </summary>
    public static TheoryData<DesktopReachability.Interface[], Reachability> Networks => new()
    {
        { new[] { I(NetworkInterfaceType.Loopback) }, Reachability.NotReachable },
        { new[] { I(NetworkInterfaceType.Loopback), I(NetworkInterfaceType.Ethernet) }, Reachability.ViaLocalAreaNetwork },
        { new[] { I(NetworkInterfaceType.Wireless80211, up: false) }, Reachability.NotReachable },
        { new[] { I(NetworkInterfaceType.Ethernet, routable: false) }, Reachability.NotReachable },
        { new[] { I(NetworkInterfaceType.Ppp) }, Reachability.ViaCarrierData },
        { new[] { I(NetworkInterfaceType.Wwanpp), I(NetworkInterfaceType.Wireless80211) }, Reachability.ViaLocalAreaNetwork },
        { new DesktopReachability.Interface[0], Reachability.NotReachable },
    };

    [Theory]
    [MemberData(nameof(Networks))]
    public void Reachability_follows_the_interfaces_that_are_up_with_a_routable_address(DesktopReachability.Interface[] interfaces, Reachability expected)
    {
        Assert.Equal(expected, DesktopReachability.Classify(interfaces));
    }
}
