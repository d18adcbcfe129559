/*
 * Describes an animation state machine and turns it into the indexed form an Animator steps
 * through. Builder methods append named states, parameters and transitions to lists and raise a
 * version counter, as do the fluent methods of the transitions handed out. When an Animator calls
 * Compiled and the version has moved, the lists are rebuilt into arrays with names resolved to
 * indices. Animators on one controller share that result and keep their own playheads and
 * parameter values. A state must exist before a transition or default names it, but a condition
 * may name a parameter declared later.
 */
namespace Tempo.Engine;

/// <summary>
/// An Animator stores values of all four types as floats, with bools and triggers as 0 or 1. Its
/// parameter lookup lets Float and Int stand in for each other, but not Bool and Trigger.
/// </summary>
public enum AnimatorParameterType { Bool, Trigger, Float, Int }

public sealed class AnimatorParameter
{
    public readonly string name;
    public readonly AnimatorParameterType type;
    /// <summary>The starting value (bools and triggers: 0 or 1).</summary>
    public readonly float defaultValue;

    public AnimatorParameter(string name, AnimatorParameterType type, float defaultValue = 0)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A parameter needs a name.", nameof(name));
        this.name = name; this.type = type; this.defaultValue = defaultValue;
    }
}

/// <summary>A state of an <see cref="AnimatorController"/>: a clip played at a speed, looping or held at its end.</summary>
public sealed class AnimatorState
{
    public readonly string name;
    public AnimationClip clip;
    public float speed = 1;
    public bool loop;
    /// <summary>
    /// Tested in list order and the first that holds is taken, so the order of Transition calls
    /// sets priority.
    /// </summary>
    public readonly List<AnimatorTransition> transitions = new();

    public AnimatorState(string name, AnimationClip clip, float speed, bool loop)
    {
        this.name = name ?? throw new ArgumentNullException(nameof(name));
        this.clip = clip;
        this.speed = speed;
        this.loop = loop;
    }

    public override string ToString() => $"AnimatorState({name})";
}

/// <summary>
/// The state machine an <see cref="Animator"/> runs: states, parameters, and transitions between
/// states or from any state. An asset: copies of objects share it, each animator keeps its own
/// parameter values and playhead. Built in code:
/// <code>
/// var bus = new AnimatorController("Bus")
///     .State("Idle", idle, loop: true)
///     .State("Move", move)
///     .State("Crash", crash)
///     .Trigger("Move").Trigger("Crash");
/// bus.Transition("Idle", "Move").If("Move").Fade(0.2f);
/// bus.FromAnyState("Crash").If("Crash");
/// </code>
/// The first state added is where an animator starts unless <see cref="Default"/> says otherwise.
/// </summary>
public sealed class AnimatorController
{
    public string name;
    readonly List<AnimatorState> states = new();
    readonly List<AnimatorParameter> parameters = new();
    readonly List<AnimatorTransition> anyState = new();
    string defaultState;
    /// <summary>
    /// Raised by the builder methods here and by the fluent methods of AnimatorTransition. A new
    /// method that changes the controller must raise it too, or Compiled keeps returning the old
    /// form.
    /// </summary>
    internal int version;

    public AnimatorController(string name = "Controller") { this.name = name; }

    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorParameter> Parameters => parameters;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyState;
    public string defaultStateName => defaultState ?? (states.Count > 0 ? states[0].name : null);

    /// <summary>Adds a state; <paramref name="loop"/> defaults to whether the clip loops.</summary>
    public AnimatorController State(string name, AnimationClip clip, float speed = 1, bool? loop = null)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A state needs a name.", nameof(name));
        if (FindState(name) != null) throw new ArgumentException($"Controller '{this.name}' already has a state '{name}'.", nameof(name));
        // An explicit loop wins, then the clip's own setting, then false when there is no clip:
        // loop: false on a looping clip gives a state that holds its end.
        states.Add(new AnimatorState(name, clip, speed, loop ?? clip?.isLooping ?? false));
        version++;
        return this;
    }

    public AnimatorController Default(string state)
    {
        // Checked here so that the compiled form can look the default up without a test; states
        // are only ever appended, so the name stays valid.
        if (FindState(state) == null) throw new ArgumentException($"Controller '{name}' has no state '{state}'.", nameof(state));
        defaultState = state;
        version++;
        return this;
    }

    public AnimatorController Bool(string name, bool value = false) => Parameter(name, AnimatorParameterType.Bool, value ? 1 : 0);
    public AnimatorController Trigger(string name) => Parameter(name, AnimatorParameterType.Trigger, 0);
    public AnimatorController Float(string name, float value = 0) => Parameter(name, AnimatorParameterType.Float, value);
    public AnimatorController Int(string name, int value = 0) => Parameter(name, AnimatorParameterType.Int, value);

    /// <summary>Declares several bools at once (all false).</summary>
    public AnimatorController Bools(params string[] names) { foreach (var n in names) Bool(n); return this; }
    public AnimatorController Triggers(params string[] names) { foreach (var n in names) Trigger(n); return this; }

    AnimatorController Parameter(string name, AnimatorParameterType type, float value)
    {
        // Parameter names are unique across types, so a bool and a trigger cannot share one.
        // States have a separate set of names, so a state and a trigger may both be "Move".
        if (FindParameter(name) != null) throw new ArgumentException($"Controller '{this.name}' already has a parameter '{name}'.", nameof(name));
        parameters.Add(new AnimatorParameter(name, type, value));
        version++;
        return this;
    }

    public AnimatorState FindState(string name)
    {
        foreach (var s in states) if (s.name == name) return s;
        return null;
    }

    public AnimatorParameter FindParameter(string name)
    {
        foreach (var p in parameters) if (p.name == name) return p;
        return null;
    }

    /// <summary>A transition from state <paramref name="from"/> to <paramref name="to"/>; give it
    /// conditions and timing with its fluent methods.</summary>
    public AnimatorTransition Transition(string from, string to)
    {
        // Both names are resolved before anything is added, so a failed call leaves the controller
        // unchanged. The result is the transition, not the controller, so a chain of states and
        // parameters ends here.
        var f = FindState(from) ?? throw new ArgumentException($"Controller '{name}' has no state '{from}'.", nameof(from));
        var t = new AnimatorTransition(this, RequireState(to));
        f.transitions.Add(t);
        version++;
        return t;
    }

    /// <summary>A transition taken from whatever state plays (checked before the state's own).</summary>
    public AnimatorTransition FromAnyState(string to)
    {
        var t = new AnimatorTransition(this, RequireState(to));
        anyState.Add(t);
        version++;
        return t;
    }

    AnimatorState RequireState(string to) =>
        FindState(to) ?? throw new ArgumentException($"Controller '{name}' has no state '{to}'.", nameof(to));

    // ---- the form animators run: indices instead of names, built once per change ----

    CompiledController compiled;
    int compiledVersion = -1;

    internal CompiledController Compiled()
    {
        // While nothing changes, the same instance comes back. Animator.Ready compares it by
        // reference with the one it bound, so a new instance is what makes a running animator
        // rebind, keeping matching values and its playing state by name.
        if (compiled != null && compiledVersion == version) return compiled;
        compiled = new CompiledController(this, states, parameters, anyState);
        compiledVersion = version;
        return compiled;
    }

    public override string ToString() => $"AnimatorController({name}, {states.Count} states)";
}

internal struct CompiledCondition
{
    /// <summary>
    /// Index into the controller's parameters and into an animator's values, or -1 for an unknown
    /// name.
    /// </summary>
    public int parameter;
    public ConditionMode mode;
    public float threshold;
    /// <summary>
    /// Tells Animator.Take which values to set back to 0 once the transition is taken, whatever the
    /// condition's mode.
    /// </summary>
    public bool isTrigger;
}

internal sealed class CompiledTransition
{
    public int destination;
    public CompiledCondition[] conditions;
    /// <summary>
    /// Only transitions from any state consult toSelf; a state's own transition may lead back to
    /// itself regardless.
    /// </summary>
    public bool hasExitTime, toSelf;
    public float exitTime, duration, offset;
}

internal sealed class CompiledController
{
    /// <summary>
    /// The array is a snapshot, but its elements are the controller's own AnimatorState objects.
    /// </summary>
    public readonly AnimatorState[] states;
    public readonly AnimatorParameter[] parameters;
    public readonly Dictionary<string, int> stateIndex = new();
    public readonly Dictionary<string, int> parameterIndex = new();
    public readonly CompiledTransition[] anyState;
    /// <summary>
    /// Indexed like states: fromState[2] holds the transitions leaving states[2].
    /// </summary>
    public readonly CompiledTransition[][] fromState;
    public readonly int defaultState;

    public CompiledController(AnimatorController owner, List<AnimatorState> states, List<AnimatorParameter> parameters, List<AnimatorTransition> any)
    {
        this.states = states.ToArray();
        this.parameters = parameters.ToArray();
        // Both dictionaries must be filled before any transition is compiled, because Compile
        // looks destinations and parameters up in them.
        for (int i = 0; i < this.states.Length; i++) stateIndex[this.states[i].name] = i;
        for (int i = 0; i < this.parameters.Length; i++) parameterIndex[this.parameters[i].name] = i;
        anyState = any.Select(t => Compile(owner, t)).ToArray();
        fromState = this.states.Select(s => s.transitions.Select(t => Compile(owner, t)).ToArray()).ToArray();
        // With no states there is no default name and this is -1, on which Animator.Step does
        // nothing.
        defaultState = owner.defaultStateName is { } d ? stateIndex[d] : -1;
    }

    CompiledTransition Compile(AnimatorController owner, AnimatorTransition t)
    {
        var conds = new List<CompiledCondition>();
        foreach (var c in t.conditions)
        {
            if (!parameterIndex.TryGetValue(c.parameter, out int pi))
            {
                Log.Error($"Controller '{owner.name}': a transition to '{t.destination.name}' tests the unknown parameter '{c.parameter}'; it is never taken.");
                // The condition is kept with index -1 rather than dropped: Animator.Holds answers
                // false for it. Dropping it would let the transition pass on its other conditions,
                // or on exit time alone.
                pi = -1;
            }
            conds.Add(new CompiledCondition
            {
                parameter = pi,
                mode = c.mode,
                threshold = c.threshold,
                isTrigger = pi >= 0 && parameters[pi].type == AnimatorParameterType.Trigger,
            });
        }
        // With no conditions an exit time is forced, otherwise the transition would hold in the
        // very first frame. A bare Transition("A", "B") thus leaves at exit time 1, while adding
        // ExitTime(0.5f) makes it leave halfway through.
        bool exit = t.hasExitTime || conds.Count == 0;
        return new CompiledTransition
        {
            destination = stateIndex[t.destination.name],
            conditions = conds.ToArray(),
            hasExitTime = exit,
            exitTime = t.hasExitTime ? t.exitTime : 1,
            duration = t.duration,
            offset = t.offset,
            toSelf = t.canTransitionToSelf,
        };
    }
}
