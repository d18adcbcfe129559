using System.Numerics;

namespace Tempo.Engine;

public enum CanvasMode
{
    /// <summary>Drawn over everything, in screen pixels.</summary>
    ScreenOverlay,
    /// <summary>Drawn as if on a plane in front of <see cref="Canvas.worldCamera"/> at <see cref="Canvas.planeDistance"/>.</summary>
    ScreenCamera,
}

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.scaleFactor"/> pixels.</summary>
    ConstantPixelSize,
    /// <summary>Canvas units follow <see cref="Canvas.referenceResolution"/>, matched to the screen's width or height.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// The root of a user interface. Its object needs a rect node; the canvas sizes it to the screen
/// each frame and its children are laid out inside it. Overlay canvases draw over camera canvases;
/// camera canvases go by their camera's <see cref="Camera.depth"/>, then the nearer plane is on top;
/// after that, higher <see cref="sortingOrder"/> draws later (on top) and is hit first.
/// <para>A camera canvas (<see cref="CanvasMode.ScreenCamera"/> with a <see cref="worldCamera"/>) lies on
/// the plane <see cref="planeDistance"/> in front of the camera and covers its view there; it is laid
/// out for the camera's picture (its render texture's size when it has one) like an overlay is for
/// the screen. Its elements are flat on that plane: a local z offset does not move them on screen.</para>
/// </summary>
public sealed class Canvas : Component
{
    public CanvasMode renderMode = CanvasMode.ScreenOverlay;
    /// <summary>The camera a <see cref="CanvasMode.ScreenCamera"/> canvas hangs in front of.</summary>
    public Camera worldCamera;
    /// <summary>How far in front of <see cref="worldCamera"/> the canvas's plane lies, in world units
    /// (kept between the camera's clip planes).</summary>
    public float planeDistance = 100;
    public int sortingOrder;

    public CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(540, 960);
    /// <summary>0 matches the screen's width to the reference, 1 its height, values between blend the two.</summary>
    public float matchWidthOrHeight = 0.5f;
    /// <summary>Pixels per canvas unit: set for <see cref="CanvasScaleMode.ConstantPixelSize"/>, computed otherwise.</summary>
    public float scaleFactor = 1;

    [NonSerialized] internal int registrationIndex;

    /// <summary>The canvas size in canvas units after the last layout.</summary>
    public Vector2 size => rect?.sizeDelta ?? Vector2.Zero;

    protected internal override void OnAttached()
    {
        if (rect == null) Log.Error($"Canvas on '{name}' needs an object made with a rect node; it will not be laid out.");
    }

    protected internal override void OnEnabled() => UiSystem.Of(world).Register(this);
    protected internal override void OnDisabled() => world?.GetSystem<UiSystem>()?.Unregister(this);

    /// <summary>Canvas units per pixel follow the screen: the reference resolution's two axes blended in log space.</summary>
    public float ScaleFor(Vector2 screen)
    {
        if (scaleMode == CanvasScaleMode.ConstantPixelSize) return scaleFactor > 0 ? scaleFactor : 1;
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1;
        float lw = MathF.Log2(screen.X / referenceResolution.X);
        float lh = MathF.Log2(screen.Y / referenceResolution.Y);
        float m = Math.Clamp(matchWidthOrHeight, 0, 1);
        return MathF.Pow(2, lw + (lh - lw) * m);
    }

    /// <summary>The camera the canvas is laid out in front of, or null when it is laid out on the screen
    /// (an overlay, or a camera canvas without a live camera).</summary>
    public Camera layoutCamera => renderMode == CanvasMode.ScreenCamera && worldCamera.IsAlive() ? worldCamera : null;

    /// <summary>The distance of the plane actually used: <see cref="planeDistance"/> kept between the camera's clip planes.</summary>
    public float EffectivePlaneDistance(Camera cam)
    {
        float near = MathF.Max(cam.nearClipPlane, 1e-4f), far = MathF.Max(cam.farClipPlane, near);
        return float.IsFinite(planeDistance) ? Math.Clamp(planeDistance, near, far) : far;
    }

    // As of the last layout: whether the canvas hung in front of a camera, and the maps between
    // that camera's pixels and the world points of the canvas's plane (identity for overlays).
    [NonSerialized] internal bool onCamera;
    [NonSerialized] internal Camera laidOutCamera;
    [NonSerialized] internal Matrix4x4 screenToWorld = Matrix4x4.Identity;
    [NonSerialized] internal Matrix4x4 worldToScreen = Matrix4x4.Identity;

    /// <summary>Whether the canvas is on the window (not in front of a camera that draws into a texture).</summary>
    internal bool onWindow => !onCamera || laidOutCamera.IsAlive() && laidOutCamera.targetTexture == null;

    /// <summary>
    /// Sizes the canvas to the screen: it covers the screen exactly, bottom-left at pixel (0, 0). A
    /// canvas in front of a camera covers that camera's picture instead, on the plane
    /// <see cref="planeDistance"/> ahead of it: its rectangle lies on the plane, the camera's pixel
    /// (0, 0) at its bottom-left corner, so an element's world position is seen where the element is.
    /// </summary>
    internal void FitTo(Vector2 screen)
    {
        var r = rect;
        if (r == null) return;
        var cam = layoutCamera;
        onCamera = cam != null;
        laidOutCamera = cam;
        if (cam != null) screen = new Vector2(cam.pixelWidth, cam.pixelHeight);
        float s = ScaleFor(screen);
        if (scaleMode == CanvasScaleMode.ScaleWithScreenSize) scaleFactor = s;
        var units = screen / s;
        if (r.sizeDelta != units) r.sizeDelta = units;
        var pos = new Vector3(r.pivot * units * s, 0);
        Quaternion rot = Quaternion.Identity;
        float worldScale = s;
        if (cam != null)
        {
            float d = EffectivePlaneDistance(cam);
            // World units per pixel on the plane: the view's height there over the picture's.
            float viewHeight = cam.orthographic ? 2f * cam.orthographicSize : 2f * d * MathF.Tan(cam.fieldOfView * 0.5f * Angles.Deg2Rad);
            float k = viewHeight / screen.Y;
            rot = cam.node.rotation;
            screenToWorld = Matrix4x4.CreateTranslation(-screen.X * 0.5f, -screen.Y * 0.5f, 0) * Matrix4x4.CreateScale(k)
                * Matrix4x4.CreateTranslation(0, 0, d) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(cam.node.position);
            if (!Matrix4x4.Invert(screenToWorld, out worldToScreen)) worldToScreen = Matrix4x4.Identity;
            pos = Vector3.Transform(pos, screenToWorld);
            worldScale = s * k;
        }
        else screenToWorld = worldToScreen = Matrix4x4.Identity;

        if (r.parent == null)
        {
            if (Vector3.DistanceSquared(r.localPosition, pos) > 1e-10f) r.localPosition = pos;
            if (MathF.Abs(Quaternion.Dot(r.localRotation, rot)) < 1 - 1e-7f) r.localRotation = rot;
            var scale = new Vector3(worldScale);
            if (r.localScale != scale) r.localScale = scale;
        }
        else
        {
            // Only what changed is written: a write marks every element below as moved.
            if (Vector3.DistanceSquared(r.position, pos) > 1e-8f) r.position = pos;
            if (MathF.Abs(Quaternion.Dot(r.rotation, rot)) < 1 - 1e-7f) r.rotation = rot;
            var ps = r.parent.lossyScale;
            var scale = new Vector3(worldScale / ps.X, worldScale / ps.Y, worldScale / ps.Z);
            if (Vector3.DistanceSquared(r.localScale, scale) > 1e-10f * worldScale * worldScale) r.localScale = scale;
        }
    }
}
