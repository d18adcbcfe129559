using Tempo.Engine;

namespace Tempo.Game;

/// <summary>Keeps its object on the main camera's pose after every frame, for effects that are shown in
/// front of the camera in a scene whose camera comes and goes with each level.</summary>
public sealed class FollowMainCamera : Behaviour
{
    protected internal override void OnAfterFrame() => Follow();

    protected internal override void OnFirstFrame() => Follow();

    void Follow()
    {
        var cam = Camera.main;
        if (cam == null || cam.node == node) return;
        node.SetPositionAndRotation(cam.node.position, cam.node.rotation);
    }
}
