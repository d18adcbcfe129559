using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// The one component the game flow asks to show and hide screens. Further screen operations live in
/// the other parts of this class.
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
        if (isDebug) DLog.D<UIManager>("UIManager.DebugEnabled");
        InitializeParts();
        enabled = true;
    }

    /// <summary>Set-up steps added by the other parts of this class (button wiring and the like).</summary>
    partial void InitializeParts();

    // Hooks where a level counter and an offline-bonus panel would be driven; for now they only trace.

    public void UpdateCurrentLevel(int _level)
    {
        if (isDebug) DLog.D<UIManager>("UpdateCurrentLevel");
    }

    public void ShowOfflineBonusPanel()
    {
        if (isDebug) DLog.D<UIManager>("ShowOfflineBonusPanel");
    }

    public void HideOfflineBonusPanel()
    {
        if (isDebug) DLog.D<UIManager>("HideOfflineBonusPanel");
    }
}
