using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Content.FrameworkTools;

/// <summary>A steady stream of coins taken from the object pool, sent along a rail by the move system
/// and handed back to the pool at its end.</summary>
public sealed class CoinStream : Behaviour
{
    public SceneObject coinTemplate;
    public Node from, to;
    public float every = 0.3f;
    public float speed = 3f;

    [NonSerialized] public int made, reused;
    [NonSerialized] float timer;
    [NonSerialized] string copyName;

    protected override void OnFirstFrame()
    {
        copyName = coinTemplate.name + PoolModule.CloneSuffix;
        // The pool outlives the scene: a reload finds the template already there.
        if (!PoolModule.prefabRegistry.ContainsKey(copyName)) PoolModule.RegisterPrefab(coinTemplate);
    }

    protected override void OnFrame()
    {
        timer += frameTime;
        while (timer >= every)
        {
            timer -= every;
            Launch();
        }
    }

    void Launch()
    {
        bool waiting = PoolModule.pool.TryGetValue(copyName, out var queue) && queue.Count > 0;
        var coin = PoolModule.Get(copyName);
        if (coin == null) return;
        if (waiting) reused++; else made++;
        coin.node.position = from.position;
        IndependedMoveSystem.Instance?.MoveWithSpeed(coin.node, to.position, speed, false, () => PoolModule.Pool(coin));
    }
}
