using System.Buffers.Binary;
using System.Numerics;
using Tempo.Engine;

namespace Tempo.Engine.Tests.Drawing;

public class TextureTests
{
    internal static Texture Gradient(int w, int h, TextureFormat format = TextureFormat.RGBA32)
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

    /// <summary>
    /// A copy of a picture a backend has just drawn into a render texture is made on the backend's
    /// side; its pixels come over only when read, and they are the picture as it was when copied.
    /// Where the backend cannot (or the copy could not hold it as it is), the copy is made here.
    /// </summary>
    [Fact]
    public void A_fresh_render_texture_picture_is_copied_on_the_backend_and_read_over_when_needed()
    {
        var rt = new RenderTexture(2, 2);
        var drawn = new[] { Color.red, Color.green, Color.blue, Color.white };
        int rtReads = 0, copyReads = 0;
        var copies = new List<Texture>();
        var was = Texture.backendCopy;
        // Answers only for this test's texture: other tests' copies go on as without a backend.
        Texture.backendCopy = (source, into) =>
        {
            if (!ReferenceEquals(source, rt)) return was?.Invoke(source, into);
            copies.Add(into);
            var picture = (Color[])drawn.Clone();
            return into.format == TextureFormat.RGBA32 ? (t, px) => { copyReads++; picture.CopyTo(px, 0); } : null;
        };
        try
        {
            void Draw() => rt.MarkDrawn((_, px) => { rtReads++; drawn.CopyTo(px, 0); });
            Draw();
            var copy = new Texture(2, 2);
            int before = copy.version;
            copy.CopyFrom(rt);
            Assert.Single(copies);
            Assert.True(copy.pixelsOnBackend);
            Assert.NotEqual(before, copy.version);          // drawing sees a new picture
            Assert.Equal(0, rtReads);

            // The render texture is drawn again before the copy is read: the copy keeps its picture.
            drawn[0] = Color.black;
            Draw();
            Assert.Equal(Color.red, copy.GetPixel(0, 0));
            Assert.Equal(Color.white, copy.GetPixel(1, 1));
            Assert.Equal(1, copyReads);
            Assert.False(copy.pixelsOnBackend);
            copy.GetPixels();
            Assert.Equal(1, copyReads);

            // Once the render texture's picture has been read over, copies are made here from it.
            Assert.Equal(Color.black, rt.GetPixel(0, 0));
            var second = new Texture(2, 2);
            second.CopyFrom(rt);
            Assert.Single(copies);
            Assert.Equal(Color.black, second.GetPixel(0, 0));

            // A texture that keeps no alpha, or wants smaller copies, takes the copy here too.
            Draw();
            var opaque = new Texture(2, 2, TextureFormat.RGB24);
            opaque.CopyFrom(rt);
            var mipped = new Texture(2, 2, TextureFormat.RGBA32, mipChain: true);
            mipped.CopyFrom(rt);
            Assert.False(opaque.pixelsOnBackend);
            Assert.False(mipped.pixelsOnBackend);
            Assert.Equal(new Color(0, 0, 1, 1), opaque.GetPixel(0, 1));
            Assert.Equal(Color.blue, mipped.GetPixel(0, 1));
        }
        finally { Texture.backendCopy = was; }
    }
}
