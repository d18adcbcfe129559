using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// The railway crossing: a bus and a train set off together. The bus past the crossing wins; the
/// bus in the train's path crashes and loses; the barrier breaks when the bus runs into it.
/// </summary>
public class LevelCrossroads : Behaviour
{
    public const float BubbleLifeTime = 2f;

    public LevelState State = LevelState.Running;
    public SceneObject ObjectBus, ObjectTrain, ObjectBarrier;
    public ParticleSystem[] TrainExhaustParticles = Array.Empty<ParticleSystem>();
    public ParticleSystem[] BusDamageParticles = Array.Empty<ParticleSystem>();
    public ParticleSystem[] BarrierDamageParticles = Array.Empty<ParticleSystem>();
    public float BusSpeedUpAtFinish = 3f;
    public float BusSpeedUpAtFinishTime = 0.75f;
    public Node[] WarningSigns = Array.Empty<Node>();
    public Animator busAnim, trainAnim, barrierAnim;
    public LevelController levelCtrl;

    protected internal override void OnFirstFrame() => levelCtrl = FindFirst<LevelController>();

    /// <summary>The warning bubbles' copies are made now, not when they pop up in play.</summary>
    public void OnLoaded() => FindFirst<BubbleController>()?.Keep(WarningSigns.Length);

    public void OnStart()
    {
        State = LevelState.Running;
        busAnim = ObjectBus?.Get<Animator>();
        trainAnim = ObjectTrain?.Get<Animator>();
        barrierAnim = ObjectBarrier?.Get<Animator>();

        busAnim?.SetTrigger("Move");
        trainAnim?.SetTrigger("Move");
        Play(TrainExhaustParticles);
        var bubbles = BubbleController.instance;
        if (bubbles != null)
            foreach (var sign in WarningSigns)
                if (sign.IsAlive()) bubbles.PlaceBubble(sign, BubbleLifeTime);
    }

    public void BreakBarrier()
    {
        barrierAnim?.SetTrigger("Break");
        Play(BarrierDamageParticles);
    }

    public void FinishSuccessful()
    {
        if (State != LevelState.Running) return;
        // Set before the controller is told, so a finish call made from inside OnComplete stops at
        // the check above.
        State = LevelState.Success;
        levelCtrl?.OnComplete();
    }

    public void FinishFailure()
    {
        if (State != LevelState.Running) return;
        State = LevelState.Fail;
        if (busAnim != null)
        {
            // Back to normal rate, so the crash does not play at whatever speed the bus had.
            busAnim.speed = 1;
            busAnim.SetTrigger("Crash");
        }
        Play(BusDamageParticles);
        levelCtrl?.OnFail();
    }

    static void Play(ParticleSystem[] systems)
    {
        if (systems == null) return;
        // Empty or destroyed entries are skipped, so one missing effect does not stop the rest.
        foreach (var p in systems) if (p.IsAlive()) p.Play();
    }
}
