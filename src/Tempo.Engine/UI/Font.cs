using System.Buffers.Binary;

namespace Tempo.Engine;

/// <summary>
/// The metrics of a TrueType font: advance widths and vertical metrics in em units, read straight
/// from the file so that text is laid out the same with or without a window. Drawing backends load
/// the glyph shapes from <see cref="path"/>. Without a file, a plain model stands in (every glyph
/// 0.55 em wide) so layout still works.
/// </summary>
public sealed class Font
{
    public readonly string name;
    /// <summary>The TTF file, or null for the stand-in model.</summary>
    public readonly string path;
    /// <summary>Above the baseline, below it (negative) and the extra gap between lines, in em.</summary>
    public readonly float ascender, descender, lineGap;

    readonly Dictionary<int, float> advances = new();
    readonly float missingAdvance;

    public float lineHeight => ascender - descender + lineGap;

    Font(string name, string path, float ascender, float descender, float lineGap, float missingAdvance)
    {
        this.name = name; this.path = path;
        this.ascender = ascender; this.descender = descender; this.lineGap = lineGap;
        this.missingAdvance = missingAdvance;
    }

    /// <summary>Width of one character at 1 unit per em.</summary>
    public float Advance(int codepoint) =>
        path == null ? (codepoint == ' ' ? 0.32f : 0.55f) : advances.TryGetValue(codepoint, out var a) ? a : missingAdvance;

    public bool HasGlyph(int codepoint) => path == null || advances.ContainsKey(codepoint);

    /// <summary>Every character the font has a glyph for (empty for the stand-in model).</summary>
    public IEnumerable<int> codepoints => advances.Keys;

    public static Font Fallback() => new("Fallback", null, 0.8f, -0.2f, 0.0f, 0.55f);

    public static Font Load(string path)
    {
        var data = File.ReadAllBytes(path);
        try { return Parse(Path.GetFileNameWithoutExtension(path), path, data); }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or InvalidDataException)
        {
            throw new InvalidDataException($"'{path}' is not a TrueType font this game can read: {e.Message}", e);
        }
    }

    static Font defaultFont, boldFont;
    static readonly object gate = new();

    /// <summary>The game's regular font (assets/fonts/DejaVuSans.ttf), or the stand-in model if it is missing.</summary>
    public static Font Default { get { lock (gate) return defaultFont ??= LoadShipped("DejaVuSans.ttf"); } }
    public static Font Bold { get { lock (gate) return boldFont ??= LoadShipped("DejaVuSans-Bold.ttf"); } }

    static Font LoadShipped(string file)
    {
        var found = FindAsset(Path.Combine("assets", "fonts", file));
        if (found != null) return Load(found);
        Log.Warning($"Font '{file}' not found next to the program; text is measured with a plain model.");
        return Fallback();
    }

    /// <summary>Looks for a shipped file beside the program, then up the folders above it (tests run from bin/).</summary>
    public static string FindAsset(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var p = Path.Combine(dir.FullName, relative);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    // ---- TrueType tables: head (units per em), hhea (vertical metrics), hmtx (advances), cmap (characters) ----

    static Font Parse(string name, string path, byte[] d)
    {
        var tables = new Dictionary<string, int>();
        int numTables = U16(d, 4);
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + i * 16;
            tables[System.Text.Encoding.ASCII.GetString(d, rec, 4)] = (int)U32(d, rec + 8);
        }
        foreach (var t in new[] { "head", "hhea", "hmtx", "cmap" })
            if (!tables.ContainsKey(t)) throw new InvalidDataException($"no '{t}' table");

        float upm = U16(d, tables["head"] + 18);
        int hhea = tables["hhea"];
        var font = new Font(name, path, S16(d, hhea + 4) / upm, S16(d, hhea + 6) / upm, S16(d, hhea + 8) / upm,
            U16(d, tables["hmtx"]) / upm);
        int numHMetrics = U16(d, hhea + 34);
        int hmtx = tables["hmtx"];
        float AdvanceOf(int glyph) => U16(d, hmtx + 4 * Math.Min(glyph, numHMetrics - 1)) / upm;

        foreach (var (cp, glyph) in CharacterMap(d, tables["cmap"]))
            if (glyph != 0) font.advances[cp] = AdvanceOf(glyph);
        return font;
    }

    static IEnumerable<(int cp, int glyph)> CharacterMap(byte[] d, int cmap)
    {
        int count = U16(d, cmap + 2);
        int best = -1, bestFormat = 0;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(d, rec), encoding = U16(d, rec + 2);
            int sub = cmap + (int)U32(d, rec + 4);
            int format = U16(d, sub);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            if (format == 12 || (format == 4 && bestFormat != 12)) { best = sub; bestFormat = format; }
        }
        if (best < 0) throw new InvalidDataException("no Unicode character map");
        return bestFormat == 12 ? Format12(d, best) : Format4(d, best);
    }

    static IEnumerable<(int, int)> Format4(byte[] d, int sub)
    {
        int segX2 = U16(d, sub + 6);
        int ends = sub + 14, starts = ends + segX2 + 2, deltas = starts + segX2, offsets = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = U16(d, ends + 2 * s), start = U16(d, starts + 2 * s);
            int delta = S16(d, deltas + 2 * s), rangeOffset = U16(d, offsets + 2 * s);
            if (start == 0xFFFF) continue;
            for (int c = start; c <= end; c++)
            {
                int glyph;
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    int at = offsets + 2 * s + rangeOffset + 2 * (c - start);
                    glyph = U16(d, at);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                yield return (c, glyph);
            }
        }
    }

    static IEnumerable<(int, int)> Format12(byte[] d, int sub)
    {
        long groups = U32(d, sub + 12);
        for (long g = 0; g < groups; g++)
        {
            int rec = sub + 16 + (int)g * 12;
            long start = U32(d, rec), end = U32(d, rec + 4), glyph = U32(d, rec + 8);
            for (long c = start; c <= end && c <= 0x10FFFF; c++) yield return ((int)c, (int)(glyph + c - start));
        }
    }

    static int U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at, 2));
    static int S16(byte[] d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(at, 2));
    static long U32(byte[] d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at, 4));

    public override string ToString() => $"Font({name})";
}
