using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// The one component the game flow asks to show and hide screens. It owns the five panel records
/// (see <see cref="GeneratedUI"/>), wires the panels' buttons to the game manager once at set-up,
/// and offers one operation per screen change. It keeps no game state: the level and the reward
/// are read from the player data when a screen is shown. The screen operations live in the other
/// parts of this class.
/// </summary>
public partial class UIManager : GeneratedUI
{
    public static bool isDebug;
    public static Color debugColor;

    static UIManager _instance;

    static UIManager()
    {
        ClassState.Register(() =>
        {
            _instance = null;
            isDebug = false;
            debugColor = default;
        });
    }

    /// <summary>
    /// Scenes built in code carry no saved bindings: with this on, set-up first links every panel by
    /// name (<see cref="GeneratedUI.LinkAll"/>, against the registry's snapshot), so the game runs on
    /// the same bindings an authored scene would have saved.
    /// </summary>
    public bool linkPanelsAtSetUp;

    public static UIManager Instance
    {
        get
        {
            if (!_instance.IsAlive()) Init();
            return _instance;
        }
    }

    static void Init()
    {
        _instance = Singleton.FindFirst<UIManager>();
        if (_instance == null)
        {
            Log.Error("UIManager: there is no UIManager in the scene.");
            return;
        }
        _instance.Initialize();
    }

    protected internal override void OnCreated() => Singleton.AtCreation(this, _instance, Init);

    void Initialize()
    {
        if (linkPanelsAtSetUp) LinkAll();
        if (isDebug) DLog.D<UIManager>("UIManager.DebugEnabled");
        // Each listener finds the game manager when it fires, not now.
        if (tapToStartPanel.tapToPlayButton.IsAlive())
            tapToStartPanel.tapToPlayButton.onClick.Add(() => GameManager.Instance?.OnClick_TapToStart());
        if (levelRewardPanel.levelRewardButton.IsAlive())
            levelRewardPanel.levelRewardButton.sceneObject.SetActive(false);
        WireRewardAndRestart();
        enabled = true;
    }

    /// <summary>The reward buttons (plain, x3) and the lost panel's restart button go to the game manager.</summary>
    partial void WireRewardAndRestart();

    /// <summary>Logs a missing element of a screen as an error and says whether it is there.</summary>
    static bool Bound(object element, string what)
    {
        if (CollectorScript.IsHolding(element)) return true;
        Log.Error($"UIManager: {what} is not bound; the screen goes on without it.");
        return false;
    }
}
