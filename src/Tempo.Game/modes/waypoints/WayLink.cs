using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// A link between two way points. A built link is one that routes over built links only may use;
/// <see cref="Build"/> and <see cref="Destruct"/> switch it, so a network can grow during play.
/// Every drawn frame, in play or stopped for authoring, it shows itself as a development line: white when built and grey when not, or blue and
/// <see cref="debugColor"/> while the class's debug switch is on.
/// </summary>
public sealed class WayLink : Behaviour
{
    public static bool isDebug;
    public static Color debugColor;
    /// <summary>Whether links draw their development lines.</summary>
    public static bool isShowGizmo = true;

    static readonly Color NotBuiltGrey = new(0.45f, 0.45f, 0.45f);

    static WayLink()
    {
        ClassState.Register(() =>
        {
            isDebug = false;
            debugColor = default;
            isShowGizmo = true;
        });
    }

    public WayPoint p1;
    public WayPoint p2;
    public bool isInitialized;
    public bool isBuilt;
    public float distance;

    public WayPoint P1 => p1;
    public WayPoint P2 => p2;

    protected internal override void OnCreated()
    {
        var system = WayPointSystem.Instance;
        if (system == null) Log.Error($"WayLink: there is no WayPointSystem in the scene; '{name}' is not registered.");
        else system.RegisterLink(this);
        if (p1 != null && p2 != null) SetWayPoints(p1, p2);
    }

    public void SetWayPoints(WayPoint p1, WayPoint p2)
    {
        if (p1 == null || p2 == null)
        {
            Log.Error("Cant set empty p1, p2");
            return;
        }
        // Ends this link no longer has forget it.
        if (this.p1 != null && this.p1 != p1 && this.p1 != p2) this.p1.wayLinks.Remove(this);
        if (this.p2 != null && this.p2 != p1 && this.p2 != p2) this.p2.wayLinks.Remove(this);
        this.p1 = p1;
        this.p2 = p2;
        if (!p1.wayLinks.Contains(this)) p1.wayLinks.Add(this);
        if (!p2.wayLinks.Contains(this)) p2.wayLinks.Add(this);
        isInitialized = true;
    }

    public void Build() => isBuilt = true;
    public void Destruct() => isBuilt = false;

    public bool Contains(WayPoint p) => p != null && (p1 == p || p2 == p);

    /// <summary>The other end, or null when <paramref name="p"/> is not an end.</summary>
    public WayPoint GetInverse(WayPoint p)
    {
        if (p == null) return null;
        if (p == p1) return p2;
        if (p == p2) return p1;
        return null;
    }

    public void CalcDistance()
    {
        if (p1 == null || p2 == null) return;
        distance = Vector3.Distance(p1.node.position, p2.node.position);
    }

    protected internal override void OnDevelopmentDraw()
    {
        if (!isShowGizmo || !p1.IsAlive() || !p2.IsAlive()) return;
        var colour = isDebug ? (isBuilt ? Color.blue : debugColor) : (isBuilt ? Color.white : NotBuiltGrey);
        DevelopmentLines.Add(p1.node.position, p2.node.position, colour);
    }
}
