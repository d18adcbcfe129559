using System.Numerics;
using ImGuiNET;

namespace Tempo.Engine.Desktop.Inspector;

/// <summary>One frame of what the user does to the inspector, in the window's terms (pixels from the top-left).</summary>
public sealed class ToolInput
{
    public Vector2 mouse;
    public bool left, right, middle;
    public Vector2 wheel;
    /// <summary>Keys held down now.</summary>
    public readonly List<ImGuiKey> held = new();
    /// <summary>Keys that went down since the last frame, held or already let go (a quick tap).</summary>
    public readonly List<ImGuiKey> tapped = new();
    public readonly List<char> typed = new();

    public void Clear()
    {
        held.Clear(); tapped.Clear(); typed.Clear();
        left = right = middle = false;
        wheel = Vector2.Zero;
    }
}

/// <summary>
/// The Dear ImGui context of the inspector: its font (the game's DejaVu Sans), its look, and what it
/// is told of the mouse and keyboard each frame. It needs no window: drawing its output is
/// <see cref="ImGuiRenderer"/>'s job, so tests run it on its own.
/// </summary>
public sealed unsafe class ImGuiHost : IDisposable
{
    public const float FontSize = 15;

    readonly IntPtr context;
    readonly Dictionary<ImGuiKey, bool> told = new();
    bool mouseLeft, mouseRight, mouseMiddle;
    public bool inFrame { get; private set; }

    /// <summary>Creates the context and builds the font atlas. Throws <see cref="DllNotFoundException"/>
    /// (or another load failure) when Dear ImGui's native library cannot be loaded on this machine.</summary>
    public ImGuiHost(string fontPath = null)
    {
        context = ImGui.CreateContext();
        ImGui.SetCurrentContext(context);
        var io = ImGui.GetIO();
        // Window positions are not written to an imgui.ini in whatever folder the game started in.
        io.NativePtr->IniFilename = null;
        io.NativePtr->LogFilename = null;
        io.ConfigWindowsMoveFromTitleBarOnly = true;

        fontPath ??= Font.FindAsset(Path.Combine("assets", "fonts", "DejaVuSans.ttf"));
        if (fontPath != null && File.Exists(fontPath)) io.Fonts.AddFontFromFileTTF(fontPath, FontSize);
        else
        {
            Log.Warning("Inspector: DejaVuSans.ttf was not found next to the program; the inspector uses Dear ImGui's own small font.");
            io.Fonts.AddFontDefault();
        }
        io.Fonts.Build();
        InspectorStyle.Apply(ImGui.GetStyle());
    }

    /// <summary>The font atlas as RGBA bytes, for the renderer to upload once.</summary>
    public (IntPtr pixels, int width, int height) FontPixels()
    {
        MakeCurrent();
        ImGui.GetIO().Fonts.GetTexDataAsRGBA32(out IntPtr pixels, out int w, out int h, out _);
        return (pixels, w, h);
    }

    public void SetFontTexture(IntPtr id)
    {
        MakeCurrent();
        var fonts = ImGui.GetIO().Fonts;
        fonts.SetTexID(id);
        fonts.ClearTexData();
    }

    public void MakeCurrent() => ImGui.SetCurrentContext(context);

    public bool wantsMouse { get { MakeCurrent(); return ImGui.GetIO().WantCaptureMouse; } }
    public bool wantsKeyboard { get { MakeCurrent(); return ImGui.GetIO().WantCaptureKeyboard; } }

    /// <summary>Starts a frame of <paramref name="seconds"/> for a screen of the given size, with this frame's input.</summary>
    public void NewFrame(ToolInput input, int width, int height, float seconds)
    {
        MakeCurrent();
        if (inFrame) ImGui.EndFrame();
        var io = ImGui.GetIO();
        io.DisplaySize = new Vector2(Math.Max(1, width), Math.Max(1, height));
        io.DeltaTime = seconds > 0 && float.IsFinite(seconds) ? Math.Min(seconds, 1f) : 1f / 60;
        Feed(io, input);
        ImGui.NewFrame();
        inFrame = true;
    }

    /// <summary>Ends the frame and returns what to draw.</summary>
    public ImDrawDataPtr Render()
    {
        MakeCurrent();
        ImGui.Render();
        inFrame = false;
        return ImGui.GetDrawData();
    }

    /// <summary>Ends a frame that will not be drawn.</summary>
    public void EndFrame()
    {
        MakeCurrent();
        if (inFrame) ImGui.EndFrame();
        inFrame = false;
    }

    void Feed(ImGuiIOPtr io, ToolInput input)
    {
        var m = input.mouse;
        if (float.IsFinite(m.X) && float.IsFinite(m.Y)) io.AddMousePosEvent(m.X, m.Y);
        Button(io, 0, input.left, ref mouseLeft);
        Button(io, 1, input.right, ref mouseRight);
        Button(io, 2, input.middle, ref mouseMiddle);
        if (input.wheel != Vector2.Zero && float.IsFinite(input.wheel.X) && float.IsFinite(input.wheel.Y))
            io.AddMouseWheelEvent(input.wheel.X, input.wheel.Y);

        // A key tapped between two frames went down and up again unseen by the held state: it is
        // told as a press now and a release with the next frame (Dear ImGui spreads them over frames).
        foreach (var k in input.tapped) Key(io, k, true);
        foreach (var k in told.Keys.ToArray())
            if (told[k] && !input.held.Contains(k)) Key(io, k, false);
        foreach (var k in input.held) Key(io, k, true);

        Modifier(io, ImGuiKey.ImGuiMod_Ctrl, input, ImGuiKey.LeftCtrl, ImGuiKey.RightCtrl);
        Modifier(io, ImGuiKey.ImGuiMod_Shift, input, ImGuiKey.LeftShift, ImGuiKey.RightShift);
        Modifier(io, ImGuiKey.ImGuiMod_Alt, input, ImGuiKey.LeftAlt, ImGuiKey.RightAlt);

        foreach (char c in input.typed)
            if (c >= ' ' && c != '\u007f') io.AddInputCharacterUTF16(c);
    }

    static void Button(ImGuiIOPtr io, int button, bool now, ref bool was)
    {
        if (now == was) return;
        io.AddMouseButtonEvent(button, now);
        was = now;
    }

    void Key(ImGuiIOPtr io, ImGuiKey key, bool down)
    {
        if (told.TryGetValue(key, out bool was) && was == down) return;
        io.AddKeyEvent(key, down);
        told[key] = down;
    }

    void Modifier(ImGuiIOPtr io, ImGuiKey mod, ToolInput input, ImGuiKey left, ImGuiKey right)
    {
        bool down = input.held.Contains(left) || input.held.Contains(right) || input.tapped.Contains(left) || input.tapped.Contains(right);
        Key(io, mod, down);
    }

    bool disposed;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (inFrame) EndFrame();
        ImGui.DestroyContext(context);
    }
}
