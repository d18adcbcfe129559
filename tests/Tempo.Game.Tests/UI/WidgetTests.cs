/*
 * Checks the small interface widgets one at a time: the button with switchable looks, the settings
 * fold-out with its vibration pair, the flashing image, the eased amount and the money text. A
 * test builds its objects with the object builders, sets the links in the configure callback or
 * before placing, and places them in the world of the Scenario. It then calls the widget, clicks
 * it or steps frames, and reads the result from the live objects. ThreeLooks and FoldOut build the
 * two larger fixtures. xUnit makes a new instance for each test, so the Scenario with its log and
 * settings is not carried from one test to the next.
 */
using Tempo.Content.Building;
using Tempo.Engine;

namespace Tempo.Game.Tests.UI;

public sealed class WidgetTests
{
    readonly Scenario s = new();

    /// <summary>A button with three looks: each shows its own badge and has a price and a level slot.</summary>
    (ButtonOutlook looks, SceneObject[] badges, SceneObject alwaysThere, SceneObject hiddenAtFirst) ThreeLooks()
    {
        // The parts are children of the button, and "Later" starts inactive, which makes it the
        // one part that a look shows for the first time.
        var b = Make.Rect("Buy", 0.5f, 0.5f, 200, 100).Button(null);
        var badges = new SceneObject[3];
        for (int i = 0; i < 3; i++) b.Child(Make.Rect("Badge" + i, 0.5f, 0.5f, 10, 10).Keep(out badges[i]));
        b.Child(Make.Rect("Label", 0.5f, 0.5f, 10, 10).Keep(out var label));
        b.Child(Make.Rect("Later", 0.5f, 0.5f, 10, 10).Inactive().Keep(out var later));
        var price = Make.Rect("Price", 0.5f, 0.5f, 10, 10).Text("").obj.Get<Text>();
        var level = Make.Rect("Level", 0.5f, 0.5f, 10, 10).Text("").obj.Get<Text>();
        b.Child(price.sceneObject).Child(level.sceneObject);
        b.With<ButtonOutlook>(out var looks, o =>
        {
            // Look 0 can be pressed, looks 1 and 2 cannot. The red part of the colour is i / 2, so
            // 0, 0.5 and 1. Looks 0 and 1 share the label and both texts; look 2 shows its badge
            // and "Later" instead, and its null entry makes a switch pass over an empty slot in
            // the list. Text slot 0 is the price and slot 1 the level in each look.
            for (int i = 0; i < 3; i++)
                o.outlooks.Add(new ButtonOutlook.Outlook
                {
                    isInteractable = i == 0,
                    color = new Color(i / 2f, 0, 0),
                    gosToActivate = i == 2 ? new() { badges[i], later, null } : new() { badges[i], label, price.sceneObject, level.sceneObject },
                    texts = new() { price, level },
                });
            // Not 0, so that a start at the default look can be told from a start at the first
            // one.
            o.defaultOutlookId = 1;
        });
        s.world.Place(b);
        return (looks, badges, label, later);
    }

    /// <summary>
    /// Walks from the default look 1 to 2, to 0, and to 0 again. The active flags of the three
    /// badges show which look was applied last.
    /// </summary>
    [Fact]
    public void Button_looks_switch_by_index_clamped_and_only_on_a_change_unless_forced()
    {
        var (looks, badges, label, later) = ThreeLooks();
        var button = looks.Get<Button>();
        // No frame has been stepped yet: placing the button is enough to put the default look on.
        Assert.Equal(1, looks.currentId);
        Assert.False(button.interactable);
        Assert.Equal(new[] { false, true, false }, badges.Select(o => o.activeSelf));

        // Index 5 of three looks is clamped to the last one, 2, whose colour is (2 / 2, 0, 0), the
        // full red checked below.
        looks.SetOutlook(5, false);
        Assert.Equal(2, looks.currentId);
        Assert.Equal(new[] { false, false, true }, badges.Select(o => o.activeSelf));
        Assert.False(label.activeSelf);
        Assert.True(later.activeSelf); // shown by a look; it was not there to be noted at the first switch
        Assert.Equal(new Color(1, 0, 0), ((Image)button.targetGraphic).color);

        looks.SetOutlook(0, false);
        Assert.True(button.interactable);
        Assert.Equal(new[] { true, false, false }, badges.Select(o => o.activeSelf));
        Assert.True(later.activeSelf); // and a later switch never hides it

        // Badge 1 is switched on behind the widget's back. Asking for look 0 again without force
        // returns with nothing applied, so the badge stays; with force the look is applied anew
        // and hides it.
        badges[1].SetActive(true);
        looks.SetOutlook(0, false);
        Assert.True(badges[1].activeSelf);
        looks.SetOutlook(0, true);
        Assert.False(badges[1].activeSelf);
        Assert.True(badges[0].activeSelf);
    }

    /// <summary>
    /// Slots 0 and 1 exist in the current look, the default one. Slots 3 and -1 lie past either end
    /// and must neither throw, change a text nor log an error.
    /// </summary>
    [Fact]
    public void Text_slots_of_the_current_look_are_set_by_index_and_a_slot_it_lacks_is_ignored()
    {
        var (looks, _, _, _) = ThreeLooks();
        looks.ChangeCurrentOutlookText(0, "220");
        looks.ChangeCurrentOutlookText(1, "LEVEL 2");
        looks.ChangeCurrentOutlookText(3, "nothing");
        looks.ChangeCurrentOutlookText(-1, "nothing");
        Assert.Equal(("220", "LEVEL 2"), (looks.current.texts[0].text, looks.current.texts[1].text));
        Assert.Empty(s.log.Errors);
    }

    [Fact]
    public void Without_looks_or_without_a_button_every_switch_reports_it_and_changes_nothing()
    {
        // Two reports are expected from one call here: the component's own switch at set-up makes
        // the first, the forced SetOutlook the second.
        var empty = s.Spawn("NoLooks").Add<ButtonOutlook>();
        empty.SetOutlook(1, true);
        Assert.Equal(2, s.log.Count(ButtonOutlook.NoLooks));

        var noButton = new SceneObject("NoButton", rect: true);
        // The look is added before the object is placed, so set-up finds one and gets as far as
        // missing the button. The message ends with the object's name, which tells the reader of a
        // log which object to mend.
        noButton.Add<ButtonOutlook>().outlooks.Add(new ButtonOutlook.Outlook());
        s.world.Place(noButton);
        noButton.Get<ButtonOutlook>().SetOutlook(0, true);
        Assert.Equal(2, s.log.Count(ButtonOutlook.NoButton + "NoButton"));
    }

    [Fact]
    public void A_look_that_sets_nothing_is_white_and_cannot_be_pressed()
    {
        // The button starts red, so the white found at the end must have been put there by the
        // look.
        var b = Make.Rect("Plain", 0.5f, 0.5f, 200, 100).Button(null, "#FF0000");
        b.With<ButtonOutlook>(o => o.outlooks.Add(new ButtonOutlook.Outlook()));
        s.world.Place(b);
        var button = b.obj.Get<Button>();
        Assert.False(button.interactable);
        Assert.Equal(Color.white, ((Image)button.targetGraphic).color);
    }

    /// <summary>The settings fold-out of the status bar, with its vibration pair.</summary>
    VibrationButton FoldOut(bool storedVibration, out MainData data)
    {
        // Only "off" is stored. For "on" the settings stay empty, so that case also checks that
        // vibration is on when nothing has been stored. The value has to be there before the
        // objects are placed and read it.
        if (!storedVibration) s.settings.SetInt(VibrationButton.SettingKey, 0);
        var canvas = UiBuilding.Canvas("MainCanvas")
            .Child(Make.Rect("SettingsButton", 0.5f, 0.5f, 60, 60).Button(null).Keep(out var settings))
            .Child(Make.Rect("SettingsAnimation", 0.5f, 0.5f, 200, 200).Animate(UiBuilding.FoldOutController("Fold")).Keep(out var fold)
                .Child(Make.Rect("VibrationOnButton", 0.5f, 0.5f, 60, 60).Button(null).Keep(out var on))
                .Child(Make.Rect("VibrationOffButton", 0.5f, 0.5f, 60, 60).Button(null).Keep(out var off)))
            .With<VibrationButton>(out var v, b =>
            {
                // The links are set in the callback, before the canvas goes into the world, so the
                // component has its buttons and animator when it sets up.
                b.button = settings.Get<Button>();
                b.buttonOn = on.Get<Button>();
                b.buttonOff = off.Get<Button>();
                b.animator = fold.Get<Animator>();
            });
        var managers = Make.Object("Managers").With<MainData>(out data).With<GameManager>();
        // The managers go in before the canvas, so MainData is in the world when the vibration
        // button is set up.
        s.world.Place(managers);
        s.world.Place(canvas);
        return v;
    }

    /// <summary>
    /// The button shown is the one for the opposite state: with vibration on the "off" button is
    /// active and the "on" button is not, and the other way round. A second press on the settings
    /// button folds it in again.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Opening_the_settings_shows_only_the_vibration_button_that_switches_the_setting_over(bool vibration)
    {
        var v = FoldOut(vibration, out var data);
        s.Step();
        Assert.Equal(vibration, data.isVibration);
        // The listeners are called directly, without a pointer, so no frames are needed between
        // the two presses.
        v.button.onClick.Invoke();
        Assert.True(v.isOpenedSettings);
        Assert.Equal("Show", v.animator.GetCurrentStateInfo().name);
        Assert.Equal((vibration, !vibration), (v.buttonOff.sceneObject.activeSelf, v.buttonOn.sceneObject.activeSelf));
        v.button.onClick.Invoke();
        Assert.False(v.isOpenedSettings);
        Assert.Equal("Hide", v.animator.GetCurrentStateInfo().name);
    }

    [Fact]
    public void The_vibration_pair_pressed_twice_turns_vibration_off_and_on_again_and_stores_it_each_time()
    {
        var v = FoldOut(true, out var data);
        s.Step();
        v.button.onClick.Invoke();
        // Twenty frames, a third of a second, give the fold-out time to open before the button in
        // it is tapped.
        s.Step(20);
        s.TapOn(v.buttonOff);
        Assert.False(data.isVibration);
        // The fallback of -1 tells a stored 0 from a setting that was never written.
        Assert.Equal(0, s.settings.GetInt(VibrationButton.SettingKey, -1));
        Assert.True(v.buttonOn.sceneObject.activeSelf);
        Assert.False(v.buttonOff.sceneObject.activeSelf);

        s.TapOn(v.buttonOn);
        Assert.True(data.isVibration);
        Assert.Equal(1, s.settings.GetInt(VibrationButton.SettingKey, -1));
        Assert.True(v.buttonOff.sceneObject.activeSelf);
        Assert.False(v.buttonOn.sceneObject.activeSelf);
    }

    /// <summary>
    /// Samples the material's value after each frame and finds when it first reaches 1 and when it
    /// is next back at 0.
    /// </summary>
    [Fact]
    public void A_flash_rises_to_full_pauses_and_falls_back_at_its_speed()
    {
        s.Spawn<CoroutineActions>();
        // At a speed of 2 per second the way from 0 to 1 takes 0.5 s, and so does the way back.
        var o = Make.Rect("Coin", 0.5f, 0.5f, 60, 60).Image("#FFFFFF").With<UIColorInvert>(out var invert, i => i.blinkSpeed = 2);
        invert.image = o.obj.Get<Image>();
        s.world.Place(o);
        var material = invert.image.material;
        Assert.NotNull(material);
        var samples = new List<(double t, float v)>();
        invert.Flash();
        // 90 frames are 1.5 s, enough for the rise, the pause and the fall. First throws if either
        // end is not reached in that time.
        for (int i = 0; i < 90; i++) { s.Step(); samples.Add((s.time, material.GetFloat(UIColorInvert.Property))); }
        double full = samples.First(x => x.v >= 1).t;
        double back = samples.First(x => x.t > full && x.v <= 0).t;
        Assert.InRange(full, 0.45, 0.52);
        // The fall alone takes 0.5 s; the 0.06 s above that leaves room for the short pause at
        // full and for the rounding to frames.
        Assert.InRange(back - full, 0.5, 0.56);
        Assert.True(samples.Where(x => x.t < full).Zip(samples.Skip(1)).All(p => p.First.v <= p.Second.v), "the rise is not steady");
    }

    /// <summary>
    /// The text starts as "?", so the "0" shows that the widget wrote it though no value was stored
    /// under its name.
    /// </summary>
    [Fact]
    public void A_shown_amount_eases_to_the_stored_value_and_with_nothing_stored_shows_0_and_does_no_work()
    {
        var text = Make.Rect("MoneyText", 0.5f, 0.5f, 200, 60).Text("?");
        text.With<SetValueWithAnim>(out var anim, a => { a.valueName = "money"; a.animSpeed = 3; });
        anim.valueText = text.obj.Get<Text>();
        s.world.Place(text);
        s.Step(10);
        Assert.Equal("0", anim.valueText.text);
        Assert.Equal(0, anim.shownValue);

        CacheUtil.Set("money", 200.0);
        var shown = new List<double>();
        for (int i = 0; i < 240; i++) { s.Step(); shown.Add(anim.shownValue); }
        // The amount must grow in each of the 240 frames and still stay under 200: it closes in on
        // the target and does not jump to it or pass it.
        Assert.True(shown.Zip(shown.Skip(1)).All(p => p.First < p.Second && p.Second < 200), "the shown amount does not rise steadily below the stored one");
        // Each frame takes 3 / 60, or 5 %, off the remaining gap. After 60 frames 0.95^60, about
        // 0.046, of it is left, so the amount is about 190.79; index 59 is the sixtieth frame.
        Assert.Equal(200 * (1 - Math.Pow(1 - 3.0 / 60, 60)), shown[59], 3);
        // After 240 frames the gap is about 0.001, so the rounded text reads 200 while the amount
        // itself is still below it.
        Assert.Equal("200", anim.valueText.text);

        // Easing works downwards too: four seconds shrink the gap of 150 to less than 0.001.
        CacheUtil.Set("money", 50.0);
        s.StepSeconds(4);
        Assert.Equal("50", anim.valueText.text);
    }

    [Fact]
    public void A_money_text_is_made_again_only_when_what_it_shows_changes()
    {
        var text = Make.Rect("MoneyText", 0.5f, 0.5f, 200, 60).Text("?").obj.Get<Text>();
        // The steps run in order on one text, and "same" means that the amount reads as the one
        // before it did. 999.7 is under a thousand and becomes "1,000" by rounding, without the k;
        // -5000 is written out in full.
        var steps = new (double amount, string shown, bool same)[]
        {
            (199.6, "200", false), (200.2, "200", true), (1234, "1.23k", false), (1234.4, "1.23k", true),
            (-5000, "-5,000", false), (1e69, "", false), (2e69, "", true), (999.7, "1,000", false),
        };
        foreach (var (amount, shown, same) in steps)
        {
            string before = text.text;
            GenericUI.ShowMoney(text, amount);
            Assert.Equal(GenericUI.Money(amount), text.text);
            Assert.Equal(shown, text.text);
            // Compares references, not characters: a text made again with the same characters
            // would be another string object and fail here.
            if (same) Assert.Same(before, text.text);
        }
    }
}
