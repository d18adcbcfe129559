using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tempo.Engine;

/// <summary>
/// Draws, in memory, the pictures of orthographic cameras into render textures that no drawing
/// backend draws (every render texture of a headless run), so that what such a camera films can be
/// read back, baked and exported there as in the window. It draws sprites only (meshes, particles
/// and lines are left out), in the order the window draws them: lower sorting order first, then the
/// farthest first, each blended over what is there as the window's alpha blending does, sprite masks
/// included. Once a backend has drawn into a texture it is the backend's, and this leaves it alone.
/// A picture that would come out as it was last drawn is not drawn again (see <see cref="TargetPicture"/>).
/// </summary>
internal static class SpriteTargetRasterizer
{
    [ThreadStatic] static List<Camera> cameras;
    [ThreadStatic] static List<(float distance, int order, SpriteRenderer sprite)> sprites;

    static readonly ConditionalWeakTable<Camera, TargetPicture> pictures = new();
    static readonly ConditionalWeakTable<RenderTexture, Camera> lastFilmed = new();

    static readonly Comparison<Camera> ByDepth = (a, b) => a.depth.CompareTo(b.depth);
    static readonly Comparison<(float distance, int order, SpriteRenderer sprite)> FarFirst = (a, b) =>
        a.sprite.sortingOrder != b.sprite.sortingOrder ? a.sprite.sortingOrder.CompareTo(b.sprite.sortingOrder)
        : a.distance != b.distance ? b.distance.CompareTo(a.distance)
        : a.order.CompareTo(b.order);

    public static void Draw(World world, SceneDrawing scene)
    {
        cameras ??= new();
        cameras.Clear();
        foreach (var cam in scene.cameras)
            if (cam.isActiveAndEnabled && cam.orthographic && cam.targetTexture is RenderTexture rt && rt.readBack == null)
                cameras.Add(cam);
        if (cameras.Count == 0) return;
        cameras.Sort(ByDepth);
        foreach (var cam in cameras)
        {
            var rt = cam.targetTexture;
            int filming = 0;
            foreach (var c in cameras) if (ReferenceEquals(c.targetTexture, rt)) filming++;
            var picture = pictures.GetValue(cam, _ => new TargetPicture());
            // Only where this camera alone films into the texture: another one would leave it a different picture.
            if (picture.Unchanged(world, cam) && filming == 1 && lastFilmed.TryGetValue(rt, out var by) && by == cam) continue;
            try { DrawCamera(world, scene, cam); }
            catch
            {
                picture.Forget();
                throw;
            }
            if (filming == 1) picture.Drawn();
            else picture.Forget();
            lastFilmed.AddOrUpdate(rt, cam);
        }
        cameras.Clear();
    }

    static void DrawCamera(World world, SceneDrawing scene, Camera cam)
    {
        var rt = cam.targetTexture;
        var pixels = rt.RawPixels;
        if (cam.clearFlags == CameraClear.SolidColor) Array.Fill(pixels, cam.backgroundColor);

        sprites ??= new();
        sprites.Clear();
        var position = cam.node.position;
        var forward = cam.node.forward;
        var renderers = scene.renderers;
        for (int i = 0; i < renderers.Count; i++)
            if (renderers[i] is SpriteRenderer sr && sr.isActiveAndEnabled && sr.sprite != null && cam.Sees(sr.sceneObject.layer))
                sprites.Add((Vector3.Dot(sr.node.position - position, forward), i, sr));
        sprites.Sort(FarFirst);
        foreach (var (_, _, sr) in sprites) DrawSprite(world, cam, rt, pixels, sr);
        sprites.Clear();
        rt.Apply();
    }

    static void DrawSprite(World world, Camera cam, RenderTexture rt, Color[] pixels, SpriteRenderer sr)
    {
        var sp = sr.sprite;
        var toWorld = sr.node.localToWorld;
        Vector2 min = sp.localMin, max = sp.localMax;
        int w = rt.width, h = rt.height;
        Vector2 Pixel(float x, float y)
        {
            var v = cam.WorldToViewportPoint(Vector3.Transform(new Vector3(x, y, 0), toWorld));
            return new Vector2(v.X * w, v.Y * h);
        }
        // The sprite's rectangle on the picture: a corner and its two edges (a parallelogram, as an
        // orthographic camera keeps parallel lines parallel).
        var o = Pixel(min.X, min.Y);
        var ex = Pixel(max.X, min.Y) - o;
        var ey = Pixel(min.X, max.Y) - o;
        float det = ex.X * ey.Y - ex.Y * ey.X;
        if (MathF.Abs(det) < 1e-9f) return;
        var far = o + ex + ey;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(MathF.Min(o.X, o.X + ex.X), MathF.Min(o.X + ey.X, far.X))));
        int x1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(MathF.Max(o.X, o.X + ex.X), MathF.Max(o.X + ey.X, far.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(MathF.Min(o.Y, o.Y + ex.Y), MathF.Min(o.Y + ey.Y, far.Y))));
        int y1 = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(MathF.Max(o.Y, o.Y + ex.Y), MathF.Max(o.Y + ey.Y, far.Y))));
        if (x0 > x1 || y0 > y1) return;

        Vector2 uv0 = sp.uvMin, uv1 = sp.uvMax;
        if (sr.flipX) (uv0.X, uv1.X) = (uv1.X, uv0.X);
        if (sr.flipY) (uv0.Y, uv1.Y) = (uv1.Y, uv0.Y);
        var material = sr.sharedMaterial;
        var tint = sr.color * (material == null ? Color.white : material.HasProperty("_BaseColor") ? material.GetColor("_BaseColor") : material.color);
        var texture = sp.texture;
        var source = texture.smooth ? null : texture.RawPixels;
        int tw = texture.width, th = texture.height;
        bool masked = sr.maskInteraction != SpriteMaskInteraction.None;
        float inv = 1f / det;

        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                // Pixel centre in the sprite's own 0..1 square.
                float qx = x + 0.5f - o.X, qy = y + 0.5f - o.Y;
                float s = (qx * ey.Y - qy * ey.X) * inv;
                float t = (ex.X * qy - ex.Y * qx) * inv;
                if (s < 0 || s > 1 || t < 0 || t > 1) continue;
                if (masked)
                {
                    var at = Vector3.Transform(new Vector3(min.X + (max.X - min.X) * s, min.Y + (max.Y - min.Y) * t, 0), toWorld);
                    if (!SpriteMask.Shows(sr.maskInteraction, at, world)) continue;
                }
                float u = uv0.X + (uv1.X - uv0.X) * s, v = uv0.Y + (uv1.Y - uv0.Y) * t;
                var c = (source == null
                    ? texture.GetPixelBilinear(u, v)
                    : source[Math.Clamp((int)(v * th), 0, th - 1) * tw + Math.Clamp((int)(u * tw), 0, tw - 1)]) * tint;
                if (c.a <= 0.004f) continue;
                ref var d = ref pixels[y * w + x];
                float k = 1f - c.a;
                // The window's blending: colour and alpha alike are source × its alpha + what is there × the rest.
                d = new Color(c.r * c.a + d.r * k, c.g * c.a + d.g * k, c.b * c.a + d.b * k, c.a * c.a + d.a * k);
            }
    }
}
