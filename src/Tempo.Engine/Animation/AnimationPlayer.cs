using System.Collections.Concurrent;

namespace Tempo.Engine;

/// <summary>
/// What the clip player and the animator share: a <see cref="speed"/> that scales all their
/// playback (the time control turns it), and a place in the world's <see cref="AnimationSystem"/>
/// while enabled. A disabled player leaves its nodes where they are.
/// </summary>
public abstract class AnimationPlayer : Component
{
    /// <summary>Scales everything this player does: playheads, fades and transitions.</summary>
    public float speed = 1;

    [NonSerialized] internal readonly PoseMixer mixer = new();
    [NonSerialized] internal int systemSlot = -1;
    [NonSerialized] HashSet<(object, string)> warned;

    protected internal override void OnEnabled()
    {
        AnimationSystem.Of(world).Add(this);
        PrepareEvents();
    }

    [NonSerialized] bool eventsPrepared;
    // Per thread: worlds on other threads (tests run side by side) enable players at the same time.
    [ThreadStatic] static List<AnimationClip> clipScratch;
    // The (component kind, method) pairs whose binding has been started. A player whose pairs are all
    // there starts no work: every copy of a level's figures started a task of its own, which
    // allocated on the workers while the level changed or the next one began.
    static readonly ConcurrentDictionary<(Type, string), bool> prepared = new();

    /// <summary>The clips this player may play, for looking up their events ahead.</summary>
    internal abstract void CollectClips(List<AnimationClip> into);

    // The first time it is enabled, the player's events are bound to its object's components on a
    // worker thread, so the first event of a kind does not wait on reflection in the middle of play.
    void PrepareEvents()
    {
        if (eventsPrepared) return;
        var clips = clipScratch ??= new List<AnimationClip>();
        clips.Clear();
        CollectClips(clips);
        // A clip player given its clips after it was added is looked at again when next enabled.
        eventsPrepared = clips.Exists(c => c != null);
        HashSet<string> names = null;
        foreach (var clip in clips)
            if (clip != null)
                foreach (var e in clip.eventList)
                    if (e.method != null && !Prepared(e.method)) (names ??= new HashSet<string>()).Add(e.method);
        clips.Clear();
        if (names == null) return;
        var types = new HashSet<Type>();
        foreach (var c in sceneObject._components) types.Add(c.GetType());
        foreach (var t in types)
            foreach (var name in names) prepared.TryAdd((t, name), true);
        EventMethods.PrepareInBackground(types, names);
    }

    bool Prepared(string method)
    {
        ref var comps = ref sceneObject._components;
        for (int i = 0; i < comps.Count; i++)
            if (!prepared.ContainsKey((comps[i].GetType(), method))) return false;
        return true;
    }

    protected internal override void OnDisabled() => world?.GetSystem<AnimationSystem>()?.Remove(this);

    /// <summary>Plays <paramref name="seconds"/> of game time now (scaled by <see cref="speed"/>),
    /// drives the nodes and calls the events passed. The animation system does this every frame.</summary>
    public void Advance(float seconds) => Step(seconds * speed);

    internal abstract void Step(float dt);

    /// <summary>Calls an event's method on every component of the animated object that has it.</summary>
    internal void CallEvent(AnimationEvent e, AnimationClip clip)
    {
        var so = sceneObject;
        if (!so.IsAlive()) return;
        bool heard = false;
        ref var comps = ref so._components;
        for (int i = 0; i < comps.Count; i++)
            if (EventMethods.Call(comps[i], e.method)) heard = true;
        if (!heard && FirstTime(e)) Log.Warning($"Animation event '{e.method}' of clip '{clip.name}' on '{so.name}' has no receiver.");
    }

    /// <summary>True the first time this player is asked about <paramref name="kind"/> and <paramref name="name"/>: warnings about
    /// calls repeated every frame are written once.</summary>
    internal bool FirstTime(object kind, string name = null)
    {
        warned ??= new HashSet<(object, string)>();
        return warned.Add((kind, name));
    }
}
