using System.Buffers.Binary;
using System.Numerics;
using Tempo.Engine;

namespace Tempo.Engine.Tests.Drawing;

public class TextureTests
{
    static Texture Gradient(int w, int h, TextureFormat format = TextureFormat.RGBA32)
    {
        var t = new Texture(w, h, format);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.SetPixel(x, y, Color.FromBytes((byte)(x * 20), (byte)(y * 30), 200, (byte)(255 - x - y)));
        t.Apply();
        return t;
    }

    [Fact]
    public void Pixels_and_blocks_read_back_what_was_written_and_bad_blocks_are_refused()
    {
        var t = Gradient(5, 4);
        Assert.Equal(Color.FromBytes(40, 90, 200, 250), t.GetPixel(2, 3));
        // Outside reads clamp to the edge; outside writes are ignored.
        Assert.Equal(t.GetPixel(4, 0), t.GetPixel(9, -3));
        t.SetPixel(7, 7, Color.red);
        Assert.DoesNotContain(Color.red, t.GetPixels());

        var block = t.GetPixels(1, 1, 3, 2);
        Assert.Equal(t.GetPixel(1, 1), block[0]);
        Assert.Equal(t.GetPixel(3, 2), block[5]);
        t.SetPixels(0, 0, 3, 2, block);
        Assert.Equal(block[0], t.GetPixel(0, 0));
        Assert.Equal(block[5], t.GetPixel(2, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.GetPixels(3, 3, 3, 2));
        Assert.Throws<ArgumentException>(() => t.SetPixels(new Color[3]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture(0, 4));

        var rgb = new Texture(2, 2, TextureFormat.RGB24);
        rgb.SetPixel(0, 0, new Color(1, 0, 0, 0.2f));
        Assert.Equal(Color.red, rgb.GetPixel(0, 0));
    }

    [Fact]
    public void Copies_need_the_same_size_and_bump_the_version()
    {
        var a = Gradient(3, 3);
        var b = new Texture(3, 3);
        int v = b.version;
        b.CopyFrom(a);
        Assert.Equal(a.GetPixels(), b.GetPixels());
        Assert.True(b.version > v);
        a.SetPixel(0, 0, Color.black);
        Assert.NotEqual(Color.black, b.GetPixel(0, 0));
        Assert.Throws<ArgumentException>(() => new Texture(4, 3).CopyFrom(a));
    }

    [Theory]
    [InlineData(TextureFormat.RGBA32, 6)]
    [InlineData(TextureFormat.RGB24, 2)]
    public void Png_encoding_has_a_valid_header_and_decodes_to_the_same_pixels(TextureFormat format, int colourType)
    {
        var t = Gradient(7, 3, format);
        var png = t.EncodeToPNG();
        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(png, 12, 4));
        Assert.Equal(7, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(3, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        Assert.Equal(8, png[24]);
        Assert.Equal(colourType, png[25]);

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
        Assert.Throws<FormatException>(() => Texture.FromPNG(png[..20]));
        var flipped = (byte[])png.Clone();
        flipped[40] ^= 0xFF;
        Assert.Throws<FormatException>(() => Texture.FromPNG(flipped));
        Assert.Throws<FormatException>(() => Texture.FromPNG(new byte[] { 1, 2, 3 }));
        // A header asking for an image far too big is refused before anything is allocated for it.
        var huge = (byte[])png.Clone();
        BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(16), 1 << 20);
        BinaryPrimitives.WriteUInt32BigEndian(huge.AsSpan(29), Crc(huge.AsSpan(12, 17)));
        var e = Assert.Throws<FormatException>(() => Texture.FromPNG(huge));
        Assert.Contains("larger than", e.Message);
        // Chunks whose checksums hold but whose contents do not: a short header, image data that is not zlib.
        var signature = png[..8];
        var header = png[8..33];
        Assert.Throws<FormatException>(() => Texture.FromPNG([.. signature, .. Chunk("IHDR", new byte[4]), .. Chunk("IEND", [])]));
        Assert.Throws<FormatException>(() => Texture.FromPNG([.. signature, .. header, .. Chunk("IDAT", [1, 2, 3, 4, 5, 6, 7, 8]), .. Chunk("IEND", [])]));
    }

    static byte[] Chunk(string type, byte[] body)
    {
        var c = new byte[12 + body.Length];
        BinaryPrimitives.WriteInt32BigEndian(c, body.Length);
        System.Text.Encoding.ASCII.GetBytes(type, c.AsSpan(4));
        body.CopyTo(c, 8);
        BinaryPrimitives.WriteUInt32BigEndian(c.AsSpan(8 + body.Length), Crc(c.AsSpan(4, 4 + body.Length)));
        return c;
    }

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

    [Fact]
    public void Reading_pixels_takes_them_from_the_active_render_texture()
    {
        new Scenario();
        var rt = new RenderTexture(4, 4);
        rt.Fill(Color.green);
        var into = new Texture(4, 4, TextureFormat.RGB24);
        Assert.False(into.ReadPixels(0, 0, 4, 4)); // nothing active, no window: nothing read
        Assert.Equal(Color.black, into.GetPixel(1, 1));

        RenderTexture.active = rt;
        Assert.True(into.ReadPixels(1, 1, 2, 2, 0, 0));
        Assert.Equal(Color.green, into.GetPixel(1, 1));
        Assert.Equal(Color.black, into.GetPixel(2, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => into.ReadPixels(3, 3, 2, 2));

        new Scenario();
        Assert.Null(RenderTexture.active); // reset with each world
    }
}

public class MaterialTests
{
    [Fact]
    public void Shared_materials_are_shared_and_instances_belong_to_one_renderer()
    {
        var s = new Scenario();
        var shared = new Material("Body", Color.red);
        var a = s.Spawn<MeshRenderer>("A");
        var b = s.Spawn<MeshRenderer>("B");
        a.sharedMaterials = new[] { shared, shared };
        b.sharedMaterial = shared;

        var own = a.material;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.material); // asked again: the same instance
        own.color = Color.blue;
        own.SetFloat("_Glow", 2f);
        own.mainTextureOffset = new Vector2(0.5f, 0.25f);
        Assert.Equal(Color.red, shared.color);
        Assert.Equal(Color.red, b.sharedMaterial.color);
        Assert.False(shared.HasProperty("_Glow"));
        Assert.Same(shared, a.sharedMaterials[1]); // only the first slot was copied

        var all = a.materials;
        Assert.Same(own, all[0]);
        Assert.NotSame(shared, all[1]);
        Assert.Equal(Color.red, all[1].color);

        // A new shared material replaces the instance; the next instance copies it afresh.
        var outline = Material.Outline(Color.yellow, 0.05f);
        a.sharedMaterial = outline;
        Assert.Same(outline, a.sharedMaterial);
        Assert.NotSame(outline, a.material);
        Assert.True(a.material.isOutline);
        Assert.Equal(0.05f, a.material.outlineWidth);
        Assert.Equal(Color.yellow, a.material.outlineColor);

        // Slots assigned through the field, or another renderer's instance, are shared too until asked for.
        a.sharedMaterials = new[] { shared };
        Assert.NotSame(shared, a.material);
        a.material.color = Color.green;
        Assert.Equal(Color.red, shared.color);
        b.sharedMaterial = a.material;
        b.material.color = Color.black;
        Assert.Equal(Color.green, a.material.color);
    }

    [Fact]
    public void Copied_objects_share_their_template_materials_until_asked_for_their_own()
    {
        var s = new Scenario();
        var shared = new Material("Paint", Color.white);
        var r = s.Spawn<MeshRenderer>("Crate");
        r.sharedMaterial = shared;
        var copy = s.world.Instantiate(r.sceneObject).Get<MeshRenderer>();
        Assert.Same(shared, copy.sharedMaterial);
        copy.material.color = Color.green;
        Assert.Equal(Color.white, r.sharedMaterial.color);
        Assert.Same(shared, r.sharedMaterial);
    }
}
