using System.Numerics;

namespace Tempo.Engine;

public enum FrameStage { Input, PhysicsStep, Animation, Draw }

/// <summary>An engine facility that runs at a fixed point of every frame (physics, animation, drawing...).</summary>
public interface IWorldSystem
{
    FrameStage stage { get; }
    void Run(float dt);
}

/// <summary>
/// One run of the game: the loaded scene and the persistent set, the clock, input, settings,
/// outside services and the engine systems. Creating a world makes it <see cref="Current"/> and
/// resets every registered class-wide value.
/// </summary>
public sealed partial class World
{
    public static World Current { get; private set; }

    public readonly Clock clock = new();
    public readonly InputState input = new();
    public readonly RoutineScheduler routines;
    public IWallClock wallClock = new SystemWallClock();
    public ISettingsStore settings = new MemorySettingsStore();
    public readonly ServiceSet services = new();
    /// <summary>Levels loaded, outcomes and publisher events of this run, for its report.</summary>
    public readonly RunRecord runRecord;
    public Random random;
    /// <summary>Folder for saved data, screenshots and the log file; null in tests.</summary>
    public string dataFolder;

    internal readonly List<SceneObject> sceneRoots = new();
    internal readonly List<SceneObject> persistentRoots = new();

    readonly List<Behaviour> frameList = new();
    readonly List<Behaviour> physicsList = new();
    readonly List<Behaviour> afterFrameList = new();
    readonly List<Behaviour> developmentDrawList = new();
    readonly List<Behaviour> pendingStart = new();
    readonly List<(object target, double at)> destroyQueue = new();
    readonly List<object> dueScratch = new();
    bool dueInUse;
    readonly List<IWorldSystem>[] stages;
    readonly Dictionary<Type, IWorldSystem> systems = new();

    bool inFrame;
    bool paused;
    /// <summary>Bumped whenever a live node changes parent, so systems that group by hierarchy (physics
    /// bodies and their colliders) know to look again.</summary>
    internal int hierarchyVersion;

    public World(int seed = 12345)
    {
        routines = new RoutineScheduler(this);
        runRecord = new RunRecord(clock);
        random = new Random(seed);
        stages = new List<IWorldSystem>[Enum.GetValues<FrameStage>().Length];
        for (int i = 0; i < stages.Length; i++) stages[i] = new();
        Current = this;
        Log.capture.Clear();
        ClassState.ResetAll();
    }

    /// <summary>Makes this world the one class-wide code and the log talk to.</summary>
    public void MakeCurrent() => Current = this;

    public bool isPaused => paused;

    // ------------------------------------------------------------------ frame loop

    /// <summary>
    /// Runs one frame of <paramref name="dt"/> seconds. The order, which game code relies on:
    /// <list type="number">
    /// <item>advance the clock (frame number, frame time, game time);</item>
    /// <item>read input, then the input-stage systems (user-interface pointer routing);</item>
    /// <item>first-frame callbacks of components enabled since the last frame;</item>
    /// <item>zero or more fixed physics steps of 0.02 s of game time, each: physics-step callbacks,
    /// then the physics-stage systems (simulation, trigger callbacks);</item>
    /// <item>every-frame callbacks;</item>
    /// <item>routines waiting on seconds, the next frame, a task or a condition;</item>
    /// <item>animation-stage systems;</item>
    /// <item>after-frame callbacks;</item>
    /// <item>development drawing (<see cref="Behaviour.OnDevelopmentDraw"/>);</item>
    /// <item>draw-stage systems (drawing and after-draw work);</item>
    /// <item>routines waiting for the end of the frame;</item>
    /// <item>destruction of what was destroyed this frame (or whose delay ran out), then a pending scene load.</item>
    /// </list>
    /// An exception in any callback is logged with its stack and the frame goes on.
    /// </summary>
    public void Step(float dt)
    {
        Current = this;
        inFrame = true;
        clock.frame++;
        clock.frameTime = dt;
        clock.gameTime += dt;

        input.Read(clock.frame, dt);
        RunStage(FrameStage.Input, dt);

        RunFirstFrames();

        while (clock.physicsTime + Clock.PhysicsStep <= clock.gameTime + 1e-7)
        {
            clock.physicsTime += Clock.PhysicsStep;
            clock.inPhysicsStep = true;
            for (int i = 0; i < physicsList.Count; i++)
            {
                var b = physicsList[i];
                if (!b._started || !b.isActiveAndEnabled) continue;
                try { b.OnPhysicsStep(); } catch (Exception e) { Log.Exception(e, Where(b, "OnPhysicsStep")); }
            }
            RunStage(FrameStage.PhysicsStep, Clock.PhysicsStep);
            clock.inPhysicsStep = false;
        }

        for (int i = 0; i < frameList.Count; i++)
        {
            var b = frameList[i];
            if (!b._started || !b.isActiveAndEnabled) continue;
            try { b.OnFrame(); } catch (Exception e) { Log.Exception(e, Where(b, "OnFrame")); }
        }

        routines.ResumeFrameRoutines();
        RunStage(FrameStage.Animation, dt);

        for (int i = 0; i < afterFrameList.Count; i++)
        {
            var b = afterFrameList[i];
            if (!b._started || !b.isActiveAndEnabled) continue;
            try { b.OnAfterFrame(); } catch (Exception e) { Log.Exception(e, Where(b, "OnAfterFrame")); }
        }

        RunDevelopmentDraw();
        RunStage(FrameStage.Draw, dt);
        routines.ResumeEndOfFrame();

        ProcessDestroyQueue();
        CompactLists();
        inFrame = false;
        if (pendingLoad != null) { int idx = pendingLoad.Value; pendingLoad = null; DoLoad(idx); }
    }

    static string Where(Component c, string callback) => $"{c.GetType().Name}.{callback} on '{c.sceneObject?.name}'";

    void RunStage(FrameStage stage, float dt)
    {
        var list = stages[(int)stage];
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i].Run(dt); } catch (Exception e) { Log.Exception(e, list[i].GetType().Name); }
        }
    }

    void RunFirstFrames()
    {
        int n = pendingStart.Count;
        for (int i = 0; i < n; i++)
        {
            var b = pendingStart[i];
            b._pendingStart = false;
            if (b._started || !b.isActiveAndEnabled) continue;
            b._started = true;
            if (!b._mask.firstFrame) continue;
            try { b.OnFirstFrame(); } catch (Exception e) { Log.Exception(e, Where(b, "OnFirstFrame")); }
        }
        pendingStart.RemoveRange(0, n);
    }

    void CompactLists()
    {
        Compact(frameList); Compact(physicsList); Compact(afterFrameList); Compact(developmentDrawList);
    }

    static void Compact(List<Behaviour> list)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var b = list[r];
            if (b.isActiveAndEnabled) list[w++] = b;
            else b._listed = false;
        }
        if (w < list.Count) list.RemoveRange(w, list.Count - w);
    }

    /// <summary>
    /// A frame of a paused game: input is read and the input-stage systems run (the user interface is
    /// laid out and answers the pointer, so a pause menu works), and nothing else: the clock, the
    /// callbacks, the routines and the physics stand still. The window runs these while paused.
    /// </summary>
    /// <summary>
    /// For a frame that is drawn without being stepped (the scene stopped for authoring, or the game
    /// held or paused): the development lines of the last frame that were meant for one frame go,
    /// and every behaviour draws its development lines again for this one.
    /// </summary>
    public void RedrawDevelopment()
    {
        Current = this;
        SceneDrawing.Of(this).DropOneFrameLines();
        RunDevelopmentDraw();
    }

    void RunDevelopmentDraw()
    {
        for (int i = 0; i < developmentDrawList.Count; i++)
        {
            var b = developmentDrawList[i];
            if (!b.isActiveAndEnabled) continue;
            try { b.OnDevelopmentDraw(); } catch (Exception e) { Log.Exception(e, Where(b, "OnDevelopmentDraw")); }
        }
    }

    public void StepPaused()
    {
        Current = this;
        input.Read(clock.frame, 0f);
        RunStage(FrameStage.Input, 0f);
    }

    /// <summary>Set by a pause menu while it is open: getting the window's focus back leaves the game
    /// paused then, for the menu's own resume to end.</summary>
    public bool keepPaused;

    /// <summary>The game asked for the run to end (a Quit button); the window closes after this frame.</summary>
    public bool quitRequested;

    /// <summary>Pauses or resumes the application: behaviours hear of it; the clock is the driver's to stop.</summary>
    public void SetPaused(bool value)
    {
        if (paused == value) return;
        paused = value;
        foreach (var b in FindAll<Behaviour>())
        {
            try { b.OnPauseChanged(value); } catch (Exception e) { Log.Exception(e, Where(b, "OnPauseChanged")); }
        }
    }

    // ------------------------------------------------------------------ systems

    public T GetSystem<T>() where T : class, IWorldSystem => systems.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T GetOrAddSystem<T>(Func<World, T> create) where T : class, IWorldSystem
    {
        if (systems.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create(this);
        systems[typeof(T)] = made;
        stages[(int)made.stage].Add(made);
        return made;
    }

    /// <summary>Adds a system that is not looked up by type (several of one type may run).</summary>
    public void AddSystem(IWorldSystem system) => stages[(int)system.stage].Add(system);
    public void RemoveSystem(IWorldSystem system) => stages[(int)system.stage].Remove(system);

    public void RemoveSystem<T>() where T : class, IWorldSystem
    {
        if (systems.Remove(typeof(T), out var s)) stages[(int)s.stage].Remove(s);
    }

    // ------------------------------------------------------------------ lifecycle

    internal void ActivateSubtree(SceneObject o)
    {
        if (!o.isLive || !o.activeInHierarchy) return;
        ref var comps = ref o._components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!o.activeInHierarchy || o._destroyed) return;
            ActivateComponent(comps[i]);
        }
        ref var kids = ref o.node._children;
        for (int i = 0; i < kids.Count; i++)
        {
            if (!o.activeInHierarchy || o._destroyed) return;
            var k = kids[i].sceneObject;
            if (k.activeSelf) ActivateSubtree(k);
        }
    }

    internal void ActivateComponent(Component c)
    {
        if (c._destroyed) return;
        if (!c._created)
        {
            c._created = true;
            try { c.OnCreated(); } catch (Exception e) { Log.Exception(e, Where(c, "OnCreated")); }
        }
        if (c.enabled && !c._enabledCalled && !c._destroyed && c.sceneObject.activeInHierarchy && !c.sceneObject._destroyed) Enable(c);
    }

    void Enable(Component c)
    {
        c._enabledCalled = true;
        if (c is Behaviour b)
        {
            if (!b._listed)
            {
                b._listed = true;
                if (b._mask.frame) frameList.Add(b);
                if (b._mask.physics) physicsList.Add(b);
                if (b._mask.afterFrame) afterFrameList.Add(b);
                if (b._mask.developmentDraw) developmentDrawList.Add(b);
            }
            if (!b._started && !b._pendingStart) { b._pendingStart = true; pendingStart.Add(b); }
        }
        try { c.OnEnabled(); } catch (Exception e) { Log.Exception(e, Where(c, "OnEnabled")); }
    }

    void Disable(Component c)
    {
        c._enabledCalled = false;
        try { c.OnDisabled(); } catch (Exception e) { Log.Exception(e, Where(c, "OnDisabled")); }
    }

    internal void DeactivateSubtree(SceneObject o)
    {
        // Callbacks may add or remove components and children as this goes: walk copies of the lists,
        // taken on the world's walk stacks, so switching an object off (a pooled one, say) allocates nothing.
        var comps = walkedComponents;
        int from = comps.Count, n = o._components.Count;
        o._components.AppendTo(comps);
        try
        {
            for (int i = from; i < from + n; i++)
            {
                var c = comps[i];
                if (c._enabledCalled) Disable(c);
                if (c is Behaviour b) routines.StopAll(b);
            }
        }
        finally { comps.RemoveRange(from, comps.Count - from); }

        n = o.node._children.Count;
        if (n == 0) return;
        var kids = walkedChildren;
        from = kids.Count;
        o.node._children.AppendTo(kids);
        try
        {
            for (int i = from; i < from + n; i++)
                if (kids[i].sceneObject.activeSelf) DeactivateSubtree(kids[i].sceneObject);
        }
        finally { kids.RemoveRange(from, kids.Count - from); }
    }

    // Copies of the component and child lists being walked while callbacks may change them (see
    // DeactivateSubtree, MarkDestroyed). Each walk adds its copy at the end and takes it off when it
    // is done, so a walk inside a walk has its own stretch. Borrowing an array from the shared pool
    // for each object instead cost two thread-local look-ups an object when a level was destroyed.
    internal readonly List<Component> walkedComponents = new();
    internal readonly List<Node> walkedChildren = new();

    internal void RefreshEnabled(Component c)
    {
        if (c.enabled && !c._enabledCalled) ActivateComponent(c);
        else if (!c.enabled && c._enabledCalled) Disable(c);
    }

    // ------------------------------------------------------------------ roots and placement

    internal List<SceneObject> RootList(SceneObject root) => root._rootMembership switch
    {
        Membership.Scene => sceneRoots,
        Membership.Persistent => persistentRoots,
        _ => null,
    };

    internal void DetachRoot(SceneObject root) => RootList(root)?.Remove(root);

    internal void AttachRoot(SceneObject root, Membership membership)
    {
        root._rootMembership = membership;
        RootList(root)?.Add(root);
    }

    /// <summary>Puts a template hierarchy into the loaded scene (or the persistent set); it comes alive at once.</summary>
    public SceneObject Place(SceneObject root, Membership where = Membership.Scene)
    {
        if (root == null) throw new ArgumentNullException(nameof(root));
        if (root.node.parent != null) throw new InvalidOperationException($"'{root.name}' is not a top-level object.");
        if (root.isLive) return root;
        if (where == Membership.Template) return root;
        root.SetWorldDeep(this);
        AttachRoot(root, where);
        if (root.activeSelf) ActivateSubtree(root);
        return root;
    }

    /// <summary>Creates an empty live object in the loaded scene, optionally under a parent.</summary>
    public SceneObject Spawn(string name, Node parent = null, bool rect = false)
    {
        var o = new SceneObject(name, rect);
        if (parent != null) o.node.SetParent(parent, keepWorldPose: false);
        else Place(o);
        return o;
    }

    /// <summary>Keeps a top-level object (and its hierarchy) across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject o)
    {
        var root = o.node.root.sceneObject;
        if (root._rootMembership == Membership.Persistent) return;
        if (root._rootMembership == Membership.Template) { root.SetWorldDeep(this); AttachRoot(root, Membership.Persistent); if (root.activeSelf) ActivateSubtree(root); return; }
        sceneRoots.Remove(root);
        AttachRoot(root, Membership.Persistent);
    }

    public IReadOnlyList<SceneObject> SceneRoots => sceneRoots;
    public IReadOnlyList<SceneObject> PersistentRoots => persistentRoots;

    // ------------------------------------------------------------------ copies

    /// <summary>
    /// Copies <paramref name="original"/> and its whole hierarchy, named original + "(Clone)". Without a
    /// parent the copy goes into the loaded scene at the original's world pose; with one it keeps the
    /// original's local pose unless <paramref name="keepWorldPose"/>. Creation callbacks run inside this call.
    /// </summary>
    public SceneObject Instantiate(SceneObject original, Node parent = null, bool keepWorldPose = false)
    {
        var copy = CopyNamed(original);
        if (parent == null || keepWorldPose)
        {
            copy.node.localPosition = original.node.position;
            copy.node.localRotation = original.node.rotation;
            copy.node.localScale = original.node.lossyScale;
        }
        if (parent == null) Place(copy);
        else copy.node.SetParent(parent, keepWorldPose);
        return copy;
    }

    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Node parent = null)
    {
        var copy = CopyNamed(original);
        copy.node.localPosition = position;
        copy.node.localRotation = rotation;
        if (parent == null) Place(copy);
        else copy.node.SetParent(parent, keepWorldPose: true);
        return copy;
    }

    static SceneObject CopyNamed(SceneObject original)
    {
        if (original == null) throw new ArgumentNullException(nameof(original));
        var copy = ObjectCopier.Copy(original);
        copy.name = original.name + "(Clone)";
        return copy;
    }

    /// <summary>Copies the component's object and returns the matching component of the copy.</summary>
    public T Instantiate<T>(T original, Node parent = null) where T : Component
    {
        int index = original.sceneObject._components.IndexOf(original);
        var copy = Instantiate(original.sceneObject, parent);
        return (T)copy._components[index];
    }

    // ------------------------------------------------------------------ destruction

    public static void DestroyObject(SceneObject o, float delay = 0)
    {
        if (o == null || o._destroyed) return;
        var w = o.world ?? Current;
        if (w == null) { KillNow(null, o); return; }
        w.QueueDestroy(o, delay);
    }

    public static void DestroyComponent(Component c, float delay = 0)
    {
        if (c == null || c._destroyed) return;
        var w = c.world ?? Current;
        if (w == null) { KillComponent(null, c); return; }
        w.QueueDestroy(c, delay);
    }

    void QueueDestroy(object target, float delay)
    {
        if (delay <= 0)
        {
            if (target is SceneObject so) { if (so._destroyQueued) return; so._destroyQueued = true; }
            else if (target is Component c) { if (c._destroyQueued) return; c._destroyQueued = true; }
        }
        destroyQueue.Add((target, clock.gameTime + Math.Max(0, delay)));
        if (!inFrame && delay <= 0) ProcessDestroyQueue();
    }

    void ProcessDestroyQueue()
    {
        if (destroyQueue.Count == 0) return;
        // A destruction callback that destroys outside a frame comes back in here: it gets a list of its own.
        var due = dueInUse ? new List<object>() : dueScratch;
        bool outer = !dueInUse;
        dueInUse = true;
        try
        {
            // What destruction callbacks destroy goes in the same end of frame, pass after pass
            // (a chain that never ends is left for the next frame).
            for (int pass = 0; pass < 16; pass++)
            {
                for (int i = destroyQueue.Count - 1; i >= 0; i--)
                {
                    if (destroyQueue[i].at <= clock.gameTime + 1e-6) { due.Add(destroyQueue[i].target); destroyQueue.RemoveAt(i); }
                }
                if (due.Count == 0) break;
                for (int i = due.Count - 1; i >= 0; i--)
                {
                    if (due[i] is SceneObject o) KillNow(this, o);
                    else if (due[i] is Component c) KillComponent(this, c);
                }
                due.Clear();
            }
        }
        finally
        {
            due.Clear();
            if (outer) dueInUse = false;
        }
    }

    static void KillNow(World w, SceneObject o)
    {
        if (o._destroyed) return;
        if (w != null && o.isLive && o.activeInHierarchy) w.DeactivateSubtree(o);
        if (o.node.parent != null) o.node.parent._children.Remove(o.node);
        else w?.DetachRoot(o);
        MarkDestroyed(o, w?.walkedComponents ?? new(), w?.walkedChildren ?? new());
    }

    static void MarkDestroyed(SceneObject o, List<Component> comps, List<Node> kids)
    {
        // Destruction callbacks may add or remove components and children: walk copies, on the walk stacks.
        int from = comps.Count, n = o._components.Count;
        o._components.AppendTo(comps);
        try
        {
            for (int i = from; i < from + n; i++)
            {
                var c = comps[i];
                if (c._created)
                {
                    try { c.OnDestroyed(); } catch (Exception e) { Log.Exception(e, Where(c, "OnDestroyed")); }
                }
                c._destroyed = true;
                if (c is Behaviour b) b.world?.routines.StopAll(b);
            }
        }
        finally { comps.RemoveRange(from, comps.Count - from); }
        o._destroyed = true;

        n = o.node._children.Count;
        if (n == 0) return;
        from = kids.Count;
        o.node._children.AppendTo(kids);
        try
        {
            for (int i = from; i < from + n; i++) MarkDestroyed(kids[i].sceneObject, comps, kids);
        }
        finally { kids.RemoveRange(from, kids.Count - from); }
    }

    static void KillComponent(World w, Component c)
    {
        if (c._destroyed) return;
        if (c._enabledCalled) w?.Disable(c);
        if (c._created)
        {
            try { c.OnDestroyed(); } catch (Exception e) { Log.Exception(e, Where(c, "OnDestroyed")); }
        }
        c._destroyed = true;
        if (c is Behaviour b) w?.routines.StopAll(b);
        c.sceneObject._components.Remove(c);
    }

    // ------------------------------------------------------------------ finding

    /// <summary>The first component of type <typeparamref name="T"/> in the loaded scene and the persistent set.</summary>
    public T FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in sceneRoots) { var f = r.GetInChildren<T>(includeInactive); if (f != null) return f; }
        foreach (var r in persistentRoots) { var f = r.GetInChildren<T>(includeInactive); if (f != null) return f; }
        return null;
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in sceneRoots.ToArray()) r.CollectInChildren(list, includeInactive);
        foreach (var r in persistentRoots.ToArray()) r.CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>The first live object with this name (active only unless asked), depth-first.</summary>
    public SceneObject FindObject(string name, bool includeInactive = false) => FindObjectWhere(static (o, n) => o.name == n, name, includeInactive);

    public SceneObject FindWithTag(string tag) => FindObjectWhere(static (o, t) => o.tag == t, tag, false);

    SceneObject FindObjectWhere(Func<SceneObject, string, bool> match, string value, bool includeInactive)
    {
        for (int i = 0; i < sceneRoots.Count; i++) { var f = FindBelow(sceneRoots[i], match, value, includeInactive); if (f != null) return f; }
        for (int i = 0; i < persistentRoots.Count; i++) { var f = FindBelow(persistentRoots[i], match, value, includeInactive); if (f != null) return f; }
        return null;
    }

    static SceneObject FindBelow(SceneObject o, Func<SceneObject, string, bool> match, string value, bool includeInactive)
    {
        if (o._destroyed || (!includeInactive && !o.activeSelf)) return null;
        if (match(o, value)) return o;
        ref var kids = ref o.node._children;
        for (int i = 0; i < kids.Count; i++) { var f = FindBelow(kids[i].sceneObject, match, value, includeInactive); if (f != null) return f; }
        return null;
    }

    /// <summary>Every live object, depth-first in hierarchy order.</summary>
    public IEnumerable<SceneObject> AllObjects(bool includeInactive = false)
    {
        foreach (var r in sceneRoots.ToArray()) foreach (var o in Walk(r, includeInactive)) yield return o;
        foreach (var r in persistentRoots.ToArray()) foreach (var o in Walk(r, includeInactive)) yield return o;
    }

    static IEnumerable<SceneObject> Walk(SceneObject o, bool includeInactive)
    {
        if (o._destroyed || (!includeInactive && !o.activeSelf)) yield break;
        yield return o;
        foreach (var c in o.node._children.ToArray()) foreach (var d in Walk(c.sceneObject, includeInactive)) yield return d;
    }
}
