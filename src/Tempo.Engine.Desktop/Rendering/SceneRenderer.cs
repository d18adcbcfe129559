using System.Numerics;
using Raylib_cs;
using EColor = Tempo.Engine.Color;
using EMaterial = Tempo.Engine.Material;
using EMesh = Tempo.Engine.Mesh;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;

namespace Tempo.Engine.Desktop;

/// <summary>
/// Draws a world's scene with the window library: every camera with a render target into its
/// texture, then the cameras of the window in rising depth order (the main camera among them).
/// Per camera: opaque meshes lit by the first directional light and the ambient colour, outline
/// hulls, then see-through meshes, sprites and particles from far to near, then development lines.
/// <para>
/// The engine's world is left-handed (+Z forward); the window library's is right-handed. The one
/// conversion is <see cref="Flip"/>, a mirror of Z: model and view matrices are wrapped in it, so
/// meshes keep their own vertex data; only the order of each triangle's corners is turned round at
/// upload (our front is clockwise, the library's counter-clockwise).
/// </para>
/// Meshes and textures are uploaded on first use and again only when their version changes.
/// </summary>
public sealed class SceneRenderer
{
    /// <summary>Mirror of Z: engine world ↔ window-library world (its own inverse).</summary>
    internal static readonly Matrix4x4 Flip = Matrix4x4.CreateScale(1f, 1f, -1f);
    static readonly EColor FallbackColor = new(0.78f, 0.78f, 0.78f);

    sealed class GpuMesh
    {
        public RMesh mesh;
        public int version = int.MinValue;
        public RMesh hull;
        public int hullVersion = int.MinValue;
        public bool hasHull;
        public int lastUsed;
        // What the buffers were built from, to tell moved vertices from a new shape.
        public int[] triangles = Array.Empty<int>();
        public int uvCount;
    }

    sealed class GpuTexture
    {
        public Texture2D gpu;
        public int version;
        public int lastUsed;
        /// <summary>A framebuffer on <see cref="gpu"/>, once a picture has been copied into it here (0 before).</summary>
        public uint framebuffer;
        /// <summary>Whether <see cref="gpu"/> holds a picture copied here, not one sent from memory.</summary>
        public bool copied;
    }

    /// <summary>Uploads not drawn for this many frames are let go (meshes and textures of unloaded scenes).</summary>
    const int ForgetAfterFrames = 600;

    readonly Dictionary<EMesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Texture, GpuTexture> textures = new(ReferenceEqualityComparer.Instance);
    readonly List<object> forget = new();
    readonly Dictionary<RenderTexture, RenderTexture2D> targets = new(ReferenceEqualityComparer.Instance);
    /// <summary>What each camera last filmed into its render texture, and how many cameras film into each this frame.</summary>
    readonly Dictionary<Camera, TargetPicture> pictures = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<RenderTexture, int> filmedBy = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<RenderTexture, Camera> lastFilmed = new(ReferenceEqualityComparer.Instance);
    readonly List<Camera> screenCameras = new();
    readonly List<(float distance, Renderer renderer, EMaterial material, int slot)> seeThrough = new();
    readonly List<(float distance, ParticleSystem system)> particles = new();
    readonly List<(Renderer renderer, EMaterial material)> outlines = new();
    /// <summary>See-through things: lower sorting order first, then the farthest first.</summary>
    static readonly Comparison<(float distance, Renderer renderer, EMaterial material, int slot)> FarFirst = (a, b) =>
        a.renderer.sortingOrder != b.renderer.sortingOrder ? a.renderer.sortingOrder.CompareTo(b.renderer.sortingOrder) : b.distance.CompareTo(a.distance);
    static readonly Comparison<(float distance, ParticleSystem system)> FarFirstParticles = (a, b) => b.distance.CompareTo(a.distance);
    static readonly Comparison<Camera> ByDepth = (a, b) => a.depth.CompareTo(b.depth);

    /// <summary>Opaque and see-through meshes: textured, and the same without the texture lookup.</summary>
    SurfaceProgram textured, plain, batched;
    /// <summary>Runs of plain meshes drawn at once, kept for as long as they are drawn.</summary>
    readonly List<SurfaceBatch> batches = new();
    readonly List<SurfaceBatch.Member> run = new();
    Shader outline, sprite;
    int locOutlineWidth, locOutlinePixels, locViewSize, locDepthPush;
    int locMaskTex, locMaskMatrix, locMaskUvRect, locMaskMode, locMaskCutoff;
    RMaterial surfaceMaterial, outlineMaterial;
    Texture2D white, dot;
    Action<RenderTexture, EColor[]> readBack;
    Func<RenderTexture> screenHook;
    Func<RenderTexture, Texture, Action<Texture, EColor[]>> copyHook;
    Action<Texture, EColor[]> readCopy;
    bool drawing;
    RenderTexture screenPicture;
    EColor[] screenPixels;
    int framesDrawn, capturedAt = int.MinValue, captureUntil = int.MinValue;
    bool ready;

    // Per camera, while drawing.
    Vector3 cameraPosition, cameraRight, cameraUp, cameraForward;
    int viewWidth, viewHeight;

    /// <summary>
    /// Called after each camera's scene, while its picture is still the one drawn into (its render
    /// texture, or the window) with its depth kept, so what hangs in front of the camera (the user
    /// interface's camera canvases) can be drawn there, hidden by nearer objects. Gets the world, the
    /// camera and the picture's size in pixels.
    /// </summary>
    public Action<World, Camera, int, int> afterCamera;

    public int objectsDrawn { get; private set; }
    public int particlesDrawn { get; private set; }

    /// <summary>Compiles the shaders and makes the built-in textures (call with the window open).</summary>
    public unsafe void Init()
    {
        if (ready) return;
        textured = new SurfaceProgram(SceneShaders.SurfaceFragment);
        plain = new SurfaceProgram(SceneShaders.SurfacePlainFragment);
        batched = new SurfaceProgram(SceneShaders.SurfaceBatchFragment, SceneShaders.SurfaceBatchVertex);
        outline = Raylib.LoadShaderFromMemory(SceneShaders.OutlineVertex, SceneShaders.OutlineFragment);
        sprite = Raylib.LoadShaderFromMemory(SceneShaders.SpriteVertex, SceneShaders.SpriteFragment);
        if (!Raylib.IsShaderValid(textured.shader) || !Raylib.IsShaderValid(plain.shader) || !Raylib.IsShaderValid(batched.shader) || !Raylib.IsShaderValid(outline) || !Raylib.IsShaderValid(sprite))
        {
            foreach (var sh in new[] { textured.shader, plain.shader, batched.shader, outline, sprite })
                if (Raylib.IsShaderValid(sh)) Raylib.UnloadShader(sh);
            throw new InvalidOperationException("the scene shaders did not compile (OpenGL 3.3 is needed)");
        }
        locOutlineWidth = Raylib.GetShaderLocation(outline, "outlineWidth");
        locOutlinePixels = Raylib.GetShaderLocation(outline, "outlinePixels");
        locViewSize = Raylib.GetShaderLocation(outline, "viewSize");
        locDepthPush = Raylib.GetShaderLocation(outline, "depthPush");
        locMaskTex = Raylib.GetShaderLocation(sprite, "maskTex");
        locMaskMatrix = Raylib.GetShaderLocation(sprite, "maskMatrix");
        locMaskUvRect = Raylib.GetShaderLocation(sprite, "maskUvRect");
        locMaskMode = Raylib.GetShaderLocation(sprite, "maskMode");
        locMaskCutoff = Raylib.GetShaderLocation(sprite, "maskCutoff");

        surfaceMaterial = Raylib.LoadMaterialDefault();
        surfaceMaterial.Shader = textured.shader;
        outlineMaterial = Raylib.LoadMaterialDefault();
        outlineMaterial.Shader = outline;

        var w = Raylib.GenImageColor(2, 2, RColor.White);
        white = Raylib.LoadTextureFromImage(w);
        Raylib.UnloadImage(w);
        dot = MakeDot(32);
        RenderTexture.screen = screenHook ??= ScreenPicture;
        if (GpuCopy.available) Texture.backendCopy = copyHook ??= CopyPicture;
        ready = true;
    }

    public void Unload()
    {
        if (!ready) return;
        if (RenderTexture.screen == screenHook) RenderTexture.screen = null;
        if (Texture.backendCopy == copyHook) Texture.backendCopy = null;
        foreach (var g in meshes.Values) { UnloadGpu(ref g.mesh); if (g.hasHull) UnloadGpu(ref g.hull); }
        meshes.Clear();
        // Copies made here are brought over first: they exist nowhere else.
        foreach (var t in textures.Keys) if (t.pixelsOnBackend) _ = t.RawPixels;
        foreach (var t in textures.Values) UnloadGpu(t);
        textures.Clear();
        // Pictures drawn into render textures stay readable after the window goes.
        foreach (var rt in targets.Keys) _ = rt.RawPixels;
        foreach (var rt in targets.Values) Raylib.UnloadRenderTexture(rt);
        targets.Clear();
        pictures.Clear();
        lastFilmed.Clear();
        Raylib.UnloadTexture(white);
        Raylib.UnloadTexture(dot);
        // The materials' shaders are unloaded with the shaders; the default maps go with the materials.
        surfaceMaterial.Shader = default;
        outlineMaterial.Shader = default;
        Raylib.UnloadShader(textured.shader);
        Raylib.UnloadShader(plain.shader);
        Raylib.UnloadShader(batched.shader);
        textured = plain = batched = null;
        foreach (var b in batches) b.Unload();
        batches.Clear();
        Raylib.UnloadShader(outline);
        Raylib.UnloadShader(sprite);
        ready = false;
    }

    /// <summary>Draws the scene of <paramref name="world"/> into the window of the given size.</summary>
    public void Draw(World world, int width, int height)
    {
        drawing = true;
        try { DrawScene(world, width, height); }
        finally { drawing = false; }
    }

    void DrawScene(World world, int width, int height)
    {
        objectsDrawn = 0;
        particlesDrawn = 0;
        var scene = world.GetSystem<SceneDrawing>();
        if (scene == null || !ready) return;

        screenCameras.Clear();
        filmedBy.Clear();
        foreach (var cam in scene.cameras)
            if (cam.isActiveAndEnabled && cam.targetTexture != null)
                filmedBy[cam.targetTexture] = filmedBy.TryGetValue(cam.targetTexture, out int n) ? n + 1 : 1;
        foreach (var cam in scene.cameras)
        {
            if (!cam.isActiveAndEnabled) continue;
            if (cam.targetTexture != null) DrawIntoTarget(world, scene, cam);
            else screenCameras.Add(cam);
        }
        screenCameras.Sort(ByDepth);
        foreach (var cam in screenCameras)
        {
            DrawCamera(world, scene, cam, width, height);
            afterCamera?.Invoke(world, cam, width, height);
        }

        framesDrawn++;
        if (framesDrawn <= captureUntil) CaptureScreen();
        if (framesDrawn % ForgetAfterFrames == 0) ForgetUnused();
    }

    void ForgetUnused()
    {
        forget.Clear();
        foreach (var (mesh, g) in meshes) if (framesDrawn - g.lastUsed > ForgetAfterFrames) forget.Add(mesh);
        foreach (var o in forget)
        {
            var g = meshes[(EMesh)o];
            UnloadGpu(ref g.mesh);
            if (g.hasHull) UnloadGpu(ref g.hull);
            meshes.Remove((EMesh)o);
        }
        forget.Clear();
        foreach (var (tex, g) in textures) if (framesDrawn - g.lastUsed > ForgetAfterFrames) forget.Add(tex);
        foreach (var o in forget)
        {
            var t = (Texture)o;
            if (t.pixelsOnBackend) _ = t.RawPixels;
            UnloadGpu(textures[t]);
            textures.Remove(t);
        }
        forget.Clear();
        // A run not drawn for as long goes with its buffers (it is built again if it comes back).
        for (int i = batches.Count - 1; i >= 0; i--)
            if (framesDrawn - batches[i].lastUsed > ForgetAfterFrames) { batches[i].Unload(); batches.RemoveAt(i); }
        foreach (var cam in pictures.Keys) if (!cam.IsAlive()) forget.Add(cam);
        foreach (var o in forget) pictures.Remove((Camera)o);
        forget.Clear();
    }

    /// <summary>
    /// The scene as the window last showed it, for reading the screen's pixels (the user interface,
    /// drawn after the scene, is not in it). Asking starts a capture at the end of every scene
    /// drawing for the next ten seconds or so, so the picture is that of the frame before; the first
    /// ask reads what the window's drawing buffer holds at that moment.
    /// </summary>
    RenderTexture ScreenPicture()
    {
        captureUntil = framesDrawn + 600;
        if (screenPicture == null || capturedAt < framesDrawn) CaptureScreen();
        return screenPicture;
    }

    void CaptureScreen()
    {
        if (ScreenReadback.Read(ref screenPicture, ref screenPixels, (w, h) => new RenderTexture(w, h) { name = "Screen" }))
            capturedAt = framesDrawn;
    }

    /// <summary>The window-side texture a camera draws <paramref name="rt"/> into, 0 while no camera
    /// has (for the user-interface renderer's raw images).</summary>
    public uint TargetTextureId(RenderTexture rt) =>
        rt != null && targets.TryGetValue(rt, out var gpu) ? gpu.Texture.Id : 0;

    // ------------------------------------------------------------------ cameras

    void DrawIntoTarget(World world, SceneDrawing scene, Camera cam)
    {
        var rt = cam.targetTexture;
        bool made = false;
        if (!targets.TryGetValue(rt, out var gpu) || gpu.Texture.Width != rt.width || gpu.Texture.Height != rt.height)
        {
            if (gpu.Id != 0) Raylib.UnloadRenderTexture(gpu);
            gpu = Raylib.LoadRenderTexture(rt.width, rt.height);
            Raylib.SetTextureWrap(gpu.Texture, TextureWrap.Clamp);
            targets[rt] = gpu;
            made = true;
        }
        // A picture of sprites that would come out as it is stays as it is: not drawn again, and so
        // not read back again by what copies it (a painting nobody paints on). Only where this camera
        // alone films into the texture: another one drawing there would leave it a different picture.
        if (!pictures.TryGetValue(cam, out var picture)) pictures[cam] = picture = new TargetPicture();
        bool unchanged = picture.Unchanged(world, cam);
        if (unchanged && !made && filmedBy[rt] == 1 && lastFilmed.TryGetValue(rt, out var by) && by == cam) return;
        Raylib.BeginTextureMode(gpu);
        if (cam.clearFlags == CameraClear.SolidColor) Raylib.ClearBackground(ToRaylib(cam.backgroundColor));
        try
        {
            DrawCamera(world, scene, cam, rt.width, rt.height, clear: false);
            afterCamera?.Invoke(world, cam, rt.width, rt.height);
        }
        catch
        {
            picture.Forget();
            throw;
        }
        finally { Raylib.EndTextureMode(); }
        if (filmedBy[rt] == 1) picture.Drawn();
        else picture.Forget();
        lastFilmed[rt] = cam;
        rt.MarkDrawn(readBack ??= ReadBack);
    }

    void ReadBack(RenderTexture rt, EColor[] into)
    {
        if (targets.TryGetValue(rt, out var gpu)) Read(gpu.Texture, into);
    }

    /// <summary>
    /// Copies the picture a camera drew into <paramref name="rt"/> into <paramref name="into"/>'s
    /// texture here, so it is not read over into memory only to be sent back for drawing. Not while
    /// a picture is being drawn (the framebuffers are in use then), nor for a render texture this
    /// has not drawn: null then, and the copy is made in memory.
    /// </summary>
    Action<Texture, EColor[]> CopyPicture(RenderTexture rt, Texture into)
    {
        if (!ready || drawing || !targets.TryGetValue(rt, out var source)) return null;
        if (textures.TryGetValue(into, out var g) && (g.gpu.Width != into.width || g.gpu.Height != into.height || g.gpu.Mipmaps > 1))
        {
            UnloadGpu(g);
            textures.Remove(into);
            g = null;
        }
        if (g == null)
        {
            g = new GpuTexture { gpu = BlankTexture(into), version = int.MinValue };
            textures[into] = g;
        }
        if (g.framebuffer == 0)
        {
            uint fb = Rlgl.LoadFramebuffer();
            if (fb == 0) return null;
            Rlgl.FramebufferAttach(fb, g.gpu.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            if (!Rlgl.FramebufferComplete(fb)) { Rlgl.UnloadFramebuffer(fb); return null; }
            g.framebuffer = fb;
        }
        Rlgl.DrawRenderBatchActive();
        GpuCopy.Copy(source.Id, g.framebuffer, into.width, into.height, restore: 0);
        g.version = into.version;
        g.lastUsed = framesDrawn;
        g.copied = true;
        return readCopy ??= ReadCopy;
    }

    void ReadCopy(Texture t, EColor[] into)
    {
        if (textures.TryGetValue(t, out var g) && g.copied) Read(g.gpu, into);
    }

    /// <summary>The texture here of a picture copied here (<see cref="CopyPicture"/>), or of a render
    /// texture a camera draws into; 0 for any other (for the user-interface renderer, which then sends its own).</summary>
    public uint CopiedTextureId(Texture t)
    {
        if (t is RenderTexture rt) return TargetTextureId(rt);
        if (t == null || !textures.TryGetValue(t, out var g) || !g.copied || g.version != t.version) return 0;
        g.lastUsed = framesDrawn;
        return g.gpu.Id;
    }

    unsafe Texture2D BlankTexture(Texture t)
    {
        var gpu = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, t.width, t.height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = t.width,
            Height = t.height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Raylib.SetTextureFilter(gpu, t.smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(gpu, TextureWrap.Repeat);
        return gpu;
    }

    static void UnloadGpu(GpuTexture g)
    {
        if (g.framebuffer != 0) Rlgl.UnloadFramebuffer(g.framebuffer);
        g.framebuffer = 0;
        Raylib.UnloadTexture(g.gpu);
    }

    static unsafe void Read(Texture2D texture, EColor[] into)
    {
        var img = Raylib.LoadImageFromTexture(texture);
        try
        {
            if (img.Data == null) return;
            if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var bytes = (byte*)img.Data;
            int n = Math.Min(into.Length, img.Width * img.Height);
            // The render target's rows come bottom first, as the engine keeps them.
            for (int i = 0; i < n; i++)
                into[i] = EColor.FromBytes(bytes[i * 4], bytes[i * 4 + 1], bytes[i * 4 + 2], bytes[i * 4 + 3]);
        }
        finally { Raylib.UnloadImage(img); }
    }

    void DrawCamera(World world, SceneDrawing scene, Camera cam, int width, int height, bool clear = true)
    {
        if (width <= 0 || height <= 0) return;
        if (clear && cam.clearFlags == CameraClear.SolidColor) Raylib.ClearBackground(ToRaylib(cam.backgroundColor));
        else if (cam.clearFlags == CameraClear.DepthOnly) DepthClear.Run();
        viewWidth = width;
        viewHeight = height;
        var node = cam.node;
        cameraPosition = node.position;
        cameraRight = node.right;
        cameraUp = node.up;
        cameraForward = node.forward;

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Projection(cam, (float)width / height));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(ToRaylibMatrix(Flip * cam.worldToCameraMatrix * Flip));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);

        SetLight(world, scene);
        try
        {
            DrawOpaque(scene, cam);
            DrawOutlines();
            DrawSeeThrough(world, scene, cam);
            DrawLines(scene);
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetBlendMode(BlendMode.Alpha);
            Rlgl.EnableDepthMask();
            Rlgl.SetCullFace(1);
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.DisableDepthTest();
        }
    }

    /// <summary>The projection in the window library's layout (column vectors, depth -1..1).</summary>
    internal static Matrix4x4 Projection(Camera cam, float aspect)
    {
        float n = cam.nearClipPlane, f = Math.Max(cam.farClipPlane, n + 1e-3f);
        var m = new Matrix4x4();
        if (cam.orthographic)
        {
            float h = Math.Max(1e-4f, cam.orthographicSize);
            m.M11 = 1f / (h * aspect);
            m.M22 = 1f / h;
            m.M33 = -2f / (f - n);
            m.M34 = -(f + n) / (f - n);
            m.M44 = 1f;
        }
        else
        {
            float t = 1f / MathF.Tan(Math.Clamp(cam.fieldOfView, 1e-3f, 179f) * 0.5f * Angles.Deg2Rad);
            m.M11 = t / aspect;
            m.M22 = t;
            m.M33 = (f + n) / (n - f);
            m.M34 = 2f * f * n / (n - f);
            m.M43 = -1f;
        }
        return m;
    }

    /// <summary>The window library reads matrices with column vectors; ours use row vectors.</summary>
    internal static Matrix4x4 ToRaylibMatrix(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    static Vector3 ToRaylib(Vector3 v) => new(v.X, v.Y, -v.Z);

    void SetLight(World world, SceneDrawing scene)
    {
        var light = Light.MainOf(world);
        Vector3 dir = light != null ? ToRaylib(Vector3.Normalize(light.direction)) : Vector3.Normalize(new Vector3(-0.3f, -1f, -0.5f));
        var lc = light != null ? light.color * light.intensity : new EColor(0, 0, 0);
        var amb = scene.ambientLight;
        var colour = new Vector3(lc.r, lc.g, lc.b);
        var ambient = new Vector3(amb.r, amb.g, amb.b);
        textured.SetLight(dir, colour, ambient);
        plain.SetLight(dir, colour, ambient);
        batched.SetLight(dir, colour, ambient);
    }

    // ------------------------------------------------------------------ meshes

    static bool IsSeeThrough(EMaterial m) =>
        m.renderQueue >= 3000 || m.shader is "Transparent" or "Particle" or "Sprite" or "Additive" || BaseColor(m).a < 0.999f;

    static EColor BaseColor(EMaterial m) => m.HasProperty("_BaseColor") ? m.GetColor("_BaseColor") : m.color;

    // Enabled on an active object (isActiveAndEnabled says both) and on a layer the camera films.
    static bool Visible(Renderer r, Camera cam) => r.isActiveAndEnabled && cam.Sees(r.sceneObject.layer);

    void DrawOpaque(SceneDrawing scene, Camera cam)
    {
        outlines.Clear();
        seeThrough.Clear();
        var renderers = scene.renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r is ParticleRenderer || !Visible(r, cam)) continue;
            if (r is SpriteRenderer sr)
            {
                if (sr.sprite != null) seeThrough.Add((Distance(r.node.position), r, null, 0));
                continue;
            }
            var mesh = MeshOf(r, out var model);
            if (mesh == null || mesh.vertices.Length == 0 || mesh.triangles.Length < 3) continue;
            // Skinned meshes change every frame they move: a run would be built again each time.
            bool batchable = r is MeshRenderer && SurfaceBatch.Fits(mesh);
            var slots = r.sharedMaterials;
            if (slots.Length == 0) { DrawOpaqueSurface(mesh, model, null, batchable); continue; }
            for (int s = 0; s < slots.Length; s++)
            {
                var m = slots[s];
                if (m == null) continue;
                if (m.isOutline) outlines.Add((r, m));
                else if (IsSeeThrough(m)) seeThrough.Add((Distance(r.node.position), r, m, s));
                else DrawOpaqueSurface(mesh, model, m, batchable);
            }
        }
        DrawRun();
    }

    /// <summary>An opaque surface, in drawing order: a plain one joins the run of plain ones before
    /// it (drawn at once when a textured one comes, the run is full, or the meshes are done).</summary>
    void DrawOpaqueSurface(EMesh mesh, in Matrix4x4 model, EMaterial m, bool batchable)
    {
        if (!batchable || m?.mainTexture != null)
        {
            DrawRun();
            DrawSurface(mesh, model, m);
            return;
        }
        int vertices = mesh.vertices.Length;
        foreach (var member in run) vertices += member.mesh.vertices.Length;
        if (run.Count == SurfaceBatch.MaxMembers || vertices > SurfaceBatch.MaxVertices) DrawRun();
        var color = m == null ? FallbackColor : BaseColor(m);
        run.Add(new SurfaceBatch.Member(mesh, ToRaylibMatrix(model), ToRaylib(color), GlowOf(m), IsLit(m)));
    }

    void DrawRun()
    {
        if (run.Count == 0) return;
        if (run.Count == 1)
        {
            // One mesh alone gains nothing from a batch of its own (and keeps no buffers for it).
            var only = run[0];
            run.Clear();
            DrawPlain(only);
            return;
        }
        var batch = BatchFor(run);
        batch.lastUsed = framesDrawn;
        foreach (var member in run) Upload(member.mesh); // kept fresh for their outlines and for draws alone
        try
        {
            batch.Draw(batched, run);
            objectsDrawn += run.Count;
        }
        finally { run.Clear(); }
    }

    float Distance(Vector3 p) => Vector3.Dot(p - cameraPosition, cameraForward);

    static EMesh MeshOf(Renderer r, out Matrix4x4 model)
    {
        switch (r)
        {
            case MeshRenderer mr:
                model = mr.node.localToWorld * Flip;
                return mr.mesh;
            case SkinnedMeshRenderer sk:
                if (sk.skinnedMesh == null) sk.UpdateSkin();
                model = Flip; // skinned in world space already
                return sk.skinnedMesh;
            default:
                model = default;
                return null;
        }
    }

    /// <summary>The colour a material adds on top of its lit colour (none without an emission colour).</summary>
    static Vector3 GlowOf(EMaterial m)
    {
        var e = m != null && m.HasProperty("_EmissionColor") ? m.GetColor("_EmissionColor") : EColor.black;
        return new Vector3(e.r, e.g, e.b);
    }

    static bool IsLit(EMaterial m) => m == null || m.shader != "Unlit" && m.shader != "Particle" && m.shader != "Sprite" && m.shader != "Additive";

    /// <summary>The batch that holds these meshes (two cameras seeing the same run share it), else
    /// one not drawn this frame (the longest unused first: a camera that skips a frame keeps its
    /// own), else a new one.</summary>
    SurfaceBatch BatchFor(List<SurfaceBatch.Member> members)
    {
        SurfaceBatch free = null;
        foreach (var b in batches)
        {
            if (b.Holds(members)) return b;
            if (b.lastUsed != framesDrawn && (free == null || b.lastUsed < free.lastUsed)) free = b;
        }
        if (free != null) return free;
        batches.Add(free = new SurfaceBatch());
        return free;
    }

    /// <summary>A run's member drawn by itself, exactly as <see cref="DrawSurface"/> would have.</summary>
    unsafe void DrawPlain(in SurfaceBatch.Member member)
    {
        var gpu = Upload(member.mesh);
        if (gpu == null) return;
        surfaceMaterial.Shader = plain.shader;
        surfaceMaterial.Maps[0].Color = member.colour;
        surfaceMaterial.Maps[0].Texture = white;
        plain.SetSurface(member.lit, Vector2.Zero, Vector2.One, member.glow);
        Raylib.DrawMesh(gpu.mesh, surfaceMaterial, member.transform);
        objectsDrawn++;
    }

    unsafe void DrawSurface(EMesh mesh, in Matrix4x4 model, EMaterial m)
    {
        var gpu = Upload(mesh);
        if (gpu == null) return;
        var color = m == null ? FallbackColor : BaseColor(m);
        var tex = m?.mainTexture;
        var program = tex != null ? textured : plain;
        surfaceMaterial.Shader = program.shader;
        surfaceMaterial.Maps[0].Color = ToRaylib(color);
        surfaceMaterial.Maps[0].Texture = tex != null ? TextureOf(tex) : white;
        bool lit = IsLit(m);
        program.SetSurface(lit, m?.mainTextureOffset ?? Vector2.Zero, m?.mainTextureScale ?? Vector2.One, GlowOf(m));
        Raylib.DrawMesh(gpu.mesh, surfaceMaterial, ToRaylibMatrix(model));
        objectsDrawn++;
    }

    /// <summary>
    /// Each outline's hull after the opaque surfaces. A width in pixels is kept the same on screen
    /// whatever the distance (given for a 960-pixel-high view and scaled with the view), so a small
    /// far target is marked as clearly as a near one; an edge colour is drawn as a wider hull behind,
    /// a dark rim that shows the outline on light ground as its colour does on dark ground.
    /// </summary>
    unsafe void DrawOutlines()
    {
        if (outlines.Count == 0) return;
        Rlgl.SetCullFace(0); // front faces go: the enlarged hull shows only its far side, around the object
        float pixelScale = viewHeight / 960f;
        Raylib.SetShaderValue(outline, locViewSize, new Vector2(viewWidth, viewHeight), ShaderUniformDataType.Vec2);
        foreach (var (r, m) in outlines)
        {
            var mesh = MeshOf(r, out var model);
            var gpu = Upload(mesh);
            if (gpu == null) continue;
            UploadHull(mesh, gpu);
            float pixels = m.outlinePixels * pixelScale;
            float world = pixels > 0 ? 0f : m.outlineWidth;
            if (m.outlineEdgePixels > 0 && pixels > 0)
                DrawHull(gpu, model, m.outlineEdgeColor, world, pixels + m.outlineEdgePixels * pixelScale, EdgeDepthPush);
            DrawHull(gpu, model, m.outlineColor, world, pixels, 0f);
        }
        Rlgl.SetCullFace(1);
    }

    // Farther by about a centimetre at twenty metres: enough to lose to the hull in front, too little to sink into the ground.
    const float EdgeDepthPush = 2e-5f;

    unsafe void DrawHull(GpuMesh gpu, in Matrix4x4 model, EColor color, float worldWidth, float pixels, float depthPush)
    {
        outlineMaterial.Maps[0].Color = ToRaylib(color);
        Raylib.SetShaderValue(outline, locOutlineWidth, worldWidth, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(outline, locOutlinePixels, pixels, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(outline, locDepthPush, depthPush, ShaderUniformDataType.Float);
        Raylib.DrawMesh(gpu.hull, outlineMaterial, ToRaylibMatrix(model));
        objectsDrawn++;
    }

    void DrawSeeThrough(World world, SceneDrawing scene, Camera cam)
    {
        particles.Clear();
        var systems = world.GetSystem<ParticleSimulation>()?.all;
        if (systems != null)
            for (int i = 0; i < systems.Count; i++)
            {
                var ps = systems[i];
                if (ps.particleCount == 0 || !ps.isActiveAndEnabled || !cam.Sees(ps.sceneObject.layer)) continue;
                var pr = ps.Get<ParticleRenderer>();
                if (pr != null && !pr.isVisible) continue;
                particles.Add((Distance(ps.node.position), ps));
            }
        if (seeThrough.Count == 0 && particles.Count == 0) return;
        seeThrough.Sort(FarFirst);
        particles.Sort(FarFirstParticles);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        // Meshes and sprites by distance, then particles by distance over them.
        foreach (var (_, r, m, _) in seeThrough)
        {
            if (r is SpriteRenderer sr) DrawSprite(world, sr);
            else
            {
                var mesh = MeshOf(r, out var model);
                bool additive = m.shader == "Additive";
                if (additive) Rlgl.SetBlendMode(BlendMode.Additive);
                DrawSurface(mesh, model, m);
                if (additive) Rlgl.SetBlendMode(BlendMode.Alpha);
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        foreach (var (_, ps) in particles) DrawParticles(ps);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    // ------------------------------------------------------------------ sprites

    unsafe void DrawSprite(World world, SpriteRenderer sr)
    {
        var sp = sr.sprite;
        var m = sr.node.localToWorld;
        Vector2 min = sp.localMin, max = sp.localMax, uv0 = sp.uvMin, uv1 = sp.uvMax;
        if (sr.flipX) (uv0.X, uv1.X) = (uv1.X, uv0.X);
        if (sr.flipY) (uv0.Y, uv1.Y) = (uv1.Y, uv0.Y);
        var tint = sr.color * (sr.sharedMaterial != null ? BaseColor(sr.sharedMaterial) : EColor.white);

        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(sprite);
        SetMask(world, sr.maskInteraction);
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(TextureOf(sp.texture).Id);
        var c = ToRaylib(tint);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Corner(m, min.X, min.Y, uv0.X, uv0.Y);
        Corner(m, max.X, min.Y, uv1.X, uv0.Y);
        Corner(m, max.X, max.Y, uv1.X, uv1.Y);
        Corner(m, min.X, max.Y, uv0.X, uv1.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        objectsDrawn++;
    }

    static void Corner(in Matrix4x4 m, float x, float y, float u, float v)
    {
        var p = ToRaylib(Vector3.Transform(new Vector3(x, y, 0f), m));
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    void SetMask(World world, SpriteMaskInteraction interaction)
    {
        SpriteMask mask = null;
        if (interaction != SpriteMaskInteraction.None)
        {
            var masks = world.GetSystem<SceneDrawing>()?.spriteMasks;
            if (masks != null)
                foreach (var k in masks) if (k.isActiveAndEnabled && k.sprite != null) { mask = k; break; }
        }
        int mode = mask == null ? (interaction == SpriteMaskInteraction.VisibleInsideMask ? 3 : 0)
                 : interaction == SpriteMaskInteraction.VisibleInsideMask ? 1 : 2;
        if (mode == 3)
        {
            // Inside a mask that does not exist: nothing shows. A cutoff above every alpha does that.
            mode = 1;
            Raylib.SetShaderValue(sprite, locMaskCutoff, 2f, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(sprite, locMaskMode, mode, ShaderUniformDataType.Int);
            Raylib.SetShaderValueMatrix(sprite, locMaskMatrix, ToRaylibMatrix(Matrix4x4.CreateScale(0f)));
            Raylib.SetShaderValueTexture(sprite, locMaskTex, white);
            return;
        }
        Raylib.SetShaderValue(sprite, locMaskMode, mode, ShaderUniformDataType.Int);
        if (mask == null) return;
        var sp = mask.sprite;
        // Window-library world → engine world → mask's local plane → the sprite's 0..1 square.
        var size = sp.size;
        var toSquare = Matrix4x4.CreateTranslation(-sp.localMin.X, -sp.localMin.Y, 0f) * Matrix4x4.CreateScale(1f / size.X, 1f / size.Y, 1f);
        var full = Flip * mask.node.worldToLocal * toSquare;
        Raylib.SetShaderValueMatrix(sprite, locMaskMatrix, ToRaylibMatrix(full));
        Raylib.SetShaderValue(sprite, locMaskUvRect, new Vector4(sp.uvMin.X, sp.uvMin.Y, sp.uvMax.X, sp.uvMax.Y), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(sprite, locMaskCutoff, mask.alphaCutoff, ShaderUniformDataType.Float);
        Raylib.SetShaderValueTexture(sprite, locMaskTex, TextureOf(sp.texture));
    }

    // ------------------------------------------------------------------ particles

    void DrawParticles(ParticleSystem ps)
    {
        var pr = ps.Get<ParticleRenderer>();
        var mat = pr?.sharedMaterial;
        var tex = mat?.mainTexture != null ? TextureOf(mat.mainTexture) : dot;
        var tint = mat != null ? BaseColor(mat) : EColor.white;
        bool additive = mat != null && (mat.shader == "Additive" || mat.GetInt("_Additive") == 1);
        Rlgl.SetBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);

        var live = ps.live;
        bool local = ps.simulationSpace == ParticleSimulationSpace.Local;
        var toWorld = ps.node.localToWorld;
        // Particles are squares facing the camera; those of a local system still follow its node's scale.
        float scale = local ? (ps.node.lossyScale.X + ps.node.lossyScale.Y) * 0.5f : 1f;
        const int chunk = 1024;
        for (int start = 0; start < live.Length; start += chunk)
        {
            int end = Math.Min(live.Length, start + chunk);
            Rlgl.CheckRenderBatchLimit((end - start) * 4);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.SetTexture(tex.Id);
            for (int i = start; i < end; i++)
            {
                ref readonly var p = ref live[i];
                var pos = local ? Vector3.Transform(p.position, toWorld) : p.position;
                float half = ps.SizeOf(p) * scale * 0.5f;
                if (half <= 0f) continue;
                Vector3 right = cameraRight, up = cameraUp;
                if (p.rotation != 0f)
                {
                    float a = p.rotation * Angles.Deg2Rad, cs = MathF.Cos(a), sn = MathF.Sin(a);
                    (right, up) = (right * cs + up * sn, up * cs - right * sn);
                }
                var c = ToRaylib(ps.ColorOf(p) * tint);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Billboard(pos - right * half - up * half, 0, 0);
                Billboard(pos + right * half - up * half, 1, 0);
                Billboard(pos + right * half + up * half, 1, 1);
                Billboard(pos - right * half + up * half, 0, 1);
                particlesDrawn++;
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
    }

    static void Billboard(Vector3 p, float u, float v)
    {
        var q = ToRaylib(p);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(q.X, q.Y, q.Z);
    }

    // ------------------------------------------------------------------ development lines

    void DrawLines(SceneDrawing scene)
    {
        var lines = scene.lines;
        if (lines.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.CheckRenderBatchLimit(lines.Count * 2);
        Rlgl.Begin(DrawMode.Lines);
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            var c = ToRaylib(l.color);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            var a = ToRaylib(l.from);
            var b = ToRaylib(l.to);
            Rlgl.Vertex3f(a.X, a.Y, a.Z);
            Rlgl.Vertex3f(b.X, b.Y, b.Z);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
    }

    // ------------------------------------------------------------------ uploads

    GpuMesh Upload(EMesh mesh)
    {
        if (mesh == null) return null;
        if (!meshes.TryGetValue(mesh, out var g)) meshes[mesh] = g = new GpuMesh();
        g.lastUsed = framesDrawn;
        if (g.version == mesh.version && g.mesh.VaoId != 0) return g;
        int n = mesh.vertices.Length;
        if (g.mesh.VaoId != 0 && g.mesh.VertexCount == n && n <= ushort.MaxValue && g.uvCount == mesh.uv.Length
            && mesh.triangles.AsSpan().SequenceEqual(g.triangles))
        {
            // The same triangles over moved or recoloured vertices (skinned meshes every frame they
            // move): the vertex buffers are refreshed in place.
            Raylib.UpdateMeshBuffer(g.mesh, 0, new ReadOnlySpan<Vector3>(mesh.vertices), 0);
            if (mesh.uv.Length == n) Raylib.UpdateMeshBuffer(g.mesh, 1, new ReadOnlySpan<Vector2>(mesh.uv), 0);
            var normals = mesh.normals.Length == n ? mesh.normals : FaceNormals(mesh);
            Raylib.UpdateMeshBuffer(g.mesh, 2, new ReadOnlySpan<Vector3>(normals), 0);
            g.version = mesh.version;
            return g;
        }
        if (g.mesh.VaoId != 0) UnloadGpu(ref g.mesh);
        g.mesh = Build(mesh, smoothNormals: false);
        g.version = mesh.version;
        g.triangles = (int[])mesh.triangles.Clone();
        g.uvCount = mesh.uv.Length;
        return g.mesh.VaoId != 0 ? g : null;
    }

    void UploadHull(EMesh mesh, GpuMesh g)
    {
        if (g.hasHull && g.hullVersion == mesh.version) return;
        if (g.hasHull) UnloadGpu(ref g.hull);
        g.hull = Build(mesh, smoothNormals: true);
        g.hullVersion = mesh.version;
        g.hasHull = true;
    }

    /// <summary>Copies a mesh into the window library's buffers. Meshes of more vertices than 16-bit
    /// indices reach are sent as plain triangles. With <paramref name="smoothNormals"/>, vertices at
    /// the same place share one averaged normal, so a hull pushed out along them stays closed at
    /// hard edges (a cube's corners).</summary>
    static unsafe RMesh Build(EMesh src, bool smoothNormals)
    {
        var v = src.vertices;
        var tris = src.triangles;
        int triCount = tris.Length / 3;
        var normals = NormalsOf(src);
        if (smoothNormals) normals = Smoothed(v, normals);
        bool indexed = v.Length <= ushort.MaxValue;
        int vertexCount = indexed ? v.Length : triCount * 3;

        var m = new RMesh(vertexCount, triCount);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        if (indexed) m.AllocIndices();
        var pv = (float*)m.Vertices;
        var pn = (float*)m.Normals;
        var pt = (float*)m.TexCoords;
        for (int i = 0; i < vertexCount; i++)
        {
            int s = indexed ? i : tris[Wound(i)];
            if ((uint)s >= (uint)v.Length) s = 0;
            pv[i * 3] = v[s].X; pv[i * 3 + 1] = v[s].Y; pv[i * 3 + 2] = v[s].Z;
            pn[i * 3] = normals[s].X; pn[i * 3 + 1] = normals[s].Y; pn[i * 3 + 2] = normals[s].Z;
            var uv = s < src.uv.Length ? src.uv[s] : Vector2.Zero;
            pt[i * 2] = uv.X; pt[i * 2 + 1] = uv.Y;
        }
        if (indexed)
        {
            var pi = m.Indices;
            for (int i = 0; i < triCount * 3; i++)
            {
                int t = tris[Wound(i)];
                pi[i] = (ushort)((uint)t < (uint)v.Length ? t : 0);
            }
        }
        Raylib.UploadMesh(ref m, true);
        return m;
    }

    /// <summary>The source corner for output corner <paramref name="i"/>: each triangle's last two
    /// corners swap. The Z mirror leaves the picture's x and y alone, so a triangle clockwise on
    /// screen in our world is clockwise on the library's screen too, where the front is counter-clockwise.</summary>
    internal static int Wound(int i) => (i % 3) switch { 1 => i + 1, 2 => i - 1, _ => i };

    /// <summary>The normals a mesh is drawn with: its own, or its faces' when it has none (or not one a vertex).</summary>
    internal static Vector3[] NormalsOf(EMesh src) => src.normals.Length == src.vertices.Length ? src.normals : FaceNormals(src);

    static Vector3[] FaceNormals(EMesh src)
    {
        var n = new Vector3[src.vertices.Length];
        var v = src.vertices;
        var t = src.triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            if ((uint)t[i] >= (uint)v.Length || (uint)t[i + 1] >= (uint)v.Length || (uint)t[i + 2] >= (uint)v.Length) continue;
            // Clockwise from the front in a left-handed world: (b - a) × (c - a) points out.
            var f = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            n[t[i]] += f; n[t[i + 1]] += f; n[t[i + 2]] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }

    static Vector3[] Smoothed(Vector3[] v, Vector3[] normals)
    {
        var sum = new Dictionary<(int, int, int), Vector3>();
        static (int, int, int) Key(Vector3 p) => ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));
        for (int i = 0; i < v.Length; i++)
        {
            var k = Key(v[i]);
            sum.TryGetValue(k, out var s);
            // A cube's corner sums its three face normals and so points diagonally out.
            sum[k] = s + normals[i];
        }
        var result = new Vector3[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            var s = sum[Key(v[i])];
            result[i] = s.LengthSquared() > 1e-12f ? Vector3.Normalize(s) : normals[i];
        }
        return result;
    }

    static void UnloadGpu(ref RMesh m)
    {
        if (m.VaoId != 0) Raylib.UnloadMesh(m);
        m = default;
    }

    Texture2D TextureOf(Texture t)
    {
        // A render target drawn on this side is used as it is, without a trip through memory.
        if (t is RenderTexture rt && targets.TryGetValue(rt, out var target)) return target.Texture;
        if (textures.TryGetValue(t, out var known))
        {
            known.lastUsed = framesDrawn;
            if (known.version == t.version) return known.gpu;
            if (known.gpu.Width == t.width && known.gpu.Height == t.height && !t.mipChain && known.gpu.Mipmaps <= 1)
            {
                Raylib.UpdateTexture(known.gpu, Bytes(t));
                known.version = t.version;
                known.copied = false;
                return known.gpu;
            }
            var bytes = Bytes(t);
            UnloadGpu(known);
            known.gpu = TextureUpload.Load(t, bytes);
            FinishUpload(t, ref known.gpu);
            known.version = t.version;
            known.copied = false;
            return known.gpu;
        }
        var made = new GpuTexture { gpu = UploadTexture(t), version = t.version, lastUsed = framesDrawn };
        textures[t] = made;
        return made.gpu;
    }

    Texture2D UploadTexture(Texture t)
    {
        var gpu = TextureUpload.Load(t, Bytes(t));
        FinishUpload(t, ref gpu);
        return gpu;
    }

    static void FinishUpload(Texture t, ref Texture2D gpu)
    {
        if (t.mipChain)
        {
            Raylib.GenTextureMipmaps(ref gpu);
            Raylib.SetTextureFilter(gpu, t.smooth ? TextureFilter.Trilinear : TextureFilter.Point);
        }
        else Raylib.SetTextureFilter(gpu, t.smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(gpu, TextureWrap.Repeat);
    }

    // Texture uploads go through one buffer, grown as needed: a texture changed every frame allocates nothing.
    byte[] uploadBytes;

    byte[] Bytes(Texture t) => TextureUpload.Bytes(t, ref uploadBytes);

    static Texture2D MakeDot(int size)
    {
        var img = Raylib.GenImageColor(size, size, RColor.Blank);
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r)) / r;
                float a = Math.Clamp(1f - d, 0f, 1f);
                a = a * a * (3f - 2f * a);
                Raylib.ImageDrawPixel(ref img, x, y, new RColor((byte)255, (byte)255, (byte)255, (byte)(a * 255)));
            }
        var t = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        return t;
    }

    static RColor ToRaylib(EColor c) => TextureUpload.ToRaylib(c);
}

/// <summary>
/// One compiled surface shader and the values its own uniforms were last given: a value the shader
/// already holds is not sent again (most meshes of a scene share the light, the texture placement,
/// no emission and being lit), which spares the graphics driver a constant upload per draw.
/// </summary>
sealed class SurfaceProgram
{
    public readonly Shader shader;
    readonly int locLightDir, locLightColor, locAmbient, locEmission, locLit, locTexOffset, locTexScale;
    Uniform<Vector3> lightDir, lightColor, ambient, emission;
    Uniform<Vector2> texOffset, texScale;
    Uniform<int> lit;

    /// <summary>The batch shader's arrays (-1 in the others).</summary>
    public readonly int locMvps, locNormals, locColours, locGlows, locLits;

    public SurfaceProgram(string fragment, string vertex = null)
    {
        shader = Raylib.LoadShaderFromMemory(vertex ?? SceneShaders.SurfaceVertex, fragment);
        locMvps = Raylib.GetShaderLocation(shader, "mvps");
        locNormals = Raylib.GetShaderLocation(shader, "normals");
        locColours = Raylib.GetShaderLocation(shader, "colours");
        locGlows = Raylib.GetShaderLocation(shader, "glows");
        locLits = Raylib.GetShaderLocation(shader, "lits");
        locLightDir = Raylib.GetShaderLocation(shader, "lightDir");
        locLightColor = Raylib.GetShaderLocation(shader, "lightColor");
        locAmbient = Raylib.GetShaderLocation(shader, "ambient");
        locEmission = Raylib.GetShaderLocation(shader, "emission");
        locLit = Raylib.GetShaderLocation(shader, "lit");
        locTexOffset = Raylib.GetShaderLocation(shader, "texOffset");
        locTexScale = Raylib.GetShaderLocation(shader, "texScale");
    }

    public void SetLight(Vector3 direction, Vector3 colour, Vector3 ambientColour)
    {
        Set(ref lightDir, locLightDir, direction, ShaderUniformDataType.Vec3);
        Set(ref lightColor, locLightColor, colour, ShaderUniformDataType.Vec3);
        Set(ref ambient, locAmbient, ambientColour, ShaderUniformDataType.Vec3);
    }

    public void SetSurface(bool isLit, Vector2 offset, Vector2 scale, Vector3 emissionColour)
    {
        Set(ref lit, locLit, isLit ? 1 : 0, ShaderUniformDataType.Int);
        Set(ref texOffset, locTexOffset, offset, ShaderUniformDataType.Vec2);
        Set(ref texScale, locTexScale, scale, ShaderUniformDataType.Vec2);
        Set(ref emission, locEmission, emissionColour, ShaderUniformDataType.Vec3);
    }

    /// <summary>A uniform's value as last sent; <see cref="sent"/> false until the first time.</summary>
    struct Uniform<T> where T : unmanaged, IEquatable<T>
    {
        public T value;
        public bool sent;
    }

    void Set<T>(ref Uniform<T> u, int location, T value, ShaderUniformDataType type) where T : unmanaged, IEquatable<T>
    {
        // A shader the compiler left the uniform out of has no location: nothing to send.
        if (location < 0 || u.sent && u.value.Equals(value)) return;
        Raylib.SetShaderValue(shader, location, value, type);
        u.value = value;
        u.sent = true;
    }
}

/// <summary>Clears only the depth buffer, for cameras that draw over what is there: the window
/// library clears colour and depth together, so this calls OpenGL's own clear. Where the GL library
/// cannot be found the depth stays as it was (and the camera's objects are hidden by nearer ones).</summary>
static class DepthClear
{
    const uint DepthBufferBit = 0x00000100;
    unsafe static readonly delegate* unmanaged<uint, void> glClear = Find();

    static unsafe delegate* unmanaged<uint, void> Find()
    {
        foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
            if (System.Runtime.InteropServices.NativeLibrary.TryLoad(name, out var lib)
                && System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "glClear", out var f))
                return (delegate* unmanaged<uint, void>)f;
        return null;
    }

    public static unsafe void Run()
    {
        Rlgl.DrawRenderBatchActive();
        if (glClear != null) glClear(DepthBufferBit);
    }
}
