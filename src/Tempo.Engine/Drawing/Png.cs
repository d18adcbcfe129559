using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using StbImageSharp;

namespace Tempo.Engine;

/// <summary>PNG files: encoding of any texture, decoding of every kind of PNG.</summary>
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

    /// <summary>
    /// Any PNG: grey, palette, RGB, with or without alpha or a transparent colour, 1 to 16 bits per
    /// channel (kept as 8), interlaced or not. The file's chunks are checked first (checksums, a sane
    /// header no larger than <see cref="MaxSide"/> on a side), so nothing is allocated for a damaged
    /// or hostile file; StbImageSharp then decodes the image. Throws <see cref="FormatException"/>.
    /// </summary>
    public static Texture Decode(byte[] data)
    {
        var (width, height, hasAlpha) = CheckChunks(data);
        ImageResult image;
        try { image = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new FormatException("PNG image data is damaged: " + e.Message, e);
        }
        if (image?.Data == null || image.Width != width || image.Height != height || image.Data.Length < width * height * 4)
            throw new FormatException("PNG image data does not match its header.");

        var tex = new Texture(width, height, hasAlpha ? TextureFormat.RGBA32 : TextureFormat.RGB24);
        var px = new Color[width * height];
        var rgba = image.Data;
        for (int row = 0; row < height; row++)
        {
            int y = height - 1 - row, i = row * width * 4;
            for (int x = 0; x < width; x++, i += 4)
                px[y * width + x] = Color.FromBytes(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
        }
        tex.SetPixels(px);
        tex.Apply();
        return tex;
    }

    /// <summary>Walks the chunks up to the image end without decoding anything: the signature, each
    /// chunk's length and checksum, and the header, which must come first.</summary>
    static (int width, int height, bool hasAlpha) CheckChunks(byte[] data)
    {
        if (data == null || data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(Signature)) throw new FormatException("Not a PNG file.");
        int pos = 8, width = 0, height = 0, colorType = -1;
        bool transparency = false, header = false, imageData = false;
        while (pos + 8 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            string type = Encoding.ASCII.GetString(data, pos + 4, 4);
            if (len < 0 || (long)pos + 12 + len > data.Length) throw new FormatException($"PNG chunk '{type}' runs past the end of the file.");
            var body = data.AsSpan(pos + 8, len);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos + 8 + len));
            if (crc != Crc(data.AsSpan(pos + 4, len + 4))) throw new FormatException($"PNG chunk '{type}' is damaged (bad checksum).");
            if (!header && type != "IHDR") throw new FormatException($"PNG starts with a '{type}' chunk, not its image header.");
            if (type == "IHDR")
            {
                if (len != 13) throw new FormatException($"PNG image header is {len} bytes long, not 13.");
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (width <= 0 || height <= 0) throw new FormatException($"PNG of {width}x{height} has no pixels.");
                if (width > MaxSide || height > MaxSide) throw new FormatException($"PNG of {width}x{height} is larger than {MaxSide}x{MaxSide}, the largest texture read.");
                colorType = body[9];
                header = true;
            }
            else if (type == "tRNS") transparency = true;
            else if (type == "IDAT") imageData = true;
            pos += 12 + len;
            if (type == "IEND") break;
        }
        if (!header) throw new FormatException("PNG has no image header.");
        if (!imageData) throw new FormatException("PNG has no image data.");
        // Grey and RGB images without a transparent colour have no alpha to keep.
        return (width, height, colorType is not (0 or 2) || transparency);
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
