/*
 * Checks PNG writing and reading through Texture from two sides. Files made by EncodeToPNG are
 * inspected byte by byte, read back and then damaged on purpose, while Write builds other files by
 * hand so that the decoder is not tested only against its own encoder. For those, Expected fixes
 * the colour of pixel number k, Samples turns it into stored samples, and Write packs, compresses
 * and frames them with Chunk and Crc. The tests then compare the decoded texture with Expected
 * again, so a change to Expected, Samples or Palette has to keep all three in agreement.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Tempo.Engine;
using static Tempo.Engine.Tests.Drawing.TextureTests;

namespace Tempo.Engine.Tests.Drawing;

public class PngTests
{
    [Theory]
    [InlineData(TextureFormat.RGBA32, 6)]
    [InlineData(TextureFormat.RGB24, 2)]
    public void Png_encoding_has_a_valid_header_and_decodes_to_the_same_pixels(TextureFormat format, int colourType)
    {
        var t = Gradient(7, 3, format);
        var png = t.EncodeToPNG();
        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);
        // After the 8 signature bytes comes the header chunk: length at 8, type at 12, width at
        // 16, height at 20, bit depth at 24 and colour type at 25. PNG stores its integers
        // big-endian.
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(png, 12, 4));
        Assert.Equal(7, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(3, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        Assert.Equal(8, png[24]);
        Assert.Equal(colourType, png[25]);

        // The comparison is with t's own pixels and not with the colours Gradient was given, so it
        // also holds for RGB24, which keeps no alpha.
        var back = Texture.FromPNG(png);
        Assert.Equal((7, 3), (back.width, back.height));
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 7; x++)
                Assert.Equal(t.GetPixel(x, y), back.GetPixel(x, y));
    }

    [Fact]
    public void Damaged_png_files_are_refused()
    {
        var png = Gradient(4, 4).EncodeToPNG();
        // Twenty bytes end right after the width, in the middle of the header chunk.
        Assert.Throws<FormatException>(() => Texture.FromPNG(png[..20]));
        var flipped = (byte[])png.Clone();
        // The header chunk ends at byte 32, so byte 40 is the last letter of the second chunk's
        // type. The checksum covers the type, so it no longer matches.
        flipped[40] ^= 0xFF;
        Assert.Throws<FormatException>(() => Texture.FromPNG(flipped));
        Assert.Throws<FormatException>(() => Texture.FromPNG(new byte[] { 1, 2, 3 }));
        // A header asking for an image far too big is refused before anything is allocated for it.
        var huge = (byte[])png.Clone();
        BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(16), 1 << 20);
        // The checksum is made to fit the new width again; otherwise the file could be refused for
        // its checksum and the size check would go untested. It covers 17 bytes from 12: 4 of type
        // and 13 of header.
        BinaryPrimitives.WriteUInt32BigEndian(huge.AsSpan(29), Crc(huge.AsSpan(12, 17)));
        var e = Assert.Throws<FormatException>(() => Texture.FromPNG(huge));
        Assert.Contains("larger than", e.Message);
        // Chunks whose checksums hold but whose contents do not: a short header, image data that is not zlib.
        var signature = png[..8];
        // The whole header chunk, 4 + 4 + 13 + 4 = 25 bytes, reused so that the image data is the
        // only thing wrong in the second file.
        var header = png[8..33];
        Assert.Throws<FormatException>(() => Texture.FromPNG([.. signature, .. Chunk("IHDR", new byte[4]), .. Chunk("IEND", [])]));
        Assert.Throws<FormatException>(() => Texture.FromPNG([.. signature, .. header, .. Chunk("IDAT", [1, 2, 3, 4, 5, 6, 7, 8]), .. Chunk("IEND", [])]));
    }

    /// <summary>
    /// Frames a body as a PNG chunk: length, type, body, checksum, which adds 12 bytes. The length
    /// counts the body alone, but the checksum covers type and body, so an empty IEND has length 0
    /// and a checksum over its four letters. The type must be four ASCII letters, since the body is
    /// copied to offset 8 regardless.
    /// </summary>
    static byte[] Chunk(string type, byte[] body)
    {
        var c = new byte[12 + body.Length];
        BinaryPrimitives.WriteInt32BigEndian(c, body.Length);
        System.Text.Encoding.ASCII.GetBytes(type, c.AsSpan(4));
        body.CopyTo(c, 8);
        BinaryPrimitives.WriteUInt32BigEndian(c.AsSpan(8 + body.Length), Crc(c.AsSpan(4, 4 + body.Length)));
        return c;
    }

    /// <summary>
    /// The CRC-32 that PNG uses, worked out bit by bit with the lowest bit first. The register
    /// starts with all bits set and is inverted at the end, so empty input gives 0.
    /// </summary>
    static uint Crc(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in bytes)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFF;
    }

    // ---- every kind of PNG, written here sample by sample, so the expected pixels are known

    /// <summary>The 8-bit RGBA a pixel of a test image should read back as, by pixel number k.</summary>
    static (byte r, byte g, byte b, byte a) Expected(int colorType, int depth, int k, bool transparentKey) => colorType switch
    {
        0 => Grey(depth == 16 ? (byte)(k * 37) : (byte)(k % (1 << depth) * 255 / ((1 << depth) - 1)), transparentKey && k % (1 << depth) == 1),
        2 => ((byte)(k * 11), (byte)(k * 23), (byte)(k * 47), 255),
        3 => Palette[k % Math.Min(1 << depth, Palette.Length)],
        4 => ((byte)(k * 13), (byte)(k * 13), (byte)(k * 13), (byte)(255 - k * 7)),
        _ => ((byte)(k * 11), (byte)(k * 23), (byte)(k * 47), (byte)(255 - k * 5)),
    };

    /// <summary>
    /// A transparent grey keeps its value and loses only its alpha, so the test also notices a
    /// decoder that blackens keyed pixels.
    /// </summary>
    static (byte, byte, byte, byte) Grey(byte v, bool transparent) => (v, v, v, transparent ? (byte)0 : (byte)255);

    /// <summary>
    /// Low depths reach only the first entries: two at depth 1, four at depth 2, all six at 4 and
    /// 8. The alphas are written to a tRNS chunk of their own, as PLTE holds only colours.
    /// </summary>
    static readonly (byte r, byte g, byte b, byte a)[] Palette =
        { (255, 0, 0, 255), (0, 255, 0, 128), (0, 0, 255, 0), (10, 20, 30, 255), (200, 100, 50, 64), (1, 2, 3, 255) };

    /// <summary>The samples of pixel k as stored in the file (16-bit ones carry a low byte the decoder drops).</summary>
    static int[] Samples(int colorType, int depth, int k)
    {
        // The key is passed as false because transparency by key is not stored in the samples;
        // Write puts it in a separate chunk.
        var (r, g, b, a) = Expected(colorType, depth, k, false);
        // At 16 bits the value becomes the high byte: 0x25 is stored as 0x255A and should read
        // back as 0x25.
        int S(byte v) => depth == 16 ? v << 8 | 0x5A : v;
        // Grey below 16 bits is stored unscaled, while Expected holds it stretched to 0..255: at
        // depth 2, pixel 1 is stored as 1 and reads back as 1 * 255 / 3 = 85.
        return colorType switch
        {
            0 => [depth == 16 ? S(r) : k % (1 << depth)],
            2 => [S(r), S(g), S(b)],
            3 => [k % Math.Min(1 << depth, Palette.Length)],
            4 => [S(r), S(a)],
            _ => [S(r), S(g), S(b), S(a)],
        };
    }

    /// <summary>
    /// First column, first row and the steps between them for each of the seven interlace passes.
    /// Together they visit each pixel of an image exactly once.
    /// </summary>
    static readonly (int x0, int y0, int dx, int dy)[] Adam7 =
        { (0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2) };

    /// <summary>
    /// Builds a complete PNG whose pixel k = y * w + x has the samples given by Samples, row 0
    /// being the top. Ask for transparentKey only with colour type 0, because the key is written as
    /// a grey value.
    /// </summary>
    static byte[] Write(int w, int h, int colorType, int depth, bool interlaced, bool transparentKey)
    {
        var raw = new MemoryStream();
        foreach (var (x0, y0, dx, dy) in interlaced ? Adam7 : [(0, 0, 1, 1)])
            for (int y = y0; y < h; y += dy)
            {
                // A pass without columns must leave no bytes at all, not even a filter byte: an
                // image 4 wide has nothing in the second pass, which starts at column 4.
                if (x0 >= w) break;
                raw.WriteByte(0); // no filter
                // The accumulator starts afresh on each row, because PNG rows begin on a byte
                // boundary.
                int bits = 0, acc = 0;
                for (int x = x0; x < w; x += dx)
                    foreach (int s in Samples(colorType, depth, y * w + x))
                    {
                        if (depth == 16) { raw.WriteByte((byte)(s >> 8)); raw.WriteByte((byte)s); continue; }
                        // Earlier pixels go into the higher bits: at depth 2 the samples 0, 1, 2,
                        // 3 make 0x1B. Depths 1, 2, 4 and 8 all divide 8, so the count meets 8
                        // exactly.
                        acc = acc << depth | s;
                        bits += depth;
                        if (bits == 8) { raw.WriteByte((byte)acc); bits = acc = 0; }
                    }
                // Pads the last byte with zeros at its low end. Eleven pixels at depth 1 leave 3
                // bits, shifted up by 5.
                if (bits > 0) raw.WriteByte((byte)(acc << (8 - bits)));
            }
        var z = new MemoryStream();
        // The stream has to be disposed before z is read, since that writes the end of the
        // compressed data.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) raw.WriteTo(zs);

        // Bytes 10 and 11, the compression and filter methods, stay 0, the only value PNG defines
        // for them.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        (ihdr[8], ihdr[9], ihdr[12]) = ((byte)depth, (byte)colorType, (byte)(interlaced ? 1 : 0));
        var file = new List<byte>(Signature);
        file.AddRange(Chunk("IHDR", ihdr));
        if (colorType == 3)
        {
            // The order matters: PNG wants PLTE before tRNS, and both before IDAT.
            file.AddRange(Chunk("PLTE", Palette.SelectMany(p => new[] { p.r, p.g, p.b }).ToArray()));
            file.AddRange(Chunk("tRNS", Palette.Select(p => p.a).ToArray()));
        }
        if (transparentKey) // grey pixels of the value of pixel 1 are transparent
            file.AddRange(Chunk("tRNS", [(byte)(Samples(0, depth, 1)[0] >> 8), (byte)Samples(0, depth, 1)[0]]));
        file.AddRange(Chunk("IDAT", z.ToArray()));
        file.AddRange(Chunk("IEND", []));
        return file.ToArray();
    }

    static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    [Theory]
    // colour type, bit depth, interlaced, transparent grey key
    [InlineData(0, 1, false, false)]
    [InlineData(0, 2, true, false)]
    [InlineData(0, 4, false, true)]
    [InlineData(0, 8, false, false)]
    [InlineData(0, 16, true, false)]
    [InlineData(2, 8, true, false)]
    [InlineData(2, 16, false, false)]
    [InlineData(3, 1, false, false)]
    [InlineData(3, 2, true, false)]
    [InlineData(3, 4, false, false)]
    [InlineData(3, 8, true, false)]
    [InlineData(4, 8, false, false)]
    [InlineData(4, 16, true, false)]
    [InlineData(6, 8, true, false)]
    [InlineData(6, 16, false, false)]
    public void Every_kind_of_png_decodes_to_its_pixels(int colorType, int depth, bool interlaced, bool transparentKey)
    {
        const int w = 11, h = 9; // odd sizes leave every interlace pass a ragged edge
        var t = Texture.FromPNG(Write(w, h, colorType, depth, interlaced, transparentKey));

        Assert.Equal((w, h), (t.width, t.height));
        // Palette files count as having alpha because Write gives them a tRNS chunk.
        bool alpha = colorType is 3 or 4 or 6 || transparentKey;
        Assert.Equal(alpha ? TextureFormat.RGBA32 : TextureFormat.RGB24, t.format);
        // Mismatches are collected, so one failure shows the whole pattern of wrong pixels and not
        // just the first.
        var wrong = new List<string>();
        for (int row = 0; row < h; row++)
            for (int x = 0; x < w; x++)
            {
                var (r, g, b, a) = Expected(colorType, depth, row * w + x, transparentKey);
                var got = t.GetPixel(x, h - 1 - row); // the file's first row is the texture's top
                if (got != Color.FromBytes(r, g, b, a)) wrong.Add($"({x},{row}): {got.ToHexWithAlpha()}, not {r:X2}{g:X2}{b:X2}{a:X2}");
            }
        Assert.Empty(wrong);
    }

    [Fact]
    public void The_side_limit_is_checked_before_decoding_and_the_limit_itself_is_read()
    {
        // One row of 1-bit grey keeps the file and the texture small even at the full width.
        var edge = Texture.FromPNG(Write(Png.MaxSide, 1, 0, 1, false, false));
        Assert.Equal((Png.MaxSide, 1), (edge.width, edge.height));

        var tooWide = Write(Png.MaxSide + 1, 1, 0, 1, false, false);
        Assert.Contains("larger than", Assert.Throws<FormatException>(() => Texture.FromPNG(tooWide)).Message);

        // A header claiming the limit on both sides, over a few bytes of data: refused, not a gigabyte allocated.
        var claim = Write(1, 1, 6, 8, false, false);
        BinaryPrimitives.WriteInt32BigEndian(claim.AsSpan(16), Png.MaxSide);
        BinaryPrimitives.WriteInt32BigEndian(claim.AsSpan(20), Png.MaxSide);
        BinaryPrimitives.WriteUInt32BigEndian(claim.AsSpan(29), Crc(claim.AsSpan(12, 17)));
        // Counts this thread's allocations only, so tests running in parallel do not disturb it.
        // The bound is 1 << 20 bytes, one mebibyte.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<FormatException>(() => Texture.FromPNG(claim));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20, "the short file was decoded into a full-size buffer");
    }
}
