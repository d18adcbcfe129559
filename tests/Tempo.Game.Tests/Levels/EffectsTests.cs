/*
 * Checks the screen effects frame by frame: the colour flash, the light and the position camera
 * shakes, and the camera shot that copies the screen into images. The tests share one Scenario
 * field, created anew for every test by xUnit, and step it by 0.01 s, so a step count reads
 * directly as hundredths of a second. Each test places or spawns its component, steps one frame so
 * that its start-up code runs, then triggers the effect and compares colours, offsets or textures
 * at chosen times.
 */
using System.Numerics;
using Tempo.Content.Building;
using Tempo.Engine;

namespace Tempo.Game.Tests.Levels;

public sealed class EffectsTests
{
    // Frames of 1/100 s keep the effect times on frame boundaries.
    readonly Scenario s = new(frameTime: 0.01f);

    /// <summary>
    /// Builds a canvas with one full-size image carrying the flash, and steps a frame before
    /// returning. That frame matters: the image is built white and has to be cleared before any
    /// flash begins.
    /// </summary>
    ColourFlashOverlay Overlay(Color starting)
    {
        var canvas = UiBuilding.Canvas("Canvas")
            .Child(Make.FullRect("Flash").Image("#FFFFFF").With<ColourFlashOverlay>(out var o, o => o.StartingColour = starting));
        s.world.Place(canvas);
        s.Step();
        return o;
    }

    [Fact]
    public void A_flash_starts_in_its_colour_and_fades_to_transparent_black_over_its_time()
    {
        var o = Overlay(new Color(1, 0, 0, 0.8f));
        Assert.Equal(Color.clear, o.thisImg.color);
        o.Flash(1, 1); // its first step runs inside the call: 0.01 s in
        Assert.Equal((1f, 0f, 0f), (o.thisImg.color.r, o.thisImg.color.g, o.thisImg.color.b));
        // A duration of 1 stands for 0.3 s, and the alpha falls in a straight line from 0.8: about
        // 0.773 after the first step, 0.4 at half time and 0 at 0.30 s.
        Assert.Equal(0.8f * (1 - 0.01f / 0.3f), o.thisImg.color.a, 4);
        s.Step(14); // 0.15 s
        Assert.Equal(0.4f, o.thisImg.color.a, 3);
        s.Step(15);
        Assert.Equal(0f, o.thisImg.color.a, 4);
        // The colour as a whole, not just its alpha, must be clear once the flash has ended.
        s.Step(2);
        Assert.Equal(Color.clear, o.thisImg.color);
    }

    [Fact]
    public void A_flash_of_twice_the_duration_and_half_the_alpha_lasts_0_6_s_from_half_the_alpha()
    {
        var o = Overlay(new Color(1, 1, 1, 0.8f));
        o.Flash(2, 0.5f);
        // The alpha starts at 0.8 * 0.5 = 0.4 and is down to 0.2 halfway through the 0.6 s. At
        // 0.59 s, checked next, something must still be visible.
        s.Step(29); // 0.3 s
        Assert.Equal(0.2f, o.thisImg.color.a, 3);
        s.Step(29);
        Assert.True(o.thisImg.color.a > 0);
        s.Step(3);
        Assert.Equal(Color.clear, o.thisImg.color);
    }

    [Fact]
    public void The_light_shake_jitters_the_camera_offset_within_a_shrinking_amplitude_and_clears_it_at_0_5_s()
    {
        var go = s.Spawn("Effects");
        var cc = go.Add<CameraController>();
        var shake = go.Add<CameraShakeLight>();
        s.Step();
        shake.Shake();
        // Upper bounds at 0, 0.1, 0.2, 0.3 and 0.4 s, following the square root of 1 - t / 0.5: at
        // 0.1 s that is the root of 0.8, 0.894. Offsets are random, so the test checks the largest
        // axis against the bound, not exact values.
        float[] amplitudes = { 1f, 0.894f, 0.775f, 0.632f, 0.447f };
        var seen = new List<Vector3>();
        for (int i = 0; i < 5; i++)
        {
            // On the first pass no frame has run since Shake, so this reads the offset set by the
            // call itself. The last Step(10) reaches 0.5 s, when the offset must be zero.
            var r = cc.RotationOffset;
            seen.Add(r);
            Assert.True(MathF.Max(MathF.Abs(r.X), MathF.Max(MathF.Abs(r.Y), MathF.Abs(r.Z))) <= amplitudes[i] + 1e-3f, $"offset {i} is {r}");
            s.Step(10);
        }
        Assert.Equal(5, seen.Distinct().Count());
        Assert.Equal(Vector3.Zero, cc.RotationOffset);
    }

    [Fact]
    public void The_position_shake_moves_its_targets_fading_and_puts_them_back_and_is_not_restarted_while_running()
    {
        var target = s.Spawn("Rig");
        target.node.localPosition = new Vector3(1, 2, 3);
        var shake = s.Spawn<CameraShake>();
        shake.targets.Add(target.node);
        shake.duration = 0.2f;
        shake.magnitude = 0.5f;
        s.Step();
        shake.Shake();
        Assert.True(shake.isShaking);
        // Z keeps its value, so the shake moves the target in X and Y alone, starting inside the
        // call.
        Assert.Equal(3f, target.node.localPosition.Z);
        Assert.InRange(Vector3.Distance(target.node.localPosition, new Vector3(1, 2, 3)), 0, 0.5f);
        s.Step(10);
        shake.Shake(); // ignored: still shaking
        // This takes the time to 0.21 s. Had the second call at 0.10 s restarted the shake, it
        // would run until 0.30 s and isShaking would still be true.
        s.Step(11);
        Assert.False(shake.isShaking);
        Assert.Equal(new Vector3(1, 2, 3), target.node.localPosition);
    }

    [Fact]
    public void A_second_position_shake_component_removes_its_own_object()
    {
        var first = s.Spawn<CameraShake>("First");
        var second = s.Spawn<CameraShake>("Second");
        s.Step();
        // The first component spawned keeps the Instance; the later one goes together with its
        // whole object, and the log names it.
        Assert.Same(first, CameraShake.Instance);
        Assert.False(second.IsAlive());
        Assert.Contains("Destroying Second, caused by one singleton instance", s.log.Texts());
    }

    [Fact]
    public void A_second_shot_component_removes_its_own_object_without_a_line()
    {
        var first = s.Spawn<CameraShot>("First");
        var second = s.Spawn<CameraShot>("Second");
        s.Step();
        Assert.Same(first, CameraShot.Instance);
        Assert.False(second.IsAlive());
        // The same rule as for CameraShake, but here the removal must leave no line in the log.
        Assert.DoesNotContain(s.log.Texts(), t => t.Contains(Singleton.DestroyingSuffix));
    }

    [Fact]
    public void A_shot_copies_the_drawn_screen_into_the_three_images_on_request_or_on_the_space_key()
    {
        var screen = new RenderTexture(540, 960);
        screen.Fill(Color.red);
        // With no screen grab service set up by this test, the active render texture is what the
        // shot copies.
        RenderTexture.active = screen;
        var canvas = UiBuilding.Canvas("Canvas")
            .Child(Make.Rect("A", 0.5f, 0.5f, 100, 100).With<RawImage>(out var a))
            .Child(Make.Rect("B", 0.5f, 0.5f, 100, 100).With<RawImage>(out var b))
            .With<CameraShot>(out var shot);
        shot.rawImage = a; shot.rawImage2 = b; // the third is left empty
        s.world.Place(canvas);
        s.Step();
        Assert.Null(a.texture);

        shot.Shot();
        // Shot only raises the request; the copy is made during the next frame, which also lowers
        // the grab flag. Both images then share one texture.
        s.Step();
        Assert.False(shot.grab);
        Assert.Same(a.texture, b.texture);
        Assert.Equal((540, 960, TextureFormat.RGB24), (a.texture.width, a.texture.height, a.texture.format));
        Assert.Equal(Color.red, a.texture.GetPixel(10, 10));
        Assert.Equal(new Vector2(540, 960), a.rect.size); // the screen's shape, as large as the canvas holds

        screen.Fill(Color.blue);
        // The screen is now blue, so a blue pixel proves that the key took a new picture and did
        // not just show the old one.
        s.input.PressKey(Key.Space);
        s.Step();
        Assert.Equal(Color.blue, b.texture.GetPixel(10, 10));
    }

    [Fact]
    public void A_shot_of_the_window_asks_its_screen_grab_once_and_shows_the_answer()
    {
        var held = new Tempo.Game.Tests.Framework.HeldGrab();
        s.world.services.screenGrab = held;
        var canvas = UiBuilding.Canvas("Canvas")
            .Child(Make.Rect("A", 0.5f, 0.5f, 100, 100).With<RawImage>(out var a))
            .With<CameraShot>(out var shot);
        shot.rawImage = a;
        s.world.Place(canvas);
        s.Step();

        shot.Shot();
        s.Step();
        s.Step();
        Assert.Single(held.asked); // one request, however many frames the answer takes
        // The flag stays up while the answer is outstanding, which tells an open request from a
        // finished one.
        Assert.True(shot.grab);
        Assert.Null(a.texture);

        held.next = new Texture(540, 960);
        held.next.Fill(Color.green);
        held.Answer();
        Assert.False(shot.grab);
        Assert.NotSame(held.next, a.texture); // the grab's texture is its own, overwritten by its next picture
        Assert.Equal((540, 960, TextureFormat.RGB24), (a.texture.width, a.texture.height, a.texture.format));
        Assert.Equal(Color.green, a.texture.GetPixel(10, 10));

        // No picture: one warning, and the images keep what they showed.
        var shown = a.texture;
        shot.Shot();
        s.Step();
        held.next = null;
        held.Answer();
        Assert.False(shot.grab);
        Assert.Same(shown, a.texture);
        Assert.Contains(s.log.Warnings, w => w.Contains("CameraShot: there is no drawn screen to copy"));
        // One more frame shows that a failed shot is given up and not asked for again.
        s.Step();
        Assert.Empty(held.asked);
    }
}
