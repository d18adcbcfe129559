/*
 * Connects a button panel and taps on the scene to a list of pushers, a set-up that restores the
 * bodies, a particle helper and a bumper. The chosen kind and step are the shared state: the two
 * choice buttons advance them, and Apply copies them, with a matching strength, to the living
 * pushers and the button captions. Both push buttons run Apply again before starting the pushers,
 * so values changed from elsewhere are picked up too. Each frame hands a tap to the bumper and
 * rebuilds the status text from the pushers, the sparks and the last event the callbacks noted.
 */
using System.Globalization;
using Tempo.Content.ModeDemos;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Content.PhysicsToys;

/// <summary>
/// The physics toys' wiring: buttons pick the kind of push and the moment it runs on and start a
/// one-second push of every body (optionally freezing them at the end), put the set-up back, and
/// work the sparks; a tap on the scene sends the bumper there and back.
/// </summary>
public sealed class PhysicsToysDemo : Behaviour
{
    public List<PhysicsDemo> pushers = new();
    public RigidbodyReuse setUp;
    public ParticleSystemPhysicsDemo sparks;
    public PingPongPhysic bumper;
    public Text status;
    public Button kindButton, stepButton, pushButton, freezeButton, resetButton;
    public Button addSparkButton, liftButton, blowButton, countButton;
    /// <summary>The strength of a push per kind: turning kinds need far less than pushing ones.</summary>
    public float pushForce = 220f, turnForce = 250f;

    public PhysicsDemo.ForceType kind = PhysicsDemo.ForceType.Force;
    public PhysicsDemo.UpdateType step = PhysicsDemo.UpdateType.EveryPhysicsStep;
    public string lastEvent = "";
    public int bumps;

    protected override void OnFirstFrame()
    {
        kindButton?.onClick.Add(OnClick_NextKind);
        stepButton?.onClick.Add(OnClick_NextStep);
        pushButton?.onClick.Add(OnClick_Push);
        freezeButton?.onClick.Add(OnClick_PushAndFreeze);
        resetButton?.onClick.Add(OnClick_Reset);
        addSparkButton?.onClick.Add(() => { sparks.AddParticle(); lastEvent = "a spark copied up high"; });
        liftButton?.onClick.Add(() => { sparks.MoveAll(); lastEvent = "sparks moved up and left"; });
        blowButton?.onClick.Add(() => { sparks.VelocityAll(); lastEvent = "sparks blown up and left"; });
        countButton?.onClick.Add(OnClick_Count);
        if (bumper.IsAlive())
        {
            // Counts when the bumper raises its max-reached event, not when the tap is made, so
            // the number in the status can trail a tap.
            bumper.OnMaxReachedEvent.Add(() => bumps++);
            bumper.OnStoppedEvent.Add(() => lastEvent = "the bumper is back");
        }
        // Replaces whatever the scene put in the pushers with the current choice, and captions the
        // buttons, before the first click.
        Apply();
    }

    protected override void OnFrame()
    {
        if (ScenePointer.Tapped(W) && bumper.IsAlive()) bumper.ExecuteRaycast();
        Describe();
    }

    void Apply()
    {
        foreach (var p in pushers)
        {
            if (!p.IsAlive()) continue;
            p.forceType = kind;
            p.updateType = step;
            // Overwritten on each Apply, so a strength set directly on a pusher lasts only until
            // the next button press that applies.
            p.force = kind is PhysicsDemo.ForceType.Torque or PhysicsDemo.ForceType.RelativeTorque ? turnForce : pushForce;
        }
        SetLabel(kindButton, "Kind: " + kind);
        SetLabel(stepButton, step switch
        {
            PhysicsDemo.UpdateType.EveryFrame => "Every frame",
            PhysicsDemo.UpdateType.EveryPhysicsStep => "Every physics step",
            _ => "After every frame",
        });
    }

    static void SetLabel(Button b, string text)
    {
        var label = DemoPanel.Label(b);
        if (label != null) label.text = text;
    }

    /// <summary>
    /// An enabled pusher stands for a push under way, which is why pushers have to start disabled.
    /// </summary>
    bool Running => pushers.Any(p => p.IsAlive() && p.enabled);

    void Describe()
    {
        if (!status.IsAlive()) return;
        var first = pushers.FirstOrDefault(p => p.IsAlive());
        // The first living pusher speaks for the rest, since one click starts them together; an
        // execTime of 0 reads as never pushed.
        string run = first == null ? "" : Running
            ? "pushing…"
            : first.execTime > 0 ? string.Format(CultureInfo.InvariantCulture, "last push lasted {0:0.00} s, {1:0.00} s of pushes", first.execTime, first.deltaTime) : "not pushed yet";
        int live = sparks.IsAlive() && sparks.ps.IsAlive() ? sparks.ps.particleCount : 0;
        status.text =
            $"Push: <color=#FFD24A>{kind}</color>, {run}\n" +
            $"Sparks: {live} live{(lastEvent.Length > 0 ? " · " + lastEvent : "")}\n" +
            $"Tap the floor or a body: the bumper punches there ({bumps} so far).";
    }

    public void OnClick_NextKind()
    {
        // Wraps over the values 0 to 5: from 5, (5 + 1) % 6 gives 0. A kind numbered 6 or more
        // would not be reached without raising the 6.
        kind = (PhysicsDemo.ForceType)(((int)kind + 1) % 6);
        Apply();
    }

    public void OnClick_NextStep()
    {
        step = (PhysicsDemo.UpdateType)(((int)step + 1) % 3);
        Apply();
    }

    public void OnClick_Push()
    {
        Apply();
        foreach (var p in pushers) if (p.IsAlive()) p.EnableFor1Sec();
    }

    public void OnClick_PushAndFreeze()
    {
        Apply();
        foreach (var p in pushers) if (p.IsAlive()) p.EnableFor1SecAndFreeze();
    }

    /// <summary>Everything back where it started, still: the set-up is switched off and on again.</summary>
    public void OnClick_Reset()
    {
        if (!setUp.IsAlive()) return;
        // Pushers stop first, so none is left enabled to move the bodies again after they are put
        // back. The chosen kind and step are kept.
        foreach (var p in pushers) if (p.IsAlive()) p.enabled = false;
        setUp.enabled = false;
        setUp.enabled = true;
        lastEvent = "set-up put back";
    }

    public void OnClick_Count()
    {
        sparks.GetParticlesCount();
        lastEvent = "counted into the log";
    }
}
