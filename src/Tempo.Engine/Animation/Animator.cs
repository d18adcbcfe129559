namespace Tempo.Engine;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object and the objects below it. Each frame, in
/// the animation stage: the playing state advances by frame time × <see cref="AnimationPlayer.speed"/>
/// × the state's speed; then, unless a cross-fade is under way, the first transition whose conditions
/// hold is taken (transitions from any state first, then the state's own, in the order added), which
/// clears the triggers it tested; the pose is written; the inverse-kinematics pass runs (see
/// <see cref="IAnimatorIKHandler"/>); then the clip events passed are called.
/// Parameters not declared by the controller are reported once and ignored. One layer (0).
/// </summary>
public sealed partial class Animator : AnimationPlayer
{
    public AnimatorController controller;

    [NonSerialized] CompiledController bound;
    [NonSerialized] AnimatorController boundController;
    [NonSerialized] ClipState[] states;
    [NonSerialized] float[] values;
    [NonSerialized] int current = -1, next = -1;
    [NonSerialized] float fadeElapsed, fadeDuration;

    public Animator() { }
    public Animator(AnimatorController controller) { this.controller = controller; }

    internal override void CollectClips(List<AnimationClip> into)
    {
        if (controller == null) return;
        foreach (var state in controller.States) into.Add(state.clip);
    }

    bool Ready()
    {
        if (controller == null)
        {
            if (boundController != null) Unbind();
            return false;
        }
        if (bound == null || !ReferenceEquals(boundController, controller) || bound != controller.Compiled()) Bind();
        return true;
    }

    void Unbind()
    {
        bound = null; boundController = null; states = null; values = null; current = next = -1;
        mixer.Clear();
    }

    void Bind()
    {
        var old = bound;
        var oldValues = values;
        var oldStates = states;
        bound = controller.Compiled();
        boundController = controller;
        mixer.Clear();
        states = new ClipState[bound.states.Length];
        int channels = 0;
        for (int i = 0; i < states.Length; i++)
        {
            var d = bound.states[i];
            var clip = d.clip ?? EmptyClip;
            states[i] = new ClipState(this, d.name, clip, d.loop ? WrapMode.Loop : WrapMode.Clamp) { speed = d.speed };
            states[i].Reserve();
            channels += clip.bindings.Count;
        }
        // The targets are still looked up when each state first plays; only the room is made now.
        mixer.Reserve(channels);
        values = new float[bound.parameters.Length];
        for (int i = 0; i < values.Length; i++)
        {
            var p = bound.parameters[i];
            // A controller edited while playing keeps the values already set.
            values[i] = old != null && old.parameterIndex.TryGetValue(p.name, out int oi) && oldValues != null && oi < oldValues.Length && old.parameters[oi].type == p.type
                ? oldValues[oi] : p.defaultValue;
        }
        // Likewise the state that played, where it was.
        string playing = old != null && current >= 0 && current < old.states.Length ? old.states[current].name : null;
        float playedTime = playing != null && oldStates != null ? oldStates[current].time : 0;
        next = -1;
        if (playing != null && bound.stateIndex.TryGetValue(playing, out int keep))
        {
            current = keep;
            states[current].Restart(0);
            states[current].time = playedTime;
        }
        else
        {
            current = bound.defaultState;
            if (current >= 0) states[current].Restart(0);
        }
    }

    // A state without a clip still takes a second, so its exit time comes round.
    static readonly AnimationClip EmptyClip = new AnimationClip("(empty)").Length(1);

    /// <summary>Looks the clips' paths up again (after the hierarchy below changed).</summary>
    public void Rebind()
    {
        if (states == null) return;
        mixer.Clear();
        foreach (var s in states) s.Unbind();
    }

    // ------------------------------------------------------------------ parameters

    int Param(string name, AnimatorParameterType type)
    {
        if (!Ready())
        {
            if (FirstTime("nocontroller")) Log.Warning($"Animator on '{sceneObject?.name}' has no controller.");
            return -1;
        }
        if (name != null && bound.parameterIndex.TryGetValue(name, out int i))
        {
            var t = bound.parameters[i].type;
            bool fits = t == type || (type == AnimatorParameterType.Float && t == AnimatorParameterType.Int) || (type == AnimatorParameterType.Int && t == AnimatorParameterType.Float);
            if (fits) return i;
            if (FirstTime("type", name)) Log.Warning($"Animator on '{sceneObject?.name}': parameter '{name}' is a {t}, not a {type}.");
            return -1;
        }
        if (FirstTime("param", name)) Log.Warning($"Animator on '{sceneObject?.name}': controller '{controller.name}' has no parameter '{name}'.");
        return -1;
    }

    public bool HasParameter(string name) => Ready() && name != null && bound.parameterIndex.ContainsKey(name);

    public void SetBool(string name, bool value) { int i = Param(name, AnimatorParameterType.Bool); if (i >= 0) values[i] = value ? 1 : 0; }
    public bool GetBool(string name) { int i = Param(name, AnimatorParameterType.Bool); return i >= 0 && values[i] != 0; }
    public void SetTrigger(string name) { int i = Param(name, AnimatorParameterType.Trigger); if (i >= 0) values[i] = 1; }
    public void ResetTrigger(string name) { int i = Param(name, AnimatorParameterType.Trigger); if (i >= 0) values[i] = 0; }
    public bool GetTrigger(string name) { int i = Param(name, AnimatorParameterType.Trigger); return i >= 0 && values[i] != 0; }
    public void SetFloat(string name, float value) { int i = Param(name, AnimatorParameterType.Float); if (i >= 0) values[i] = bound.parameters[i].type == AnimatorParameterType.Int ? MathF.Round(value) : value; }
    public float GetFloat(string name) { int i = Param(name, AnimatorParameterType.Float); return i >= 0 ? values[i] : 0; }
    public void SetInteger(string name, int value) { int i = Param(name, AnimatorParameterType.Int); if (i >= 0) values[i] = value; }
    public int GetInteger(string name) { int i = Param(name, AnimatorParameterType.Int); return i >= 0 ? (int)values[i] : 0; }

    // ------------------------------------------------------------------ playing states by name

    int StateIndex(string stateName, int layer)
    {
        CheckLayer(layer);
        if (!Ready())
        {
            if (FirstTime("nocontroller")) Log.Warning($"Animator on '{sceneObject?.name}' has no controller.");
            return -1;
        }
        if (stateName != null && bound.stateIndex.TryGetValue(stateName, out int i)) return i;
        if (FirstTime("state", stateName)) Log.Warning($"Animator on '{sceneObject?.name}': controller '{controller.name}' has no state '{stateName}'.");
        return -1;
    }

    static void CheckLayer(int layer)
    {
        if (layer != 0) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Animators have one layer, 0.");
    }

    /// <summary>Jumps to the named state at a normalised time (restarting it if it plays), ending any cross-fade.</summary>
    public bool Play(string stateName, int layer = 0, float normalizedTime = 0)
    {
        int i = StateIndex(stateName, layer);
        if (i < 0) return false;
        Enter(i, normalizedTime, 0);
        return true;
    }

    /// <summary>Cross-fades over <paramref name="seconds"/> (of the animator's time) to the named
    /// state, which starts at <paramref name="normalizedTime"/>.</summary>
    public bool CrossFade(string stateName, float seconds, int layer = 0, float normalizedTime = 0)
    {
        int i = StateIndex(stateName, layer);
        if (i < 0) return false;
        Enter(i, normalizedTime, seconds);
        return true;
    }

    void Enter(int state, float normalizedTime, float fade)
    {
        if (next >= 0)
        {
            // A fade during a fade: what was coming in becomes what goes out.
            states[current].enabled = false;
            current = next;
            next = -1;
            states[current].weight = 1;
        }
        if (fade <= 0 || current < 0 || state == current)
        {
            for (int k = 0; k < states.Length; k++) if (k != state) states[k].enabled = false;
            states[state].Restart(normalizedTime * states[state].length);
            current = state;
            return;
        }
        next = state;
        states[next].Restart(normalizedTime * states[next].length);
        states[next].weight = 0;
        fadeElapsed = 0;
        fadeDuration = fade;
    }

    // ------------------------------------------------------------------ what plays

    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0)
    {
        CheckLayer(layer);
        return Info(Ready() ? current : -1);
    }

    /// <summary>The state being faded in, during a cross-fade (an empty info otherwise).</summary>
    public AnimatorStateInfo GetNextStateInfo(int layer = 0)
    {
        CheckLayer(layer);
        return Info(Ready() ? next : -1);
    }

    public bool IsInTransition(int layer = 0) { CheckLayer(layer); return next >= 0; }

    AnimatorStateInfo Info(int i)
    {
        if (i < 0 || states == null) return new AnimatorStateInfo("", 0, 0, 1, false);
        var s = states[i];
        var d = bound.states[i];
        float sp = MathF.Abs(d.speed);
        float len = sp > 0 ? s.length / sp : s.length;
        return new AnimatorStateInfo(d.name, len, s.normalizedTime, d.speed, d.loop);
    }

    // ------------------------------------------------------------------ the frame

    internal override void Step(float dt)
    {
        if (!Ready() || current < 0) return;
        var cur = states[current];
        float n0 = cur.normalizedTime;
        cur.Advance(dt);
        if (next >= 0)
        {
            var nx = states[next];
            nx.Advance(dt);
            fadeElapsed += MathF.Abs(dt);
            float w = fadeDuration > 0 ? Math.Clamp(fadeElapsed / fadeDuration, 0, 1) : 1;
            nx.weight = w;
            cur.weight = 1 - w;
            if (w >= 1)
            {
                cur.FireEvents();
                cur.enabled = false;
                cur.weight = 1;
                current = next;
                next = -1;
            }
        }
        else
        {
            TryTransitions(n0, cur.normalizedTime);
        }

        var a = current >= 0 ? states[current] : null;
        var b = next >= 0 ? states[next] : null;
        a?.Sample(node, mixer);
        b?.Sample(node, mixer);
        mixer.Apply();
        InverseKinematicsPass();
        // Events run last and may play other states: take every state that moved this frame first.
        if (cur != a) cur.FireEvents();
        a?.FireEvents();
        b?.FireEvents();
    }

    void TryTransitions(float n0, float n1)
    {
        foreach (var t in bound.anyState)
        {
            if (t.destination == current && !t.toSelf) continue;
            if (Holds(t, n0, n1)) { Take(t); return; }
        }
        foreach (var t in bound.fromState[current])
            if (Holds(t, n0, n1)) { Take(t); return; }
    }

    bool Holds(CompiledTransition t, float n0, float n1)
    {
        if (t.hasExitTime && !ExitReached(t.exitTime, n0, n1, bound.states[current].loop)) return false;
        var conds = t.conditions;
        for (int i = 0; i < conds.Length; i++)
        {
            var c = conds[i];
            if (c.parameter < 0) return false;
            float v = values[c.parameter];
            bool ok = c.mode switch
            {
                ConditionMode.If => v != 0,
                ConditionMode.IfNot => v == 0,
                ConditionMode.Greater => v > c.threshold,
                ConditionMode.Less => v < c.threshold,
                ConditionMode.Equal => v == c.threshold,
                _ => v != c.threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    // On a looping state the exit point counts in the frame the playhead passes it (below 1: on every
    // loop); a state that holds its end has reached it from then on.
    static bool ExitReached(float exit, float n0, float n1, bool loop)
    {
        if (!loop) return n1 >= exit;
        if (exit >= 1) return n0 < exit && exit <= n1;
        float k = MathF.Max(0, MathF.Floor(n0 - exit) + 1);
        return exit + k <= n1;
    }

    void Take(CompiledTransition t)
    {
        foreach (var c in t.conditions)
            if (c.isTrigger) values[c.parameter] = 0;
        Enter(t.destination, t.offset, t.duration);
    }
}
