using System.Numerics;

namespace Tempo.Engine;

/// <summary>Draws a texture directly over its rectangle (a screen grab, a render texture).</summary>
public class RawImage : Graphic
{
    public Texture texture;
    /// <summary>The part of the texture shown, in fractions of it.</summary>
    public Rect uvRect = new(0, 0, 1, 1);

    public override Texture mainTexture => texture;

    public void BuildMesh(UiMesh mesh)
    {
        mesh.Clear();
        if (rect == null) return;
        mesh.AddQuad(rect.localRect, uvRect.min, uvRect.max);
    }
}
