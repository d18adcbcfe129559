using Tempo.Engine;

namespace Tempo.Game;

/// <summary>A point the path finder routes over, with the points reachable from it in one step.</summary>
public sealed class PathFindingPoint : Component
{
    public List<PathFindingPoint> availableMovements = new();

    public List<PathFindingPoint> AvailableMovements => availableMovements;

    /// <summary>Replaces the moves with a copy of <paramref name="pathFindingPoints"/>.</summary>
    public void InitAvailableMovements(List<PathFindingPoint> pathFindingPoints) =>
        availableMovements = pathFindingPoints == null ? null : new List<PathFindingPoint>(pathFindingPoints);

    /// <summary>A red development line to each point reachable in one step.</summary>
    public void DrawPathToAvailableMovements()
    {
        if (availableMovements == null) return;
        foreach (var m in availableMovements)
            if (m.IsAlive()) DevelopmentLines.Add(node.position, m.node.position, Color.red);
    }
}
