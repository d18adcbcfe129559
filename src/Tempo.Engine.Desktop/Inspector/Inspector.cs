using System.Numerics;
using ImGuiNET;

namespace Tempo.Engine.Desktop.Inspector;

/// <summary>
/// The developer inspector, the game's authoring tool: F1 opens and closes it over any scene. One
/// window holds
/// <list type="bullet">
/// <item>the run controls: in authoring mode (the game stopped, <see cref="World.isAuthoring"/>)
/// Play starts the game from the scene as it stands; while it plays, Pause holds it still, Step runs
/// one frame of 1/60 s and Stop reloads the scene stopped for authoring;</item>
/// <item>the scene tree (the scene, the objects kept across loads and the templates in use);</item>
/// <item>the selected object: its node's pose, its components with their public fields (edited in
/// place) and a button for each authoring operation;</item>
/// <item>the log, with filters, and a graph of frame times.</item>
/// </list>
/// Each frame the inspector is told the user's input before the world steps (<see cref="Update"/>),
/// so what goes to the inspector is kept from the game (<see cref="InspectorInput"/>), and builds its
/// window after the world has stepped (<see cref="Build"/>), so it shows the frame being drawn.
/// Operations and edits run there, outside the world's frame.
/// </summary>
public sealed partial class Inspector : IDisposable
{
    /// <summary>The share of the window's height above the inspector when it first opens: the scene stays in view.</summary>
    public const float TopShare = 0.34f;
    public const float StepSeconds = 1f / 60;

    public readonly World world;
    public readonly LogBuffer log = new();
    public readonly FrameTimes frameTimes = new();
    public readonly InspectorInput gameInput;
    internal readonly SceneTreeView tree;
    internal readonly ObjectView objectView;
    internal readonly LogView logView;

    ImGuiHost host;
    string startFailure;
    bool frameBegun;
    bool held, stepOnce;
    /// <summary>Called once the Dear ImGui context exists, before its first frame (the window uploads the font here).</summary>
    public Action<ImGuiHost> hostReady;

    public bool isOpen { get; private set; }
    public SceneObject selected { get; private set; }
    /// <summary>True while the inspector holds a playing game still (Pause).</summary>
    public bool isHoldingGame => held && isOpen && !world.isAuthoring;

    public Inspector(World world, ImGuiHost host = null)
    {
        this.world = world;
        this.host = host;
        tree = new SceneTreeView(this);
        objectView = new ObjectView(this);
        logView = new LogView(log);
        gameInput = new InspectorInput(world.input.source);
        // Lines written before the inspector existed (the scene's start) are shown too.
        foreach (var line in Log.capture.Lines.ToArray()) log.Write(line);
        Log.AddSink(log);
    }

    public void Open()
    {
        if (isOpen) return;
        if (!EnsureHost()) return;
        isOpen = true;
        tree.focusFilter = true;
    }

    public void Close()
    {
        isOpen = false;
        // A game held still by a closed inspector would look hung.
        held = false;
        stepOnce = false;
    }

    public void Toggle() { if (isOpen) Close(); else Open(); }

    public void Select(SceneObject o) => selected = o.IsAlive() ? o : null;

    public void SelectAndReveal(SceneObject o)
    {
        Select(o);
        tree.revealSelection = true;
    }

    // ------------------------------------------------------------------ run controls

    /// <summary>Leaves authoring mode: the game runs from the scene as it stands.</summary>
    public void Play()
    {
        if (!world.isAuthoring) return;
        world.isAuthoring = false;
        held = false;
        Log.Info("Inspector: playing");
    }

    public void Pause(bool value)
    {
        if (world.isAuthoring) return;
        held = value;
        if (!value) stepOnce = false;
    }

    /// <summary>While paused: runs one frame of <see cref="StepSeconds"/> at the next update.</summary>
    public void StepOneFrame()
    {
        if (world.isAuthoring) return;
        held = true;
        stepOnce = true;
    }

    /// <summary>Stops the game: the scene is loaded again, stopped for authoring (changes made while it ran are gone; the objects kept across loads stay as they are).</summary>
    public void StopForAuthoring()
    {
        if (world.isAuthoring) return;
        var path = selected.IsAlive() && selected.membership == Membership.Scene ? PathOf(selected) : null;
        world.isAuthoring = true;
        held = false;
        stepOnce = false;
        int scene = world.loadedSceneIndex;
        if (scene >= 0 && world.HasScene(scene)) world.LoadScene(scene);
        Log.Info($"Inspector: stopped; scene {scene} '{world.loadedSceneName}' loaded again for authoring");
        Select(path == null ? null : FindByPath(world, path));
    }

    static string[] PathOf(SceneObject o)
    {
        var names = new List<string>();
        for (var n = o.node; n != null; n = n.parent) names.Insert(0, n.name);
        return names.ToArray();
    }

    static SceneObject FindByPath(World world, string[] path)
    {
        var at = world.SceneRoots.FirstOrDefault(r => r.IsAlive() && r.name == path[0]);
        for (int i = 1; at != null && i < path.Length; i++)
            at = at.node.children.Select(c => c.sceneObject).FirstOrDefault(c => c.IsAlive() && c.name == path[i]);
        return at;
    }

    // ------------------------------------------------------------------ each frame

    /// <summary>
    /// Before the world steps: F1 opens or closes the inspector, the user's input goes to Dear ImGui,
    /// and the game's input is told what the inspector takes. A single step asked for runs here.
    /// Returns true when the world is to be held still this frame.
    /// </summary>
    public bool Update(ToolInput input, int width, int height, float seconds)
    {
        frameTimes.Add(seconds);
        if (input.tapped.Contains(ImGuiKey.F1)) Toggle();
        WatchInputSource();
        if (selected != null && !selected.IsAlive()) selected = null;

        bool visible = isOpen || world.isAuthoring;
        frameBegun = false;
        gameInput.pointerOverInspector = false;
        gameInput.keyboardToInspector = false;
        if (visible && (host != null || (world.isAuthoring && EnsureHost())))
        {
            host.NewFrame(input, width, height, seconds);
            frameBegun = true;
            gameInput.pointerOverInspector = isOpen && host.wantsMouse;
            gameInput.keyboardToInspector = isOpen && host.wantsKeyboard;
        }
        else host?.EndFrame();

        if (!isHoldingGame) return false;
        if (stepOnce)
        {
            stepOnce = false;
            world.Step(StepSeconds);
        }
        return true;
    }

    /// <summary>The world's input goes through <see cref="gameInput"/>, whatever feeds it (the window, a replayed script).</summary>
    void WatchInputSource()
    {
        if (world.input.source == gameInput) return;
        gameInput.inner = world.input.source;
        world.input.source = gameInput;
    }

    /// <summary>Builds this frame's window after the world stepped; false when there is nothing to draw.</summary>
    public bool Build(out ImDrawDataPtr drawData)
    {
        drawData = default;
        if (!frameBegun || host == null) return false;
        frameBegun = false;
        try
        {
            if (isOpen) MainWindow();
            else if (world.isAuthoring) AuthoringTag();
        }
        catch (Exception e) { Log.Exception(e, "Inspector"); }
        drawData = host.Render();
        return true;
    }

    bool EnsureHost()
    {
        if (host != null) return true;
        if (startFailure != null)
        {
            Log.Warning("Inspector: not available here (Dear ImGui's native library did not load; see the error above)");
            return false;
        }
        try { host = new ImGuiHost(); }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException or TypeInitializationException)
        {
            startFailure = e.Message;
            Log.Error($"Inspector: cannot start, Dear ImGui's native library did not load on this machine ({e.GetType().Name}: {e.Message})");
            return false;
        }
        hostReady?.Invoke(host);
        return true;
    }

    // ------------------------------------------------------------------ the window

    void MainWindow()
    {
        var screen = ImGui.GetIO().DisplaySize;
        ImGui.SetNextWindowPos(new Vector2(0, MathF.Round(screen.Y * TopShare)), ImGuiCond.FirstUseEver);
        ImGui.SetNextWindowSize(new Vector2(screen.X, screen.Y - MathF.Round(screen.Y * TopShare)), ImGuiCond.FirstUseEver);
        ImGui.SetNextWindowSizeConstraints(new Vector2(200, 120), new Vector2(float.MaxValue, float.MaxValue));
        bool keepOpen = true;
        bool drawn = ImGui.Begin("Inspector  (F1)###inspector", ref keepOpen, ImGuiWindowFlags.NoScrollbar | ImGuiWindowFlags.NoScrollWithMouse);
        try
        {
            if (drawn)
            {
                RunControls();
                if (ImGui.CollapsingHeader("Scene tree", ImGuiTreeNodeFlags.DefaultOpen))
                    tree.Draw(Math.Max(ImGui.GetFrameHeightWithSpacing() * 4, ImGui.GetContentRegionAvail().Y * 0.3f));
                Tabs();
            }
        }
        finally { ImGui.End(); }
        if (!keepOpen) Close();
    }

    void RunControls()
    {
        if (world.isAuthoring)
        {
            FieldEditor.Coloured(InspectorStyle.Authoring, "AUTHORING");
            ImGui.SameLine();
            FieldEditor.Dim("the game is stopped");
            ImGui.SameLine();
            if (ImGui.Button("Play")) Play();
            if (ImGui.IsItemHovered()) FieldEditor.Tooltip("Start the game from the scene as it stands");
        }
        else
        {
            FieldEditor.Coloured(held ? InspectorStyle.Warning : InspectorStyle.Playing, held ? "PAUSED" : "PLAYING");
            ImGui.SameLine();
            if (ImGui.Button(held ? "Resume" : "Pause")) Pause(!held);
            ImGui.SameLine();
            if (ImGui.Button("Step")) StepOneFrame();
            if (ImGui.IsItemHovered()) FieldEditor.Tooltip("Run one frame of 1/60 s, then hold");
            ImGui.SameLine();
            if (ImGui.Button("Stop")) StopForAuthoring();
            if (ImGui.IsItemHovered()) FieldEditor.Tooltip("Load the scene again, stopped for authoring (what changed while it ran is lost)");
        }
        ImGui.SameLine();
        FieldEditor.Dim(FormattableString.Invariant($"frame {world.clock.frame}  {world.clock.gameTime:0.00} s"));
    }

    public const string ObjectTab = "Object", LogTab = "Log", FrameTimeTab = "Frame time";
    string tabToShow;

    /// <summary>Brings one of the tabs (<see cref="ObjectTab"/>, <see cref="LogTab"/>, <see cref="FrameTimeTab"/>) to the front.</summary>
    public void ShowTab(string tab) => tabToShow = tab;

    unsafe bool TabItem(string label)
    {
        if (tabToShow != label) return ImGui.BeginTabItem(label);
        tabToShow = null;
        int n = System.Text.Encoding.UTF8.GetByteCount(label);
        byte* text = stackalloc byte[n + 1];
        fixed (char* chars = label) System.Text.Encoding.UTF8.GetBytes(chars, label.Length, text, n);
        text[n] = 0;
        return ImGuiNative.igBeginTabItem(text, null, ImGuiTabItemFlags.SetSelected) != 0;
    }

    void Tabs()
    {
        if (!ImGui.BeginTabBar("tabs")) return;
        try
        {
            float statusHeight = ImGui.GetTextLineHeightWithSpacing();
            if (TabItem(ObjectTab))
            {
                try
                {
                    ImGui.BeginChild("object", new Vector2(0, -statusHeight), false);
                    try { objectView.Draw(); }
                    finally { ImGui.EndChild(); }
                    LatestLine();
                }
                finally { ImGui.EndTabItem(); }
            }
            if (TabItem(LogTab))
            {
                try { logView.Draw(); }
                finally { ImGui.EndTabItem(); }
            }
            if (TabItem(FrameTimeTab))
            {
                try { FrameGraph(); }
                finally { ImGui.EndTabItem(); }
            }
        }
        finally { ImGui.EndTabBar(); }
    }

    readonly List<LogLine> latest = new();

    /// <summary>The last log line under the object, so an operation's answer (a refusal) is seen where it was asked for.</summary>
    void LatestLine()
    {
        log.CopyMatching(LogFilter.All, latest);
        if (latest.Count == 0) return;
        var line = latest[^1];
        string first = line.text.Split('\n')[0];
        var colour = line.level switch { LogLevel.Error => InspectorStyle.Error, LogLevel.Warning => InspectorStyle.Warning, _ => InspectorStyle.Text };
        FieldEditor.Coloured(colour, first);
        if (ImGui.IsItemHovered()) FieldEditor.Tooltip(line.text);
    }

    void FrameGraph()
    {
        var (median, max) = frameTimes.Summary();
        float top = Math.Max(34, max * 1.1f);
        string overlay = FormattableString.Invariant($"median {median:0.0} ms ({(median > 0 ? 1000 / median : 0):0} fps), longest {max:0.0} ms");
        if (frameTimes.count > 0)
            ImGui.PlotLines("##frames", ref frameTimes.milliseconds[0], frameTimes.count, frameTimes.offset, overlay, 0, top,
                new Vector2(ImGui.GetContentRegionAvail().X, Math.Max(60, ImGui.GetFontSize() * 6)));
        FieldEditor.Dim(FormattableString.Invariant($"the last {frameTimes.count} frames of the window, 0 to {top:0} ms"));
        ImGui.Separator();
        var clock = world.clock;
        ImGui.TextUnformatted(FormattableString.Invariant($"Game frame {clock.frame}, game time {clock.gameTime:0.000} s, last frame {clock.frameTime * 1000:0.0} ms"));
        string state = world.isAuthoring ? "stopped for authoring" : isHoldingGame ? "held by the inspector" : world.isPaused ? (world.keepPaused ? "paused under its pause menu" : "paused (the window lost the focus)") : "running";
        ImGui.TextUnformatted("The game is " + state + ".");
    }

    /// <summary>With the inspector closed in authoring mode, a corner note says why nothing moves.</summary>
    void AuthoringTag()
    {
        ImGui.SetNextWindowPos(new Vector2(8, 8));
        ImGui.SetNextWindowBgAlpha(0.8f);
        const ImGuiWindowFlags flags = ImGuiWindowFlags.NoDecoration | ImGuiWindowFlags.NoInputs | ImGuiWindowFlags.AlwaysAutoResize
            | ImGuiWindowFlags.NoSavedSettings | ImGuiWindowFlags.NoFocusOnAppearing | ImGuiWindowFlags.NoNav;
        if (ImGui.Begin("##authoring", flags))
        {
            FieldEditor.Coloured(InspectorStyle.Authoring, "AUTHORING");
            ImGui.SameLine();
            ImGui.TextUnformatted("the game is stopped; F1 opens the inspector");
        }
        ImGui.End();
    }

    public void Dispose()
    {
        Log.RemoveSink(log);
        if (world.input.source == gameInput) world.input.source = gameInput.inner;
        host?.Dispose();
        host = null;
        DisposeWindowParts();
    }

    partial void DisposeWindowParts();
}
