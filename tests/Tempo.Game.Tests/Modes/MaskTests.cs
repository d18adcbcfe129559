/*
 * Exercises the mask components against real textures: masks fed from a render texture, a mask
 * shaped as the inverse of a target image, and a raw image drawn with its own stencil material.
 * Each test builds a small tree under a shared canvas in a fresh scenario, sets the component's
 * fields, and then steps frames or enters the scene so that the component does its work. Results
 * are read back as pixels, texture versions, object identity and logged errors. A source texture
 * must be applied after it is drawn to and before the next step, because the masks copy during the
 * step.
 */
using System.Numerics;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Game.Tests.Modes;

public class MaskTests
{
    readonly Scenario s = new();
    readonly Canvas canvas;

    public MaskTests() { canvas = Ui.Canvas(s.world); }

    /// <summary>
    /// Apply follows Fill so that the colour counts as the texture's finished content before a
    /// sprite is made from it.
    /// </summary>
    static Texture Filled(int w, int h, Color c)
    {
        var t = new Texture(w, h);
        t.Fill(c);
        t.Apply();
        return t;
    }

    [Fact]
    public void The_masks_take_a_changing_render_texture_every_frame_into_a_picture_of_their_own()
    {
        var rt = new RenderTexture(8, 8);
        var image = Ui.Image(canvas.node, "Mask", Ui.Centre, new Vector2(80, 80));
        var paint = image.sceneObject.Add<MaskPaint>();
        paint.maskImage = image;
        paint.renderTexture = rt;
        var maskObject = s.Spawn("Sprite mask");
        var spriteMask = maskObject.Add<SpriteMask>();
        var spritePaint = maskObject.Add<SpriteMaskPaint>();
        spritePaint.spriteMask = spriteMask;
        spritePaint.renderTexture = rt;

        // Filled by ??= on frame 0 only, so frames 1 and 2 compare against the sprite that was
        // made first.
        Sprite first = null;
        for (int frame = 0; frame < 3; frame++)
        {
            // Wiping before drawing moves the single green pixel along row 2: (0,2), then (1,2),
            // then (2,2). Only one pixel is ever green in the source.
            rt.Fill(Color.clear);
            rt.SetPixel(frame, 2, Color.green);
            rt.Apply();
            s.Step();
            // The canvas image and the sprite mask share one source and must meet the same
            // expectations, although different components fill them.
            foreach (var sprite in new[] { image.sprite, spriteMask.sprite })
            {
                Assert.NotSame(rt, sprite.texture);
                Assert.Equal((8, 8), (sprite.texture.width, sprite.texture.height));
                Assert.Equal(new Vector2(0.5f, 0.5f), sprite.pivot);
                Assert.Equal(Color.green, sprite.texture.GetPixel(frame, 2));
                // The pixel of the frame before must be clear again, which shows that the whole
                // picture is replaced and not painted over the last one. Frame 0 has no earlier
                // pixel to look at.
                if (frame > 0) Assert.Equal(Color.clear, sprite.texture.GetPixel(frame - 1, 2));
            }
            // The picture is taken again into the same texture, not a new one each frame.
            first ??= image.sprite;
            Assert.Same(first, image.sprite);
        }
        Assert.Empty(s.log.Errors);
    }

    /// <summary>An unchanged picture is not copied again (nothing new for the window to upload),
    /// but a change to the source or to the copy itself brings the picture back.</summary>
    [Fact]
    public void A_mask_copies_again_only_when_the_picture_or_its_copy_changed()
    {
        var rt = new RenderTexture(8, 8);
        rt.Fill(Color.clear);
        rt.SetPixel(3, 3, Color.green);
        rt.Apply();
        var image = Ui.Image(canvas.node, "Mask", Ui.Centre, new Vector2(80, 80));
        var paint = image.sceneObject.Add<MaskPaint>();
        paint.maskImage = image;
        paint.renderTexture = rt;
        s.Step();
        var copy = image.sprite.texture;
        // The version stands in for the cost of a copy: if it holds still over the next three
        // frames, nothing was written to the texture.
        int version = copy.version;
        s.Step(3);
        Assert.Equal(version, copy.version);

        // The source stays untouched here, so watching the source alone would leave the red pixel
        // in place. The step has to notice that the copy itself moved on.
        copy.SetPixel(3, 3, Color.red);
        copy.Apply();
        s.Step();
        Assert.Equal(Color.green, copy.GetPixel(3, 3));
        // Read again because the edit and the repair above came after the first reading. Against
        // the old number the check below could pass without any new copy.
        version = copy.version;
        rt.SetPixel(4, 4, Color.blue);
        rt.Apply();
        s.Step();
        Assert.NotEqual(version, copy.version);
        Assert.Equal(Color.blue, copy.GetPixel(4, 4));
    }

    [Fact]
    public void A_mask_without_its_render_texture_says_so_once()
    {
        var image = Ui.Image(canvas.node, "Mask", Ui.Centre, new Vector2(80, 80));
        var paint = image.sceneObject.Add<MaskPaint>();
        paint.maskImage = image;
        // Five frames with the texture missing, so a complaint made on every frame would give five
        // errors and fail the Single check.
        s.Step(5);
        Assert.Single(s.log.Errors, e => e.Contains("MaskPaint") && e.Contains("renderTexture"));
        Assert.Null(image.sprite);
    }

    /// <summary>A 4 × 2 target: the mask is 8 × 4, the target's place (2..5, 1..2) in its middle.</summary>
    [Theory]
    [InlineData(1f, false)]   // opaque target: hidden over it, shown in the border
    [InlineData(0f, true)]    // transparent target: shown everywhere
    public void An_inverse_mask_is_twice_the_target_and_clear_only_where_the_target_is_drawn(float targetAlpha, bool centreOpen)
    {
        var target = Ui.Image(canvas.node, "Target", Ui.Centre, new Vector2(40, 20));
        target.sprite = Sprite.Create(Filled(4, 2, new Color(1, 0, 0, targetAlpha)));
        // Built outside the scene so that targetImage can be assigned before the mask is made.
        // Parenting it to the canvas triggers the making at once, which is why no step is needed
        // before reading newTexture.
        var holder = new SceneObject("Inverse", rect: true);
        var inverse = holder.Add<InverseMask>();
        inverse.targetImage = target;
        holder.node.SetParent(canvas.node);     // made at creation, once it is in the scene

        var made = inverse.newTexture;
        Assert.Equal((8, 4), (made.width, made.height));
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 8; x++)
            {
                // The border is half the target on each side: (8 - 4) / 2 = 2 columns and (4 - 2)
                // / 2 = 1 row. That puts the target at x 2 to 5 and y 1 to 2.
                bool overTarget = x >= 2 && x < 6 && y >= 1 && y < 3;
                var expected = overTarget && !centreOpen ? new Color(0, 0, 0, 0) : Color.white;
                Assert.Equal(expected, made.GetPixel(x, y));
            }
        var image = holder.Get<Image>();
        Assert.Same(made, image.sprite.texture);
        Assert.False(holder.Get<Mask>().showMaskGraphic);
    }

    [Fact]
    public void An_inverse_mask_keeps_the_image_its_object_already_has_and_an_empty_target_makes_none()
    {
        var target = Ui.Image(canvas.node, "Target", Ui.Centre, new Vector2(40, 20));
        target.sprite = Sprite.Create(Filled(2, 2, Color.white));
        var holder = new SceneObject("Inverse", rect: true);
        // The image is added before the mask, so the mask must find and reuse it. A second Image
        // on the object would break the Single check below.
        var own = holder.Add<Image>();
        holder.Add<InverseMask>().targetImage = target;
        holder.node.SetParent(canvas.node);
        Assert.Same(own, Assert.Single(holder.GetAll<Image>()));
        Assert.Equal((4, 4), (own.sprite.texture.width, own.sprite.texture.height));

        // This element is already in the scene, so adding the component runs its creation
        // immediately, with no chance to set a target first. The error is there without a step,
        // and no Mask is added.
        var empty = Ui.Element(canvas.node, "No target", Ui.Centre, new Vector2(80, 40));
        empty.Add<InverseMask>();
        Assert.Contains(s.log.Errors, e => e.Contains("InverseMask on 'No target'"));
        Assert.Null(empty.Get<Mask>());
    }

    [Fact]
    public void The_inverse_raw_image_is_drawn_with_a_copy_of_its_material_that_compares_not_equal()
    {
        var raw = Ui.Element(canvas.node, "Outside", Ui.Centre, new Vector2(80, 80)).Add<InvserseRawImageMask>();
        var plain = raw.materialForDrawing;
        Assert.Equal(6, plain.GetInt("_StencilComp"));
        // Reading the property twice gives the same instance, so drawing does not make a new
        // material each time.
        Assert.Same(plain, raw.materialForDrawing);

        var own = new Material("Flash", Color.white, "UI");
        own.SetFloat("_OverrideWhite", 0.5f);
        raw.material = own;
        var drawn = raw.materialForDrawing;
        Assert.NotSame(own, drawn);
        Assert.Equal(6, drawn.GetInt("_StencilComp"));
        Assert.Equal(0.5f, drawn.GetFloat("_OverrideWhite"));
        // The stencil setting lives on the drawn copy alone. Written to the assigned material, it
        // would reach everything else drawn with that material.
        Assert.False(own.HasProperty("_StencilComp"));
    }
}
