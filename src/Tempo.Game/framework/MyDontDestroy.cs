using Tempo.Engine;

namespace Tempo.Game;

/// <summary>Keeps its object (with the whole top-level hierarchy it is in) across scene loads.</summary>
public sealed class MyDontDestroy : Behaviour
{
    protected internal override void OnCreated() => W.KeepAcrossLoads(sceneObject);
}
