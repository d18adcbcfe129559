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
/// within each kind, higher <see cref="sortingOrder"/> draws later (on top) and is hit first.
/// </summary>
public sealed class Canvas : Component
{
    public CanvasMode renderMode = CanvasMode.ScreenOverlay;
    /// <summary>The camera a <see cref="CanvasMode.ScreenCamera"/> canvas hangs in front of.</summary>
    public Camera worldCamera;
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

    /// <summary>Sizes the canvas to the screen: it covers the screen exactly, bottom-left at pixel (0, 0).</summary>
    internal void FitTo(Vector2 screen)
    {
        var r = rect;
        if (r == null) return;
        float s = ScaleFor(screen);
        if (scaleMode == CanvasScaleMode.ScaleWithScreenSize) scaleFactor = s;
        var units = screen / s;
        if (r.sizeDelta != units) r.sizeDelta = units;
        var pos = new Vector3(r.pivot * units * s, 0);
        if (r.parent == null)
        {
            if (r.localPosition != pos) r.localPosition = pos;
            if (r.localRotation != Quaternion.Identity) r.localRotation = Quaternion.Identity;
            var scale = new Vector3(s, s, s);
            if (r.localScale != scale) r.localScale = scale;
        }
        else
        {
            // Only what changed is written: a write marks every element below as moved.
            if (Vector3.DistanceSquared(r.position, pos) > 1e-8f) r.position = pos;
            if (r.rotation != Quaternion.Identity) r.rotation = Quaternion.Identity;
            var ps = r.parent.lossyScale;
            var scale = new Vector3(s / ps.X, s / ps.Y, s / ps.Z);
            if (Vector3.DistanceSquared(r.localScale, scale) > 1e-10f) r.localScale = scale;
        }
    }
}
