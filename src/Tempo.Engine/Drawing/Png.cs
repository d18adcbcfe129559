using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Tempo.Engine;

/// <summary>PNG files: encoding of any texture, decoding of 8-bit, non-interlaced images.</summary>
public static class Png
{
    static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
    /// <summary>Longest side of a decoded image: a damaged or hostile header cannot ask for gigabytes.</summary>
    public const int MaxSide = 16384;

    /// <summary>RGB24 textures become colour type 2 (RGB), others type 6 (RGBA); rows go top first.</summary>
    public static byte[] Encode(Texture t)
    {
        bool alpha = t.format != TextureFormat.RGB24;
        int channels = alpha ? 4 : 3;
        var px = t.RawPixels;
        int stride = t.width * channels;
        var raw = new byte[(stride + 1) * t.height];
        int o = 0;
        for (int y = t.height - 1; y >= 0; y--)
        {
            raw[o++] = 0;
            for (int x = 0; x < t.width; x++)
            {
                var c = px[y * t.width + x];
                raw[o++] = B(c.r); raw[o++] = B(c.g); raw[o++] = B(c.b);
                if (alpha) raw[o++] = B(c.a);
            }
        }
        using var file = new MemoryStream();
        file.Write(Signature);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(0), t.width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), t.height);
        ihdr[8] = 8;
        ihdr[9] = (byte)(alpha ? 6 : 2);
        WriteChunk(file, "IHDR", ihdr);
        using (var z = new MemoryStream())
        {
            using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) zs.Write(raw);
            WriteChunk(file, "IDAT", z.ToArray());
        }
        WriteChunk(file, "IEND", Array.Empty<byte>());
        return file.ToArray();
    }

    public static Texture Decode(byte[] data)
    {
        if (data == null || data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(Signature)) throw new FormatException("Not a PNG file.");
        int pos = 8, width = 0, height = 0, colorType = -1;
        byte[] palette = null, paletteAlpha = null;
        using var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            string type = Encoding.ASCII.GetString(data, pos + 4, 4);
            if (len < 0 || pos + 12 + len > data.Length) throw new FormatException($"PNG chunk '{type}' runs past the end of the file.");
            var body = data.AsSpan(pos + 8, len);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos + 8 + len));
            if (crc != Crc(data.AsSpan(pos + 4, len + 4))) throw new FormatException($"PNG chunk '{type}' is damaged (bad checksum).");
            switch (type)
            {
                case "IHDR":
                    if (len < 13) throw new FormatException($"PNG image header is {len} bytes long, not 13.");
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    if (body[8] != 8) throw new FormatException($"Only 8-bit PNG images are read, not {body[8]}-bit.");
                    colorType = body[9];
                    if (body[12] != 0) throw new FormatException("Interlaced PNG images are not read.");
                    break;
                case "PLTE": palette = body.ToArray(); break;
                case "tRNS": paletteAlpha = body.ToArray(); break;
                case "IDAT": idat.Write(body); break;
            }
            pos += 12 + len;
            if (type == "IEND") break;
        }
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => throw new FormatException($"PNG colour type {colorType} is not read.") };
        if (width <= 0 || height <= 0) throw new FormatException("PNG has no image header.");
        if (width > MaxSide || height > MaxSide) throw new FormatException($"PNG of {width}x{height} is larger than {MaxSide}x{MaxSide}, the largest texture read.");
        if (colorType == 3 && palette == null) throw new FormatException("Palette PNG without a palette.");

        int stride = width * channels;
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        try
        {
            using var zs = new ZLibStream(idat, CompressionMode.Decompress);
            int read = 0, n;
            while (read < raw.Length && (n = zs.Read(raw, read, raw.Length - read)) > 0) read += n;
            if (read < raw.Length) throw new FormatException("PNG image data is too short.");
        }
        catch (InvalidDataException e) { throw new FormatException("PNG image data is damaged: " + e.Message, e); }
        var prev = new byte[stride];
        var cur = new byte[stride];
        var tex = new Texture(width, height, colorType is 2 or 0 ? TextureFormat.RGB24 : TextureFormat.RGBA32);
        var px = new Color[width * height];
        for (int row = 0; row < height; row++)
        {
            int f = raw[row * (stride + 1)];
            Array.Copy(raw, row * (stride + 1) + 1, cur, 0, stride);
            Unfilter(f, cur, prev, channels);
            int y = height - 1 - row;
            for (int x = 0; x < width; x++)
            {
                int i = x * channels;
                px[y * width + x] = colorType switch
                {
                    0 => Color.FromBytes(cur[i], cur[i], cur[i]),
                    2 => Color.FromBytes(cur[i], cur[i + 1], cur[i + 2]),
                    3 => PaletteColor(cur[i], palette, paletteAlpha),
                    4 => Color.FromBytes(cur[i], cur[i], cur[i], cur[i + 1]),
                    _ => Color.FromBytes(cur[i], cur[i + 1], cur[i + 2], cur[i + 3]),
                };
            }
            (prev, cur) = (cur, prev);
        }
        tex.SetPixels(px);
        tex.Apply();
        return tex;
    }

    static Color PaletteColor(int index, byte[] palette, byte[] alpha)
    {
        if (index * 3 + 2 >= palette.Length) throw new FormatException($"PNG palette index {index} is out of range.");
        byte a = alpha != null && index < alpha.Length ? alpha[index] : (byte)255;
        return Color.FromBytes(palette[index * 3], palette[index * 3 + 1], palette[index * 3 + 2], a);
    }

    static void Unfilter(int filter, byte[] cur, byte[] prev, int bpp)
    {
        for (int i = 0; i < cur.Length; i++)
        {
            int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
            cur[i] = filter switch
            {
                0 => cur[i],
                1 => (byte)(cur[i] + a),
                2 => (byte)(cur[i] + b),
                3 => (byte)(cur[i] + ((a + b) >> 1)),
                4 => (byte)(cur[i] + Paeth(a, b, c)),
                _ => throw new FormatException($"Unknown PNG row filter {filter}."),
            };
        }
    }

    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    static byte B(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    static void WriteChunk(Stream s, string type, byte[] body)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, body.Length);
        Encoding.ASCII.GetBytes(type, head[4..]);
        s.Write(head);
        s.Write(body);
        var crcInput = new byte[4 + body.Length];
        head[4..].CopyTo(crcInput);
        body.CopyTo(crcInput, 4);
        Span<byte> crc = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(crcInput));
        s.Write(crc);
    }

    static readonly uint[] CrcTable = MakeCrcTable();

    static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    static uint Crc(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var b in bytes) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
