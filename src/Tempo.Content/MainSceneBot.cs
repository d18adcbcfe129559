using System.Numerics;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Content;

public enum HoldMode { Fast, Slow }

/// <summary>One way of playing a level: aim at <paramref name="target"/> (a controllable object of the
/// level, by name) and hold a control from <paramref name="start"/> seconds of play for <paramref name="duration"/>.</summary>
public sealed record Strategy(string target, HoldMode mode, float start, float duration)
{
    public override string ToString() => FormattableString.Invariant($"{mode} on {target} from {start:0.##} s for {duration:0.##} s");
}

/// <summary>
/// Plays the game's main scene as a player would, for tests, benchmarks and screenshots: taps the
/// tap-to-play button, then aims by moving the pointer (the camera turns with it, and the object
/// under the centre of the view is the target) and holds the left (speed up) or right (slow down)
/// button. It reads the scene only to know where things are; it never calls into the level scripts.
/// </summary>
public sealed class MainSceneBot
{
    public readonly Scenario s = new();
    public readonly LevelController lc;
    public readonly TimeControlScript tcs;
    public readonly CameraController cc;
    readonly UIManager ui;
    public double playStart;
    Vector2 centre;
    /// <summary>Runs after every frame the bot steps (a window draws it, a benchmark counts it).</summary>
    public Action<MainSceneBot> onFrame;

    /// <param name="settings">The store to play with (a second run on what a first one stored); a fresh one unless given.</param>
    public MainSceneBot(int level, Func<World, IEnumerable<SceneObject>> scene = null, ISettingsStore settings = null) : this(scene, settings)
    {
        s.input.MoveTo(s.world.input.screenWidth * 0.5f, s.world.input.screenHeight * 0.5f);
        s.Step(2);
        if (level > 0)
        {
            lc.ChangeLevel(level);
            s.Step(2);
        }
    }

    /// <summary>A game whose input is <paramref name="script"/>, from its first frame: the same run as
    /// <c>--headless --replay</c> of the script gives, frame for frame.</summary>
    public MainSceneBot(InputScript script, Func<World, IEnumerable<SceneObject>> scene = null) : this(scene, null)
    {
        s.input.Play(script, s.world.clock);
        asWindow = true;
    }

    /// <summary>Frames run as the window (and the program's headless run) runs them: a paused game runs paused frames.</summary>
    readonly bool asWindow;

    MainSceneBot(Func<World, IEnumerable<SceneObject>> scene, ISettingsStore settings)
    {
        if (settings != null) s.world.settings = settings;
        // The program's headless runs keep a wall clock that moves with game time (the level scripts
        // seed their random draws from its millisecond); so does the bot, so that what it finds
        // holds there too.
        s.world.wallClock = new GameTimeWallClock(s.world.clock, s.wallClock.utc);
        s.world.RegisterScene(0, "Main", scene ?? MainScene.Build);
        s.world.LoadScene(0);
        lc = s.world.FindFirst<LevelController>();
        tcs = s.world.FindFirst<TimeControlScript>();
        cc = s.world.FindFirst<CameraController>();
        ui = UIManager.Instance;
    }

    /// <summary>Steps the game until <paramref name="seconds"/> have passed since it started: game time, and
    /// for a bot playing a script the frames the game stood paused as well, as <c>--headless --seconds</c> counts.</summary>
    public void RunUntil(double seconds)
    {
        while (s.driver.runTime < seconds - 1e-6) Step();
    }

    public string LevelName => lc.currentLvlScript.LevelName;
    public bool Completed => lc.LevelCompletedObj.activeSelf;
    public bool Failed => lc.LevelFailedObj.activeSelf;

    /// <summary>The names of the level's controllable objects.</summary>
    public IReadOnlyList<string> Targets => tcs.levelObjects.Select(t => t.name).Distinct().ToList();

    /// <summary>Taps to play and waits until the level is playable.</summary>
    public void Tap()
    {
        playStart = double.PositiveInfinity; // not playing until the level says so
        var p = s.ScreenCentre(ui.tapToStartPanel.tapToPlayButton);
        s.input.Press(p.X, p.Y);
        Step();
        s.input.Release();
        centre = s.input.pointer;
        for (int i = 0; !lc.IsLevelPlayable; i++)
        {
            if (i > 120) throw new InvalidOperationException("the level did not become playable after the tap");
            Step();
        }
        playStart = s.time;
    }

    /// <summary>Plays one strategy (or none) until the completed or failed screen shows; true if won.</summary>
    public bool Play(Strategy strategy, float timeout = 25)
    {
        Tap();
        while (!Completed && !Failed)
        {
            if (s.time - playStart > timeout) throw new InvalidOperationException($"no outcome after {timeout} s of play");
            PlayFrame(strategy);
        }
        s.input.primaryHeld = s.input.secondaryHeld = false;
        s.input.pointer = centre;
        return Completed;
    }

    /// <summary>One frame of play: the pointer on the strategy's target while it is meant to be aimed at,
    /// the control held while meant to be, then the frame.</summary>
    public void PlayFrame(Strategy strategy)
    {
        double t = s.time - playStart;
        var target = strategy == null ? null : FindTarget(strategy.target);
        bool aiming = target.IsAlive() && t >= strategy.start - 0.3 && t <= strategy.start + strategy.duration;
        s.input.pointer = aiming ? PointerAimingAt(AimPoint(target), centre) : centre;
        bool holding = target != null && t >= strategy.start && t <= strategy.start + strategy.duration;
        s.input.primaryHeld = holding && strategy.mode == HoldMode.Fast;
        s.input.secondaryHeld = holding && strategy.mode == HoldMode.Slow;
        Step();
    }

    TimeControlledObject FindTarget(string name)
    {
        var all = tcs.levelObjects;
        if (all == null) return null;
        for (int i = 0; i < all.Length; i++) if (all[i].IsAlive() && all[i].name == name) return all[i];
        return null;
    }

    /// <summary>Clicks a button of the screen (pressed one frame, released the next), as the player does.</summary>
    public void Click(Button button)
    {
        WaitUntilClickable(button);
        var p = s.ScreenCentre(button);
        var rest = s.input.pointer;
        // A press needs the button up first (play may have ended with it held) and the pointer over it.
        s.input.secondaryHeld = false;
        s.input.Release().MoveTo(p.X, p.Y);
        Step();
        s.input.Press(p.X, p.Y);
        Step();
        s.input.Release();
        Step();
        s.input.pointer = rest;
    }

    /// <summary>The button that goes on from the level's outcome: after a win the reward screen's claim
    /// button, after a loss the lost screen's restart button. Both come a moment after the outcome
    /// (the claim button about four seconds); <see cref="Click"/> waits for them.</summary>
    public Button ScreenButton => Completed ? ui.levelRewardPanel.levelRewardButton : ui.levelLosePanel.levelLoseRestartButton;

    /// <summary>Steps until the button is on screen, can be pressed and is what a press at its middle reaches.</summary>
    void WaitUntilClickable(Button button, float timeout = 10)
    {
        double until = s.time + timeout;
        while (!Clickable(button))
        {
            if (s.time > until) throw new InvalidOperationException($"'{button.name}' did not become clickable within {timeout} s");
            Step();
        }
    }

    bool Clickable(Button button)
    {
        if (!button.IsAlive() || !button.sceneObject.activeInHierarchy || !button.interactable) return false;
        var hits = UiSystem.Of(s.world).HitTest(s.ScreenCentre(button));
        return hits.Count > 0 && (hits[0].node == button.node || hits[0].node.IsChildOf(button.node));
    }

    /// <summary>Steps <paramref name="seconds"/> of game time with the frame hook.</summary>
    public void Wait(float seconds)
    {
        double until = s.time + seconds - 1e-6;
        while (s.time < until) Step();
    }

    /// <summary>One frame, then the frame hook.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            if (asWindow) s.driver.StepAsWindow();
            else s.Step();
            ForgetDeadLevel();
            onFrame?.Invoke(this);
        }
    }

    /// <summary>Where the pointer must be for the camera tilt to put <paramref name="point"/> at the centre of the view.</summary>
    Vector2 PointerAimingAt(Vector3 point, Vector2 centre)
    {
        var cam = cc.camTr;
        var look = Angles.ToEuler(Angles.LookRotation(point - cam.position));
        var rest = Angles.ToEuler(cc.defaultRt);
        float yaw = Angles.DeltaAngle(rest.Y, look.Y), pitch = Angles.DeltaAngle(rest.X, look.X);
        float width = s.world.input.screenWidth;
        return new Vector2(centre.X + yaw / cc.MaxDeltaAngle * width * 0.5f, centre.Y - pitch / cc.MaxDeltaAngle * width * 0.5f);
    }

    // Each target's collider, looked up once: the bot should cost the frame nothing of its own (the
    // table is made with room for a level's targets, so its first entry, in the first aimed frame,
    // allocates nothing). Only the live level's are kept: a level copy destroyed by Retry or Next is
    // let go with its lookups.
    readonly Dictionary<TimeControlledObject, Collider> colliders = new(8);
    GameLevel collidersOf;

    /// <summary>The targets whose colliders the bot has looked up.</summary>
    public IReadOnlyCollection<TimeControlledObject> cachedTargets => colliders.Keys;

    void ForgetDeadLevel()
    {
        if (collidersOf == null || (collidersOf.IsAlive() && collidersOf == lc.currentLvlScript)) return;
        colliders.Clear();
        collidersOf = null;
    }

    Vector3 AimPoint(TimeControlledObject t)
    {
        ForgetDeadLevel();
        collidersOf ??= lc.currentLvlScript;
        if (!colliders.TryGetValue(t, out var c)) colliders[t] = c = t.GetInChildren<Collider>();
        if (c == null) return t.node.position;
        var (min, max) = c.bounds;
        return (min + max) * 0.5f;
    }

    /// <summary>Tries strategies, each in a fresh game, until one wins; null if none does.</summary>
    public static (Strategy strategy, int tried) Search(int level, IEnumerable<float> starts, IEnumerable<float> durations, Func<World, IEnumerable<SceneObject>> scene = null)
    {
        var targets = new MainSceneBot(level, scene).Targets;
        int tried = 0;
        foreach (var duration in durations)
        foreach (var start in starts)
        foreach (var target in targets)
        foreach (var mode in new[] { HoldMode.Fast, HoldMode.Slow })
        {
            var strategy = new Strategy(target, mode, start, duration);
            tried++;
            if (new MainSceneBot(level, scene).Play(strategy)) return (strategy, tried);
        }
        return (null, tried);
    }
}
