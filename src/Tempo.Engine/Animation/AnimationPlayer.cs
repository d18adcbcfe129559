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
    static readonly List<AnimationClip> clipScratch = new();

    /// <summary>The clips this player may play, for looking up their events ahead.</summary>
    internal abstract void CollectClips(List<AnimationClip> into);

    // The first time it is enabled, the player's events are bound to its object's components on a
    // worker thread, so the first event of a kind does not wait on reflection in the middle of play.
    void PrepareEvents()
    {
        if (eventsPrepared) return;
        clipScratch.Clear();
        CollectClips(clipScratch);
        // A clip player given its clips after it was added is looked at again when next enabled.
        eventsPrepared = clipScratch.Exists(c => c != null);
        HashSet<string> names = null;
        foreach (var clip in clipScratch)
            if (clip != null)
                foreach (var e in clip.eventList)
                    if (e.method != null) (names ??= new HashSet<string>()).Add(e.method);
        clipScratch.Clear();
        if (names == null) return;
        var types = new HashSet<Type>();
        foreach (var c in sceneObject._components) types.Add(c.GetType());
        EventMethods.PrepareInBackground(types, names);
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
