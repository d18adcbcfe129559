using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// Clean-up actions over a whole hierarchy: switch renderers on or off, or strip components, from every
/// object below this one (and this one too with <see cref="isForCurrentTransformToo"/>), depth-first.
/// Each action ends with a line of its name. A removal is immediate with the game stopped and at the
/// end of the frame while it runs.
/// </summary>
public sealed class QRemover : Behaviour
{
    public bool isForCurrentTransformToo;

    [AuthoringOperation] public void EnableSMRs() => Each(nameof(EnableSMRs), o => SetEnabled<SkinnedMeshRenderer>(o, true));
    [AuthoringOperation] public void EnableMRs() => Each(nameof(EnableMRs), o => SetEnabled<MeshRenderer>(o, true));
    [AuthoringOperation] public void DisableSMRs() => Each(nameof(DisableSMRs), o => SetEnabled<SkinnedMeshRenderer>(o, false));
    [AuthoringOperation] public void DisableMRs() => Each(nameof(DisableMRs), o => SetEnabled<MeshRenderer>(o, false));
    [AuthoringOperation] public void RemovePS() => Each(nameof(RemovePS), Remove<ParticleSystem>);
    [AuthoringOperation] public void RemoveQBones() => Each(nameof(RemoveQBones), Remove<QBone>);
    [AuthoringOperation] public void RemoveColliders() => Each(nameof(RemoveColliders), Remove<Collider>);
    /// <summary>The mesh an object draws is kept by its mesh renderer here: this takes the mesh away and leaves the renderer.</summary>
    [AuthoringOperation] public void RemoveMeshFilters() => Each(nameof(RemoveMeshFilters), o => { if (o.Get<MeshRenderer>() is MeshRenderer r) r.mesh = null; });
    [AuthoringOperation] public void RemoveMeshRenderers() => Each(nameof(RemoveMeshRenderers), Remove<MeshRenderer>);
    [AuthoringOperation] public void RemoveSkinnedMeshRenderers() => Each(nameof(RemoveSkinnedMeshRenderers), Remove<SkinnedMeshRenderer>);

    void Each(string action, Action<SceneObject> step)
    {
        if (isForCurrentTransformToo) step(sceneObject);
        Below(node, step);
        Log.Info(action);
    }

    static void Below(Node n, Action<SceneObject> step)
    {
        foreach (var child in n.children.ToArray())
        {
            if (child.sceneObject.isDestroyed) continue;
            step(child.sceneObject);
            Below(child, step);
        }
    }

    static void SetEnabled<T>(SceneObject o, bool value) where T : Renderer
    {
        if (o.Get<T>() is T r) r.enabled = value;
    }

    static void Remove<T>(SceneObject o) where T : Component
    {
        if (o.Get<T>() is T c) World.DestroyComponent(c);
    }
}
