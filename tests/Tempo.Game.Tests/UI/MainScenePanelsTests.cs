/*
 * Checks the panels that the main scene itself builds, by their links, looks, layout and drawing
 * order. The constructor loads the scene into a Scenario, runs two frames and then takes the
 * UIManager; xUnit makes a new instance for each test, so each one starts from that point. Tests
 * drive the panels through UIManager calls and simulated taps, step time forward, and read the
 * resulting node tree. Overlap serves both the card layout test and the drawing order test.
 */
using System.Reflection;
using Tempo.Content;
using Tempo.Engine;

namespace Tempo.Game.Tests.UI;

/// <summary>The game's own panels, as the main scene builds and links them.</summary>
public sealed class MainScenePanelsTests
{
    readonly Scenario s = new();
    readonly UIManager ui;

    public MainScenePanelsTests()
    {
        Scenes.RegisterAll(s.world);
        s.world.LoadScene(Scenes.Main);
        s.input.MoveTo(270, 480);
        s.Step(2);
        ui = UIManager.Instance;
    }

    /// <summary>
    /// Reads the public fields of the record's runtime type, inherited ones included, so a field
    /// added to a panel record is checked without touching this test. A value-type field is boxed
    /// and can never be null, so only references are really tested.
    /// </summary>
    static IEnumerable<object> Bound(GeneratedUI.PanelRecord p) =>
        p.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public).Select(f => f.GetValue(p));

    [Fact]
    public void Every_panel_element_is_linked_and_every_panel_animates_its_showing()
    {
        // A failed link only leaves a warning in the log, so the log is searched as well as the
        // fields.
        Assert.DoesNotContain(s.log.Warnings, w => w.StartsWith("Cant init") || w.Contains("No panel animator found") || w.Contains("no such panel"));
        Assert.All(ui.panels.SelectMany(Bound), v => Assert.NotNull(v));
        foreach (var p in ui.panels)
        {
            Assert.True(p.currentAnimator.HasParameter(PanelAnimation.ShowParameter), p.panelName);
            Assert.NotNull(p.currentAnimator.controller.FindState(PanelAnimation.IdleState));
        }
        // The damage image carries an Animator of its own, apart from the panel's, so the loop
        // above does not reach it.
        Assert.NotNull(ui.playerStatusPanel.playerDamageImage.Get<Animator>().controller.FindState(PanelAnimation.BlinkState));
        // Nothing in this game respawns, so that button is never offered.
        Assert.False(ui.levelLosePanel.levelLoseRespawnButton.sceneObject.activeInHierarchy);
    }

    [Fact]
    public void The_x3_button_cannot_be_pressed_and_says_why_while_the_claim_button_comes_after_the_delay()
    {
        var p = ui.levelRewardPanel;
        Assert.False(p.levelRewardX3Button.IsInteractable());
        Assert.Contains("no ads", p.levelRewardX3Button.GetAllInChildren<Text>().Select(t => t.text).Aggregate((a, b) => a + " " + b));
        ui.HideTapToStartPanel(true);
        ui.ShowLevelRewardPanel(3);
        s.StepSeconds(0.5f);
        // Pulses given so far are counted first, so that only one caused by the tap could change
        // the number.
        int before = s.haptics.pulses.Count;
        s.TapOn(p.levelRewardX3Button);
        Assert.Equal(before, s.haptics.pulses.Count); // the press went nowhere
        Assert.True(p.isShown);
        // The delay passed above is 3 seconds, and 0.5 + 2.6 = 3.1 seconds takes the clock just
        // past it.
        s.StepSeconds(2.6f);
        Assert.True(p.levelRewardButton.sceneObject.activeInHierarchy);
    }

    /// <summary>
    /// Look 0 has a price and can be pressed, look 1 has a price with the short mark and cannot be
    /// pressed, and look 2 shows the max text in place of the price.
    /// </summary>
    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1, true, false)]
    [InlineData(2, false, true)]
    public void Each_upgrade_look_shows_its_whole_card(int look, bool priced, bool maxed)
    {
        foreach (var button in new[] { ui.upgradesPanel.amountUpgradeButton, ui.upgradesPanel.moveUpgradeButton, ui.upgradesPanel.earningsUpgradeButton })
        {
            var looks = button.Get<ButtonOutlook>();
            // Forced, because asking for the look a button already has would otherwise do nothing.
            looks.SetOutlook(look, true);
            // What is left of the button's name starts the name of each part, so renaming a button
            // without its children makes the lookups below throw.
            string prefix = button.name.Replace("UpgradeButton", "");
            var parts = button.node.children.Select(c => c.sceneObject).ToDictionary(o => o.name);
            Assert.True(parts[prefix + "UpgradeNameText"].activeSelf);
            // Everything below the icon is shown with it (the mark on the disc).
            var icon = parts[prefix + "UpgradeIcon"];
            // The two counts are equal only if no graphic under the icon is inactive.
            Assert.True(icon.activeSelf && icon.GetAllInChildren<Graphic>().Count == icon.GetAllInChildren<Graphic>(includeInactive: true).Count);
            Assert.Equal(priced, parts[prefix + "UpgradePricePanel"].activeSelf);
            Assert.Equal(priced, parts[prefix + "UpgradePricePanel"].GetInChildren<Text>() != null);
            Assert.Equal(maxed, parts[prefix + "UpgradeMaxText"].activeSelf);
            Assert.Equal(look == 1, parts[prefix + "UpgradePricePanel"].node.FindChild(prefix + "UpgradePriceShort").sceneObject.activeInHierarchy);
            Assert.Equal(look == 0, button.interactable);
        }
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely touch do not overlap: with x ranges 0
    /// to 10 and 10 to 20, the test 10 &lt; 10 fails.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    [Fact]
    public void The_parts_of_an_upgrade_card_do_not_overlap()
    {
        foreach (var button in new[] { ui.upgradesPanel.amountUpgradeButton, ui.upgradesPanel.moveUpgradeButton, ui.upgradesPanel.earningsUpgradeButton })
        {
            string prefix = button.name.Replace("UpgradeButton", "");
            var card = ((RectNode)button.node).localRect.size;
            Rect Of(string part) => ((RectNode)button.node.FindChild(prefix + part)).RectIn(card);
            // The price panel and the max text are never shown together, so each is checked in its
            // own round and the two are not compared. Four parts give six pairs a round.
            foreach (var bottom in new[] { "UpgradePricePanel", "UpgradeMaxText" })
            {
                var parts = new[] { "UpgradeNameText", "UpgradeIcon", "UpgradeLevelText", bottom };
                for (int i = 0; i < parts.Length; i++)
                    for (int j = i + 1; j < parts.Length; j++)
                        Assert.False(Overlap(Of(parts[i]), Of(parts[j])), $"{prefix}{parts[i]} overlaps {prefix}{parts[j]}");
            }
        }
    }

    [Fact]
    public void The_settings_gear_unfolds_the_vibration_switch_and_a_click_on_it_turns_vibration_off_for_good()
    {
        ui.HideTapToStartPanel(true);
        ui.SetPlayerStatsPanel(true, true, true, false, true); // as on the lost screen: the progress bar up too
        s.StepSeconds(0.5f);
        var p = ui.playerStatusPanel;
        s.TapOn(p.settingsButton);
        s.StepSeconds(0.5f);
        // The button that turns vibration off is the one on offer while vibration is on.
        var on = p.vibrationParent.node.FindChild("VibrationOffButton").sceneObject;
        Assert.True(on.activeInHierarchy);
        Assert.Equal(System.Numerics.Vector3.One, p.settingsAnimation.node.localScale);
        // The open fold-out is drawn over the progress bar it overlaps, not under it.
        var drawn = UiSystem.Of(s.world).drawList.Select(i => i.graphic).ToList();
        int overlaps = 0;
        foreach (var below in p.progressArea.GetAllInChildren<Graphic>())
            foreach (var over in p.settingsAnimation.GetAllInChildren<Graphic>())
                if (Overlap(below.rect.screenRect, over.rect.screenRect))
                {
                    overlaps++;
                    Assert.True(drawn.IndexOf(over) > drawn.IndexOf(below), $"{over.name} is drawn under {below.name}");
                }
        Assert.True(overlaps > 0, "the fold-out no longer reaches over the progress bar; this check has nothing to look at");
        s.TapOn(on.Get<Button>());
        Assert.False(MainData.Instance.isVibration);
        // The default of -1 tells a stored 0 from a setting that was never written.
        Assert.Equal(0, s.settings.GetInt("isVibration", -1));
        s.TapOn(p.settingsButton);
        s.StepSeconds(0.5f);
        Assert.Equal(0f, p.settingsAnimation.node.localScale.Y);
    }
}
