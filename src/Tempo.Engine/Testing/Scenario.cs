namespace Tempo.Engine;

/// <summary>
/// A world for tests and bots: scripted input, a fixed frame time, a settable wall clock, in-memory
/// settings and recording services, and the captured log.
/// </summary>
public sealed class Scenario
{
    public readonly World world;
    public readonly ScriptedInput input = new();
    public readonly DeterministicDriver driver;
    public readonly FixedWallClock wallClock = new(new DateTime(2026, 12, 17, 17, 44, 12, DateTimeKind.Utc));

    public Scenario(float frameTime = 1f / 60f, int screenWidth = 540, int screenHeight = 960, int seed = 12345)
    {
        world = new World(seed);
        world.input.source = input;
        world.input.SetScreenSize(screenWidth, screenHeight);
        world.wallClock = wallClock;
        driver = new DeterministicDriver(world, frameTime);
    }

    public MemorySettingsStore settings => world.settings as MemorySettingsStore;
    public RecordingHaptics haptics => world.services.haptics as RecordingHaptics;
    public RecordingSdk sdk => world.services.sdk as RecordingSdk;
    public LogCapture log => Log.capture;
    public int frame => world.clock.frame;
    public double time => world.clock.gameTime;

    public Scenario Step(int frames = 1) { driver.Step(frames); return this; }
    public Scenario StepSeconds(float seconds) { driver.StepSeconds(seconds); return this; }
    public bool StepUntil(Func<bool> condition, int maxFrames = 100000) => driver.StepUntil(condition, maxFrames);
    /// <summary>Frames as the window runs them while the game is paused: input and the interface only, the clock still.</summary>
    public Scenario StepPaused(int frames = 1) { for (int i = 0; i < frames; i++) world.StepPaused(); return this; }

    /// <summary>Plays an input script as the input from now on; its times are game seconds since the world started.</summary>
    public ScriptPlayer Play(InputScript script) => input.Play(script, world.clock);

    /// <summary>Reads an input script file (refused whole, with its line, if it is not valid) and plays it.</summary>
    public ScriptPlayer PlayFile(string path) => Play(InputScript.Load(path));

    public SceneObject Spawn(string name, Node parent = null) => world.Spawn(name, parent);
    public T Spawn<T>(string name = null, Node parent = null) where T : Component, new() =>
        world.Spawn(name ?? typeof(T).Name, parent).Add<T>();

    /// <summary>Screen point from fractions of the screen (0..1, origin bottom-left).</summary>
    public System.Numerics.Vector2 ScreenPoint(float fx, float fy) =>
        new(fx * world.input.screenWidth, fy * world.input.screenHeight);
}
