using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// On the root of every level template. A copy puts the camera rig on its own anchor when it is
/// created; <see cref="Instance"/> is the level made current by the level manager.
/// </summary>
public sealed class Level : Behaviour
{
    static Level _current;

    static Level() => ClassState.Register(() => _current = null);

    public Node cameraPos;

    /// <summary>The current level, or null (also once that level has been destroyed).</summary>
    public static Level Instance
    {
        get => _current.IsAlive() ? _current : null;
        set => _current = value;
    }

    protected internal override void OnCreated()
    {
        if (cameraPos != null) CameraMover.Instance?.SetAndMoveToTarget(cameraPos, isInstantMove: true, speed: -1);
    }

    public void DestroySelf()
    {
        if (ReferenceEquals(_current, this)) _current = null;
        Destroy(sceneObject);
    }
}
