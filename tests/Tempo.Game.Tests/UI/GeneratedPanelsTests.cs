/*
 * Tests the generated panel records of UIManager: how LinkAll binds their fields to scene objects,
 * how panels show and hide, and how the authoring layouts place them. PanelScene builds the scene,
 * with or without animators and with linking done or left to the test. Reflection walks the
 * records' fields, so a new element is checked without a change here. Visibility is judged by the
 * scale of a panel's content, since the panel object itself stays active.
 */
using System.Numerics;
using System.Reflection;
using Tempo.Engine;

namespace Tempo.Game.Tests.UI;

public sealed class GeneratedPanelsTests
{
    /// <summary>
    /// DeclaredOnly keeps to the fields a record's own class declares, its elements. Members
    /// inherited from PanelRecord are left out, so Bindings adds current and currentAnimator
    /// itself.
    /// </summary>
    static IEnumerable<(GeneratedUI.PanelRecord record, FieldInfo field)> Elements(UIManager ui) =>
        ui.panels.SelectMany(p => p.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly)
            .Select(f => (p, f)));

    static object[] Bindings(UIManager ui) =>
        ui.panels.SelectMany(p => new object[] { p.current, p.currentAnimator }).Concat(Elements(ui).Select(e => e.field.GetValue(e.record))).ToArray();

    [Fact]
    public void LinkAll_binds_every_element_below_its_own_panel_and_a_second_run_changes_and_logs_nothing()
    {
        var f = new PanelScene();
        f.s.Step();
        var ui = f.ui;
        Assert.Same(f.s.world.FindObject("MainCanvas"), ui.canvas);
        Assert.DoesNotContain(f.s.log.Warnings, w => w.StartsWith("Cant init") || w.EndsWith("No panel animator found"));
        foreach (var (record, field) in Elements(ui))
        {
            var o = field.GetValue(record) switch { SceneObject so => so, Component c => c.sceneObject, _ => null };
            Assert.NotNull(o);
            // The expected object name is the field name with its first letter in upper case:
            // moneyText belongs to MoneyText.
            Assert.Equal(char.ToUpperInvariant(field.Name[0]) + field.Name[1..], o.name);
            Assert.True(o.node.IsChildOf(record.current.node), $"{field.Name} is not below {record.panelName}");
        }
        // Two elements named "Background": each record has the one under its own panel.
        Assert.NotSame(ui.tapToStartPanel.background, ui.levelRewardPanel.background);

        // The bindings and the number of log lines are taken before the second run, so a rebinding
        // to another object or a repeated warning would show.
        var before = Bindings(ui);
        int lines = f.s.log.Lines.Count;
        ui.LinkAll();
        Assert.Equal(before, Bindings(ui));
        Assert.Equal(lines, f.s.log.Lines.Count);
    }

    [Fact]
    public void A_missing_element_is_reported_by_name_the_rest_still_bind_and_relinking_reports_only_what_is_still_empty()
    {
        // Linking is held back so that the text can be destroyed and the registry rebuilt first;
        // otherwise the record would already be bound.
        var f = new PanelScene(link: false);
        World.DestroyObject(f.s.world.FindObject("MoneyText", includeInactive: true));
        f.s.Step();
        CollectorScript.Instance.Reinitialize();
        f.ui.LinkAll();
        Assert.Equal(new[] { "Cant init moneyText" }, f.s.log.Warnings.Where(w => w.StartsWith("Cant init")));
        Assert.NotNull(f.ui.playerStatusPanel.healthText);
        Assert.NotNull(f.ui.upgradesPanel.earningsUpgradeNameText);

        f.s.log.Clear();
        f.ui.LinkAll();
        // The whole log is compared, so the second run may report the one empty field and nothing
        // about those already bound.
        Assert.Equal(new[] { "Cant init moneyText" }, f.s.log.Texts());
    }

    [Fact]
    public void Without_an_animator_a_panel_shows_and_hides_by_the_scale_of_its_content_and_its_background()
    {
        var f = new PanelScene(animated: false);
        foreach (var name in new[] { "TapToStartPanel", "LevelRewardPanel", "LevelLosePanel", "PlayerStatusPanel", "UpgradesPanel" })
            Assert.Contains(name + ": No panel animator found", f.s.log.Warnings);

        var reward = f.ui.levelRewardPanel;
        reward.SetPanelActive(true, false);
        Assert.Equal(Vector3.One, PanelScene.ContentScale(reward));
        Assert.Equal(Vector3.One, reward.background.node.localScale);
        // Without an animator there is nothing to play out: no step follows the call, and both
        // kinds of hiding must reach scale zero at once. Showing again first keeps the second pass
        // from starting out hidden.
        foreach (bool instant in new[] { false, true })
        {
            reward.SetPanelActive(true, false);
            reward.SetPanelActive(false, instant);
            Assert.Equal(Vector3.Zero, PanelScene.ContentScale(reward));
            Assert.Equal(Vector3.Zero, reward.background.node.localScale);
        }
        var lose = f.ui.levelLosePanel;
        lose.SetPanelActive(true, true);
        Assert.Equal(Vector3.One, PanelScene.ContentScale(lose));
        Assert.True(lose.current.activeSelf);
    }

    [Fact]
    public void With_an_animator_showing_sets_IsShow_only_and_an_instant_hide_jumps_to_Idle_in_the_same_call()
    {
        var f = new PanelScene();
        f.s.Step();
        var panel = f.ui.levelLosePanel;
        var animator = panel.currentAnimator;
        Assert.Equal("Idle", animator.GetCurrentStateInfo().name);
        Assert.Equal(Vector3.Zero, PanelScene.ContentScale(panel));

        panel.SetPanelActive(true, false);
        Assert.True(animator.GetBool("IsShow"));
        // Setting the flag does not change the state within the call; the animator moves to Show
        // while the scenario steps.
        Assert.Equal("Idle", animator.GetCurrentStateInfo().name);
        f.s.StepSeconds(0.5f);
        Assert.Equal("Show", animator.GetCurrentStateInfo().name);
        Assert.Equal(Vector3.One, PanelScene.ContentScale(panel));

        panel.SetPanelActive(false, false);
        Assert.False(animator.GetBool("IsShow"));
        Assert.Equal("Show", animator.GetCurrentStateInfo().name);
        f.s.StepSeconds(0.5f);
        Assert.Equal("Hide", animator.GetCurrentStateInfo().name);
        Assert.Equal(Vector3.Zero, PanelScene.ContentScale(panel));

        panel.SetPanelActive(true, false);
        f.s.StepSeconds(0.5f);
        // The instant hide reaches Idle before any step, but the content scale is read after one,
        // when the animator has had a frame to apply the state.
        panel.SetPanelActive(false, true);
        Assert.Equal("Idle", animator.GetCurrentStateInfo().name);
        f.s.Step();
        Assert.Equal(Vector3.Zero, PanelScene.ContentScale(panel));
        Assert.True(panel.current.activeSelf);
    }

    [Fact]
    public void The_authoring_layouts_put_the_panels_side_by_side_and_back_and_scale_every_panel_content()
    {
        var f = new PanelScene(animated: false);
        f.s.Step();
        f.ui.PositionEditorOnly();
        f.s.Step();
        var xs = f.ui.panels.Select(p => p.current.node.localPosition.X).ToArray();
        // The five panels stand 540 apart, starting one width from the origin: 540 * 1 up to 540 *
        // 5.
        Assert.Equal(new float[] { 540, 1080, 1620, 2160, 2700 }, xs);
        f.ui.PositionGameReady();
        f.s.Step();
        Assert.All(f.ui.panels, p => Assert.Equal(Vector3.Zero, p.current.node.localPosition));

        f.ui.HideAllUI();
        // Hiding all sets X and Y to zero and leaves Z at 1, unlike SetPanelActive, which brings
        // the content to zero on all three axes.
        Assert.All(f.ui.panels, p => Assert.Equal(new Vector3(0, 0, 1), PanelScene.ContentScale(p)));
        f.ui.ShowAllUI();
        Assert.All(f.ui.panels, p => Assert.Equal(Vector3.One, PanelScene.ContentScale(p)));
    }
}
