using System.Diagnostics;
using Tempo.Engine;
using Tempo.Engine.Desktop;

namespace Tempo;

/// <summary>Runs a scene without a window on the deterministic 1/60 s frame, fed by the input script
/// if one is given, and prints one summary line. A paused game runs paused frames, as in the window (its
/// clock stands still, its pause menu answers); they count towards --frames and --seconds, as the window
/// counts every frame it draws.</summary>
public static class HeadlessRun
{
    public static int Run(World world, Options options, LogCounter counter, TextWriter stdout)
    {
        using var input = RunInput.Headless(world, options.script);
        world.input.SetScreenSize(WindowSize.DefaultWidth, WindowSize.DefaultHeight);
        var driver = new DeterministicDriver(world);
        var wall = Stopwatch.StartNew();

        world.LoadScene(options.scene);
        if (options.frames is int frames) { for (int i = 0; i < frames; i++) driver.StepAsWindow(); }
        else driver.RunSecondsAsWindow(options.seconds.Value);
        wall.Stop();
        input.Finish();

        stdout.WriteLine(FormattableString.Invariant(
            $"Tempo: scene {world.loadedSceneIndex} \"{world.loadedSceneName}\" ran headless for {world.clock.frame} frames ({world.clock.gameTime:0.00} s of game time) in {wall.Elapsed.TotalSeconds:0.00} s{Paused(driver.pausedFrames)}; {world.AllObjects().Count()} objects{input.Summary()}; {counter}"));
        return counter.errors > 0 ? Program.Failed : Program.Ok;
    }

    static string Paused(int frames) => frames == 0 ? "" : $", the game paused for {frames} more frame{(frames == 1 ? "" : "s")}";
}
