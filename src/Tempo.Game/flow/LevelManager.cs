/*
 * Turns a requested level index into a live level copy, keeping the previous copy from staying
 * beside it. Callers reach the manager through Instance, which searches the scene again once the
 * cached manager is dead and can still give null. CreateCurrentLevel and CreateLevel1 lead into
 * CreateLevel, which picks a template, removes the old copy, checks the pick, instantiates it,
 * publishes it as Level.Instance and last stores the index. The remaining methods remove the copy,
 * find its template again or check the database entries.
 */
using System.Globalization;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// Creates the current level from the level database: one copy at a time, a random template once
/// the index runs past the list, optionally always the same one for testing. The requested index is
/// what is stored as the player's level, so the level number keeps counting past the end of the list.
/// </summary>
public sealed class LevelManager : Behaviour
{
    public const string CurrentLevelKey = "currentLevel";

    public static bool isDebug;
    public static Color debugColor;

    static LevelManager _instance;

    static LevelManager()
    {
        ClassState.Register(() =>
        {
            _instance = null;
            isDebug = false;
            debugColor = default;
        });
    }

    public Level currentLevel;
    public int currentIndex;
    /// <summary>
    /// -1 switches this off; another value replaces the index picked in CreateLevel and still has
    /// to pass its range check.
    /// </summary>
    public int alwaysLoadLevelId = -1;

    public static LevelManager Instance
    {
        get
        {
            if (!_instance.IsAlive()) Init();
            return _instance;
        }
    }

    public static void Init()
    {
        _instance = Singleton.FindFirst<LevelManager>();
        _instance?.Initialize();
    }

    protected internal override void OnCreated() => Singleton.AtCreation(this, _instance, Init);

    public void Initialize()
    {
        if (isDebug) Trace("LevelManager.DebugEnabled");
        enabled = true;
    }

    static List<SceneObject> LevelDatas => EditorDatabase.Instance?.levelDatas;

    public void CreateCurrentLevel()
    {
        var data = MainData.Instance;
        CreateLevel(data?.currentLevel ?? 0, isRewriteMainDataLevelId: true);
    }

    [AuthoringOperation("Create level 1")]
    public void CreateLevel1() => CreateLevel(1, true);

    public void CreateLevel(int index, bool isRewriteMainDataLevelId)
    {
        if (isDebug) Trace(F("CreateLevel {0}/{1}", index, isRewriteMainDataLevelId));
        var levels = LevelDatas;
        int count = levels?.Count ?? 0;

        currentIndex = index;
        // With 5 templates, index 4 loads template 4, while index 7 draws from Next(0, 5). A
        // negative index is not redrawn and is refused by the range check below.
        if (index > count - 1) currentIndex = count > 0 ? W.random.Next(0, count) : index;
        if (alwaysLoadLevelId != -1)
        {
            Log.Warning(F("<color=yellow>Caution, alwaysLoadLevelId is not -1, so it will load always the same level! levelId: {0}</color>", alwaysLoadLevelId));
            currentIndex = alwaysLoadLevelId;
        }

        // The old copy goes before the new pick is checked, so a refused request leaves the scene
        // with no current level.
        if (currentLevel.IsAlive()) DestroyCurrentLevel();
        if (count == 0) Log.Error("You forgot fill level data?");
        if (isDebug) Trace(F("CreateLevel try with id {0} selected id : {1} max lvl: {2}", index, currentIndex, count - 1));

        if (count == 0)
        {
            Log.Error("levelDatas is empty!");
            return;
        }
        if (currentIndex < 0 || currentIndex >= count)
        {
            Log.Error(F("levelDatas is out of range db:{0}, id:{1}", count, currentIndex));
            return;
        }
        var template = levels[currentIndex];
        if (template == null)
        {
            Log.Error(F("levelDatas at index {0} is null", currentIndex));
            return;
        }
        var copy = Instantiate(template);
        currentLevel = copy.Get<Level>();
        W.runRecord.LevelLoaded(currentIndex, template.name);

        var background = BackgroundScript.Instance;
        if (background != null)
        {
            // The database exists here, because a count above zero came from it.
            var materials = EditorDatabase.Instance.backgroundColors;
            if (materials != null && currentIndex < materials.Count) background.SetMaterial(materials[currentIndex]);
            else Log.Info(F("Cant create bg for level with index {0}", currentIndex));
        }

        Level.Instance = currentLevel;

        // Reached only after a copy was made, so a refused request leaves the stored progress as
        // it was. Index 7 of 5 templates may show template 2 but stores 7, and StartNextLevel then
        // asks for 8.
        if (isRewriteMainDataLevelId)
        {
            var data = MainData.Instance;
            if (data != null) data.currentLevel = index;
            CacheUtil.Set(CurrentLevelKey, index);
        }
    }

    public void DestroyCurrentLevel()
    {
        if (isDebug) Trace(F("DestroyCurrentLevel {0}", currentLevel.IsAlive() ? currentLevel.name : "null"));
        if (!currentLevel.IsAlive()) return;
        // This also clears Level.Instance if it is the same level, which lets StartGame and
        // StartNextLevel create another.
        currentLevel.DestroySelf();
        currentLevel = null;
    }

    /// <summary>The index of the template the current copy was made from, or -1.</summary>
    public int GetLevelIdInList()
    {
        if (!currentLevel.IsAlive()) return -1;
        var levels = LevelDatas;
        if (levels == null) return -1;
        string copyName = currentLevel.sceneObject.name;
        // The match is by name: a copy called "Forest(Clone)" belongs to template "Forest". Of
        // templates sharing a name the first index is returned, and a renamed copy gives -1.
        for (int i = 0; i < levels.Count; i++)
            if (levels[i] != null && levels[i].name + "(Clone)" == copyName) return i;
        return -1;
    }

    public bool IsLevelValidLogs(int levelId)
    {
        if (isDebug) Trace(F("IsLevelValidLogs {0}", levelId));
        var levels = LevelDatas;
        if (levels == null || levelId < 0 || levelId >= levels.Count)
        {
            Log.Error(F("levelDatas is out of range db:{0}, id:{1}", levels?.Count ?? 0, levelId));
            return false;
        }
        if (levels[levelId] != null) return true;
        Log.Error(F("levelDatas at index {0} is null", levelId));
        return false;
    }

    [AuthoringOperation("Check all levels")]
    public void CheckAllLevels()
    {
        var levels = LevelDatas;
        if (levels == null || levels.Count == 0)
        {
            Log.Error("levelDatas is empty!");
            return;
        }
        // The results are ignored so that one bad entry does not hide the errors of those after
        // it.
        for (int i = 0; i < levels.Count; i++) IsLevelValidLogs(i);
    }

    static void Trace(string text) => DLog.D<LevelManager>(text);
    static string F(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
