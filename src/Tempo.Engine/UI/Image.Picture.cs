using System.Numerics;

namespace Tempo.Engine;

public partial class Image
{
    /// <summary>The picture's size in pixels (zero without one).</summary>
    public Vector2 NativeSize() => Vector2.Zero;

    (Vector2, Vector2) UvRect() => (Vector2.Zero, Vector2.One);
}
