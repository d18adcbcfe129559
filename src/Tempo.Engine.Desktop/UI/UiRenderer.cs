using System.Numerics;
using Raylib_cs;
using EColor = Tempo.Engine.Color;
using RColor = Raylib_cs.Color;
using RFont = Raylib_cs.Font;

namespace Tempo.Engine.Desktop;

/// <summary>
/// Draws a world's user interface: every canvas element in drawing order (see <see cref="UiSystem"/>),
/// overlays over the scene, camera canvases on their cameras' planes (see <see cref="AttachTo"/>);
/// images as textured triangles (fill included), texts glyph run by glyph run with the element's
/// TrueType font, masks as scissor rectangles and stencil shapes. Fonts come from the window's shared
/// <see cref="FontAtlases"/>, once per file and size; the nearest size at or above what a text needs
/// is scaled down to it.
/// </summary>
public sealed class UiRenderer
{
    // A text is drawn from the smallest glyph atlas at or above its size. Rendering one takes 1 to 4 ms
    // (median under Xvfb), so the shipped fonts have all of theirs rendered on worker threads while the
    // window opens (see PrepareFonts), and a frame only puts the sizes it uses on the graphics card.
    static readonly int[] atlasSizes = { 16, 24, 32, 48, 64, 96, 128 };

    readonly Dictionary<(string path, int size), RFont> fonts = new();
    readonly Dictionary<Texture, (Texture2D gpu, int version)> textures = new(ReferenceEqualityComparer.Instance);
    readonly UiMesh mesh = new();
    int screenHeight;

    /// <summary>Elements drawn in the last frame: by <see cref="Draw"/>, and on cameras since the frame before.</summary>
    public int elementsDrawn { get; private set; }
    int drawnOnCameras;

    /// <summary>
    /// The window-side texture of a render texture that the scene renderer draws into, or of a
    /// picture it copied on its side (0 for any other), so an image shows a camera's picture, or a
    /// copy of one, without taking it through memory. Unset, every texture is shown from its pixels.
    /// </summary>
    public Func<Texture, uint> sceneTexture;

    /// <summary>Starts rendering the shipped fonts' atlases on worker threads; call before the window opens.</summary>
    public static void PrepareFonts()
    {
        foreach (var f in new[] { Font.Default, Font.Bold })
            if (f.path != null) FontAtlases.Shared.Prepare(f.path, atlasSizes, FontAtlases.GlyphsOf(f));
    }

    /// <summary>Makes sure the shipped fonts are on their way (call with the window open).</summary>
    public void Init() => PrepareFonts();

    /// <summary>
    /// Draws camera canvases with their cameras, from inside <paramref name="scene"/>'s drawing: each
    /// right after its camera's scene, depth-tested against it, into the camera's render texture when
    /// it has one; raw images show the scene's render textures directly. Without this, camera canvases
    /// are drawn flat under the overlays.
    /// </summary>
    public void AttachTo(SceneRenderer scene)
    {
        sceneTexture = scene.CopiedTextureId;
        scene.afterCamera += DrawOnCamera;
        attached = true;
    }

    bool attached;

    /// <summary>Draws the overlay canvases (and, unless attached to a scene renderer, the camera canvases flat under them).</summary>
    public void Draw(World world, int width, int height)
    {
        elementsDrawn = drawnOnCameras;
        drawnOnCameras = 0;
        var ui = world.GetSystem<UiSystem>();
        if (ui == null) return;
        ui.Refresh(new Vector2(width, height));
        screenHeight = height;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        try { elementsDrawn += DrawItems(ui, null, stencilAllowed: true); }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }

    /// <summary>
    /// Draws the canvases hanging in front of <paramref name="cam"/> on their planes, with the camera's
    /// projection and against the depth its scene left, into whatever is being drawn into (the
    /// window, or the camera's render texture of <paramref name="width"/> × <paramref name="height"/>).
    /// </summary>
    public void DrawOnCamera(World world, Camera cam, int width, int height)
    {
        var ui = world.GetSystem<UiSystem>();
        if (ui == null || width <= 0 || height <= 0 || !HasCanvasOn(ui, cam)) return;
        ui.Refresh();
        if (!HasCanvasOn(ui, cam)) return;
        screenHeight = height;

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(SceneRenderer.Projection(cam, (float)width / height));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        try
        {
            // A render texture has no stencil: masks there clip to their rectangles only.
            drawnOnCameras += DrawItems(ui, cam, stencilAllowed: cam.targetTexture == null);
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.EnableDepthMask();
            Rlgl.DisableDepthTest();
            Rlgl.EnableBackfaceCulling();
        }
    }

    static bool HasCanvasOn(UiSystem ui, Camera cam)
    {
        foreach (var it in ui.drawList) if (it.canvas.onCamera && it.canvas.laidOutCamera == cam) return true;
        return false;
    }

    /// <summary>Whether an item is drawn by this pass: <paramref name="cam"/>'s canvases, or (null) those on the window's face.</summary>
    bool InPass(in UiSystem.Item item, Camera cam) =>
        cam != null ? item.canvas.onCamera && item.canvas.laidOutCamera == cam
        : !item.canvas.onCamera || !attached && item.canvas.onWindow;

    /// <summary>
    /// The modelview that puts a camera canvas's pixels (top row first, as everything here is drawn)
    /// on its plane and films them with the camera. The plane's own depth axis is dropped, so the small
    /// depth the window library gives each 2D shape stays on the plane.
    /// </summary>
    static Matrix4x4 PlaneView(Canvas canvas, Camera cam, int height)
    {
        var topDown = Matrix4x4.CreateScale(1, -1, 1) * Matrix4x4.CreateTranslation(0, height, 0);
        var flat = Matrix4x4.CreateScale(1, 1, 0);
        return flat * topDown * canvas.screenToWorld * cam.worldToCameraMatrix * SceneRenderer.Flip;
    }

    int DrawItems(UiSystem ui, Camera cam, bool stencilAllowed)
    {
        int drawn = 0;
        Rect? scissor = null;
        Canvas plane = null;
        bool stencil = stencilAllowed && GlStencil.available && UsesMasks(ui, cam);
        if (stencil) { GlStencil.Begin(); stencilMode = (GlStencil.Always, 0); }
        try
        {
            foreach (var item in ui.drawList)
            {
                if (!item.visible || !InPass(item, cam)) continue;
                var g = item.graphic;
                if (!g.IsAlive() || g.rect == null) continue;
                var color = g.drawColor;
                if (color.a <= 0.001f) continue;
                if (cam != null && item.canvas != plane)
                {
                    Rlgl.DrawRenderBatchActive();
                    plane = item.canvas;
                    Rlgl.MatrixMode(MatrixMode.ModelView);
                    Rlgl.LoadIdentity();
                    Rlgl.MultMatrixf(SceneRenderer.ToRaylibMatrix(PlaneView(plane, cam, screenHeight)));
                }
                if (!SameClip(scissor, item.clip))
                {
                    Rlgl.DrawRenderBatchActive();
                    if (scissor != null) Raylib.EndScissorMode();
                    scissor = item.clip;
                    if (item.clip is Rect c) BeginScissor(c);
                }
                if (stencil)
                {
                    SyncMasks(item.mask);
                    bool outside = g.materialForDrawing is Material mat && mat.HasProperty("_StencilComp") && mat.GetInt("_StencilComp") == 6;
                    int depth = maskStack.Count;
                    SetStencil(depth == 0 ? GlStencil.Always : outside ? GlStencil.NotEqual : GlStencil.Equal, depth);
                }
                switch (g)
                {
                    case Text t: DrawText(t, color); break;
                    case Image img: img.BuildMesh(mesh); DrawMesh(g, mesh, color); break;
                    case RawImage raw: raw.BuildMesh(mesh); DrawMesh(g, mesh, color); break;
                }
                drawn++;
            }
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            if (stencil) { SyncMasks(null); GlStencil.End(); }
            if (scissor != null) Raylib.EndScissorMode();
            Rlgl.DrawRenderBatchActive();
        }
        return drawn;
    }

    // ------------------------------------------------------------------ masks

    // Each mask adds one to the stencil where its graphic is drawn (where the surrounding masks
    // already let through), so inside n masks the stencil reads n; leaving a mask takes it away again.
    readonly List<Mask> maskStack = new();
    readonly List<Mask> maskChain = new();
    readonly UiMesh maskMesh = new();
    (uint func, int reference) stencilMode;
    Shader cutout;
    bool cutoutLoaded;

    bool UsesMasks(UiSystem ui, Camera cam)
    {
        foreach (var it in ui.drawList) if (it.mask != null && InPass(it, cam)) return true;
        return false;
    }

    void SyncMasks(Mask innermost)
    {
        maskChain.Clear();
        for (var m = innermost; m != null; m = m.parentMask) maskChain.Add(m);
        maskChain.Reverse();
        int common = 0;
        while (common < maskStack.Count && common < maskChain.Count && maskStack[common] == maskChain[common]) common++;
        for (int i = maskStack.Count - 1; i >= common; i--)
        {
            StencilShape(maskStack[i], i + 1, GlStencil.Decr);
            maskStack.RemoveAt(i);
        }
        for (int i = common; i < maskChain.Count; i++)
        {
            StencilShape(maskChain[i], i, GlStencil.Incr);
            maskStack.Add(maskChain[i]);
        }
    }

    void SetStencil(uint func, int reference)
    {
        if (stencilMode == (func, reference)) return;
        Rlgl.DrawRenderBatchActive();
        GlStencil.Test(func, reference);
        stencilMode = (func, reference);
    }

    /// <summary>Steps the stencil under the mask's shape: its image's opaque pixels, or its rectangle.</summary>
    void StencilShape(Mask m, int reference, uint op)
    {
        if (!m.IsAlive() || m.rect == null) return;
        Rlgl.DrawRenderBatchActive();
        GlStencil.Write(reference, op);
        stencilMode = default;
        var g = m.graphic;
        uint tex = Rlgl.GetTextureIdDefault();
        switch (g)
        {
            case Image img: img.BuildMesh(maskMesh); tex = TextureId(img.mainTexture); break;
            case RawImage raw: raw.BuildMesh(maskMesh); tex = TextureId(raw.mainTexture); break;
            default: maskMesh.Clear(); maskMesh.AddQuad(m.rect.localRect, Vector2.Zero, Vector2.One); break;
        }
        bool shaped = CutoutShader();
        if (shaped) Raylib.BeginShaderMode(cutout);
        Emit(maskMesh, m.rect.localToScreen, tex, EColor.white);
        Rlgl.DrawRenderBatchActive();
        if (shaped) Raylib.EndShaderMode();
        GlStencil.ColourOn();
    }

    /// <summary>A shader that leaves out transparent pixels, so only a mask's visible shape marks the stencil.</summary>
    bool CutoutShader()
    {
        if (!cutoutLoaded)
        {
            cutoutLoaded = true;
            cutout = Raylib.LoadShaderFromMemory(null, CutoutSource);
            if (!Raylib.IsShaderValid(cutout)) Log.Warning("The mask shader could not be built; masks clip to their rectangles.");
        }
        return Raylib.IsShaderValid(cutout);
    }

    const string CutoutSource = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
out vec4 finalColor;
void main()
{
    vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
    if (c.a < 0.01) discard;
    finalColor = c;
}";

    public void Unload()
    {
        if (cutoutLoaded && Raylib.IsShaderValid(cutout)) Raylib.UnloadShader(cutout);
        cutoutLoaded = false;
        fonts.Clear(); // the window's shared atlases go when it closes
        foreach (var (gpu, _) in textures.Values) Raylib.UnloadTexture(gpu);
        textures.Clear();
    }

    // ------------------------------------------------------------------ images

    void DrawMesh(Graphic g, UiMesh m, EColor color)
    {
        if (m.vertices.Count == 0) return;
        var matrix = g.rect.localToScreen;
        // Panels are hidden by scaling them to nothing; skip what would cover no pixel.
        if (MathF.Abs(matrix.M11 * matrix.M22 - matrix.M12 * matrix.M21) < 1e-8f) return;
        uint tex = TextureId(g.mainTexture);
        foreach (var fx in Effects(g))
            foreach (var offset in fx.Offsets()) Emit(m, Offset(matrix, offset), tex, EffectColor(fx, color));
        if (Gradient(g.materialForDrawing) is { } corners) EmitGradient(m, matrix, tex, color, g.rect.localRect, corners);
        else Emit(m, matrix, tex, color);
        // A flash towards white, driven by the element's material (0: as drawn, 1: fully white).
        var mat = g.materialForDrawing;
        float flash = mat != null && mat.HasProperty("_OverrideWhite") ? Math.Clamp(mat.GetFloat("_OverrideWhite"), 0f, 1f) : 0f;
        if (flash > 0.001f)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetBlendMode(BlendMode.Additive);
            Emit(m, matrix, tex, new EColor(flash, flash, flash, color.a));
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetBlendMode(BlendMode.Alpha);
        }
    }

    void Emit(UiMesh m, in Matrix4x4 matrix, uint tex, EColor color)
    {
        var c = ToRaylib(color);
        // Triangles go out as quads with the last corner doubled: the batch stays in the mode the
        // window library's own shapes and texts use, and a texture set after Begin sticks (a new
        // batch entry made for a texture change is always a quad one).
        Rlgl.CheckRenderBatchLimit(m.vertices.Count / 3 * 4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(tex);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        var vs = m.vertices;
        for (int i = 0; i + 2 < vs.Count; i += 3)
        {
            Vertex(matrix, vs[i]);
            Vertex(matrix, vs[i + 1]);
            Vertex(matrix, vs[i + 2]);
            Vertex(matrix, vs[i + 2]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // A material with the four corner colours draws the element as a gradient between them
    // (a level's background, say), times the element's own colour.
    const string TopLeft = "_TopLeftColor", TopRight = "_TopRightColor", BottomLeft = "_BottomLeftColor", BottomRight = "_BottomRightColor";

    static (EColor tl, EColor tr, EColor bl, EColor br)? Gradient(Material mat) =>
        mat != null && mat.HasProperty(TopLeft) && mat.HasProperty(TopRight) && mat.HasProperty(BottomLeft) && mat.HasProperty(BottomRight)
            ? (mat.GetColor(TopLeft), mat.GetColor(TopRight), mat.GetColor(BottomLeft), mat.GetColor(BottomRight))
            : null;

    void EmitGradient(UiMesh m, in Matrix4x4 matrix, uint tex, EColor color, Rect r, (EColor tl, EColor tr, EColor bl, EColor br) c)
    {
        Rlgl.CheckRenderBatchLimit(m.vertices.Count / 3 * 4 * 16);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(tex);
        var vs = m.vertices;
        for (int i = 0; i + 2 < vs.Count; i += 3) GradientTriangle(matrix, vs[i], vs[i + 1], vs[i + 2], 2, color, r, c);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // A blend of four corners is not linear across a triangle: each triangle is cut into sixteen,
    // each small one coloured at its corners, so a quad's middle gets its own mix, not the one
    // along its diagonal.
    void GradientTriangle(in Matrix4x4 matrix, UiVertex a, UiVertex b, UiVertex d, int cuts, EColor color, Rect r, (EColor tl, EColor tr, EColor bl, EColor br) c)
    {
        if (cuts > 0)
        {
            var ab = Halfway(a, b); var bd = Halfway(b, d); var da = Halfway(d, a);
            GradientTriangle(matrix, a, ab, da, cuts - 1, color, r, c);
            GradientTriangle(matrix, ab, b, bd, cuts - 1, color, r, c);
            GradientTriangle(matrix, da, bd, d, cuts - 1, color, r, c);
            GradientTriangle(matrix, ab, bd, da, cuts - 1, color, r, c);
            return;
        }
        GradientVertex(matrix, a, color, r, c);
        GradientVertex(matrix, b, color, r, c);
        GradientVertex(matrix, d, color, r, c);
        GradientVertex(matrix, d, color, r, c);
    }

    static UiVertex Halfway(UiVertex x, UiVertex y) => new((x.position + y.position) * 0.5f, (x.uv + y.uv) * 0.5f);

    void GradientVertex(in Matrix4x4 matrix, UiVertex v, EColor color, Rect r, (EColor tl, EColor tr, EColor bl, EColor br) c)
    {
        float u = r.width > 0 ? Math.Clamp((v.position.X - r.xMin) / r.width, 0, 1) : 0;
        float w = r.height > 0 ? Math.Clamp((v.position.Y - r.yMin) / r.height, 0, 1) : 0;
        var k = ToRaylib(EColor.Lerp(EColor.Lerp(c.bl, c.br, u), EColor.Lerp(c.tl, c.tr, u), w) * color);
        Rlgl.Color4ub(k.R, k.G, k.B, k.A);
        Vertex(matrix, v);
    }

    void Vertex(in Matrix4x4 matrix, UiVertex v)
    {
        var p = ToScreen(matrix, v.position);
        // Textures are uploaded bottom row first, so an engine texture coordinate is used as it is.
        Rlgl.TexCoord2f(v.uv.X, v.uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    uint TextureId(Texture t)
    {
        if (t == null) return Rlgl.GetTextureIdDefault();
        if (sceneTexture?.Invoke(t) is uint id && id != 0) return id;
        if (textures.TryGetValue(t, out var known))
        {
            if (known.version == t.version) return known.gpu.Id;
            Raylib.UpdateTexture(known.gpu, Bytes(t));
            textures[t] = (known.gpu, t.version);
            return known.gpu.Id;
        }
        var gpu = Upload(t);
        textures[t] = (gpu, t.version);
        return gpu.Id;
    }

    Texture2D Upload(Texture t)
    {
        var gpu = TextureUpload.Load(t, Bytes(t));
        Raylib.SetTextureFilter(gpu, t.smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        return gpu;
    }

    byte[] uploadBytes;
    byte[] Bytes(Texture t) => TextureUpload.Bytes(t, ref uploadBytes);

    // ------------------------------------------------------------------ text

    void DrawText(Text t, EColor color)
    {
        var layout = t.Layout();
        if (layout.lines.Count == 0) return;
        var m = t.rect.localToScreen;
        float scale = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        if (scale < 1e-4f || sx < 1e-4f) return;
        var font = layout.font;
        // The window library sizes a font by its ascender-to-descender height, not by its em.
        float em = layout.fontSize * scale;
        float drawSize = em * (font.ascender - font.descender);
        if (drawSize < 1f) return;
        var rf = FontAt(font, AtlasFor(drawSize));
        if (rf.Texture.Id == 0) return;
        float rotation = -MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
        foreach (var fx in Effects(t))
        {
            var fc = ToRaylib(EffectColor(fx, color));
            foreach (var offset in fx.Offsets())
            {
                var om = Offset(m, offset);
                foreach (var line in layout.lines)
                    foreach (var run in line.runs)
                        DrawRun(rf, run, ToScreen(om, new Vector2(run.x, line.top)), font, layout.fontSize * sx, rotation, drawSize, fc);
            }
        }
        foreach (var line in layout.lines)
            foreach (var run in line.runs)
                DrawRun(rf, run, ToScreen(m, new Vector2(run.x, line.top)), font, layout.fontSize * sx, rotation, drawSize, ToRaylib(run.ColorWith(color)));
    }

    /// <summary>
    /// Draws a run glyph by glyph where the layout measured it. The window library keeps each glyph's
    /// advance in whole pixels of its atlas, so a run drawn as one string came out a little shorter
    /// than the layout and left a gap before the next run (after every coloured word).
    /// </summary>
    static void DrawRun(RFont rf, TextLayout.Run run, Vector2 at, Font font, float advanceScale, float rotation, float drawSize, RColor tint)
    {
        if (string.IsNullOrEmpty(run.text)) return;
        Rlgl.PushMatrix();
        Rlgl.Translatef(at.X, at.Y, 0f);
        if (rotation != 0f) Rlgl.Rotatef(rotation, 0f, 0f, 1f);
        float x = 0f;
        foreach (char c in run.text)
        {
            if (c != ' ' && c != '\t') Raylib.DrawTextCodepoint(rf, c, new Vector2(x, 0f), drawSize, tint);
            x += font.Advance(c) * advanceScale;
        }
        Rlgl.PopMatrix();
    }

    static int AtlasFor(float drawSize)
    {
        foreach (var s in atlasSizes) if (s >= drawSize) return s;
        return atlasSizes[^1];
    }

    RFont FontAt(Font font, int size)
    {
        var key = (font.path ?? "", size);
        if (fonts.TryGetValue(key, out var f)) return f;
        if (font.path == null) f = Raylib.GetFontDefault();
        else
        {
            f = FontAtlases.Shared.Get(font.path, size, FontAtlases.GlyphsOf(font));
            if (f.Texture.Id == 0) Log.Warning($"Font '{font.path}' could not be loaded for drawing; texts will be missing.");
        }
        fonts[key] = f;
        return f;
    }

    // ------------------------------------------------------------------ helpers

    readonly List<UiShadow> effects = new();

    List<UiShadow> Effects(Graphic g)
    {
        effects.Clear();
        foreach (var c in g.sceneObject.components)
            if (c is UiShadow fx && fx.isActiveAndEnabled && fx.effectColor.a > 0) effects.Add(fx);
        return effects;
    }

    static EColor EffectColor(UiShadow fx, EColor graphic)
    {
        var c = fx.effectColor;
        return fx.useGraphicAlpha ? c.WithAlpha(c.a * graphic.a) : c;
    }

    /// <summary>The element's matrix moved by an offset in its own units.</summary>
    static Matrix4x4 Offset(Matrix4x4 m, Vector2 d)
    {
        m.M41 += d.X * m.M11 + d.Y * m.M21;
        m.M42 += d.X * m.M12 + d.Y * m.M22;
        return m;
    }

    Vector2 ToScreen(in Matrix4x4 m, Vector2 local)
    {
        float x = local.X * m.M11 + local.Y * m.M21 + m.M41;
        float y = local.X * m.M12 + local.Y * m.M22 + m.M42;
        return new Vector2(x, screenHeight - y);
    }

    void BeginScissor(Rect c)
    {
        int x0 = (int)MathF.Floor(c.xMin), x1 = (int)MathF.Ceiling(c.xMax);
        int y0 = (int)MathF.Floor(screenHeight - c.yMax), y1 = (int)MathF.Ceiling(screenHeight - c.yMin);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    static bool SameClip(Rect? a, Rect? b) => a is null ? b is null : b is Rect rb && a.Value == rb;

    static RColor ToRaylib(EColor c) => TextureUpload.ToRaylib(c);
}
