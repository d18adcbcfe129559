using Raylib_cs;
using RFont = Raylib_cs.Font;
using RImage = Raylib_cs.Image;

namespace Tempo.Engine.Desktop;

/// <summary>
/// The glyph atlases of the window's TrueType fonts, one per font file and pixel size, shared by
/// everything that draws text (the user interface, the notices). Rendering a font's glyphs into an
/// atlas takes a few milliseconds of the processor per size; that part needs no window, so
/// <see cref="Prepare"/> starts it on a worker thread as the window opens. A size is put on the
/// graphics card the first time something draws with it (<see cref="Get"/>, with the window open),
/// so only the sizes used are uploaded, each once.
/// </summary>
public sealed unsafe class FontAtlases
{
    /// <summary>Glyph padding in the atlas, in pixels, on every side of a glyph.</summary>
    public const int Padding = 2;

    public static readonly FontAtlases Shared = new();

    /// <summary>Glyphs rendered into an atlas image, not yet on the graphics card.</summary>
    sealed class Raster
    {
        public GlyphInfo* glyphs;
        public Rectangle* recs;
        public RImage atlas;
        public int count, size;
    }

    sealed class Entry
    {
        public Task<Raster> raster;
        public RFont font;
        public bool uploaded;
    }

    readonly Dictionary<(string path, int size), Entry> entries = new();
    readonly object gate = new();

    /// <summary>Starts rendering <paramref name="path"/>'s glyphs for <paramref name="codepoints"/> at each size, on worker threads.</summary>
    public void Prepare(string path, IEnumerable<int> sizes, int[] codepoints)
    {
        if (path == null) return;
        // What the window library would say while it works goes by its log level, set before it starts.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        lock (gate)
        {
            foreach (int size in sizes)
            {
                if (entries.ContainsKey((path, size))) continue;
                int s = size;
                entries[(path, size)] = new Entry { raster = Task.Run(() => Render(path, s, codepoints)) };
            }
        }
    }

    /// <summary>
    /// The atlas of <paramref name="path"/> at <paramref name="size"/> pixels, uploaded now if it is
    /// not yet (rendered now too if it was never prepared). A font that cannot be read gives an atlas
    /// whose texture id is 0. Call on the window's thread, with the window open.
    /// </summary>
    public RFont Get(string path, int size, int[] codepoints)
    {
        Entry e;
        lock (gate)
        {
            if (!entries.TryGetValue((path, size), out e))
                entries[(path, size)] = e = new Entry { raster = Task.FromResult(Render(path, size, codepoints)) };
        }
        if (e.uploaded) return e.font;
        e.uploaded = true;
        Raster r;
        try { r = e.raster.Result; }
        catch (AggregateException x) { Log.Warning($"Font '{path}' at {size} px could not be read: {x.InnerException?.Message}"); r = null; }
        if (r == null || r.glyphs == null) { e.font = default; return e.font; }
        e.font = new RFont
        {
            BaseSize = r.size,
            GlyphCount = r.count,
            GlyphPadding = Padding,
            Texture = Raylib.LoadTextureFromImage(r.atlas),
            Recs = r.recs,
            Glyphs = r.glyphs,
        };
        Raylib.UnloadImage(r.atlas);
        if (e.font.Texture.Id != 0) Raylib.SetTextureFilter(e.font.Texture, TextureFilter.Bilinear);
        return e.font;
    }

    /// <summary>Frees every atlas, uploaded or not (call before the window closes: the textures go with it).</summary>
    public void UnloadAll()
    {
        lock (gate)
        {
            foreach (var e in entries.Values)
            {
                if (e.uploaded)
                {
                    if (e.font.Glyphs != null) Raylib.UnloadFont(e.font);
                    continue;
                }
                Raster r = null;
                try { r = e.raster.Result; } catch (AggregateException) { }
                if (r == null || r.glyphs == null) continue;
                Raylib.UnloadFontData(r.glyphs, r.count);
                Raylib.MemFree(r.recs);
                Raylib.UnloadImage(r.atlas);
            }
            entries.Clear();
        }
    }

    static readonly Dictionary<string, int[]> glyphSets = new();

    /// <summary>Latin letters, digits and the signs a game's texts use, where the font has them.</summary>
    public static int[] GlyphsOf(Engine.Font font)
    {
        lock (glyphSets)
        {
            if (glyphSets.TryGetValue(font.path ?? "", out var known)) return known;
            var list = new List<int>();
            for (int c = 32; c < 127; c++) list.Add(c);
            for (int c = 160; c < 256; c++) list.Add(c);
            list.AddRange(new[] { 0x152, 0x153, 0x160, 0x161, 0x178, 0x17D, 0x17E });
            list.AddRange("€•…—–‘’“”×÷→←↑↓★☆♥✓✔✗⏱⚡∞°±".Select(ch => (int)ch));
            var set = list.Where(font.HasGlyph).Distinct().ToArray();
            glyphSets[font.path ?? ""] = set;
            return set;
        }
    }

    // Each font file is read once, however many sizes are rendered from it.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<byte[]>> files = new();

    static Raster Render(string path, int size, int[] codepoints)
    {
        var data = files.GetOrAdd(path, p => new Lazy<byte[]>(() => File.ReadAllBytes(p))).Value;
        var r = new Raster { size = size, count = codepoints.Length };
        fixed (byte* file = data)
        fixed (int* cps = codepoints)
        {
            r.glyphs = Raylib.LoadFontData(file, data.Length, size, cps, codepoints.Length, FontType.Default);
            if (r.glyphs == null) return r;
            Rectangle* recs = null;
            r.atlas = Raylib.GenImageFontAtlas(r.glyphs, &recs, codepoints.Length, size, Padding, 0);
            r.recs = recs;
        }
        return r;
    }
}
