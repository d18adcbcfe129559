using System.Collections;
using System.Globalization;
using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// Finger painting on a 3D object. While the pointer is held, every frame a ray from
/// <see cref="meshRaycastCamera"/> through the pointer finds the texture coordinate on the object's
/// mesh, and one brush splat is dropped there into a flat set-up: splats under
/// <see cref="spritesContainer"/> in front of <see cref="background"/>, filmed by the orthographic
/// <see cref="paintCamera"/> into <see cref="paintRT"/>, which the painted object shows. With
/// <see cref="convertToSingleTex"/> everything painted so far is baked into the background before
/// each splat, so the paint camera never films more than one splat over it.
/// <para>The set-up assumes the paint camera frames the unit square around the container's origin
/// (an orthographic size of 0.5): texture coordinate (u, v) lands at (u − 0.5, v − 0.5).</para>
/// </summary>
public sealed class SpritePainter : Behaviour
{
    public enum Layer { TransparentEffects = 1 }

    public const string FolderName = "UserCanvas";
    public const string FileName = "CanvasTexture.png";
    const float RayLength = 200f;
    const int RayLayers = (1 << Layers.Default) | (1 << Layers.TransparentEffects);

    static SpritePainter _instance;
    public static bool isDebug;
    public static Color debugColor;

    static SpritePainter()
    {
        ClassState.Register(() =>
        {
            _instance = null;
            isDebug = false;
            debugColor = default;
        });
    }

    public bool convertToSingleTex;
    public SceneObject brushPrefab;
    public Color brushColor = Color.white;
    public Layer layer = Layer.TransparentEffects;
    public Node spritesContainer;
    public Camera meshRaycastCamera;
    public Camera paintCamera;
    public RenderTexture paintRT;
    public SpriteRenderer background;
    public Material quadMaterial;
    public Material baseMaterial;
    int frameCount = -1;

    /// <summary>The texture the bakes copy the painting into, reused while the painting keeps its size.</summary>
    [NonSerialized] PictureCopy baked;
    [NonSerialized] bool warnedNoCamera;

    /// <summary>Where the last <see cref="SaveTextureToFile"/> wrote the picture; null before the first
    /// and when the last one could not write it.</summary>
    [NonSerialized] public string lastSavedPath;

    public static SpritePainter Instance
    {
        get
        {
            if (!_instance.IsAlive()) Init();
            return _instance;
        }
    }

    static void Init()
    {
        _instance = Singleton.FindFirst<SpritePainter>();
        _instance?.Initialize();
    }

    void Initialize()
    {
        if (meshRaycastCamera == null) meshRaycastCamera = Camera.main;
    }

    protected internal override void OnCreated() => Singleton.AtCreation(this, _instance, Init);

    /// <summary>The frame in which the last bake ran (−1 before the first).</summary>
    public int lastBakeFrame => frameCount;

    protected internal override void OnFrame()
    {
        if (input.GetPointer(0)) DrawSplats();
    }

    public void SetBrushColor(Color _color) => brushColor = _color;

    /// <summary>Drops one splat where the pointer's ray meets a mesh.</summary>
    public void DrawSplats()
    {
        // A camera enabled after the painter was created is still the main camera.
        var camera = meshRaycastCamera.IsAlive() ? meshRaycastCamera : Camera.MainOf(W);
        if (camera == null)
        {
            if (!warnedNoCamera) Log.Error($"SpritePainter on '{name}': there is no camera to cast the pointer's ray from.");
            warnedNoCamera = true;
            return;
        }
        var ray = camera.ScreenPointToRay(input.pointerPosition);
        if (!PhysicsWorld.Of(W).Raycast(ray, out var hit, RayLength, RayLayers))
        {
            if (isDebug) Trace("miss");
            return;
        }
        if (hit.collider is not MeshCollider mesh || mesh.mesh == null)
        {
            if (isDebug) Trace("not mesh collider");
            return;
        }
        var uv = hit.textureCoordinate;
        if (isDebug) Trace(string.Format(CultureInfo.InvariantCulture, "pixelUV:{0}", Text(uv)));
        var at = SplatPosition(uv);
        if (isDebug) Trace(string.Format(CultureInfo.InvariantCulture, "uvPos:{0}", Text(at)));
        if (convertToSingleTex) SpritesToTexture();
        PlaceSplat(at);
    }

    /// <summary>Where a texture coordinate puts a splat in the container.</summary>
    public Vector3 SplatPosition(Vector2 uv)
    {
        float s = paintCamera.IsAlive() ? paintCamera.orthographicSize : 0.5f;
        return new Vector3(uv.X - s, uv.Y - s, 0);
    }

    void PlaceSplat(Vector3 localPosition)
    {
        if (brushPrefab == null || !spritesContainer.IsAlive())
        {
            Log.Error($"SpritePainter on '{name}': {(brushPrefab == null ? "brushPrefab" : "spritesContainer")} is not set; nothing is painted.");
            return;
        }
        var splat = Instantiate(brushPrefab, spritesContainer);
        var sprite = splat.Get<SpriteRenderer>() ?? splat.GetInChildren<SpriteRenderer>(includeInactive: true);
        if (sprite != null) sprite.color = brushColor;
        splat.node.localPosition = localPosition;
        splat.layer = (int)layer;
    }

    /// <summary>
    /// Bakes everything painted so far into the background: the painting is copied into the
    /// background's texture and the splats go. At most once a frame; a second call in the same frame
    /// does nothing more.
    /// </summary>
    public void SpritesToTexture()
    {
        int frame = W.clock.frame;
        if (frameCount != frame)
        {
            var painting = quadMaterial?.mainTexture;
            if (painting == null || !background.IsAlive())
                Log.Error($"SpritePainter on '{name}': {(painting == null ? "quadMaterial has no main texture" : "background is not set")}; the painting is not baked.");
            else
            {
                // The previous bake's texture is reused (it is no longer shown once this one is):
                // painting for minutes makes no garbage and no new picture for the window to upload.
                // Copied pixel for pixel, and drawn so, a bake loses nothing however often it runs.
                background.sprite = (baked ??= new PictureCopy("Painting", smooth: false)).Copy(painting, background.sprite);
                ClearSplats();
            }
        }
        frameCount = frame;
    }

    /// <summary>
    /// Makes the painting part of the object for good: the paint camera's picture becomes
    /// <see cref="baseMaterial"/>'s texture (without transparency) and the splats go.
    /// Where the picture is see-through, what the base texture showed before stays under it, so a
    /// second bake never wipes the first.
    /// </summary>
    [AuthoringOperation("Bake into base material")]
    public void SaveTexture()
    {
        if (paintRT == null || baseMaterial == null)
        {
            Log.Error($"SpritePainter on '{name}': {(paintRT == null ? "paintRT" : "baseMaterial")} is not set; nothing is baked.");
            return;
        }
        var before = baseMaterial.mainTexture;
        var texture = new Texture(paintRT.width, paintRT.height, TextureFormat.RGB24) { name = "Painted" };
        var pixels = paintRT.GetPixels();
        if (before != null && before.width == texture.width && before.height == texture.height)
        {
            var under = before.GetPixels();
            for (int i = 0; i < pixels.Length; i++)
            {
                var p = pixels[i];
                if (p.a < 1f) pixels[i] = Color.Lerp(under[i], p.WithAlpha(1f), p.a);
            }
        }
        texture.SetPixels(pixels);
        texture.Apply();
        baseMaterial.mainTexture = texture;
        ClearSplats();
    }

    void ClearSplats()
    {
        if (!spritesContainer.IsAlive()) return;
        // Outside a frame a destruction takes effect at once and the child leaves the list: last first.
        var kids = spritesContainer.children;
        for (int i = kids.Count - 1; i >= 0; i--) Destroy(kids[i].sceneObject);
    }

    /// <summary>
    /// Writes <paramref name="savedTexture"/> as "CanvasTexture.png" into a folder "UserCanvas" of the
    /// current directory (joined the platform's way), replacing an earlier file. Where the current
    /// directory cannot be written, the folder goes under the game's data folder instead; the log
    /// says where the file went, or why it could not be written.
    /// </summary>
    public IEnumerator SaveTextureToFile(Texture savedTexture)
    {
        lastSavedPath = null;
        if (savedTexture == null)
        {
            Log.Error($"SpritePainter on '{name}': there is no texture to save.");
            yield break;
        }
        byte[] png = savedTexture.EncodeToPNG();
        var files = W.services.files;
        string current = CurrentDirectory(files, out string failure);
        string path = current == null ? null : TryWrite(files, current, png, out failure);
        string data = W.dataFolder;
        if (path == null && !string.IsNullOrEmpty(data) && (current == null || !SamePlace(data, current)))
        {
            Log.Warning($"SpritePainter: the painting cannot be written under the current directory {current} ({failure}); it goes to the data folder instead.");
            path = TryWrite(files, data, png, out failure);
        }
        if (path == null) Log.Error($"SpritePainter: the painting could not be saved: {failure}");
        else
        {
            lastSavedPath = path;
            Log.Info("<color=orange>Saved Successfully!</color>" + path);
        }
        yield return null;
    }

    static string CurrentDirectory(IFileSystem files, out string failure)
    {
        failure = null;
        try { return files.CurrentDirectory; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            failure = "the current directory is gone: " + e.Message;
            return null;
        }
    }

    /// <summary>Writes the picture into the folder "UserCanvas" of <paramref name="root"/>; the path written, or null and why not.</summary>
    static string TryWrite(IFileSystem files, string root, byte[] png, out string failure)
    {
        failure = null;
        try
        {
            string folder = Path.Combine(root, FolderName);
            files.CreateDirectory(folder);
            string path = Path.Combine(folder, FileName);
            files.WriteAllBytesAtomic(path, png);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            failure = e.Message;
            return null;
        }
    }

    static bool SamePlace(string a, string b)
    {
        try { return Path.GetFullPath(a).TrimEnd(Path.DirectorySeparatorChar) == Path.GetFullPath(b).TrimEnd(Path.DirectorySeparatorChar); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return false; }
    }

    void Trace(string text) => DLog.D<SpritePainter>(text, debugColor);

    static string Text(Vector2 v) => string.Format(CultureInfo.InvariantCulture, "({0:0.00}, {1:0.00})", v.X, v.Y);
    static string Text(Vector3 v) => string.Format(CultureInfo.InvariantCulture, "({0:0.00}, {1:0.00}, {2:0.00})", v.X, v.Y, v.Z);
}
