using System.Numerics;
using ImGuiNET;
using Tempo.Engine;
using Tempo.Engine.Desktop;
using Tempo.Engine.Desktop.Inspector;

namespace Tempo.Bench;

/// <summary>
/// The window's frame without the window, for soak runs: the focus comes and goes (pausing the game as
/// the window does), the developer inspector sees the same mouse and keys first and may hold the game or
/// stop it for authoring, and the world steps, runs a paused frame or is only redrawn, in the window's
/// order (see DesktopWindow.Frame). Nothing is drawn.
/// </summary>
public sealed class WindowShell : IDisposable
{
    public const float FrameTime = 1f / 60;

    readonly World world;
    readonly RandomInput player;
    readonly Random rng;
    public readonly Inspector inspector;
    readonly FocusPause focus;
    readonly ToolInput tool = new();
    bool focused = true;
    int awayFrames;
    public long focusLosses, heldFrames, authoringFrames, inspectorFrames;

    public WindowShell(World world, RandomInput player, int seed)
    {
        this.world = world;
        this.player = player;
        rng = new Random(seed ^ 0x5eed);
        inspector = new Inspector(world, new ImGuiHost());
        focus = new FocusPause(world, null, true);
    }

    /// <summary>One window frame; true when the game was paused for it (a paused frame).</summary>
    public bool Frame()
    {
        if (awayFrames > 0 && --awayFrames == 0) focused = true;
        else if (focused && rng.NextDouble() < 1.0 / 8000) { focused = false; awayFrames = rng.Next(1, 600); focusLosses++; }
        focus.Track(focused);

        // Random clicks stop the game from the inspector far more often than they find Play again (the
        // inspector may be closed meanwhile): after a while stopped, the developer presses Play.
        if (!world.isAuthoring) stoppedFrames = 0;
        else if (stoppedFrames++ == 0) stoppedFor = rng.Next(60, 3000);
        else if (stoppedFrames >= stoppedFor)
        {
            inspector.Play();
            plays++;
        }
        if (inspector.isOpen || world.isAuthoring) Gesture();
        ReadInto(tool);
        bool hold = world.isAuthoring;
        try { hold |= inspector.Update(tool, world.input.screenWidth, world.input.screenHeight, FrameTime); }
        catch (Exception e) { Log.Exception(e, nameof(Inspector)); }
        if (inspector.isOpen) inspectorFrames++;
        bool pausedFrame = false;
        if (hold)
        {
            if (world.isAuthoring) authoringFrames++; else heldFrames++;
            world.RedrawDevelopment();
        }
        else if (!world.isPaused) world.Step(FrameTime);
        else
        {
            world.StepPaused();
            world.RedrawDevelopment();
            pausedFrame = true;
        }
        inspector.Build(out _);
        return pausedFrame;
    }

    int stoppedFrames, stoppedFor = 600;
    public long plays;

    int dragFrames;
    Vector2 dragAt, dragBy;
    public long inspectorClicks;

    /// <summary>Now and then a click or a drag somewhere on the inspector (where it first opens: the lower
    /// two thirds of the window), a double click with some digits and Enter typed after it: random clicks
    /// over the whole window seldom reach its run controls, fields and operation buttons.</summary>
    void Gesture()
    {
        var input = world.input.source is InspectorInput wrapped ? wrapped.inner as ScriptedInput : world.input.source as ScriptedInput;
        if (input == null) return;
        int w = world.input.screenWidth, h = world.input.screenHeight;
        if (dragFrames == 0 && rng.NextDouble() < 1.0 / 20)
        {
            // From the top left: the run controls and the tree near the top get a fair share.
            float y = rng.NextDouble() < 0.3 ? Inspector.TopShare * h + rng.Next(0, 60) : Inspector.TopShare * h + (float)rng.NextDouble() * (1 - Inspector.TopShare) * h;
            dragAt = new Vector2((float)rng.NextDouble() * w, h - y);
            double r = rng.NextDouble();
            dragFrames = r < 0.7 ? 1 : rng.Next(2, 40);
            dragBy = r < 0.7 ? Vector2.Zero : new Vector2(rng.Next(-8, 9), rng.Next(-3, 4));
            if (r > 0.9) pendingDouble = 3;
            inspectorClicks++;
        }
        if (pendingDouble > 0 && dragFrames == 0 && --pendingDouble == 1) dragFrames = 1;
        if (pendingDouble == 0 && typing > 0) { typing--; }
        if (dragFrames > 0)
        {
            dragFrames--;
            dragAt += dragBy;
            input.pointer = dragAt;
            input.pointerOutside = false;
            input.primaryHeld = true;
            input.touches.Clear();
            if (dragFrames == 0 && pendingDouble == 1) { pendingDouble = 0; typing = 1; }
        }
        else if (typing == 1)
        {
            input.primaryHeld = false;
            input.pointer = dragAt;
            foreach (char c in rng.Next(3) switch { 0 => "-1e9", 1 => "12.5", _ => "0" }) extraTyped.Add(c);
            extraTapped.Add(ImGuiKey.Enter);
            typing = 0;
        }
    }

    int pendingDouble, typing;
    readonly List<char> extraTyped = new();
    readonly List<ImGuiKey> extraTapped = new();

    void ReadInto(ToolInput into)
    {
        into.Clear();
        var input = world.input.source is InspectorInput wrapped ? wrapped.inner as ScriptedInput : world.input.source as ScriptedInput;
        if (input == null) return;
        var p = input.touches.Count > 0 ? input.touches[0].position : input.pointer;
        into.mouse = new Vector2(p.X, world.input.screenHeight - p.Y);
        into.left = input.primaryHeld || input.touches.Count > 0;
        into.right = input.secondaryHeld;
        if (rng.NextDouble() < 1.0 / 200) into.wheel = new Vector2(0, rng.Next(-3, 4));
        foreach (var k in player.keysHeld) if (Inspector.ToImGui(k) is ImGuiKey i) into.held.Add(i);
        foreach (var k in player.keysPressed) if (Inspector.ToImGui(k) is ImGuiKey i) into.tapped.Add(i);
        into.typed.AddRange(player.typed);
        into.typed.AddRange(extraTyped);
        into.tapped.AddRange(extraTapped);
        extraTyped.Clear();
        extraTapped.Clear();
    }

    public string Summary() => FormattableString.Invariant(
        $"; window: {focusLosses} focus losses, inspector open {inspectorFrames} frames ({inspectorClicks} clicks on it), game held {heldFrames}, stopped for authoring {authoringFrames} (Play pressed {plays} times)");

    public void Dispose() => inspector.Dispose();
}
