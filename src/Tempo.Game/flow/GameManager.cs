using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// The game-flow object: sets up the publisher's SDK at creation, registers as the single instance,
/// and offers the button (OnClick_) and event (OnEvent_) handlers that move the game along. Each
/// handler is a fixed sequence of calls; further handlers live in the other parts of this class.
/// </summary>
public partial class GameManager : Behaviour
{
    public static bool isDebug;
    public static Color debugColor;
    public static bool isInitialized;
    public static float GuySize = 1;
    public static float RollerSize = 1;
    public const string VibrationKey = "isVibration";

    static GameManager _instance;

    static GameManager()
    {
        ClassState.Register(() =>
        {
            _instance = null;
            isInitialized = false;
            isDebug = false;
            debugColor = default;
            GuySize = 1;
            RollerSize = 1;
        });
    }

    public float onClick_RestartDelay;
    public OnChangeBool<bool> isBigChange = new();
    public bool isBig;
    public float guySize = 1.5f;
    public float rollerSize = 0.66f;
    public bool isWithoutUI;
    public OnChangeBool<bool> isWithoutUIChange = new();

    public static GameManager Instance
    {
        get
        {
            // A manager destroyed by a scene load no longer counts: the next one is looked up.
            if (!isInitialized || !_instance.IsAlive()) Init();
            return _instance.IsAlive() ? _instance : null;
        }
    }

    public static void Init()
    {
        _instance = Singleton.FindFirst<GameManager>();
        if (_instance == null)
        {
            isInitialized = false;
            return;
        }
        _instance.Initialize();
        isInitialized = true;
    }

    protected internal override void OnCreated()
    {
        // Every copy sets the SDK up, the duplicate too, before it removes itself.
        W.services.sdk.SetUp();
        Singleton.AtCreation(this, _instance, Init);
    }

    public void Initialize()
    {
        if (isDebug) DLog.D<GameManager>();
        var data = MainData.Instance;
        if (data != null) data.isVibration = CacheUtil.Get(VibrationKey, true);
        isBigChange.Value = () => isBig;
        isBigChange.onChangeEvent = big =>
        {
            GuySize = big ? guySize : 1;
            RollerSize = big ? rollerSize : 1;
        };
        isWithoutUIChange.Value = () => isWithoutUI;
        isWithoutUIChange.onChangeEvent = hidden =>
        {
            var ui = UIManager.Instance;
            if (ui == null || ui.node.childCount == 0) return;
            ui.node.GetChild(0).localScale = hidden ? System.Numerics.Vector3.Zero : System.Numerics.Vector3.One;
        };
        enabled = true;
    }

    protected internal override void OnFrame() => isBigChange.Update();

    // The handlers the player data calls. The tap-to-start path (with the first-frame step) and the
    // other handlers live in the other parts of this class.

    public void OnEvent_OpenOfflineBonusPanel()
    {
        if (isDebug) DLog.D<GameManager>("OnEvent_OpenOfflineBonusPanel");
        UIManager.Instance?.ShowOfflineBonusPanel();
    }

    public void OnEvent_LevelRewardRecieved()
    {
        if (isDebug) DLog.D<GameManager>("OnEvent_LevelRewardRecieved");
    }

    /// <summary>Watches one value every frame and reports each change of it.</summary>
    public sealed class OnChangeBool<T>
    {
        public Action<T> onChangeEvent;
        public T cachedValue;
        public Func<T> Value;

        public void Update()
        {
            var v = Value();
            if (EqualityComparer<T>.Default.Equals(v, cachedValue)) return;
            cachedValue = Value();
            onChangeEvent?.Invoke(cachedValue);
        }
    }
}
