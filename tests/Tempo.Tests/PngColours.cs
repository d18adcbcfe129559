/*
 * Decodes a PNG held in memory into one packed number per pixel, for tests that compare or count
 * colours. Read walks the chunks, takes the size and format from the header, joins the compressed
 * data and inflates it; Unfilter then undoes the row filters. Unsupported formats raise
 * InvalidDataException, and checksums are not verified.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tempo.Tests;

/// <summary>Reads an 8-bit RGB or RGBA PNG far enough to count its colours.</summary>
public static class PngColours
{
    /// <summary>
    /// Pixels run row by row from the top left, so (x, y) is at y * width + x. Each is 0xRRGGBBAA;
    /// opaque red is 0xFF0000FF.
    /// </summary>
    public sealed record Picture(int width, int height, uint[] pixels)
    {
        /// <summary>
        /// Alpha is part of the number, so equal colours with different alpha count as distinct.
        /// </summary>
        public int DistinctColours => pixels.Distinct().Count();
        /// <summary>The share of pixels that have the most common colour.</summary>
        public double DominantShare => pixels.GroupBy(p => p).Max(g => g.Count()) / (double)pixels.Length;
    }

    public static Picture Read(byte[] png)
    {
        if (png.Length < 8 || BinaryPrimitives.ReadUInt64BigEndian(png) != 0x89504E470D0A1A0AUL) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, channels = 0;
        // A PNG may split its image data over several IDAT chunks that form one zlib stream, so
        // they are joined before inflating.
        var idat = new MemoryStream();
        for (int pos = 8; pos + 8 <= png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
            var body = png.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (body[8] != 8 || body[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced pictures are read here");
                channels = body[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {body[9]} is not read here") };
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // A chunk is 4 bytes of length, 4 of type, the body and a 4-byte checksum, so the next
            // one starts 12 + length further on.
            pos += 12 + length;
        }
        idat.Position = 0;
        var raw = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.CopyTo(raw);
        return new Picture(width, height, Unfilter(raw.ToArray(), width, height, channels));
    }

    static uint[] Unfilter(byte[] data, int width, int height, int bpp)
    {
        int stride = width * bpp;
        // The row above the first one counts as zeros, which a new array provides.
        var prev = new byte[stride];
        var cur = new byte[stride];
        var pixels = new uint[width * height];
        for (int y = 0; y < height; y++)
        {
            // Each row is preceded by one filter byte. For RGB at width 2 the stride is 6, so row
            // 1 begins at byte 7.
            int row = y * (stride + 1);
            byte filter = data[row];
            for (int i = 0; i < stride; i++)
            {
                // These are the already decoded bytes one pixel to the left, above, and above
                // left; off the left edge they are 0.
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                int x = data[row + 1 + i];
                // The cast keeps the low 8 bits, as PNG filters work modulo 256: 250 + 10 gives 4.
                cur[i] = (byte)(filter switch
                {
                    0 => x,
                    1 => x + a,
                    2 => x + b,
                    3 => x + (a + b) / 2,
                    4 => x + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"unknown row filter {filter}"),
                });
            }
            for (int px = 0; px < width; px++)
            {
                int o = px * bpp;
                // RGB pictures get alpha 255, so they compare equal to opaque RGBA ones.
                pixels[y * width + px] = (uint)(cur[o] << 24 | cur[o + 1] << 16 | cur[o + 2] << 8 | (bpp == 4 ? cur[o + 3] : 255));
            }
            (prev, cur) = (cur, prev);
        }
        return pixels;
    }

    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties go to a, then b, then c, an order the decoder must share with the encoder. For a =
        // 10, b = 20, c = 15, p is 15 and c wins with distance 0.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
