#:project ../src/Tempo.Content/Tempo.Content.csproj
#:project ../src/Tempo.Engine.Desktop/Tempo.Engine.Desktop.csproj
#:property PublishAot=false
// (A file program is built for native compilation by default, which leaves out the code generation the engine
// uses to copy a level; this one runs on the ordinary runtime.)

// The README's screenshots and those of the later levels, the pause menu and the neutral outline: the
// bot plays the game in a real window, through its buttons, and the window's pictures are written as
// PNGs. Run it under a virtual display, from the repository root:
//   xvfb-run -s "-screen 0 1280x1200x24" dotnet run docs/TakeScreenshots.cs -- docs
using Tempo.Content;
using Tempo.Engine;
using Tempo.Engine.Desktop;
using Tempo.Game;

string folder = args.Length > 0 ? args[0] : "docs";
Directory.CreateDirectory(folder);

// The winning strategies, found headless first.
var airport = Find(0);
var crossroads = Find(1);

// The first two levels played through, one window from the start screen to the second completed screen.
{
    var bot = new MainSceneBot(0);
    using var window = OpenWindow(bot);

    string pending = null;
    bot.onFrame = b =>
    {
        var png = window.Frame(capture: pending != null);
        if (png == null) return;
        string path = Path.Combine(folder, pending);
        png = Shrink(png, 2);
        File.WriteAllBytes(path, png);
        Console.WriteLine($"{path}: {png.Length / 1024} KiB at {b.s.time:0.00} s");
        pending = null;
    };
    void Shot(string name) { pending = name; bot.Step(); }

    // The airport: the tap-to-start screen while the camera sways, a winning play, its completed screen.
    bot.Wait(1.5f);
    Shot("tap-to-start.png");
    bool inPlayTaken = false;
    bot.onFrame += b =>
    {
        if (!inPlayTaken && b.lc.IsLevelPlayable && b.s.time - b.playStart > airport.start + 0.5)
        {
            inPlayTaken = true;
            pending = "in-play.png";
        }
    };
    Expect(bot.Play(airport), "the airport was not won");
    bot.Wait(2.6f); // the reward screen, settled, with its claim button
    Shot("completed.png");

    // Next: the crossroads, left alone it is lost; retried with the winning play it is won.
    bot.Click(bot.ScreenButton);
    bot.Wait(1f);
    Expect(!bot.Play(null), "the crossroads was won without input");
    bot.Wait(0.6f);
    Shot("failed.png");
    bot.Click(bot.ScreenButton);
    bot.Wait(1f);
    bool crossingTaken = false;
    bot.onFrame += b =>
    {
        if (!crossingTaken && b.lc.IsLevelPlayable && b.s.time - b.playStart > crossroads.start + 0.4)
        {
            crossingTaken = true;
            pending = "in-play-crossroads.png";
        }
    };
    Expect(bot.Play(crossroads), "the crossroads was not won");
    bot.Wait(2.6f);
    Shot("completed-crossroads.png");
}

// The harbour and the drawbridge a little after their winning control is taken, the bus in the sight
// before anything is held (the neutral outline), and Escape during play (the pause menu over the harbour).
var harbour = Find(2);
var drawbridge = Find(3);
Shoot(2, harbour, harbour.start + 1.7f, "in-play-harbour.png");
Shoot(3, drawbridge, drawbridge.start + 0.9f, "in-play-drawbridge.png");
Shoot(1, new Strategy("Bus", HoldMode.Fast, 1000f, 0f), 0.4f, "outline-neutral-bus.png", aimOnly: true);
Shoot(2, null, 1.4f, "paused.png", pause: true);

// A window for the bot's world; the bot steps the world on a fixed frame, the window's own tick adds next to nothing.
static DesktopWindow OpenWindow(MainSceneBot bot)
{
    var window = new DesktopWindow(bot.s.world);
    var scene = new SceneRenderer();
    window.layers.Add(new WindowLayer("Scene", scene.Draw, scene.Init, scene.Unload));
    var ui = new UiRenderer();
    ui.AttachTo(scene);
    window.layers.Add(new WindowLayer("User interface", ui.Draw, ui.Init, ui.Unload));
    window.Open();
    window.driver.maxFrameTime = 1e-4f;
    bot.s.world.input.source = bot.s.input;
    bot.s.world.input.SetScreenSize(window.width, window.height);
    bot.s.input.MoveTo(window.width * 0.5f, window.height * 0.5f);
    return window;
}

void Shoot(int level, Strategy strategy, float at, string name, bool aimOnly = false, bool pause = false)
{
    var bot = new MainSceneBot(level);
    using var window = OpenWindow(bot);
    bot.onFrame = _ => window.Frame();
    bot.Tap();
    while (bot.s.time - bot.playStart < at)
    {
        // Aiming only: the control's moment kept just ahead, so the pointer aims and nothing is held.
        var now = (float)(bot.s.time - bot.playStart);
        bot.PlayFrame(strategy == null ? null : aimOnly ? strategy with { start = now + 0.2f } : strategy);
    }
    if (pause)
    {
        bot.s.input.PressKey(Key.Escape);
        bot.Step();
        Expect(bot.s.world.FindFirst<PauseMenu>().isOpen, "Escape did not open the pause menu");
        window.Frame();
    }
    var png = Shrink(window.Frame(capture: true), 2);
    string path = Path.Combine(folder, name);
    File.WriteAllBytes(path, png);
    Console.WriteLine($"{path}: {bot.LevelName} at {bot.s.time - bot.playStart:0.00} s of play, {png.Length / 1024} KiB");
}

static Strategy Find(int level)
{
    var (strategy, tried) = MainSceneBot.Search(level, Enumerable.Range(0, 25).Select(i => i * 0.25f), new[] { 1f, 2f, 3f, 4f });
    Expect(strategy != null, $"no winning strategy for level {level} in {tried} tries");
    Console.WriteLine($"level {level}: {strategy} (found in {tried} tries)");
    return strategy;
}

// Two thirds of the window's size (360 x 640 from 540 x 960), each pixel the average of the ones it covers.
static byte[] Shrink(byte[] png, int twoThirds)
{
    var big = Texture.FromPNG(png);
    int w = big.width * twoThirds / 3, h = big.height * twoThirds / 3;
    var small = new Texture(w, h);
    for (int y = 0; y < h; y++)
    for (int x = 0; x < w; x++)
    {
        float x0 = x * 1.5f, y0 = y * 1.5f;
        Color sum = default;
        int n = 0;
        for (int dy = 0; dy < 2; dy++)
        for (int dx = 0; dx < 2; dx++)
        {
            int sx = Math.Min(big.width - 1, (int)(x0 + dx * 0.75f)), sy = Math.Min(big.height - 1, (int)(y0 + dy * 0.75f));
            sum += big.GetPixel(sx, sy);
            n++;
        }
        small.SetPixel(x, y, sum * (1f / n));
    }
    small.Apply();
    return small.EncodeToPNG();
}

static void Expect(bool ok, string what)
{
    if (!ok) throw new InvalidOperationException(what);
}
