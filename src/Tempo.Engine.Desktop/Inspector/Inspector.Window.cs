using System.Diagnostics;
using ImGuiNET;
using Raylib_cs;

namespace Tempo.Engine.Desktop.Inspector;

/// <summary>The inspector in the game's window: the window's mouse and keys go to it, and it draws last, over the interface.</summary>
public sealed partial class Inspector : IWindowTool
{
    ImGuiRenderer renderer;
    readonly ToolInput windowInput = new();
    readonly Stopwatch sinceLastFrame = new();

    /// <summary>Puts an inspector over the window's scene: F1 opens it, and it draws after every layer added so far.</summary>
    public static Inspector AttachTo(DesktopWindow window)
    {
        var inspector = new Inspector(window.world);
        inspector.renderer = new ImGuiRenderer();
        inspector.hostReady = host => { if (window.isOpen) inspector.renderer.Load(host); };
        window.tools.Add(inspector);
        window.layers.Add(new WindowLayer("Inspector", inspector.DrawInWindow, unload: inspector.Dispose));
        return inspector;
    }

    bool IWindowTool.BeforeStep(DesktopWindow window)
    {
        float seconds = sinceLastFrame.IsRunning ? (float)sinceLastFrame.Elapsed.TotalSeconds : 1f / 60;
        sinceLastFrame.Restart();
        ReadWindow(window, windowInput);
        return Update(windowInput, window.width, window.height, seconds);
    }

    void DrawInWindow(World world, int width, int height)
    {
        if (!Build(out var data)) return;
        if (!renderer.loaded) renderer.Load(host);
        renderer.Draw(data, width, height);
    }

    partial void DisposeWindowParts()
    {
        renderer?.Dispose();
        renderer = null;
    }

    static void ReadWindow(DesktopWindow window, ToolInput into)
    {
        into.Clear();
        // The buttons as the window read them for this frame: a click whose press and release both came
        // between two frames (a quick click, a touchpad tap) is a press here and a release next frame.
        var pointer = window.input.windowPointer;
        into.mouse = pointer.mouse;
        into.left = pointer.left;
        into.right = pointer.right;
        into.middle = Raylib.IsMouseButtonDown(MouseButton.Middle);
        into.wheel = Raylib.GetMouseWheelMoveV();
        foreach (var (key, imgui) in heldKeys)
            if (Raylib.IsKeyDown(key)) into.held.Add(imgui);
        foreach (var k in window.input.keysThisFrame)
            if (ToImGui(k) is ImGuiKey imgui) into.tapped.Add(imgui);
        into.typed.AddRange(window.input.charsThisFrame);
    }

    /// <summary>The keys Dear ImGui is told are held: editing, moving about, and the shortcuts' letters.</summary>
    static readonly (KeyboardKey, ImGuiKey)[] heldKeys =
    {
        (KeyboardKey.Tab, ImGuiKey.Tab), (KeyboardKey.Left, ImGuiKey.LeftArrow), (KeyboardKey.Right, ImGuiKey.RightArrow),
        (KeyboardKey.Up, ImGuiKey.UpArrow), (KeyboardKey.Down, ImGuiKey.DownArrow), (KeyboardKey.PageUp, ImGuiKey.PageUp),
        (KeyboardKey.PageDown, ImGuiKey.PageDown), (KeyboardKey.Home, ImGuiKey.Home), (KeyboardKey.End, ImGuiKey.End),
        (KeyboardKey.Insert, ImGuiKey.Insert), (KeyboardKey.Delete, ImGuiKey.Delete), (KeyboardKey.Backspace, ImGuiKey.Backspace),
        (KeyboardKey.Space, ImGuiKey.Space), (KeyboardKey.Enter, ImGuiKey.Enter), (KeyboardKey.KpEnter, ImGuiKey.KeypadEnter),
        (KeyboardKey.Escape, ImGuiKey.Escape), (KeyboardKey.LeftControl, ImGuiKey.LeftCtrl), (KeyboardKey.RightControl, ImGuiKey.RightCtrl),
        (KeyboardKey.LeftShift, ImGuiKey.LeftShift), (KeyboardKey.RightShift, ImGuiKey.RightShift), (KeyboardKey.LeftAlt, ImGuiKey.LeftAlt),
        (KeyboardKey.RightAlt, ImGuiKey.RightAlt), (KeyboardKey.A, ImGuiKey.A), (KeyboardKey.C, ImGuiKey.C), (KeyboardKey.V, ImGuiKey.V),
        (KeyboardKey.X, ImGuiKey.X), (KeyboardKey.Y, ImGuiKey.Y), (KeyboardKey.Z, ImGuiKey.Z),
    };

    /// <summary>The engine's key as Dear ImGui's; null for none.</summary>
    public static ImGuiKey? ToImGui(Key k)
    {
        if (k >= Key.A && k <= Key.Z) return ImGuiKey.A + (k - Key.A);
        if (k >= Key.Alpha0 && k <= Key.Alpha9) return ImGuiKey._0 + (k - Key.Alpha0);
        if (k >= Key.F1 && k <= Key.F12) return ImGuiKey.F1 + (k - Key.F1);
        return k switch
        {
            Key.Space => ImGuiKey.Space, Key.Enter => ImGuiKey.Enter, Key.Escape => ImGuiKey.Escape,
            Key.Backspace => ImGuiKey.Backspace, Key.Tab => ImGuiKey.Tab, Key.Delete => ImGuiKey.Delete,
            Key.Left => ImGuiKey.LeftArrow, Key.Right => ImGuiKey.RightArrow, Key.Up => ImGuiKey.UpArrow, Key.Down => ImGuiKey.DownArrow,
            Key.LeftShift => ImGuiKey.LeftShift, Key.RightShift => ImGuiKey.RightShift,
            Key.LeftControl => ImGuiKey.LeftCtrl, Key.RightControl => ImGuiKey.RightCtrl,
            Key.LeftAlt => ImGuiKey.LeftAlt, Key.RightAlt => ImGuiKey.RightAlt,
            _ => null,
        };
    }
}
