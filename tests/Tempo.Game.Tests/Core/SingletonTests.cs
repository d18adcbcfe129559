/*
 * Pins down the life cycle of the game's singletons: how Instance finds a manager, what a
 * duplicate does before it goes, and what remains after a scene change. The tests place objects
 * through a Scenario and read the effects from its log, its settings, its SDK counter and static
 * members. Instance and the isDebug switches are static, so the order of steps counts: settings
 * and switches are set before the object that reads them is placed. Removal of a duplicate is
 * checked after a step.
 */
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Game.Tests.Core;

public class SingletonTests
{
    [Fact]
    public void Reading_Instance_before_creation_registers_and_prepares_the_first_manager()
    {
        var s = new Scenario();
        var go = new SceneObject("Managers");
        var data = go.Add<MainData>();
        var gm = go.Add<GameManager>();
        // Stored before placing, because the manager reads it while it is set up; 0 then reaches
        // MainData as false. The debug switch comes first for the same reason, or its log line
        // would be missed.
        s.settings.SetInt("isVibration", 0);
        GameManager.isDebug = true;
        s.world.Place(go);

        Assert.Same(gm, GameManager.Instance);
        Assert.True(GameManager.isInitialized);
        Assert.Same(data, MainData.Instance);
        Assert.False(data.isVibration);
        // Reading Instance and placing the object could both trigger the set-up, so the count of 1
        // shows that it ran once in all.
        Assert.Equal(1, s.sdk.setUpCount);
        Assert.Equal(1, s.log.Count("<color=#000000>GameManager</color>"));
    }

    [Fact]
    public void A_second_manager_sets_the_sdk_up_then_destroys_its_own_object()
    {
        var s = new Scenario();
        var first = s.Spawn<GameManager>("First");
        var second = s.Spawn<GameManager>("Second");
        s.Step();

        // The count is 2 because the duplicate runs the SDK set-up before it gives way; moving the
        // duplicate check earlier would change this.
        Assert.Equal(2, s.sdk.setUpCount);
        Assert.True(first.IsAlive());
        Assert.False(second.sceneObject.IsAlive());
        Assert.Same(first, GameManager.Instance);
    }

    [Fact]
    public void Without_a_manager_Instance_is_null_and_searches_again_on_the_next_read()
    {
        var s = new Scenario();
        // A failed search must not be remembered as an answer, or the manager spawned below would
        // stay unseen.
        Assert.Null(GameManager.Instance);
        Assert.False(GameManager.isInitialized);
        var gm = s.Spawn<GameManager>();
        Assert.Same(gm, GameManager.Instance);
    }

    [Fact]
    public void IsBig_detector_fires_on_the_first_frame_and_on_each_change()
    {
        var s = new Scenario();
        var gm = new SceneObject("GM").Add<GameManager>();
        // Set before placing, so the first frame already sees true. That frame must apply the big
        // sizes although nothing has changed since the start.
        gm.isBig = true;
        s.world.Place(gm.sceneObject);
        s.Step();
        Assert.Equal(1.5f, GameManager.GuySize);
        Assert.Equal(0.66f, GameManager.RollerSize);
        gm.isBig = false;
        s.Step();
        Assert.Equal(1f, GameManager.GuySize);
        Assert.Equal(1f, GameManager.RollerSize);
    }

    [Fact]
    public void Duplicate_UIManager_goes_and_the_trace_only_hooks_write_their_lines()
    {
        var s = new Scenario();
        var ui = s.Spawn<UIManager>("UI");
        var dup = s.Spawn<UIManager>("UI2");
        s.Step();
        Assert.False(dup.sceneObject.IsAlive());
        UIManager.isDebug = true;
        UIManager.Instance.UpdateCurrentLevel(5);
        UIManager.Instance.HideOfflineBonusPanel();
        Assert.Contains("<color=#000000>UIManager: UpdateCurrentLevel</color>", s.log.Texts());
        Assert.Contains("<color=#000000>UIManager: HideOfflineBonusPanel</color>", s.log.Texts());
        Assert.Same(ui, UIManager.Instance);
    }

    [Fact]
    public void Set_up_writes_each_class_s_DebugEnabled_line_when_its_switch_is_on()
    {
        var s = new Scenario();
        // The switches go on before any spawn because the lines are written during set-up, and no
        // step follows.
        CoroutineActions.isDebug = MainData.isDebug = ShowAds.isDebug = ClickBoost.isDebug = UIManager.isDebug = true;
        SettingsStore.IsShowSettingsStore = true;
        s.Spawn<CoroutineActions>();
        s.Spawn<ShowAds>();
        s.Spawn<ClickBoost>();
        s.Spawn<UIManager>();
        s.Spawn<MainData>();
        // The store's own trace lines contain "PP." and are left out, so the rest can be compared
        // as one ordered list. It follows the spawn order, and MainData, spawned last, also
        // reports for the settings store.
        var lines = s.log.Texts().Where(t => !t.Contains("PP.")).ToArray();
        Assert.Equal(new[]
        {
            "<color=#000000>CoroutineActions: CoroutineActions.DebugEnabled</color>",
            "<color=#000000>ShowAds: ShowAds.DebugEnabled</color>",
            "<color=#000000>ClickBoost: ClickBoost.DebugEnabled</color>",
            "<color=#000000>UIManager: UIManager.DebugEnabled</color>",
            "<color=#000000>MainData: MainData.DebugEnabled</color>",
            "<color=#FF0000>MainData: SettingsStore.DebugEnabled</color>",
        }, lines);
        Assert.Contains("<color=#FF0000>SettingsStore: PP.GetString(money,200)</color>", s.log.Texts());
    }

    [Fact]
    public void After_a_scene_load_Instance_names_the_new_scene_s_manager_or_none()
    {
        var s = new Scenario();
        // The factory runs on each load and builds a new manager, so loading scene 0 twice gives
        // two different objects, and Instance must let go of the first.
        s.world.RegisterScene(0, "Main", _ => new[] { new SceneObject("GM") { }.Also(o => o.Add<GameManager>()) });
        s.world.LoadScene(0);
        var first = GameManager.Instance;
        s.world.LoadScene(0);
        var second = GameManager.Instance;
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.True(second.IsAlive());

        s.world.RegisterScene(1, "Empty", _ => Array.Empty<SceneObject>());
        s.world.LoadScene(1);
        Assert.Null(GameManager.Instance);
    }
}

static class SceneObjectTestExtensions
{
    /// <summary>
    /// Runs the action on the object and returns that same object, so that it can be configured
    /// inside an array initialiser.
    /// </summary>
    public static SceneObject Also(this SceneObject o, Action<SceneObject> a) { a(o); return o; }
}
