/*
 * Checks how the level manager picks a template from the database, puts a copy in the world, moves
 * the camera rig to its anchor, sets the background and stores the requested index. The
 * constructor wires a scene by hand with three templates but only two background materials, so
 * index 2 has a level and no background. When the manager drops a level, Level.Instance is null at
 * once, while the old object is checked for a step later.
 */
using System.Numerics;
using Tempo.Engine;
using Tempo.Game;

namespace Tempo.Game.Tests.Flow;

public class LevelManagerTests
{
    readonly Scenario s = new();
    readonly LevelManager manager;
    readonly EditorDatabase database;
    readonly CameraMover rig;
    readonly BackgroundScript background;
    readonly Material firstBackground = new("Start");

    public LevelManagerTests()
    {
        var managers = new SceneObject("Managers");
        managers.Add<MainData>();
        database = managers.Add<EditorDatabase>();
        manager = managers.Add<LevelManager>();
        var rigObject = new SceneObject("CameraRig");
        rig = rigObject.Add<CameraMover>();
        var canvas = Ui.CanvasObject("Canvas", new Vector2(540, 960), 0.5f);
        var bg = new SceneObject("Background", rect: true);
        bg.node.SetParent(canvas.node, keepWorldPose: false);
        bg.Add<Image>().material = firstBackground;
        background = bg.Add<BackgroundScript>();
        // The anchor is worked out before the template is added, so the three stand at x = 0, 10
        // and 20 and the rig's position tells which template was used.
        foreach (var i in new[] { "A", "B", "C" }) database.levelDatas.Add(Template("Level " + i, new Vector3(10 * database.levelDatas.Count, 5, -8)));
        database.backgroundColors.Add(new Material("Sky A"));
        database.backgroundColors.Add(new Material("Sky B"));
        s.world.Place(managers);
        s.world.Place(rigObject);
        s.world.Place(canvas);
    }

    /// <summary>
    /// Builds a level root with a tilted camera anchor as its child. The result goes into the
    /// database and is not placed in the world, so a scene root named Level is a copy.
    /// </summary>
    static SceneObject Template(string name, Vector3 anchor)
    {
        var root = new SceneObject(name);
        var level = root.Add<Level>();
        var pos = new SceneObject("CameraPos");
        pos.node.SetParent(root.node, keepWorldPose: false);
        pos.node.localPosition = anchor;
        pos.node.localEulerAngles = new Vector3(30, 0, 0);
        level.cameraPos = pos.node;
        return root;
    }

    /// <summary>
    /// Gives "none" while nothing has been written, so a test can tell that from a stored 0.
    /// </summary>
    string Stored => s.settings.HasKey("currentLevel") ? s.settings.GetInt("currentLevel", -1).ToString() : "none";

    [Fact]
    public void The_stored_level_within_the_list_creates_that_template_and_puts_the_rig_on_its_anchor()
    {
        MainData.Instance.currentLevel = 2;
        manager.CreateCurrentLevel();

        Assert.Equal("Level C(Clone)", Level.Instance.name);
        Assert.Same(manager.currentLevel, Level.Instance);
        Assert.Equal(2, manager.GetLevelIdInList());
        Assert.Equal(2, manager.currentIndex);
        var anchor = Level.Instance.cameraPos;
        Assert.NotSame(database.levelDatas[2].Get<Level>().cameraPos, anchor);   // the copy's own anchor
        Assert.Equal(anchor.position, rig.node.position);
        Assert.True(rig.isMove);
        Assert.Equal("Start", background.Get<Image>().material.name);            // no third background: kept
        Assert.Contains("Cant create bg for level with index 2", s.log.Texts(LogLevel.Info));
        Assert.Empty(s.log.Errors);
    }

    [Fact]
    public void Past_the_end_of_the_list_each_creation_draws_a_template_at_random_and_the_requested_index_is_stored()
    {
        MainData.Instance.currentLevel = 5;
        var seen = new HashSet<string>();
        // With an even draw, one of the three templates would still be missing after thirty tries
        // only about 1.6 times in 100,000.
        for (int i = 0; i < 30; i++)
        {
            manager.CreateCurrentLevel();
            seen.Add(Level.Instance.name);
            Assert.InRange(manager.currentIndex, 0, 2);
            Assert.Equal(manager.currentIndex, manager.GetLevelIdInList());
            // The drawn index shows in the manager's currentIndex, while the player's own level
            // stays at the 5 asked for.
            Assert.Equal(5, MainData.Instance.currentLevel);
            Assert.Equal("5", Stored);
            s.Step();
        }
        Assert.Equal(new[] { "Level A(Clone)", "Level B(Clone)", "Level C(Clone)" }, seen.OrderBy(n => n));
        // One copy at a time: each creation destroyed the one before.
        Assert.Single(s.world.SceneRoots, r => r.name.StartsWith("Level "));
    }

    [Fact]
    public void A_level_within_the_backgrounds_gets_its_material_and_not_rewriting_keeps_the_stored_level()
    {
        // With the rewrite flag off, index 1 is created but neither the stored value nor MainData
        // changes.
        manager.CreateLevel(1, isRewriteMainDataLevelId: false);
        Assert.Equal("Sky B", background.material.name);
        Assert.Same(database.backgroundColors[1], background.Get<Image>().material);
        Assert.Equal("none", Stored);
        Assert.Equal(0, MainData.Instance.currentLevel);
    }

    [Fact]
    public void A_forced_index_is_used_every_time_with_the_caution_and_a_forced_index_past_the_list_creates_nothing()
    {
        // A value other than -1 overrides the template but not the index that is stored: asking
        // for 7 loads Level B and stores 7.
        manager.alwaysLoadLevelId = 1;
        manager.CreateLevel(0, true);
        manager.CreateLevel(7, true);
        Assert.Equal("Level B(Clone)", Level.Instance.name);
        Assert.Equal("7", Stored);
        Assert.Equal(2, s.log.Count("<color=yellow>Caution, alwaysLoadLevelId is not -1, so it will load always the same level! levelId: 1</color>"));

        var previous = Level.Instance;
        // 3 is the first index past a list of three. The old level is let go all the same, and the
        // failed request for 0 leaves the stored 7 alone.
        manager.alwaysLoadLevelId = 3;
        manager.CreateLevel(0, true);
        Assert.Contains("levelDatas is out of range db:3, id:3", s.log.Errors);
        Assert.Null(Level.Instance);
        Assert.Null(manager.currentLevel);
        s.Step();
        Assert.False(previous.IsAlive());
        Assert.Equal("7", Stored);
    }

    /// <summary>
    /// In the first case only entry 1 is null; in the second the whole list is cleared, which also
    /// logs the line about filling level data. Level 0 is created beforehand, so the stored 0 shows
    /// that the failed request for 1 wrote nothing.
    /// </summary>
    [Theory]
    [InlineData(false, "levelDatas at index 1 is null")]
    [InlineData(true, "levelDatas is empty!")]
    public void A_missing_template_or_an_empty_list_is_reported_and_leaves_no_level(bool empty, string error)
    {
        manager.CreateLevel(0, true);
        var previous = Level.Instance;
        if (empty) database.levelDatas.Clear(); else database.levelDatas[1] = null;

        manager.CreateLevel(1, true);

        Assert.Contains(error, s.log.Errors);
        Assert.Equal(empty, s.log.Errors.Contains("You forgot fill level data?"));
        Assert.Null(Level.Instance);
        Assert.Equal("0", Stored);
        s.Step();
        Assert.False(previous.IsAlive());
        Assert.Equal(-1, manager.GetLevelIdInList());
    }

    [Fact]
    public void Destroying_with_no_level_does_nothing_but_trace_and_checking_reports_each_empty_entry()
    {
        LevelManager.isDebug = true;
        manager.DestroyCurrentLevel();
        Assert.Equal(-1, manager.GetLevelIdInList());
        Assert.Equal(new[] { "<color=#000000>LevelManager: DestroyCurrentLevel null</color>" }, s.log.Texts().Where(t => t.Contains("LevelManager")).ToArray());

        // The list becomes A, null, B, C, null, hence the reports for 1 and 4 and the count of 5
        // in the range error.
        database.levelDatas.Insert(1, null);
        database.levelDatas.Add(null);
        manager.CheckAllLevels();
        Assert.Equal(new[] { "levelDatas at index 1 is null", "levelDatas at index 4 is null" }, s.log.Errors.ToArray());
        Assert.False(manager.IsLevelValidLogs(9));
        Assert.Contains("levelDatas is out of range db:5, id:9", s.log.Errors);

        database.levelDatas.Clear();
        manager.CheckAllLevels();
        Assert.Contains("levelDatas is empty!", s.log.Errors);
    }

    [Fact]
    public void A_level_destroyed_by_other_means_no_longer_counts_as_current()
    {
        manager.CreateLevel(0, true);
        var level = Level.Instance;
        // Destroys the object without going through the manager, which must then answer -1 and
        // accept a destroy call without an error.
        World.DestroyObject(level.sceneObject);
        s.Step();
        Assert.Null(Level.Instance);
        Assert.Equal(-1, manager.GetLevelIdInList());
        manager.DestroyCurrentLevel();
        Assert.Empty(s.log.Errors);
    }

    [Fact]
    public void Background_colours_go_to_the_four_corners_and_a_duplicate_database_goes_with_a_line()
    {
        // Gives the background a material before SetColor is called. The first colour goes to both
        // top corners, the second to both bottom ones.
        manager.CreateLevel(0, false);
        background.SetColor(Color.FromHex("#112233"), Color.FromHex("#445566"));
        var m = background.material;
        Assert.Equal(Color.FromHex("#112233"), m.GetColor(BackgroundScript.TopLeft));
        Assert.Equal(Color.FromHex("#112233"), m.GetColor(BackgroundScript.TopRight));
        Assert.Equal(Color.FromHex("#445566"), m.GetColor(BackgroundScript.BottomLeft));
        Assert.Equal(Color.FromHex("#445566"), m.GetColor(BackgroundScript.BottomRight));

        // The newcomer gives way: its line is logged on spawning, its object is gone a step later,
        // and the first database remains the instance.
        var second = s.Spawn<EditorDatabase>("Database 2");
        Assert.Contains("Destroying Database 2, caused by one singleton instance", s.log.Texts());
        s.Step();
        Assert.False(second.IsAlive());
        Assert.Same(database, EditorDatabase.Instance);
    }
}
