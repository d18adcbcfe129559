/*
 * Turns swipes reported by the world's input into debug text. Reading Instance while no live
 * object is cached runs Init, which looks one up and has it subscribe to the swipe detector;
 * creation hands the same Init to Singleton. The subscription lasts until OnDestroyed.
 */
using System.Globalization;
using System.Numerics;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>Writes a debug line for every swipe while <see cref="isListeningSwipes"/> and the class's
/// debug switch are on; one per scene.</summary>
public sealed class SwipeSystem : Behaviour
{
    public static bool isDebug;
    public static Color debugColor;
    static SwipeSystem _instance;

    public bool isListeningSwipes;

    [NonSerialized] SwipeDetector subscribed;

    static SwipeSystem()
    {
        ClassState.Register(() =>
        {
            _instance = null;
            isDebug = false;
            debugColor = default;
        });
    }

    public static SwipeSystem Instance
    {
        get
        {
            // The search repeats on each read until it finds a live object, so callers must expect
            // null.
            if (!_instance.IsAlive()) Init();
            return _instance.IsAlive() ? _instance : null;
        }
    }

    protected internal override void OnCreated() => Singleton.AtCreation(this, _instance, Init, logDestroying: true);

    static void Init()
    {
        _instance = Singleton.FindFirst<SwipeSystem>();
        _instance?.Initialize();
    }

    void Initialize()
    {
        // A second Initialize on the same object would otherwise add the handler again and write
        // each swipe twice.
        if (subscribed == null)
        {
            subscribed = W.input.swipes;
            subscribed.OnSwipeVelocity += OnSwipeDetected;
        }
        enabled = true;
    }

    protected internal override void OnDestroyed()
    {
        // Uses the remembered detector, so the handler leaves the one it joined, whatever W.input
        // holds by then.
        if (subscribed != null) subscribed.OnSwipeVelocity -= OnSwipeDetected;
        subscribed = null;
    }

    void OnSwipeDetected(SwipeDirection direction, Vector2 velocity)
    {
        // Checked per swipe, so either switch takes effect without resubscribing.
        if (!isListeningSwipes || !isDebug) return;
        DLog.D<SwipeSystem>(string.Format(CultureInfo.InvariantCulture, "SwipeSystem.DebugEnabled dir:{0} vel:{1}",
            direction, velocity.ToString(null, CultureInfo.InvariantCulture)));
    }
}
