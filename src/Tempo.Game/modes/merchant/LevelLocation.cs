using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// One place a trading level can show: where merchants come in and go out, where they stop, and
/// where items are dropped. One location is shown at a time (<see cref="Current"/>).
/// </summary>
public sealed class LevelLocation : Behaviour
{
    static LevelLocation _current;

    static LevelLocation() => ClassState.Register(() => _current = null);

    public static LevelLocation Current
    {
        get => _current.IsAlive() ? _current : null;
        set => _current = value;
    }

    public Node targetMercantPoint;
    public Node botDropZone;
    public Node playerDropZone;
    public Node bigTr;
    public List<Node> enterMercantPoints = new();
    public List<Node> exitMercantPoints = new();
    /// <summary>Draw the entry path (green) and exit path (red) as development lines.</summary>
    public bool isShowGizmo;

    public void Activate()
    {
        var current = Current;
        if (current != null && current != this) current.sceneObject.SetActive(false);
        Current = this;
        sceneObject.SetActive(true);
    }

    protected internal override void OnDevelopmentDraw()
    {
        if (!isShowGizmo) return;
        DrawPath(enterMercantPoints, Color.green);
        DrawPath(exitMercantPoints, Color.red);
    }

    static void DrawPath(List<Node> points, Color colour)
    {
        for (int i = 1; i < points.Count; i++)
            if (points[i - 1].IsAlive() && points[i].IsAlive())
                DevelopmentLines.Add(points[i - 1].position, points[i].position, colour);
    }
}
