/*
 * Checks how SpritePainter turns pointer presses into splat sprites, and when it bakes them into a
 * texture. Each test builds a PaintRig, drives the pointer with Drag or Press and Step, then reads
 * the splats, the log and the texture pixels. A rig with singleTexture true bakes within painted
 * frames, while one with false piles splats up until SaveTexture is called. The isDebug flag is
 * static and shared between tests, so a test that depends on log text sets it first.
 */
using System.Numerics;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Game.Tests.Modes;

public class SpritePainterTests
{
    /// <summary>
    /// Compares by distance, so rounding in the texture coordinate or the transform does not fail a
    /// test.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>The pointer's texture coordinate (pixel / 100 here) less the paint camera's half height.</summary>
    [Theory]
    [InlineData(25, 75, 0.5f, -0.25f, 0.25f)]
    [InlineData(50, 50, 0.5f, 0f, 0f)]
    [InlineData(90, 10, 0.5f, 0.4f, -0.4f)]
    [InlineData(50, 50, 1f, -0.5f, -0.5f)]
    public void A_texture_coordinate_becomes_the_splat_position(float x, float y, float size, float ex, float ey)
    {
        var r = new PaintRig(singleTexture: false, paintCameraSize: size);
        SpritePainter.isDebug = true;
        r.Drag((x, y));
        var splat = Assert.Single(r.Splats());
        // Pixel (25, 75) gives texture coordinate (0.25, 0.75); less a half height of 0.5, that is
        // (-0.25, 0.25).
        Near(new Vector3(ex, ey, 0), splat.localPosition);
        Assert.Equal(Layers.TransparentEffects, splat.sceneObject.layer);
        Assert.Equal(Color.red, splat.sceneObject.Get<SpriteRenderer>().color);
        Assert.Contains($"<color=#000000>SpritePainter: pixelUV:({x / 100:0.00}, {y / 100:0.00})</color>", r.s.log.Texts());
        Assert.Contains($"SpritePainter: uvPos:({ex:0.00}, {ey:0.00}, 0.00)", string.Join("\n", r.s.log.Texts()));
    }

    [Fact]
    public void Holding_over_nothing_or_over_another_collider_paints_nothing_and_says_why()
    {
        var r = new PaintRig();
        SpritePainter.isDebug = true;
        r.quad.node.position = new Vector3(5, 0, 0);     // out of the view: the ray meets nothing
        r.Drag((50, 50), (50, 50), (50, 50));
        Assert.Equal(3, r.s.log.Count("SpritePainter: miss"));

        // The quad is still out of view, so the box is the only thing placed in the ray's way. Its
        // BoxCollider has no texture coordinate to paint at.
        var box = r.s.Spawn("Box");
        box.node.position = new Vector3(0, 0, 1);
        box.Add<BoxCollider>();
        r.Drag((50, 50));
        Assert.Equal(1, r.s.log.Count("SpritePainter: not mesh collider"));
        Assert.Empty(r.Splats());
        // -1 is the value before a first bake, so the failed attempts did not bake either.
        Assert.Equal(-1, r.painter.lastBakeFrame);

        SpritePainter.isDebug = false;
        // Earlier messages would stay in the log and hide whether the switched-off flag silences
        // this miss.
        r.s.log.Clear();
        r.Drag((50, 50));
        Assert.Empty(r.s.log.Texts());
    }

    [Fact]
    public void Baking_before_each_splat_keeps_one_splat_and_loses_nothing_of_the_painting()
    {
        var r = new PaintRig(singleTexture: true);
        var points = new[] { (15f, 20f), (35f, 40f), (55f, 60f), (75f, 80f) };
        foreach (var p in points)
        {
            r.s.input.Press(p.Item1, p.Item2);
            r.s.Step();
            Assert.Single(r.Splats());
            // The bake runs in the same frame as the new splat and before it, which is why one
            // splat remains after each step.
            Assert.Equal(r.s.frame, r.painter.lastBakeFrame);
        }
        r.s.input.Release();
        r.s.Step();
        // Every splat is in the picture: the last in the container, the others in the background.
        foreach (var (x, y) in points) Assert.True(PaintRig.IsRed(PaintRig.At(r.rt, x / 100, y / 100)), $"nothing painted at {x}, {y}");
        var background = r.painter.background.sprite.texture;
        foreach (var (x, y) in points.SkipLast(1)) Assert.True(PaintRig.IsRed(PaintRig.At(background, x / 100, y / 100)));
        // This spot lies far from the painted diagonal, so it must keep the canvas's transparent
        // white through all the bakes.
        Assert.Equal(new Color(1, 1, 1, 0), PaintRig.At(r.rt, 0.9f, 0.1f));
    }

    [Fact]
    public void Two_splats_in_one_frame_bake_once()
    {
        var r = new PaintRig(singleTexture: true);
        r.Drag((20, 20));
        var first = Assert.Single(r.Splats());
        var hook = r.s.Spawn<Hook>();
        // Both calls run inside one frame. If the second baked too, it would take the first call's
        // splat and leave one instead of two.
        hook.onFrame = () => { r.painter.DrawSplats(); r.painter.DrawSplats(); };
        r.s.input.MoveTo(60, 60);
        r.s.Step();
        // Unhooked before the next step, or that frame would draw two more splats and spoil the
        // count.
        hook.onFrame = null;
        r.s.Step();
        // The one bake took the earlier splat; the two of this frame are both still there.
        Assert.DoesNotContain(first, r.Splats());
        Assert.Equal(2, r.Splats().Count);
    }

    [Fact]
    public void Without_baking_each_painted_frame_adds_a_splat_until_the_painting_is_baked_into_the_base()
    {
        var r = new PaintRig(singleTexture: false);
        r.Drag((20, 20), (30, 30), (40, 40), (50, 50), (60, 60));
        Assert.Equal(5, r.Splats().Count);
        Assert.Equal(-1, r.painter.lastBakeFrame);

        r.painter.SaveTexture();
        r.s.Step();
        // The splats are gone once baked, so from here the red exists only in the base texture.
        Assert.Empty(r.Splats());
        var baked = r.baseMaterial.mainTexture;
        Assert.Equal(TextureFormat.RGB24, baked.format);
        Assert.True(PaintRig.IsRed(PaintRig.At(baked, 0.4f, 0.4f)));
        Assert.Equal(Color.white, PaintRig.At(baked, 0.9f, 0.1f));   // see-through canvas: white, no alpha

        // A second bake keeps what the first one made (the splats it cleared are only in the base).
        r.painter.SetBrushColor(Color.blue);
        r.Drag((80, 20));
        r.painter.SaveTexture();
        // The texture is fetched from the material again, so the checks hold for whatever the
        // second bake left there.
        var again = r.baseMaterial.mainTexture;
        Assert.True(PaintRig.IsRed(PaintRig.At(again, 0.4f, 0.4f)));
        Assert.Equal(Color.blue, PaintRig.At(again, 0.8f, 0.2f));
    }

    [Fact]
    public void A_second_painter_destroys_its_own_object()
    {
        var r = new PaintRig();
        // The rig already owns a painter, so this one is the surplus instance and must go within
        // the next frame, leaving Instance unchanged.
        var second = r.s.Spawn<SpritePainter>("Second painter");
        r.s.Step();
        Assert.False(second.sceneObject.IsAlive());
        Assert.Same(r.painter, SpritePainter.Instance);
        Assert.Same(Camera.main, r.painter.meshRaycastCamera);
    }

    /// <summary>
    /// Lets a test run code inside a frame, among the other behaviours; with onFrame null it does
    /// nothing.
    /// </summary>
    public sealed class Hook : Behaviour
    {
        public Action onFrame;
        protected internal override void OnFrame() => onFrame?.Invoke();
    }
}
