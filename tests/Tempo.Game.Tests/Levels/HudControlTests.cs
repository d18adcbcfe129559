using System.Numerics;
using Tempo.Content;
using Tempo.Engine;

namespace Tempo.Game.Tests.Levels;

/// <summary>The on-screen SLOW and FAST controls of the real game, pressed through the interface's routing.</summary>
public sealed class HudControlTests
{
    /// <summary>The crossroads in play, with the bus in the sight and nothing held.</summary>
    static (MainSceneBot bot, TimeControlledObject bus) BusInSight()
    {
        var bot = new MainSceneBot(1);
        bot.Tap();
        var aim = new Strategy("Bus", HoldMode.Fast, start: 0.3f, duration: 1f);
        for (int i = 0; i < 8; i++) bot.PlayFrame(aim); // aiming, not yet holding
        var bus = bot.tcs.currentControlledObject;
        Assert.Equal("Bus", bus?.name);
        Assert.Equal(Vector3.One, bot.tcs.ControlCanvas.node.localScale);
        return (bot, bus);
    }

    static float Angle(Quaternion a, Quaternion b) => 2 * MathF.Acos(Math.Min(1f, MathF.Abs(Quaternion.Dot(a, b)))) * Angles.Rad2Deg;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_press_that_begins_on_SLOW_slows_the_target_and_the_aim_holds_while_it_lasts(bool touch)
    {
        var (bot, bus) = BusInSight();
        var s = bot.s;
        var aimed = bot.cc.camTr.rotation;
        var slow = s.ScreenCentre(bot.tcs.SlowButton);

        // On the way there and over the controls the aim stays on the bus.
        s.input.MoveTo(slow.X, slow.Y);
        bot.Step(3);
        Assert.True(Angle(aimed, bot.cc.camTr.rotation) < 0.01f);

        if (touch) s.input.touches.Add(new Touch { id = 1, position = slow });
        else s.input.Press(slow.X, slow.Y);
        bot.Step(4);
        Assert.Same(bus, bot.tcs.currentControlledObject);
        Assert.Equal(0.5f, bus.speed);
        Assert.Equal("OutlineSlow", bus.renderers[0].sharedMaterial.name);
        Assert.False(bot.tcs.controlEffectScript.IsFast);
        float charge = bot.tcs.currentCharge;
        Assert.InRange(charge, 3.9f, 3.99f);

        // Dragged off the control, the press is still the control's.
        var off = new Vector2(slow.X + 150, slow.Y + 300);
        if (touch) s.input.touches[0] = new Touch { id = 1, position = off };
        else s.input.MoveTo(off.X, off.Y);
        bot.Step(6);
        Assert.True(Angle(aimed, bot.cc.camTr.rotation) < 0.01f);
        Assert.Equal(0.5f, bus.speed);

        if (touch) s.input.touches.Clear();
        s.input.Release().MoveTo(off.X, off.Y); // (a screen without a mouse keeps the last touch's place)
        bot.Step(4);
        Assert.Equal(1f, bus.speed);
        Assert.True(bot.tcs.currentCharge < charge);
        Assert.True(Angle(aimed, bot.cc.camTr.rotation) > 1f); // the pointer aims again
    }

    [Fact]
    public void A_target_that_moves_out_of_the_held_aim_stays_the_target_while_the_press_on_the_control_lasts()
    {
        var (bot, bus) = BusInSight();
        var s = bot.s;
        var slow = s.ScreenCentre(bot.tcs.SlowButton);
        s.input.MoveTo(slow.X, slow.Y);
        bot.Step(3);
        s.input.Press(slow.X, slow.Y);
        bot.Step(4);

        // The aim holds, so the bus drives out of the sight; the press keeps it, and keeps the control under the finger.
        var sightRay = bot.tcs.activeCamera.ScreenPointToRay(new Vector2(s.world.input.screenWidth / 2f, s.world.input.screenHeight / 2f));
        bool leftTheSight = false;
        for (int i = 0; i < 300; i++)
        {
            bot.Step();
            bool inSight = Physics.Raycast(sightRay, out var hit) && (hit.body != null ? hit.body.sceneObject : hit.collider.sceneObject).GetInParents<TimeControlledObject>() == bus;
            leftTheSight |= !inSight;
            if (bot.tcs.currentCharge <= 0 || !bot.lc.IsLevelActive) break;
            Assert.Same(bus, bot.tcs.currentControlledObject);
            Assert.Equal(0.5f, bus.speed);
            Assert.Equal(Vector3.One, bot.tcs.ControlCanvas.node.localScale);
        }
        Assert.True(leftTheSight, "the bus was to leave the held aim, or this shows nothing");

        Assert.True(bot.tcs.currentCharge < 3f, "held for more than a second");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_no_target_in_the_sight_lately_the_pointer_over_the_controls_turns_the_camera_as_anywhere(bool targetSeenBefore)
    {
        Vector2 fast;
        {
            var (layout, _) = BusInSight(); // where FAST sits: the same in every game
            fast = layout.s.ScreenCentre(layout.tcs.FastButton);
        }
        MainSceneBot bot;
        if (targetSeenBefore)
        {
            (bot, _) = BusInSight();
            bot.s.input.MoveTo(bot.cc.startPos.X, bot.s.world.input.screenHeight); // up at the sky
            bot.Wait(1.5f);
            Assert.Null(bot.tcs.currentControlledObject);
        }
        else
        {
            bot = new MainSceneBot(1);
            bot.Tap();
        }

        // Low in the view (where the harbour's tug starts) is as far as the tilt goes, not where the strip begins.
        bot.s.input.MoveTo(fast.X, fast.Y);
        bot.Step(2);
        var cc = bot.cc;
        float width = bot.s.world.input.screenWidth;
        float dx = Math.Clamp((fast.X - cc.startPos.X) / width * 2, -1, 1);
        float dy = Math.Clamp((fast.Y - cc.startPos.Y) / width * 2, -1, 1);
        var rest = Angles.ToEuler(cc.defaultRt);
        var expected = Angles.Euler(rest.X - dy * cc.MaxDeltaAngle, rest.Y + dx * cc.MaxDeltaAngle, 0);
        Assert.True(Angle(expected, cc.camTr.rotation) < 0.01f);
    }

    [Fact]
    public void FAST_speeds_the_target_up_and_the_effect_shows_fast_mode()
    {
        var (bot, bus) = BusInSight();
        var fast = bot.s.ScreenCentre(bot.tcs.FastButton);
        bot.s.input.Press(fast.X, fast.Y);
        bot.Step(4);
        Assert.Equal(2f, bus.speed);
        Assert.True(bot.tcs.controlEffectScript.IsFast);
        Assert.False(bot.tcs.FastButton.interactable);
        Assert.True(bot.tcs.SlowButton.interactable);

        // The control of the running mode looks pressed: sunk onto its base, darker, and as opaque as ever.
        var looks = bot.s.world.FindAll<HoldControlLook>();
        UiSystem.Of(bot.s.world).Refresh();
        var down = looks.Single(l => l.button == bot.tcs.FastButton);
        var up = looks.Single(l => l.button == bot.tcs.SlowButton);
        Assert.True(down.isDown);
        Assert.False(up.isDown);
        var pressed = down.button.targetGraphic.drawColor;
        var free = up.button.targetGraphic.drawColor;
        Assert.Equal(1f, pressed.a);
        Assert.Equal(1f, free.a);
        Assert.True(pressed.r < MainScene.FastColour.r * 0.8f);
        Assert.True(((RectNode)down.node).anchoredPosition.Y < ((RectNode)up.node).anchoredPosition.Y);
    }

    [Fact]
    public void The_sight_at_the_centre_of_the_view_shows_on_light_and_dark_targets_alike()
    {
        var (bot, _) = BusInSight();
        var centre = new Vector2(bot.s.world.input.screenWidth * 0.5f, bot.s.world.input.screenHeight * 0.5f);
        var ui = UiSystem.Of(bot.s.world);
        ui.Refresh();
        var marks = ui.drawList.Select(d => d.graphic).OfType<Image>()
            .Where(i => i.node is RectNode r && r.screenRect.Contains(centre) && r.screenRect.width is > 0 and < 40)
            .Select(i => (luma: 0.3f * i.color.r + 0.59f * i.color.g + 0.11f * i.color.b, alpha: i.color.a)).ToList();
        Assert.Contains(marks, m => m.luma > 0.9f && m.alpha > 0.9f); // seen on the dark road
        Assert.Contains(marks, m => m.luma < 0.2f && m.alpha > 0.7f); // seen on the white bus
    }

    [Fact]
    public void The_warning_bubbles_pass_under_the_HUD_band()
    {
        var (bot, _) = BusInSight();
        var list = UiSystem.Of(bot.s.world).drawList.Select(i => i.graphic.name).ToList();
        int band = list.IndexOf("HudBand");
        Assert.True(band >= 0);
        Assert.Contains("BubbleBody", list);
        Assert.True(list.LastIndexOf("BubbleBody") < band);
        var bandImage = bot.s.world.FindAll<Image>().Single(i => i.name == "HudBand");
        Assert.True(bandImage.color.a > 0.8f);
    }

    [Fact]
    public void The_effect_s_hand_shows_only_while_a_level_is_played()
    {
        var bot = new MainSceneBot(1);
        var hand = bot.tcs.controlEffect.node.FindChild("Hand").sceneObject;
        bot.Step();
        Assert.False(hand.activeSelf); // over the start screen
        bool shownInPlay = false;
        bot.onFrame = b => shownInPlay |= b.lc.IsLevelPlayable && hand.activeSelf;
        Assert.False(bot.Play(null));
        Assert.True(shownInPlay);
        bot.Step();
        Assert.False(hand.activeSelf); // the outcome's screens
    }
}
