using System.Collections;
using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// Runs the level loop: loads a level template into the container, shows its title, starts it on
/// the tap, and shows the completed or failed screen when the level script reports its outcome.
/// <para>
/// In a scene with player data (<see cref="MainData"/>) the levels are counted as the player's
/// progress is: a run starts at the stored level (its "currentLevel"), and the count goes on past the
/// end of the list, each level being the template at its number modulo the list's length, so the
/// title's number is the one the status bar and the reward screen show. Without player data a run
/// starts at the first template and a request past either end loads the first or the last one.
/// </para>
/// </summary>
public class LevelController : Behaviour
{
    public const float FailScreenDelay = 2f;
    public const float TitleFadeTime = 0.5f;
    static readonly Dictionary<string, object> NoParameters = new();

    public GameplayUI GameplayUIObj;
    public SceneObject[] Levels = Array.Empty<SceneObject>();
    public Node MainContainer;
    public SceneObject LevelCompletedObj;
    public SceneObject LevelFailedObj;
    public Text LevelNameText;
    public bool IsLevelActive;
    public bool IsLevelPlayable;
    public int currentLevel;
    public GameLevel currentLvlScript;
    public TimeControlScript tcs;
    public CameraController camControl;
    /// <summary>The number of the level being played, from 0: <see cref="currentLevel"/>, or, with player
    /// data, the count that goes on past the end of the list.</summary>
    public int levelNumber;
    /// <summary>The scene's player data, found at the first frame; null where there is none.</summary>
    public MainData playerData;

    /// <summary>Whether the levels are counted with the player's progress (see the class).</summary>
    public bool CountsOn => playerData.IsAlive();

    protected internal override void OnFirstFrame()
    {
        HideHud();
        tcs = FindFirst<TimeControlScript>();
        camControl = FindFirst<CameraController>();
        playerData = FindFirst<MainData>();
        StartRoutine(LoadLevel(CountsOn ? playerData.currentLevel : 0));
    }

    public void ChangeLevel(int delta) => StartRoutine(LoadLevel((CountsOn ? levelNumber : currentLevel) + delta));

    public IEnumerator LoadLevel(int levelNum)
    {
        GameplayUIObj?.SetVisible(false);
        IsLevelActive = false;
        LevelCompletedObj?.SetActive(false);
        LevelFailedObj?.SetActive(false);
        for (int i = MainContainer.childCount - 1; i >= 0; i--) Destroy(MainContainer.GetChild(i).sceneObject);

        yield return null;

        if (Levels.Length == 0)
        {
            Log.Error("LevelController has no levels to load");
            yield break;
        }
        if (CountsOn)
        {
            levelNumber = Math.Max(0, levelNum);
            currentLevel = levelNumber % Levels.Length;
        }
        else levelNumber = currentLevel = Math.Clamp(levelNum, 0, Levels.Length - 1);
        var copy = Instantiate(Levels[currentLevel], MainContainer);
        var levelCamera = copy.GetInChildren<Camera>();
        if (tcs.IsAlive()) tcs.activeCamera = levelCamera;
        currentLvlScript = copy.Get<GameLevel>();
        if (currentLvlScript == null)
        {
            Log.Error("No GameLevel script on level #" + currentLevel);
            yield break;
        }
        copy.name = currentLvlScript.LevelName;
        W.runRecord.LevelLoaded(currentLevel, copy.name);
        copy.node.position = Vector3.Zero;

        if (LevelNameText != null)
        {
            // The number of the level loaded (not the one asked for, which may lie past either end).
            LevelNameText.text = "Level " + (levelNumber + 1) + "\n" + copy.name;
            LevelNameText.color = Color.white;
            LevelNameText.node.localScale = Vector3.One;
        }
        if (tcs.IsAlive())
        {
            tcs.InitLevel();
            tcs.ResetControl();
        }
        if (camControl.IsAlive() && levelCamera != null) camControl.SetTransform(levelCamera.node);
        currentLvlScript.OnLevelLoaded();
        UIManager.Instance?.ShowTapToStartPanel();
        W.services.sdk.MissionStarted(levelNumber + 1, NoParameters);
    }

    public void StartLevel()
    {
        if (!currentLvlScript.IsAlive()) return;
        currentLvlScript.StartLevel();
        IsLevelActive = true;
        IsLevelPlayable = false;
        var cam = FindFirst<CameraController>();
        if (cam != null) cam.ControlRotation = true;
        HideHud();
    }

    public void OnComplete()
    {
        LevelCompletedObj?.SetActive(true);
        W.runRecord.OutcomeReported(LevelOutcome.Complete);
        IsLevelActive = false;
        IsLevelPlayable = false;
        StopTimeControl();
        HideHud();
        W.services.sdk.MissionComplete(NoParameters);
    }

    public void OnFail()
    {
        StartRoutine(ShowFailScreen());
        W.runRecord.OutcomeReported(LevelOutcome.Failed);
        IsLevelActive = false;
        IsLevelPlayable = false;
        StopTimeControl();
        W.services.sdk.MissionFailed(NoParameters);
        HideHud();
    }

    public void HideLevelText() => StartRoutine(HideLevelTextSmooth());

    void StopTimeControl()
    {
        if (!tcs.IsAlive()) return;
        tcs.ResetOutlines();
        if (tcs.controlEffectScript.IsAlive()) tcs.controlEffectScript.BreakAnimations();
    }

    void HideHud()
    {
        if (GameplayUIObj != null) GameplayUIObj.node.localScale = Vector3.Zero;
    }

    IEnumerator ShowFailScreen()
    {
        yield return new WaitSeconds(FailScreenDelay);
        LevelFailedObj?.SetActive(true);
    }

    IEnumerator HideLevelTextSmooth()
    {
        if (LevelNameText == null) yield break;
        var opaque = new Color(1, 1, 1, 1);
        var transparent = new Color(1, 1, 1, 0);
        float t = 0f;
        while (t < TitleFadeTime)
        {
            t += frameTime;
            float k = Maths.Clamp01(t / TitleFadeTime);
            LevelNameText.color = Color.Lerp(opaque, transparent, k);
            LevelNameText.node.localScale = Vector3.Lerp(Vector3.One, new Vector3(0.5f), k);
            yield return null;
        }
        LevelNameText.node.localScale = Vector3.Zero;
        LevelNameText.color = transparent;
    }
}
