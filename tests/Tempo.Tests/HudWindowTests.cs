using System.Text.Json;

namespace Tempo.Tests;

/// <summary>The game in its window, played with the real mouse and keys through the X server.</summary>
public sealed class HudWindowTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "tempo-hud-" + Guid.NewGuid().ToString("N"));

    public HudWindowTests() { Directory.CreateDirectory(folder); }

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    static int Count(PngColours.Picture p, uint rgb, int tolerance, double fromY, double toY)
    {
        int n = 0;
        int r = (int)(rgb >> 16), g = (int)(rgb >> 8 & 0xFF), b = (int)(rgb & 0xFF);
        for (int y = (int)(fromY * p.height); y < (int)(toY * p.height); y++)
        for (int x = 0; x < p.width; x++)
        {
            uint c = p.pixels[y * p.width + x];
            if (Math.Abs((int)(c >> 24) - r) <= tolerance && Math.Abs((int)(c >> 16 & 0xFF) - g) <= tolerance && Math.Abs((int)(c >> 8 & 0xFF) - b) <= tolerance) n++;
        }
        return n;
    }

    /// <summary>Waits until the log file has a line containing <paramref name="text"/> (the log writes through at every line).</summary>
    static void WaitForLine(string log, string text, System.Diagnostics.Process program)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < until && !program.HasExited)
        {
            try
            {
                using var reader = new StreamReader(new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
                if (reader.ReadToEnd().Contains(text, StringComparison.Ordinal)) return;
            }
            catch (FileNotFoundException) { }
            catch (DirectoryNotFoundException) { }
            Thread.Sleep(50);
        }
        Assert.Fail($"no line with '{text}' in {log} (the program {(program.HasExited ? "ended" : "ran on")})");
    }

    [DisplayFact(tool: "xdotool")]
    public void A_quick_click_starts_the_level_SLOW_held_with_the_mouse_slows_the_target_in_the_sight_and_F12_saves_one_picture()
    {
        using var x = new VirtualDisplay();
        string data = Path.Combine(folder, "data"), report = Path.Combine(folder, "report.json");
        // Long enough for the rocket to end the level (about 7 s of play) on a slow machine too.
        var run = WindowSmokeTests.StartProgram($"--seconds 12 --report {report} --data-dir {data}", x.display, null);
        string window = WindowSmokeTests.Xdo(x.display, "search --sync --onlyvisible --name ^Tempo$").Split('\n')[0];
        var size = WindowSmokeTests.Xdo(x.display, $"getwindowgeometry --shell {window}").Split('\n')
            .Select(l => l.Split('=')).Where(kv => kv.Length == 2).ToDictionary(kv => kv[0], kv => int.Parse(kv[1]));
        int width = size["WIDTH"], height = size["HEIGHT"];
        // Fractions of the window from the bottom-left, as the game's own coordinates, to X pixels from the top-left.
        void MoveTo(double fx, double fy) => WindowSmokeTests.Xdo(x.display, $"mousemove --window {window} {(int)(fx * width)} {(int)((1 - fy) * height)}");
        void Xdo(string what) => WindowSmokeTests.Xdo(x.display, what);

        // The window shows before the scene is built, and a click before the first frame is the window
        // library's alone: wait until the first level is loaded (its mission-started line in the log), and
        // for its tap-to-play screen to come up.
        WaitForLine(Path.Combine(data, "tempo.log"), "mission_started level 1", run.process);
        Thread.Sleep(1000);
        MoveTo(0.5, 0.5);
        Xdo("click 1");              // TAP TO PLAY: press and release come between two frames
        Thread.Sleep(1300);          // the camera comes back to its pose and play begins
        MoveTo(0.51, 0.45);          // the queue of passengers in the sight
        Thread.Sleep(400);
        MoveTo(150 / 540.0, 102.5 / 960.0); // down onto SLOW: over the controls the aim holds
        Thread.Sleep(300);
        Xdo("mousedown 1");
        Thread.Sleep(600);
        Xdo("key F12");              // the picture of this moment, while SLOW is held
        Thread.Sleep(300);
        Xdo("mouseup 1");
        var (code, stdout, stderr) = WindowSmokeTests.Finish(run);
        Assert.True(code == 0, $"exit code {code}\n{stdout}\n{stderr}");
        Assert.Contains("0 errors, 0 warnings", stdout);
        Assert.DoesNotContain("WARNING", stdout + stderr); // the window library's own lines (its own F12 picture among them)

        var levels = JsonDocument.Parse(File.ReadAllBytes(report)).RootElement.GetProperty("levels");
        Assert.True(levels[0].GetProperty("outcome").GetString() != "none", $"the quick click did not start the level\n{levels}\n{stdout}");

        var shots = Directory.GetFiles(Path.Combine(data, "screenshots"));
        var shot = Assert.Single(shots);
        var picture = PngColours.Read(File.ReadAllBytes(shot));
        // Above the controls: the slow mode's blue (the targets' outlines and the effect's ring); the apron's
        // traffic cones are about the only orange there, far less than a fast mode's ring and outlines would be.
        int slow = Count(picture, 0x35B8FF, 40, 0.15, 0.78), fast = Count(picture, 0xFF8A1E, 40, 0.15, 0.78);
        Assert.True(slow > 600, $"{slow} pixels of slow mode's blue, {fast} of fast mode's orange in {shot}");
        Assert.True(fast < slow / 4, $"{fast} pixels of fast mode's orange against {slow} of blue in {shot}");
    }
}
