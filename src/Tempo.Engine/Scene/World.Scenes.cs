namespace Tempo.Engine;

public sealed partial class World
{
    sealed record SceneDefinition(int buildIndex, string name, Func<World, IEnumerable<SceneObject>> build);

    readonly SortedDictionary<int, SceneDefinition> scenes = new();
    int? pendingLoad;

    public int loadedSceneIndex { get; private set; } = -1;
    /// <summary>How many scene loads this world has done: what was made in an earlier load belongs to a scene that is gone.</summary>
    public int scenesLoaded { get; private set; }
    public string loadedSceneName { get; private set; } = "";
    public IEnumerable<int> sceneIndices => scenes.Keys;
    public int sceneCount => scenes.Count;

    /// <summary>Registers a scene under a build index. <paramref name="build"/> returns the scene's
    /// top-level objects, built as templates; loading places them and brings them alive.</summary>
    public void RegisterScene(int buildIndex, string name, Func<World, IEnumerable<SceneObject>> build)
    {
        scenes[buildIndex] = new SceneDefinition(buildIndex, name, build);
    }

    public bool HasScene(int buildIndex) => scenes.ContainsKey(buildIndex);

    /// <summary>The registered name of a scene, or null.</summary>
    public string SceneName(int buildIndex) => scenes.TryGetValue(buildIndex, out var d) ? d.name : null;

    /// <summary>The build index of the scene called <paramref name="name"/>, or -1. Case and the
    /// difference between a space and a dash do not matter ("physics-toys" finds "Physics toys").</summary>
    public int FindScene(string name)
    {
        string wanted = SceneKey(name);
        foreach (var d in scenes.Values)
            if (SceneKey(d.name) == wanted) return d.buildIndex;
        return -1;
    }

    /// <summary>The form of a scene name that <see cref="FindScene"/> compares: lower case, dashes for spaces.</summary>
    public static string SceneKey(string name) => (name ?? "").Trim().ToLowerInvariant().Replace(' ', '-');

    /// <summary>Replaces the loaded scene (the persistent set stays). Inside a frame the load happens
    /// at its end; otherwise at once.</summary>
    public bool LoadScene(int buildIndex)
    {
        if (!scenes.ContainsKey(buildIndex))
        {
            Log.Error($"Scene with build index {buildIndex} is not registered.");
            return false;
        }
        if (inFrame) pendingLoad = buildIndex;
        else DoLoad(buildIndex);
        return true;
    }

    void DoLoad(int buildIndex)
    {
        var def = scenes[buildIndex];
        // What the old scene's destruction callbacks spawn goes with it (within reason: a chain that
        // keeps spawning is cut off, and said so).
        for (int pass = 0; pass < 16 && sceneRoots.Count > 0; pass++)
            foreach (var r in sceneRoots.ToArray()) KillNow(this, r);
        if (sceneRoots.Count > 0)
        {
            Log.Warning($"Objects still spawned while scene '{loadedSceneName}' was unloaded: {sceneRoots.Count} left behind.");
            sceneRoots.Clear();
        }
        destroyQueue.RemoveAll(d => d.target is SceneObject o ? o._destroyed : d.target is Component c && c._destroyed);
        scenesLoaded++;
        loadedSceneIndex = buildIndex;
        loadedSceneName = def.name;
        var roots = def.build(this)?.ToList() ?? new List<SceneObject>();
        var fresh = new List<SceneObject>();
        foreach (var r in roots)
        {
            if (r.isLive) continue;
            r.SetWorldDeep(this);
            AttachRoot(r, Membership.Scene);
            fresh.Add(r);
        }
        foreach (var r in fresh) if (r.activeSelf) ActivateSubtree(r);
    }
}
