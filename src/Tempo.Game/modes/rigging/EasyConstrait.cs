using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// Pins <see cref="mainObjectTr"/> to the controller through one of its inner points: every frame the
/// main object is turned and moved so that <see cref="insideObjectTr"/> sits on the controller, with
/// the controller's rotation (times <see cref="rotOffset"/>), offset by <see cref="posOffset"/>.
/// </summary>
public sealed class EasyConstrait : Behaviour
{
    public Node controllerTr;
    public Node mainObjectTr, insideObjectTr;
    public System.Numerics.Vector3 posOffset;
    public System.Numerics.Vector3 rotOffset;

    protected internal override void OnCreated()
    {
        if (controllerTr == null) controllerTr = node;
    }

    protected internal override void OnFrame()
    {
        if (!mainObjectTr.IsAlive() || !insideObjectTr.IsAlive() || !controllerTr.IsAlive()) return;
        var controller = controllerTr.rotation;
        mainObjectTr.rotation = controller * Angles.Euler(rotOffset) * System.Numerics.Quaternion.Inverse(insideObjectTr.rotation) * mainObjectTr.rotation;
        mainObjectTr.position = mainObjectTr.position - insideObjectTr.position + controllerTr.position + System.Numerics.Vector3.Transform(posOffset, controller);
    }
}
