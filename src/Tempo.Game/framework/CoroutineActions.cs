using System.Collections;
using System.Globalization;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// Class-wide delayed, per-frame and conditional actions. Every request is a routine hosted by the one
/// CoroutineActions of the scene, not by the requester, so it outlives whoever asked for it. Starting
/// runs the first step inside the call. Per-frame routines remember the last frame they acted in, so
/// each acts at most once a frame: the first time inside the call, afterwards at frame ends.
/// </summary>
public sealed class CoroutineActions : Behaviour
{
    public static bool isDebug;
    public static Color debugColor;

    static CoroutineActions _instance;
    /// <summary>Slots of the id requests. Kept across scene loads; a new world starts with none.</summary>
    public static Dictionary<int, CoroutineControll> coroutineDict = new();

    static CoroutineActions()
    {
        ClassState.Register(() =>
        {
            _instance = null;
            coroutineDict = new Dictionary<int, CoroutineControll>();
            isDebug = false;
            debugColor = default;
        });
    }

    public static CoroutineActions Instance
    {
        get
        {
            if (!_instance.IsAlive()) Init();
            return _instance.IsAlive() ? _instance : null;
        }
    }

    protected internal override void OnCreated() => Init();

    static void Init()
    {
        _instance = Singleton.FindFirst<CoroutineActions>();
        _instance?.Initialize();
    }

    void Initialize()
    {
        if (isDebug) DLog.D<CoroutineActions>("CoroutineActions.DebugEnabled");
        enabled = true;
    }

    public static void Link() { }

    static int Frame => World.Current.clock.frame;
    static string G(float v) => v.ToString(CultureInfo.InvariantCulture);

    static Routine Run(IEnumerator body)
    {
        var host = Instance;
        if (host == null)
        {
            Log.Error("CoroutineActions: no CoroutineActions in the scene, the request is dropped.");
            return null;
        }
        return host.StartRoutine(body);
    }

    // ------------------------------------------------------------------ delayed action

    public static Routine ExecuteAction(float delay, Action action)
    {
        if (isDebug) DLog.D<CoroutineActions>("ExecuteAction delay " + G(delay));
        return Run(ExecuteActionCoroutine(delay, action));
    }

    static IEnumerator ExecuteActionCoroutine(float delay, Action action)
    {
        yield return Wait.Seconds(delay);
        if (isDebug) DLog.D<CoroutineActions>("ExecuteAction action");
        action();
    }

    // ------------------------------------------------------------------ action while a condition holds

    public static Routine DoActionUntilConditionIsTrue(Func<bool> condition, Action action)
    {
        if (isDebug) DLog.D<CoroutineActions>("DoActionUntilConditionIsTrue");
        return Run(DoActionUntilConditionIsTrueCoroutine(condition, action, null, null));
    }

    public static Routine DoActionUntilConditionIsTrue(Func<bool> condition, Action action, Action endAction)
    {
        if (isDebug) DLog.D<CoroutineActions>("DoActionUntilConditionIsTrue");
        return Run(DoActionUntilConditionIsTrueCoroutine(condition, action, endAction, null));
    }

    /// <summary>The same in the slot <paramref name="coroutineId"/>: replaces the routine running there,
    /// but of two requests in one frame the first wins and the second gets null.</summary>
    public static Routine DoActionUntilConditionIsTrue(int coroutineId, Func<bool> condition, Action action)
    {
        if (isDebug) DLog.D<CoroutineActions>(string.Format(CultureInfo.InvariantCulture, "DoActionUntilConditionIsTrue id: {0}", coroutineId));
        if (!StopCoroutineById(coroutineId)) return null;
        var control = new CoroutineControll { id = coroutineId, frame = Frame };
        // The routine's first step may look the slot up, so it is filled before starting.
        AddCoroutineWithId(coroutineId, control);
        control.coroutine = Run(DoActionUntilConditionIsTrueCoroutine(condition, action, null, control));
        return control.coroutine;
    }

    /// <summary>Frees the slot unless it was taken in this very frame.</summary>
    static bool StopCoroutineById(int id)
    {
        if (!coroutineDict.TryGetValue(id, out var entry)) return true;
        if (entry.frame == Frame) return false;
        if (entry.coroutine != null) Stop(entry.coroutine);
        coroutineDict.Remove(id);
        return true;
    }

    static void AddCoroutineWithId(int id, CoroutineControll control) => coroutineDict[id] = control;

    static bool Superseded(CoroutineControll own) =>
        own != null && coroutineDict.TryGetValue(own.id, out var current) && current.frame > own.frame;

    static IEnumerator DoActionUntilConditionIsTrueCoroutine(Func<bool> condition, Action action, Action endAction, CoroutineControll own)
    {
        if (isDebug) DLog.D<CoroutineActions>("DoActionUntilConditionIsTrueCoroutine");
        int lastFrame = -1;
        while (true)
        {
            if (!condition())
            {
                endAction?.Invoke();
                yield break;
            }
            while (Frame == lastFrame) yield return Wait.EndOfFrame;
            lastFrame = Frame;
            if (Superseded(own)) yield break;
            action();
            if (Superseded(own)) yield break;
            yield return Wait.EndOfFrame;
        }
    }

    // ------------------------------------------------------------------ wait, then act once

    public static Routine WaitForConditionAndDoAction(Func<bool> condition, Action action)
    {
        if (isDebug) DLog.D<CoroutineActions>("WaitForConditionAndDoAction");
        return Run(WaitForConditionAndDoActionCoroutine(condition, action));
    }

    static IEnumerator WaitForConditionAndDoActionCoroutine(Func<bool> condition, Action action)
    {
        if (isDebug) DLog.D<CoroutineActions>("WaitForConditionAndDoActionCoroutine");
        while (!condition()) yield return Wait.EndOfFrame;
        action();
    }

    // ------------------------------------------------------------------ value over time

    /// <summary>After <paramref name="delayBefore"/>, feeds values on the line from→to to
    /// <paramref name="action"/> once a frame for <paramref name="time"/> seconds, ending with exactly to.</summary>
    public static Routine ChangeFloat(Action<float> action, float from, float to, float delayBefore, float time, bool isInstaSet = false)
    {
        if (isDebug) DLog.D<CoroutineActions>("ChangeFloat");
        return Run(ChangeFloatCoroutine(action, from, to, delayBefore, time, isInstaSet));
    }

    static IEnumerator ChangeFloatCoroutine(Action<float> action, float from, float to, float delayBefore, float time, bool isInstaSet)
    {
        if (isInstaSet) action(from);
        yield return Wait.Seconds(delayBefore);
        int lastFrame = -1;
        float timer = 0, percent = 0;
        while (timer < time)
        {
            while (Frame == lastFrame) yield return Wait.EndOfFrame;
            lastFrame = Frame;
            action(from + percent * (to - from));
            timer += World.Current.clock.frameTime;
            percent = timer / time;
            yield return Wait.EndOfFrame;
        }
        action(to);
    }

    // ------------------------------------------------------------------ endless watcher

    public static Routine OnValueChangeEndless(Func<bool> condition, Action action)
    {
        if (isDebug) DLog.D<CoroutineActions>("OnValueChangeEndless");
        return Run(OnValueChangeEndlessCoroutine(condition, action));
    }

    static IEnumerator OnValueChangeEndlessCoroutine(Func<bool> condition, Action action)
    {
        if (isDebug) DLog.D<CoroutineActions>("OnValueChangeEndlessCoroutine");
        int lastFrame = -1;
        while (true)
        {
            while (Frame == lastFrame) yield return Wait.EndOfFrame;
            lastFrame = Frame;
            if (condition()) action();
            yield return Wait.EndOfFrame;
        }
    }

    // ------------------------------------------------------------------ stopping

    /// <summary>Stops the routine; nothing it would still have run (a delayed action, the final value,
    /// an end action) runs. A null handle, or no host, does nothing.</summary>
    public static void Stop(Routine coroutine)
    {
        if (isDebug) DLog.D<CoroutineActions>("Stop");
        if (coroutine == null) return;
        var host = Instance;
        if (host == null) return;
        host.StopRoutine(coroutine);
    }
}
