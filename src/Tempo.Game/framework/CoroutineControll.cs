using Tempo.Engine;

namespace Tempo.Game;

/// <summary>A routine started under an id slot of <see cref="CoroutineActions"/>.</summary>
public sealed class CoroutineControll
{
    public int id;
    public Routine coroutine;
    public int frame;
}
