using Tempo.Engine;

namespace Tempo.Game;

/// <summary>Destroys its own object <see cref="destroyTime"/> seconds after it is created; with 0, at
/// the end of the frame it is created in (or of its first frame, when a scene load made it).</summary>
public sealed class SelfDestroy : Behaviour
{
    public float destroyTime;

    protected internal override void OnCreated()
    {
        // Without a delay, a destruction asked for outside a frame (a scene being built) happens on the
        // spot, inside this object's own creation; the smallest delay there is waits for the frame's end.
        World.DestroyObject(sceneObject, destroyTime > 0 ? destroyTime : float.Epsilon);
    }
}
