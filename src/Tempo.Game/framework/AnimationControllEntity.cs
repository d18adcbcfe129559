using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// Plays an "idle" clip once and then a "loop" clip that repeats, on its object's clip player. A
/// pattern is an index into the two clip lists (entries may be empty), so one object can hold several.
/// With <see cref="isFading"/> the idle cross-fades into the loop over <see cref="fadeTime"/>. A new
/// <see cref="RunAnim"/> cancels what the last one still had to do.
/// </summary>
public sealed class AnimationControllEntity : Behaviour
{
    public bool isPlayOnAwakeFirstAnimation;
    public List<AnimationClip> idleClip = new();
    public List<AnimationClip> loopClip = new();
    public bool isFading;
    public float fadeTime = 0.1f;
    /// <summary>The pattern <see cref="RunAnimTest"/> runs.</summary>
    public int testId;

    [NonSerialized] ClipPlayer player;
    /// <summary>Game time at which the idle of the last pattern ends.</summary>
    [NonSerialized] public double animationTime;
    [NonSerialized] Routine coroutine, coroutineInside;

    protected internal override void OnCreated()
    {
        player = Get<ClipPlayer>();
        if (player == null) Log.Error($"AnimationControllEntity on '{name}': the object has no clip player to play its patterns on.");
        if (isPlayOnAwakeFirstAnimation) RunAnim(0);
    }

    protected internal override void OnDestroyed() => Dispose();

    static AnimationClip At(List<AnimationClip> list, int id) => list != null && id >= 0 && id < list.Count ? list[id] : null;

    [AuthoringOperation]
    public void RunAnimTest() => RunAnim(testId);

    /// <summary>Starts pattern <paramref name="id"/>: its idle from the beginning, then its loop.</summary>
    public void RunAnim(int id)
    {
        if (!player.IsAlive()) return;
        var idle = At(idleClip, id);
        var loop = At(loopClip, id);
        Dispose();

        if (idle != null)
        {
            player.clip = idle;
            AddIfMissing(idle);
        }
        // The loop is taken into the player even without an idle, so that a loop-only pattern plays.
        if (loop != null) AddIfMissing(loop);

        float idleTime = idle != null ? idle.length - (isFading ? fadeTime : 0) : 0;
        animationTime = W.clock.gameTime + idleTime;

        player.Stop();
        if (idle != null)
        {
            player.Play(idle.name);
            player.Sample();
            player.Play();
        }
        coroutine = CoroutineActions.ExecuteAction(idleTime, () => EndOfIdle(idle, loop, idleTime));
        player.wrapMode = WrapMode.Loop;
    }

    void AddIfMissing(AnimationClip clip)
    {
        if (player.GetClip(clip.name) == null) player.AddClip(clip);
    }

    void EndOfIdle(AnimationClip idle, AnimationClip loop, float idleTime)
    {
        // A stale call: a later pattern has moved the end of the idle on.
        if (W.clock.gameTime < animationTime - 1e-6 || !player.IsAlive()) return;
        if (idle != null)
        {
            var state = player[idle.name];
            if (state != null) state.time = idleTime;
            player.Sample();
        }
        bool hasLoop = loop != null && !string.IsNullOrEmpty(loop.name);
        if (!hasLoop)
        {
            player.wrapMode = WrapMode.Once;
            return;
        }
        if (!isFading)
        {
            player.Play(loop.name);
            return;
        }
        player.CrossFade(loop.name, fadeTime);
        coroutineInside = CoroutineActions.ExecuteAction(fadeTime - W.clock.frameTime, () => EndOfFade(idle, loop));
    }

    void EndOfFade(AnimationClip idle, AnimationClip loop)
    {
        if (!player.IsAlive()) return;
        if (idle != null)
        {
            player.Play(idle.name);
            var state = player[idle.name];
            if (state != null) state.normalizedTime = 1;
            player.Sample();
        }
        player.Play(loop.name);
        var looping = player[loop.name];
        if (looping != null) looping.time = fadeTime;
    }

    /// <summary>Cancels the pending end of idle and end of fade.</summary>
    public void Dispose()
    {
        CoroutineActions.Stop(coroutine);
        CoroutineActions.Stop(coroutineInside);
        coroutine = coroutineInside = null;
    }
}
