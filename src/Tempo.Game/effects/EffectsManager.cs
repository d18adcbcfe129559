/*
 * Creates feedback effects from prefabs; the single ones are placed, handed to their own script or
 * a timed Destroy, and then left alone. The money burst is run from here by two routines in turn:
 * SpawnMoneyEffect3D creates the coins and starts Scatter, which starts FlyToIcon when its time is
 * up. Both routines work on the same array of coin nodes and skip those that have died. The canvas
 * is switched to the camera before the coins appear and back to an overlay when the flight ends,
 * after the container holding them is destroyed.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// Spawns the short feedback effects: a shine, an earnings label over a world point, a floating money
/// text, a rising 3D coin, and the money burst whose coins scatter, fly to the money icon, shrink and
/// vanish. While a burst flies, <see cref="canvas"/> is drawn in front of the main camera so the coins
/// pass over the interface; it is a screen overlay again once the burst is over.
/// </summary>
public sealed class EffectsManager : Behaviour
{
    public const float CanvasPlaneDistance = 6;
    /// <summary>
    /// Also absorbs rounding: a coin this close to the icon stops flying and begins to shrink.
    /// </summary>
    const float ArrivalDistance = 0.02f;
    const float VanishedScale = 0.02f;
    /// <summary>
    /// The goal of the shrinking has to stay below VanishedScale. A coin counts as gone at 0.02 or
    /// less, so a goal above that would never be counted and the flight would not end.
    /// </summary>
    const float VanishScale = 0.001f;

    public static bool isDebug;
    public static Color debugColor;

    static EffectsManager _instance;

    static EffectsManager()
    {
        // Registers a reset for the static state, so that the debug settings and the cached
        // instance go back to their defaults together.
        ClassState.Register(() =>
        {
            _instance = null;
            isDebug = false;
            debugColor = default;
        });
    }

    public SceneObject oldMoneyEffectPrefab;
    public Node oldMoneyEffectTr;
    public Canvas canvas;
    public SceneObject m_coinEffect;
    public SceneObject m_coinModel;
    public Node m_moneyHolderTr;
    /// <summary>
    /// Both ends count, so the default gives 3, 4 or 5 coins.
    /// </summary>
    public IntPair m_moneyCount = new(3, 5);
    public float m_timeOfEffectFly = 2;
    public float m_speedOfFlyToIcon = 3;
    public float m_rotationSpeed = 20;
    public float m_startSize = 1;
    public float m_targetSizeDuringIconFly = 1;
    public float m_changeSizeSpeed = 1;
    public float m_disappearSpeed = 1;
    /// <summary>
    /// Speed of the scatter over its course, read from 0 to just under 1 as a share of
    /// m_timeOfEffectFly. Without a curve the speed is 1.
    /// </summary>
    public Curve m_speedOfEffectFlyCurve;
    public RectNode m_moneyIcon;
    /// <summary>Where the coins fly to, from the main camera, in the camera's own axes (right, up, forward).</summary>
    public Vector3 m_worldMoneyIconPos;
    public SceneObject shinePrefab;
    public SceneObject earningPrefab;
    public Node earningPanel;
    public SceneObject coinPrefab;
    public double m_testMoney;

    public static EffectsManager Instance
    {
        get
        {
            // A destroyed instance is looked up again, so callers get the one in the present
            // scene, or null if there is none.
            if (!_instance.IsAlive()) Init();
            return _instance;
        }
    }

    public static void Init()
    {
        _instance = Singleton.FindFirst<EffectsManager>();
        _instance?.Initialize();
    }

    protected internal override void OnCreated() => Singleton.AtCreation(this, _instance, Init);

    public void Initialize()
    {
        if (isDebug) Trace("EffectsManager.DebugEnabled");
        enabled = true;
    }

    // ------------------------------------------------------------------ single effects

    public void CreateShineEffect(Node parent, Vector3 offset, float duration)
    {
        if (isDebug) Trace(F("CreateShineEffect {0}, {1}, {2}", parent?.name, offset, duration));
        if (!Has(shinePrefab, nameof(shinePrefab))) return;
        var shine = Instantiate(shinePrefab, parent);
        shine.node.localPosition = offset;
        shine.node.localScale = new Vector3(0.1f);
        Destroy(shine, duration);
    }

    public void CreateEarningEffect(Vector3 worldPos, double money)
    {
        if (isDebug) Trace(F("CreateEarningEffect {0}, {1}", worldPos, money));
        if (!Has(earningPrefab, nameof(earningPrefab))) return;
        var label = Instantiate(earningPrefab, earningPanel);
        var cam = Camera.main;
        // Without a main camera the label still appears and shows its amount, but stays where its
        // prefab puts it.
        if (cam != null)
        {
            var screen = cam.WorldToScreenPoint(worldPos);
            // The depth from the projection is dropped, since the panel needs only the pixel
            // position.
            UiPlace.AtWorldPoint(label.node, new Vector3(screen.X, screen.Y, 0));
        }
        var item = label.Get<EarningItem>();
        if (item != null) item.SetAndShow(money);
        else Log.Error($"EffectsManager: the earnings label '{earningPrefab.name}' has no EarningItem.");
    }

    public void SpawnOldMoneyEffect(Vector3 posOnCanvas, double money, float existTime, float moveSpeed)
    {
        if (isDebug) Trace(F("SpawnOldMoneyEffect {0}", money));
        if (!Has(oldMoneyEffectPrefab, nameof(oldMoneyEffectPrefab))) return;
        var text = Instantiate(oldMoneyEffectPrefab, posOnCanvas, oldMoneyEffectPrefab.node.rotation, oldMoneyEffectTr);
        // Instantiate has already been given this point, but a rect node needs its anchored
        // position moved too or the layout would pull it back to its anchors.
        UiPlace.AtWorldPoint(text.node, posOnCanvas);
        var script = text.Get<EffectsScript>();
        if (script != null) script.SetUp(money, existTime, moveSpeed);
        else Log.Error($"EffectsManager: the money text '{oldMoneyEffectPrefab.name}' has no EffectsScript.");
    }

    public void Create3DCoinEffect(Vector3 position, float scale, float duration, float animationSpeed, bool isRotateToCamera)
    {
        if (isDebug) Trace(F("Create3DCoinEffect {0}", position));
        if (!Has(coinPrefab, nameof(coinPrefab))) return;
        var coin = Instantiate(coinPrefab);
        coin.node.position = position;
        var cam = Camera.main;
        if (isRotateToCamera && cam != null)
        {
            var toCamera = cam.node.position - position;
            // A coin practically at the camera has no direction to face, and normalizing a zero
            // vector gives NaN. Within 0.0001 units it keeps the prefab's rotation.
            if (toCamera.LengthSquared() > 1e-8f) coin.node.rotation = Angles.LookRotation(Vector3.Normalize(toCamera), Vector3.UnitY);
        }
        var entity = coin.Get<CoinEntity3D>();
        if (entity != null) entity.Run(scale, animationSpeed, duration);
        else Log.Error($"EffectsManager: the coin '{coinPrefab.name}' has no CoinEntity3D.");
    }

    [AuthoringOperation("Test money burst")]
    public void TestMoneySpawn() => SpawnMoneyEffect3D(m_testMoney);

    public void ToWorldCamera()
    {
        if (canvas == null) return;
        canvas.renderMode = CanvasMode.ScreenCamera;
        canvas.planeDistance = CanvasPlaneDistance;
        canvas.worldCamera = Camera.main;
    }

    public void ToOverlayCamera()
    {
        if (canvas == null) return;
        canvas.renderMode = CanvasMode.ScreenOverlay;
    }

    // ------------------------------------------------------------------ the money burst

    /// <summary>Coins scatter from in front of the holder, then fly to the money icon. It pays nothing.</summary>
    public void SpawnMoneyEffect3D(double addMoney)
    {
        if (isDebug) Trace(F("SpawnMoneyEffect3D {0}", addMoney));
        // Checked before the canvas is touched, so a missing prefab cannot leave it in camera mode
        // with no flight to switch it back.
        if (!Has(m_coinEffect, nameof(m_coinEffect)) || !Has(m_coinModel, nameof(m_coinModel))) return;
        ToWorldCamera();
        var container = Instantiate(m_coinEffect, m_moneyHolderTr);
        // Three units along the holder's own forward axis, whichever way the holder is turned.
        container.node.localPosition = new Vector3(0, 0, 3);
        int n = RandomSpace.RangeInclusive(m_moneyCount.x, m_moneyCount.y);
        var coins = new Node[n];
        var directions = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var coin = Instantiate(m_coinModel, container.node);
            coin.node.localScale = new Vector3(m_startSize);
            coin.node.rotation = RandomSpace.Rotation();
            var spun = coin.node;
            CoroutineActions.DoActionUntilConditionIsTrue(
                () => spun.IsAlive() && spun.sceneObject.activeInHierarchy,
                () => spun.rotation = Quaternion.Concatenate(spun.rotation, Angles.Euler(new Vector3(0, m_rotationSpeed * frameTime, 0))));
            coins[i] = spun;
            // Unit length, so the curve's value alone sets how many units a second the coin
            // travels.
            directions[i] = RandomSpace.OnUnitSphere();
        }
        StartRoutine(Scatter(container, coins, directions, n == 0 ? 0 : addMoney / n));
    }

    IEnumerator Scatter(SceneObject container, Node[] coins, Vector3[] directions, double moneyPerCoin)
    {
        float t = 0;
        while (t < m_timeOfEffectFly)
        {
            KeepCanvasOnCamera();
            // The loop is entered only while t is below m_timeOfEffectFly, so the divisor is above
            // zero here. With a time of 2, t = 0.5 reads the curve at 0.25.
            float speed = m_speedOfEffectFlyCurve?.Evaluate(t / m_timeOfEffectFly) ?? 1;
            for (int i = 0; i < coins.Length; i++)
                if (coins[i].IsAlive()) coins[i].position += directions[i] * (frameTime * speed);
            t += frameTime;
            yield return Wait.EndOfFrame;
        }
        StartRoutine(FlyToIcon(container, coins));
    }

    IEnumerator FlyToIcon(SceneObject container, Node[] coins)
    {
        bool allAtPlace = false;
        while (true)
        {
            // Acts on the verdict of the previous pass, so the container goes one frame after the
            // last coin was found finished.
            if (allAtPlace)
            {
                Destroy(container);
                ToOverlayCamera();
                yield break;
            }
            // Assumed true until a coin with work left clears it. Dead coins are skipped and
            // cannot hold up the end, and a burst of no coins ends on the next pass.
            allAtPlace = true;
            KeepCanvasOnCamera();
            var cam = Camera.main;
            if (cam == null)
            {
                // Between two levels there may be no camera for a frame: the coins wait.
                allAtPlace = false;
                yield return Wait.EndOfFrame;
                continue;
            }
            // Worked out anew each frame because the camera turns with the player's aim and may be
            // replaced during the flight.
            var target = IconTarget(cam.node);
            float dt = frameTime;
            for (int i = 0; i < coins.Length; i++)
            {
                var coin = coins[i];
                if (!coin.IsAlive()) continue;
                // Each coin flies, then shrinks, then is switched off. Distance is tested first,
                // so if the camera moves the target away from a shrinking coin, it flies again and
                // its scale heads back to m_targetSizeDuringIconFly.
                if (Vector3.Distance(coin.position, target) >= ArrivalDistance)
                {
                    coin.position = Maths.MoveTowards(coin.position, target, m_speedOfFlyToIcon * dt);
                    coin.localScale = new Vector3(Maths.MoveTowards(coin.localScale.X, m_targetSizeDuringIconFly, m_changeSizeSpeed * dt));
                    allAtPlace = false;
                }
                else if (coin.localScale.X > VanishedScale)
                {
                    // At the default speed of 1 a coin of scale 1 needs about 0.98 seconds to get
                    // down to VanishedScale.
                    coin.localScale = new Vector3(Maths.MoveTowards(coin.localScale.X, VanishScale, m_disappearSpeed * dt));
                    allAtPlace = false;
                }
                else if (coin.sceneObject.activeSelf)
                {
                    coin.sceneObject.SetActive(false);
                }
            }
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>A scene whose camera is replaced while the coins fly (the next level's) keeps the canvas
    /// in front of the camera that now shows, so the coins still pass over the interface.</summary>
    void KeepCanvasOnCamera()
    {
        // An overlay canvas needs no camera, and one whose camera still lives is left with it.
        if (canvas == null || canvas.renderMode != CanvasMode.ScreenCamera || canvas.worldCamera.IsAlive()) return;
        var cam = Camera.main;
        if (cam != null) canvas.worldCamera = cam;
    }

    /// <summary>The coins' goal: <see cref="m_worldMoneyIconPos"/> from the camera, turned with it.</summary>
    public Vector3 IconTarget(Node camera) => camera.position + Vector3.Transform(m_worldMoneyIconPos, camera.rotation);

    /// <summary>
    /// Logs the name of the unset field, so the caller can simply give up before it has created
    /// anything.
    /// </summary>
    bool Has(SceneObject template, string field)
    {
        if (template != null) return true;
        Log.Error($"EffectsManager: {field} is not set.");
        return false;
    }

    void Trace(string text) => DLog.D<EffectsManager>(text);
    /// <summary>
    /// Invariant culture keeps the decimal point the same in logs from every locale. Callers test
    /// isDebug first, so nothing is formatted when tracing is off.
    /// </summary>
    static string F(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
