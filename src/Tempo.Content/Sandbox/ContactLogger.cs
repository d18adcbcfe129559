using Tempo.Engine;

namespace Tempo.Content.Sandbox;

/// <summary>Writes a line each time something enters or leaves this object's trigger, and sets off a burst on entry.</summary>
public sealed class ContactLogger : Behaviour
{
    public int entered, left;
    public ParticleSystem sparks;
    public int sparksPerBurst = 60;

    protected override void OnTriggerEntered(Collider other)
    {
        entered++;
        Log.Info($"Sandbox: '{other.sceneObject.name}' entered '{sceneObject.name}'");
        Burst();
    }

    protected override void OnTriggerLeft(Collider other)
    {
        left++;
        Log.Info($"Sandbox: '{other.sceneObject.name}' left '{sceneObject.name}'");
    }

    [AuthoringOperation("Burst")]
    public void Burst()
    {
        if (sparks.IsAlive()) sparks.Emit(sparksPerBurst);
    }
}
