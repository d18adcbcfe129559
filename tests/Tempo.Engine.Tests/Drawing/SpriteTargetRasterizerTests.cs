using System.Numerics;
using Tempo.Engine;

namespace Tempo.Engine.Tests.Drawing;

/// <summary>Cameras filming into render textures on a headless run, where no backend draws them.</summary>
public class SpriteTargetRasterizerTests
{
    readonly Scenario s = new();
    readonly RenderTexture rt = new(20, 10);
    readonly Camera camera;

    /// <summary>An orthographic camera one unit high and two wide, looking along +Z at the origin:
    /// ten pixels a unit, world (−1, −0.5) at pixel (0, 0).</summary>
    public SpriteTargetRasterizerTests()
    {
        var o = s.Spawn("Film");
        o.node.position = new Vector3(0, 0, -5);
        camera = o.Add<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 0.5f;
        camera.backgroundColor = new Color(0, 0, 1, 0);
        camera.targetTexture = rt;
    }

    SpriteRenderer Sprite(string name, Vector3 at, float size, Color colour, int layer = 0)
    {
        var t = new Texture(2, 2) { smooth = false };
        t.Fill(Color.white);
        var o = s.Spawn(name);
        o.layer = layer;
        o.node.position = at;
        var r = o.Add<SpriteRenderer>();
        r.sprite = Engine.Sprite.Create(t, 2 / size);
        r.color = colour;
        return r;
    }

    [Fact]
    public void Sprites_are_drawn_far_first_blended_and_only_on_the_layers_the_camera_films()
    {
        Sprite("Red square", new Vector3(-0.5f, 0, 1), 1, Color.red);
        Sprite("Green, nearer", new Vector3(-0.5f, 0, 0), 0.4f, new Color(0, 1, 0, 0.5f));
        Sprite("Other layer", new Vector3(0.5f, 0, 0), 1, Color.white, layer: 3);
        camera.cullingMask = ~(1 << 3);
        var masked = Sprite("Masked", new Vector3(0.5f, 0, 0), 1, Color.white);
        masked.maskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        var maskObject = s.Spawn("Mask");
        maskObject.node.position = new Vector3(0.75f, 0, 0);
        var maskTexture = new Texture(1, 1);
        maskTexture.Fill(Color.white);
        maskObject.Add<SpriteMask>().sprite = Engine.Sprite.Create(maskTexture, 2);   // half a unit across
        s.Step();

        Assert.Equal(Color.red, rt.GetPixel(1, 1));                 // the red square's corner
        // Half green over red, blended as the window blends: alpha too is 0.5 × 0.5 + 1 × 0.5.
        Assert.Equal(new Color(0.5f, 0.5f, 0, 0.75f), rt.GetPixel(5, 5));
        Assert.Equal(new Color(0, 0, 1, 0), rt.GetPixel(11, 5));    // outside the mask: the clear colour
        Assert.Equal(new Color(1, 1, 1, 1), rt.GetPixel(16, 5));    // inside it
    }

    [Fact]
    public void A_texture_a_backend_draws_and_a_perspective_camera_are_left_alone()
    {
        Sprite("Red square", Vector3.Zero, 3, Color.red);
        camera.orthographic = false;
        s.Step();
        Assert.Equal(Color.clear, rt.GetPixel(10, 5));

        camera.orthographic = true;
        rt.MarkDrawn((_, into) => Array.Fill(into, Color.green));
        s.Step();
        Assert.Equal(Color.green, rt.GetPixel(10, 5));
    }

    /// <summary>A picture that would come out as it is is not filmed again (nothing new to copy); a
    /// change is, and so is every frame of a texture two cameras film into.</summary>
    [Fact]
    public void A_still_picture_is_filmed_once_and_a_change_films_it_again()
    {
        var red = Sprite("Red square", new Vector3(-0.5f, 0, 0), 1, Color.red);
        s.Step();
        int filmed = rt.version;
        s.Step(3);
        Assert.Equal(filmed, rt.version);
        // Pixels written here without applying them are not filmed over while nothing changes.
        rt.SetPixel(2, 2, Color.green);
        s.Step();
        Assert.Equal(Color.green, rt.GetPixel(2, 2));

        red.node.position = new Vector3(0.5f, 0, 0);
        s.Step();
        Assert.NotEqual(filmed, rt.version);
        Assert.Equal(Color.red, rt.GetPixel(15, 5));
        Assert.Equal(new Color(0, 0, 1, 0), rt.GetPixel(5, 5));
        Assert.Equal(new Color(0, 0, 1, 0), rt.GetPixel(2, 2));

        var second = s.Spawn("Second film").Add<Camera>();
        second.orthographic = true;
        second.depth = -1;
        second.targetTexture = rt;
        s.Step();
        filmed = rt.version;
        s.Step();
        Assert.NotEqual(filmed, rt.version);
    }
}
