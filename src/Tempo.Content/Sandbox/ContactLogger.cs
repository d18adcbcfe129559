using Tempo.Engine;

namespace Tempo.Content.Sandbox;

/// <summary>Counts what enters and leaves this object's trigger, and sets off a burst on entry; with
/// <see cref="logContacts"/> on (in the inspector, say) it writes a line for each, which is development
/// chatter the log is better without by default (the shuttle goes through every two seconds).</summary>
public sealed class ContactLogger : Behaviour
{
    public int entered, left;
    public bool logContacts;
    public ParticleSystem sparks;
    public int sparksPerBurst = 60;

    protected override void OnTriggerEntered(Collider other)
    {
        entered++;
        if (logContacts) Log.Info($"Sandbox: '{other.sceneObject.name}' entered '{sceneObject.name}'");
        Burst();
    }

    protected override void OnTriggerLeft(Collider other)
    {
        left++;
        if (logContacts) Log.Info($"Sandbox: '{other.sceneObject.name}' left '{sceneObject.name}'");
    }

    [AuthoringOperation("Burst")]
    public void Burst()
    {
        if (sparks.IsAlive()) sparks.Emit(sparksPerBurst);
    }
}
