namespace Tempo.Engine;

/// <summary>
/// Guards for operations that only make sense with the game stopped (building characters, rooms,
/// re-binding meshes) or only while it plays. "Stopped" means the world is open for authoring
/// (<see cref="World.isAuthoring"/>, set by <c>--author</c>, or by a test).
/// </summary>
public static class Authoring
{
    /// <summary>True when the game is stopped for authoring; otherwise logs one clear line and
    /// returns false, so the caller returns early.</summary>
    public static bool RequireStopped(Component owner, string operation)
    {
        var world = owner?.world ?? World.Current;
        if (world != null && world.isAuthoring) return true;
        Log.Warning($"{Describe(owner)}.{operation}: refused while the game is playing; stop it for authoring first (Stop in the inspector, or start with --author), then run it again.");
        return false;
    }

    /// <summary>True while the game plays; otherwise logs one clear line and returns false.</summary>
    public static bool RequirePlaying(Component owner, string operation)
    {
        var world = owner?.world ?? World.Current;
        if (world == null || !world.isAuthoring) return true;
        Log.Warning($"{Describe(owner)}.{operation}: runs only while the game plays, not in authoring mode; press Play in the inspector first.");
        return false;
    }

    static string Describe(Component owner) => owner == null ? "(none)" : owner.GetType().Name;
}
