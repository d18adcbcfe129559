using System.Numerics;

namespace Tempo.Engine;

/// <summary>
/// Remembers what a camera filming into a render texture filmed the last time it was drawn, so that
/// a drawing backend can leave the picture as it is while it would come out the same. A painting's
/// camera films the same background every frame while nobody paints; drawing it again, and reading
/// it back for the masks that follow it, is work for an unchanged picture.
/// <para>
/// Only pictures of sprites are remembered: the camera's pose, lens and clear colour, and for every
/// sprite it sees, in the order the scene lists them, the sprite and the version of its texture, its
/// pose, tint (with its material's colour), flips, sorting order and mask interaction, and the sprite
/// masks that cut them. Anything else the camera would film (a mesh, live particles, development lines,
/// an interface canvas on it, a sprite showing a render texture) or a camera that draws over what
/// is there (no solid clear) makes the picture one to draw every time. So does a change the program
/// wrote into the render texture's own pixels.
/// </para>
/// </summary>
public sealed class TargetPicture
{
    List<int> last = new(), now = new();
    List<object> lastRefs = new(), nowRefs = new();
    bool known, described;
    RenderTexture describedTexture;
    int filmedVersion;

    /// <summary>
    /// Whether <paramref name="cam"/> would film into its render texture exactly what it filmed when
    /// <see cref="Drawn"/> was last called. Call <see cref="Drawn"/> after drawing the picture.
    /// </summary>
    public bool Unchanged(World world, Camera cam)
    {
        described = Describe(world, cam);
        if (!described) { known = false; return false; }
        if (!known || describedTexture.version != filmedVersion || now.Count != last.Count || nowRefs.Count != lastRefs.Count) return false;
        for (int i = 0; i < now.Count; i++) if (now[i] != last[i]) return false;
        for (int i = 0; i < nowRefs.Count; i++) if (!ReferenceEquals(nowRefs[i], lastRefs[i])) return false;
        return true;
    }

    /// <summary>The picture described by the last <see cref="Unchanged"/> has been drawn.</summary>
    public void Drawn()
    {
        if (!described) { known = false; return; }
        described = false;
        // Taken now, after the drawing: a texture filmed in memory is applied by its drawing.
        filmedVersion = describedTexture.version;
        (last, now) = (now, last);
        (lastRefs, nowRefs) = (nowRefs, lastRefs);
        known = true;
    }

    /// <summary>Forgets the last picture: the next one is drawn.</summary>
    public void Forget() => known = false;

    /// <summary>Writes what the camera would film into <see cref="now"/>; false when it is not a picture of sprites alone.</summary>
    bool Describe(World world, Camera cam)
    {
        now.Clear();
        nowRefs.Clear();
        var rt = cam.targetTexture;
        var scene = world.GetSystem<SceneDrawing>();
        if (rt == null || scene == null || cam.clearFlags != CameraClear.SolidColor) return false;
        if (scene.lines.Count > 0) return false;
        var particles = world.GetSystem<ParticleSimulation>()?.all;
        if (particles != null)
            for (int i = 0; i < particles.Count; i++)
            {
                var ps = particles[i];
                if (ps.particleCount > 0 && ps.isActiveAndEnabled && cam.Sees(ps.sceneObject.layer)) return false;
            }
        var ui = world.GetSystem<UiSystem>();
        if (ui != null)
            foreach (var c in ui.registeredCanvases)
                if (c.renderMode == CanvasMode.ScreenCamera && ReferenceEquals(c.worldCamera, cam)) return false;

        describedTexture = rt;
        nowRefs.Add(rt);
        Add(rt.width); Add(rt.height);
        Add(cam.orthographic ? 1 : 0);
        Add(cam.orthographicSize); Add(cam.fieldOfView); Add(cam.nearClipPlane); Add(cam.farClipPlane);
        Add(cam.cullingMask);
        Add(cam.backgroundColor);
        Add(cam.node.localToWorld);

        bool masked = false;
        var renderers = scene.renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r is ParticleRenderer || !r.isActiveAndEnabled || !cam.Sees(r.sceneObject.layer)) continue;
            if (r is not SpriteRenderer sr) return false;
            var sp = sr.sprite;
            if (sp == null) continue;
            if (sp.texture is RenderTexture) return false;
            nowRefs.Add(sr); nowRefs.Add(sp); nowRefs.Add(sp.texture);
            Add(sp.texture.version);
            Add(sp.texture.smooth ? 1 : 0);
            Add(sr.node.localToWorld);
            Add(sr.color);
            var m = sr.sharedMaterial;
            nowRefs.Add(m);
            if (m != null) Add(m.HasProperty("_BaseColor") ? m.GetColor("_BaseColor") : m.color);
            Add((sr.flipX ? 1 : 0) | (sr.flipY ? 2 : 0));
            Add(sr.sortingOrder);
            Add((int)sr.maskInteraction);
            masked |= sr.maskInteraction != SpriteMaskInteraction.None;
        }
        if (masked)
            foreach (var mask in scene.spriteMasks)
            {
                if (!mask.isActiveAndEnabled) continue;
                nowRefs.Add(mask);
                nowRefs.Add(mask.sprite);
                if (mask.sprite == null) continue;
                if (mask.sprite.texture is RenderTexture) return false;
                nowRefs.Add(mask.sprite.texture);
                Add(mask.sprite.texture.version);
                Add(mask.alphaCutoff);
                Add(mask.node.localToWorld);
            }
        return true;
    }

    void Add(int v) => now.Add(v);
    void Add(float v) => now.Add(BitConverter.SingleToInt32Bits(v));
    void Add(Color c) { Add(c.r); Add(c.g); Add(c.b); Add(c.a); }
    void Add(in Matrix4x4 m)
    {
        Add(m.M11); Add(m.M12); Add(m.M13); Add(m.M14);
        Add(m.M21); Add(m.M22); Add(m.M23); Add(m.M24);
        Add(m.M31); Add(m.M32); Add(m.M33); Add(m.M34);
        Add(m.M41); Add(m.M42); Add(m.M43); Add(m.M44);
    }
}
