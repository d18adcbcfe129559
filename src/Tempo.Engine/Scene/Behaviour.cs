using System.Collections;
using System.Reflection;

namespace Tempo.Engine;

/// <summary>
/// A component with game code. On top of <see cref="Component"/>'s lifecycle, while it is active
/// and enabled, each frame (see <see cref="World.Step"/> for the full order):
/// <list type="number">
/// <item><see cref="OnFirstFrame"/> once, before its first <see cref="OnFrame"/>;</item>
/// <item><see cref="OnPhysicsStep"/> for every fixed 0.02 s physics step, then trigger callbacks
/// <see cref="OnTriggerEntered"/> / <see cref="OnTriggerLeft"/>;</item>
/// <item><see cref="OnFrame"/>, then its routines resume, then animation runs, then <see cref="OnAfterFrame"/>.</item>
/// </list>
/// <see cref="OnDevelopmentDraw"/> runs once for every frame that is drawn, just before drawing:
/// while the game plays, while it is paused and while the scene is stopped for authoring (its first
/// frame need not have come). It is for development drawing only (<see cref="DevelopmentLines"/>),
/// never for game rules.
/// <see cref="OnPauseChanged"/> runs when the application is paused or resumed. Routines end when
/// the object is deactivated or destroyed (disabling the component alone leaves them running).
/// </summary>
public abstract class Behaviour : Component
{
    [NonSerialized] internal bool _started;
    [NonSerialized] internal bool _listed;
    [NonSerialized] internal bool _pendingStart;
    [NonSerialized] internal readonly List<Routine> _routines = new();
    [NonSerialized] internal readonly CallbackMask _mask;

    protected Behaviour() { _mask = CallbackMask.Of(GetType()); }

    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnAfterFrame() { }
    protected internal virtual void OnTriggerEntered(Collider other) { }
    protected internal virtual void OnTriggerLeft(Collider other) { }
    protected internal virtual void OnPauseChanged(bool paused) { }
    protected internal virtual void OnDevelopmentDraw() { }

    /// <summary>Starts a routine: its first step runs inside this call.</summary>
    public Routine StartRoutine(IEnumerator routine) => W.routines.Start(this, routine);
    public void StopRoutine(Routine routine) { if (routine != null) W?.routines.Stop(routine); }
    public void StopAllRoutines() => world?.routines.StopAll(this);

    // Handy clock reads for game code.
    protected float frameTime => W.clock.frameTime;
    protected float gameTime => (float)W.clock.gameTime;
    protected InputState input => W.input;
}

/// <summary>Which per-frame callbacks a behaviour type overrides, so the frame loop only calls those.</summary>
internal sealed class CallbackMask
{
    public bool frame, physics, afterFrame, firstFrame, developmentDraw;
    static readonly Dictionary<Type, CallbackMask> cache = new();

    public static CallbackMask Of(Type t)
    {
        lock (cache)
        {
            if (cache.TryGetValue(t, out var m)) return m;
            m = new CallbackMask
            {
                frame = Overrides(t, nameof(Behaviour.OnFrame)),
                physics = Overrides(t, nameof(Behaviour.OnPhysicsStep)),
                afterFrame = Overrides(t, nameof(Behaviour.OnAfterFrame)),
                firstFrame = Overrides(t, nameof(Behaviour.OnFirstFrame)),
                developmentDraw = Overrides(t, nameof(Behaviour.OnDevelopmentDraw)),
            };
            cache[t] = m;
            return m;
        }
    }

    static bool Overrides(Type t, string name) =>
        t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null, Type.EmptyTypes, null)?.DeclaringType != typeof(Behaviour);
}
