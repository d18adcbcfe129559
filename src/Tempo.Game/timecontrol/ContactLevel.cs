using System.Collections;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// A level story told by animation and decided by contacts. At "OnStart" the level's movers set off
/// (<see cref="BeginStory"/>) and, <see cref="BubbleDelay"/> later, warning bubbles pop up over the
/// <see cref="WarningSigns"/>. A mover (<see cref="MoverContact"/>) reaching "Finish" wins the level;
/// one meeting "LoseCollider" loses it and plays its crash. The first outcome stands.
/// </summary>
public abstract class ContactLevel : Behaviour
{
    public const string CrashTrigger = "Crash";

    public LevelState State = LevelState.Running;
    public Node[] WarningSigns = Array.Empty<Node>();
    public float BubbleDelay = 1f;
    public float BubbleLifeTime = 2.5f;
    public LevelController levelCtrl;

    protected internal override void OnFirstFrame() => levelCtrl = FindFirst<LevelController>();

    /// <summary>The warning bubbles' copies are made now, not when they pop up in play.</summary>
    public void OnLoaded() => FindFirst<BubbleController>()?.Keep(WarningSigns.Length);

    public void OnStart()
    {
        State = LevelState.Running;
        BeginStory();
        StartRoutine(Warn());
    }

    /// <summary>Sets the level's movers off: triggers on their animation players, particles.</summary>
    protected abstract void BeginStory();

    /// <summary>After a win: what the place does (the story's own ending).</summary>
    protected virtual void OnSuccess() { }

    /// <summary>After a loss, once <paramref name="struck"/> has started its crash.</summary>
    protected virtual void OnFailure(MoverContact struck) { }

    IEnumerator Warn()
    {
        if (BubbleDelay > 0) yield return new WaitSeconds(BubbleDelay);
        if (State != LevelState.Running) yield break;
        var bubbles = BubbleController.instance;
        if (bubbles == null) yield break;
        foreach (var sign in WarningSigns)
            if (sign.IsAlive()) bubbles.PlaceBubble(sign, BubbleLifeTime);
    }

    public void FinishSuccessful()
    {
        if (State != LevelState.Running) return;
        State = LevelState.Success;
        OnSuccess();
        levelCtrl?.OnComplete();
    }

    /// <summary>The level is lost: <paramref name="struck"/> crashes at normal speed and lets out its damage.</summary>
    public void FinishFailure(MoverContact struck)
    {
        if (State != LevelState.Running) return;
        State = LevelState.Fail;
        if (struck != null)
        {
            var anim = struck.Get<Animator>();
            if (anim != null)
            {
                anim.speed = 1;
                anim.SetTrigger(CrashTrigger);
            }
            Play(struck.DamageParticles);
        }
        OnFailure(struck);
        levelCtrl?.OnFail();
    }

    /// <summary>Sets an object's speed factor: the time control keeps every object at its base speed once the level is over.</summary>
    protected static void SetSpeedFactor(SceneObject o, float factor)
    {
        var tco = o?.Get<TimeControlledObject>();
        if (tco != null) tco.SpeedFactor = factor;
    }

    protected static void Trigger(SceneObject o, string trigger) => o?.Get<Animator>()?.SetTrigger(trigger);

    protected static void Play(ParticleSystem[] systems)
    {
        if (systems == null) return;
        foreach (var p in systems) if (p.IsAlive()) p.Play();
    }
}
