using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// A bubble that follows a world node on screen, pops in, stays, pops out and, a second later, removes
/// itself; a copy kept by its controller is hidden and handed back instead.
/// </summary>
public class BubbleElement : Behaviour
{
    public const float FadeTime = 0.3f;
    public const float RemoveDelay = 1f;

    public Node setTarget;
    public float lifeTime;
    public float timer = -1;
    public Node thisTr;

    // Set on copies the controller keeps for reuse; a copy of such a copy is a plain bubble.
    [NonSerialized] internal BubbleController keptBy;
    [NonSerialized] internal int keptAs;
    [NonSerialized] double hideAt = -1;

    protected internal override void OnCreated()
    {
        timer = -1;
        thisTr = node;
        node.localScale = Vector3.Zero;
    }

    public void InitElement(Node worldTarget, float setLifeTime)
    {
        setTarget = worldTarget;
        lifeTime = setLifeTime;
        timer = 0;
        hideAt = -1;
        PositionStep();
        SizeStep();
    }

    protected internal override void OnFrame()
    {
        if (hideAt >= 0)
        {
            // Due as a removal queued with the same delay would be.
            if (W.clock.gameTime >= hideAt)
            {
                hideAt = -1;
                if (keptBy.IsAlive()) keptBy.Release(this);
                else Destroy(sceneObject);
            }
            return;
        }
        if (timer < 0) return;
        timer += frameTime;
        PositionStep();
        SizeStep();
        if (timer >= lifeTime)
        {
            timer = -1;
            if (keptBy != null) hideAt = W.clock.gameTime + RemoveDelay;
            else Destroy(sceneObject, RemoveDelay);
        }
    }

    void PositionStep()
    {
        var cam = Camera.main;
        if (cam == null || !setTarget.IsAlive()) return;
        var p = cam.WorldToScreenPoint(setTarget.position);
        // Under a screen-overlay canvas a node's world position is its place in pixels.
        thisTr.position = new Vector3(p.X, p.Y, 0);
    }

    void SizeStep() => thisTr.localScale = new Vector3(Scale(timer, lifeTime));

    /// <summary>The bubble's size at <paramref name="timer"/> seconds of a life of <paramref name="lifeTime"/>:
    /// up over the first 0.3 s, full, then down over the last 0.3 s.</summary>
    public static float Scale(float timer, float lifeTime)
    {
        if (timer < FadeTime) return timer / FadeTime;
        if (lifeTime - FadeTime <= timer && timer <= lifeTime) return MathF.Abs(timer - lifeTime) / FadeTime;
        return timer > lifeTime ? 0 : 1;
    }
}
