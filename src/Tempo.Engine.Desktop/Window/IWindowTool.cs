namespace Tempo.Engine.Desktop;

/// <summary>
/// A tool over the game in the window (the developer inspector). Each frame, once the window has
/// read its input and before the world steps, every tool runs; any of them can hold the world still
/// for the frame, which is drawn all the same. A tool draws through a <see cref="WindowLayer"/> of its own.
/// </summary>
public interface IWindowTool
{
    /// <summary>Returns true to keep the world from stepping this frame.</summary>
    bool BeforeStep(DesktopWindow window);
}
