using System.Numerics;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Game.Tests.Modes;

/// <summary>
/// A small painting set-up: on a 100 × 100 screen an orthographic main camera frames a unit quad
/// (mesh collider) edge to edge, so screen pixel (x, y) is texture coordinate (x / 100, y / 100); far
/// below, the splats' container, a see-through background and the paint camera filming them into a
/// 64 × 64 render texture. The brush is an opaque square a tenth of the picture across.
/// </summary>
sealed class PaintRig
{
    public readonly Scenario s = new(screenWidth: 100, screenHeight: 100);
    public readonly SpritePainter painter;
    public readonly RenderTexture rt = new(64, 64);
    public readonly Material painting, baseMaterial = new("Base");
    public readonly Camera paintCamera;
    public readonly SceneObject quad;

    public PaintRig(bool singleTexture = true, float paintCameraSize = 0.5f)
    {
        var eye = s.Spawn("Main Camera");
        eye.tag = Camera.MainCameraTag;
        eye.node.position = new Vector3(0, 0, -2);
        var main = eye.Add<Camera>();
        main.orthographic = true;
        main.orthographicSize = 0.5f;
        main.cullingMask = ~(1 << Layers.TransparentEffects);

        quad = s.Spawn("Quad");
        quad.Add<MeshRenderer>().mesh = Primitives.Quad;
        quad.Add<MeshCollider>().mesh = Primitives.Quad;

        var rig = s.Spawn("Rig");
        rig.node.position = new Vector3(0, -50, 0);
        var container = s.world.Spawn("Splats", rig.node);
        container.layer = Layers.TransparentEffects;
        var back = s.world.Spawn("Background", rig.node);
        back.layer = Layers.TransparentEffects;
        back.node.localPosition = new Vector3(0, 0, 0.5f);
        var background = back.Add<SpriteRenderer>();
        var empty = new Texture(64, 64) { smooth = false };
        empty.Fill(new Color(1, 1, 1, 0));
        background.sprite = Sprite.Create(empty, 64);
        var film = s.world.Spawn("Paint Camera", rig.node);
        film.node.localPosition = new Vector3(0, 0, -1);
        paintCamera = film.Add<Camera>();
        paintCamera.orthographic = true;
        paintCamera.orthographicSize = paintCameraSize;
        paintCamera.cullingMask = 1 << Layers.TransparentEffects;
        paintCamera.backgroundColor = new Color(1, 1, 1, 0);
        paintCamera.targetTexture = rt;

        var brushTexture = new Texture(4, 4) { smooth = false };
        brushTexture.Fill(Color.white);
        var brush = new SceneObject("Brush");
        brush.Add<SpriteRenderer>().sprite = Sprite.Create(brushTexture, 40);

        painting = new Material("Painting", Color.white, "Transparent") { mainTexture = rt };
        painter = s.Spawn<SpritePainter>("Painter");
        painter.convertToSingleTex = singleTexture;
        painter.brushPrefab = brush;
        painter.brushColor = Color.red;
        painter.spritesContainer = container.node;
        painter.paintCamera = paintCamera;
        painter.paintRT = rt;
        painter.background = background;
        painter.quadMaterial = painting;
        painter.baseMaterial = baseMaterial;
        s.Step();
    }

    public Node container => painter.spritesContainer;

    /// <summary>The container's splats that are still there.</summary>
    public List<Node> Splats() => container.children.Where(n => !n.sceneObject.isDestroyed).ToList();

    /// <summary>Holds the pointer at each screen point for a frame, then lets go.</summary>
    public void Drag(params (float x, float y)[] points)
    {
        foreach (var (x, y) in points)
        {
            s.input.Press(x, y);
            s.Step();
        }
        s.input.Release();
        s.Step();
    }

    /// <summary>The picture's pixel under texture coordinate (u, v).</summary>
    public static Color At(Texture t, float u, float v) => t.GetPixel((int)(u * t.width), (int)(v * t.height));

    public static bool IsRed(Color c) => c.r > 0.9f && c.g < 0.1f && c.b < 0.1f && c.a > 0.9f;
}
