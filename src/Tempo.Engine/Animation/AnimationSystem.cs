namespace Tempo.Engine;

/// <summary>
/// Advances every enabled animation player once a frame, after routines and before the after-frame
/// callbacks, by the frame's game time. Players join when enabled and leave when disabled.
/// </summary>
public sealed class AnimationSystem : IWorldSystem
{
    readonly List<AnimationPlayer> players = new();
    bool holes;

    public FrameStage stage => FrameStage.Animation;

    public static AnimationSystem Of(World world) => world.GetOrAddSystem(_ => new AnimationSystem());

    /// <summary>Players currently advanced each frame.</summary>
    public int playerCount { get { int n = 0; foreach (var p in players) if (p != null) n++; return n; } }

    internal void Add(AnimationPlayer p)
    {
        if (p.systemSlot >= 0) return;
        p.systemSlot = players.Count;
        players.Add(p);
    }

    internal void Remove(AnimationPlayer p)
    {
        int i = p.systemSlot;
        if (i < 0 || i >= players.Count || players[i] != p) return;
        players[i] = null;
        p.systemSlot = -1;
        holes = true;
    }

    public void Run(float dt)
    {
        // Players enabled during this pass (by an event, say) start next frame.
        int n = players.Count;
        for (int i = 0; i < n; i++)
        {
            var p = players[i];
            if (p == null || !p.isActiveAndEnabled) continue;
            try { p.Advance(dt); }
            catch (Exception e) { Log.Exception(e, $"{p.GetType().Name} on '{p.sceneObject?.name}'"); }
        }
        if (holes) Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < players.Count; r++)
        {
            var p = players[r];
            if (p == null) continue;
            p.systemSlot = w;
            players[w++] = p;
        }
        players.RemoveRange(w, players.Count - w);
        holes = false;
    }
}
