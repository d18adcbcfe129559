using Tempo.Engine;

namespace Tempo.Game;

/// <summary>Lets development buttons of any scene reach the one surviving <see cref="DebugTool"/>.</summary>
public sealed class DebugToolAdapter : Behaviour
{
    public void LoadScene0() => DebugTool.Instance?.LoadScene0();
    public void LoadScene1() => DebugTool.Instance?.LoadScene1();
}
