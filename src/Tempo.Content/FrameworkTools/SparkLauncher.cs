using System.Numerics;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Content.FrameworkTools;

/// <summary>Sends up a spark every few seconds (and when asked): a copy that destroys itself after its
/// time, risen by the move system meanwhile.</summary>
public sealed class SparkLauncher : Behaviour
{
    public SceneObject sparkTemplate;
    public float every = 2.5f;
    public float rise = 2.2f;

    [NonSerialized] public int launched, gone;
    [NonSerialized] readonly List<SceneObject> live = new();
    [NonSerialized] float timer;

    protected override void OnFirstFrame() => Launch();

    protected override void OnFrame()
    {
        for (int i = live.Count - 1; i >= 0; i--)
            if (!live[i].IsAlive()) { live.RemoveAt(i); gone++; }
        timer += frameTime;
        if (timer < every) return;
        timer = 0;
        Launch();
    }

    public void Launch()
    {
        var spark = Instantiate(sparkTemplate, node.position, Quaternion.Identity);
        launched++;
        live.Add(spark);
        float life = spark.Get<SelfDestroy>()?.destroyTime ?? 1;
        IndependedMoveSystem.Instance?.Move(spark.node, node.position + new Vector3(0, rise, 0), life, true);
    }
}
