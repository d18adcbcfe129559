using System.Numerics;

namespace Tempo.Engine;

public enum CameraClear { SolidColor, DepthOnly, Nothing }

/// <summary>
/// Looks along its node's +Z with +Y up and films the scene, into the window or into
/// <see cref="targetTexture"/>. Screen points are pixels with the origin at the bottom-left; their
/// z is the distance in front of the camera along its forward axis.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    public bool orthographic;
    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float fieldOfView = 60f;
    /// <summary>Half the view height in world units (orthographic).</summary>
    public float orthographicSize = 5f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public CameraClear clearFlags = CameraClear.SolidColor;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);
    /// <summary>Cameras draw in rising depth order; the main camera's picture is the window's.</summary>
    public float depth;
    public int cullingMask = Layers.All;
    /// <summary>When set, the camera draws into this texture instead of the window.</summary>
    public RenderTexture targetTexture;

    protected internal override void OnEnabled() => SceneDrawing.Add(SceneDrawing.Of(world).cameras, this);
    protected internal override void OnDisabled() => world?.GetSystem<SceneDrawing>()?.cameras.Remove(this);

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera, of the current world.</summary>
    public static Camera main => World.Current == null ? null : MainOf(World.Current);

    public static Camera MainOf(World world)
    {
        var list = world.GetSystem<SceneDrawing>()?.cameras;
        if (list == null) return null;
        Camera first = null;
        foreach (var c in list)
        {
            if (!c.isActiveAndEnabled) continue;
            if (c.CompareTag(MainCameraTag)) return c;
            first ??= c;
        }
        return first;
    }

    public static IReadOnlyList<Camera> allCameras =>
        (IReadOnlyList<Camera>)World.Current?.GetSystem<SceneDrawing>()?.cameras ?? Array.Empty<Camera>();

    bool CompareTag(string t) => sceneObject.CompareTag(t);

    public int pixelWidth => targetTexture?.width ?? Math.Max(1, W.input.screenWidth);
    public int pixelHeight => targetTexture?.height ?? Math.Max(1, W.input.screenHeight);
    public float aspect => (float)pixelWidth / pixelHeight;

    /// <summary>World to view space: +X right, +Y up, +Z forward; scale of the node is ignored.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(node.rotation) * Matrix4x4.CreateTranslation(node.position);
            Matrix4x4.Invert(m, out var inv);
            return inv;
        }
    }

    /// <summary>Half extents of the view at a distance of 1 (perspective) or at any distance (orthographic).</summary>
    Vector2 HalfExtents()
    {
        float h = orthographic ? orthographicSize : MathF.Tan(fieldOfView * 0.5f * Angles.Deg2Rad);
        return new Vector2(h * aspect, h);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, worldToCameraMatrix);
        var half = HalfExtents();
        float x, y;
        if (orthographic) { x = v.X / half.X; y = v.Y / half.Y; }
        else
        {
            float z = MathF.Abs(v.Z) < 1e-12f ? 1e-12f : v.Z;
            x = v.X / (z * half.X); y = v.Y / (z * half.Y);
        }
        return new Vector3((x + 1f) * 0.5f, (y + 1f) * 0.5f, v.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = WorldToViewportPoint(world);
        return new Vector3(p.X * pixelWidth, p.Y * pixelHeight, p.Z);
    }

    /// <summary>The world point at the viewport point (0..1 each way), <c>z</c> units in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var half = HalfExtents();
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f;
        var local = orthographic
            ? new Vector3(nx * half.X, ny * half.Y, viewport.Z)
            : new Vector3(nx * half.X * viewport.Z, ny * half.Y * viewport.Z, viewport.Z);
        return node.position + Vector3.Transform(local, node.rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / pixelWidth, screen.Y / pixelHeight, screen.Z));

    /// <summary>A ray from the near plane through the viewport point (0..1 each way).</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        var half = HalfExtents();
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f;
        var rot = node.rotation;
        if (orthographic)
        {
            var local = new Vector3(nx * half.X, ny * half.Y, nearClipPlane);
            return new Ray(node.position + Vector3.Transform(local, rot), Vector3.Transform(Vector3.UnitZ, rot));
        }
        var dir = Vector3.Transform(new Vector3(nx * half.X, ny * half.Y, 1f), rot);
        return new Ray(node.position + dir * nearClipPlane, dir);
    }

    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRay(new Vector2(screen.X / pixelWidth, screen.Y / pixelHeight));
    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>Whether this camera films objects on <paramref name="layer"/>.</summary>
    public bool Sees(int layer) => (cullingMask & (1 << layer)) != 0;
}
