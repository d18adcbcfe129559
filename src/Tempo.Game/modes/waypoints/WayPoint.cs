using Tempo.Engine;

namespace Tempo.Game;

/// <summary>A point of the way-point graph. It registers with the system when created; its links
/// list themselves here.</summary>
public sealed class WayPoint : Component
{
    public List<WayLink> wayLinks = new();

    protected internal override void OnCreated()
    {
        var system = WayPointSystem.Instance;
        if (system == null)
        {
            Log.Error($"WayPoint: there is no WayPointSystem in the scene; '{name}' is not registered.");
            return;
        }
        system.RegisterWP(this);
    }

    /// <summary>The first of this point's links that ends at <paramref name="p"/>, or null.</summary>
    public WayLink TryGetLinkToPoint(WayPoint p)
    {
        if (p == null) return null;
        foreach (var link in wayLinks)
            if (link.IsAlive() && link.Contains(p)) return link;
        return null;
    }

    /// <summary>The other end of each of this point's links, in link order.</summary>
    public List<WayPoint> GetNeighborPoints() => Neighbors(builtOnly: false);

    /// <summary>The other end of each built link, in link order.</summary>
    public List<WayPoint> GetBuiltNeighborPoints() => Neighbors(builtOnly: true);

    List<WayPoint> Neighbors(bool builtOnly)
    {
        var list = new List<WayPoint>(wayLinks.Count);
        foreach (var link in wayLinks)
        {
            if (!link.IsAlive() || (builtOnly && !link.isBuilt)) continue;
            var other = link.GetInverse(this);
            if (other.IsAlive()) list.Add(other);
        }
        return list;
    }

    /// <summary>Forgets every link of this point; only with the game stopped.</summary>
    [AuthoringOperation("Remove links")]
    public void Editor_RemoveLinks()
    {
        if (!Authoring.RequireStopped(this, nameof(Editor_RemoveLinks))) return;
        wayLinks.Clear();
    }
}
