namespace Tempo.Game;

/// <summary>Two whole numbers, as a range from <see cref="x"/> to <see cref="y"/>.</summary>
[Serializable]
public struct IntPair
{
    public int x, y;
    public IntPair(int x, int y) { this.x = x; this.y = y; }
    public override readonly string ToString() => $"({x}, {y})";
}
