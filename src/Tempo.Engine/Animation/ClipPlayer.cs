namespace Tempo.Engine;

/// <summary>A clip kept by a <see cref="ClipPlayer"/> under a name.</summary>
[Serializable]
public struct NamedClip
{
    public string name;
    public AnimationClip clip;
    public NamedClip(string name, AnimationClip clip) { this.name = name; this.clip = clip; }
}

/// <summary>
/// Plays clips by name on its object and the objects below it. <see cref="clip"/> is the default
/// clip, played when the player is enabled if <see cref="playAutomatically"/> (a player added to a
/// live object and given its clip right after plays it from its first frame). <see cref="Play(string)"/>
/// starts one clip from its beginning and stops the others; <see cref="CrossFade"/> fades one in while
/// the others fade out. Each clip's playhead is a <see cref="ClipState"/> (<c>player["Idle"].time</c>).
/// </summary>
public sealed class ClipPlayer : AnimationPlayer
{
    public AnimationClip clip;
    public bool playAutomatically = true;
    public List<NamedClip> clips = new();
    WrapMode? _wrapMode;

    [NonSerialized] List<ClipState> states = new();

    internal override void CollectClips(List<AnimationClip> into)
    {
        into.Add(clip);
        foreach (var c in clips) into.Add(c.clip);
    }
    // Enabled with no default clip yet (just added to a live object): the clip given right after the
    // add plays from the player's first frame, unless something was played or stopped before then.
    [NonSerialized] bool autoPlayPending;

    /// <summary>Set: every clip of this player wraps this way from now on (unset: each clip's own).</summary>
    public WrapMode? wrapMode
    {
        get => _wrapMode;
        set
        {
            _wrapMode = value;
            if (value == null) return;
            foreach (var s in states) s.wrapMode = value.Value;
        }
    }

    public ClipPlayer Add(AnimationClip clip, string name = null) { AddClip(clip, name); return this; }

    /// <summary>Keeps <paramref name="clip"/> under <paramref name="name"/> (its own name if none),
    /// replacing a clip of that name.</summary>
    public void AddClip(AnimationClip clip, string name = null)
    {
        if (clip == null) throw new ArgumentNullException(nameof(clip));
        name ??= clip.name;
        for (int i = 0; i < clips.Count; i++)
        {
            if (clips[i].name != name) continue;
            clips[i] = new NamedClip(name, clip);
            int si = states.FindIndex(s => s.name == name);
            if (si >= 0) states.RemoveAt(si);
            return;
        }
        clips.Add(new NamedClip(name, clip));
    }

    public AnimationClip GetClip(string name)
    {
        foreach (var c in clips) if (c.name == name) return c.clip;
        return null;
    }

    public void RemoveClip(string name)
    {
        clips.RemoveAll(c => c.name == name);
        states.RemoveAll(s => s.name == name);
    }

    public int clipCount => clips.Count;

    /// <summary>The playhead of the clip of this name; null if the player has no such clip.</summary>
    public ClipState this[string name] => StateOf(name, warn: false);

    ClipState StateOf(string name, bool warn)
    {
        for (int i = 0; i < states.Count; i++) if (states[i].name == name) return states[i];
        var c = GetClip(name);
        if (c == null)
        {
            if (warn && FirstTime("clip", name)) Log.Warning($"ClipPlayer on '{sceneObject.name}': no clip named '{name}'.");
            return null;
        }
        var s = new ClipState(this, name, c, _wrapMode ?? c.wrapMode);
        states.Add(s);
        return s;
    }

    public bool isPlaying
    {
        get { foreach (var s in states) if (s.enabled) return true; return false; }
    }

    public bool IsPlaying(string name) => this[name]?.enabled ?? false;

    /// <summary>Plays the default clip (adding it under its own name if it is not kept yet).</summary>
    public bool Play()
    {
        if (clip == null) { if (FirstTime("noclip")) Log.Warning($"ClipPlayer on '{sceneObject.name}' has no default clip."); return false; }
        if (GetClip(clip.name) != clip) AddClip(clip);
        return Play(clip.name);
    }

    /// <summary>Starts the named clip from its beginning and stops every other; false if there is no such clip.</summary>
    public bool Play(string name)
    {
        autoPlayPending = false;
        var target = StateOf(name, warn: true);
        if (target == null) return false;
        foreach (var s in states) if (s != target) Halt(s);
        target.Restart(0);
        return true;
    }

    /// <summary>Fades the named clip in over <paramref name="fadeLength"/> seconds (from its beginning
    /// unless it already plays) while every other clip fades out and stops.</summary>
    public bool CrossFade(string name, float fadeLength = 0.3f)
    {
        if (fadeLength <= 0) return Play(name);
        autoPlayPending = false;
        var target = StateOf(name, warn: true);
        if (target == null) return false;
        foreach (var s in states)
            if (s != target && s.enabled) s.FadeTo(0, fadeLength, stopAtZero: true);
        if (!target.enabled)
        {
            target.Restart(0);
            target.weight = 0;
        }
        target.FadeTo(1, fadeLength, stopAtZero: false);
        return true;
    }

    public void Stop() { autoPlayPending = false; foreach (var s in states) Halt(s); }

    public void Stop(string name) { autoPlayPending = false; var s = this[name]; if (s != null) Halt(s); }

    static void Halt(ClipState s)
    {
        s.enabled = false;
        s.time = 0;
        s.weight = 1;
        s.fadeTarget = 1;
        s.stopWhenFadedOut = false;
    }

    /// <summary>Puts the pose of every playing clip at its present time onto the nodes now.</summary>
    public void Sample()
    {
        foreach (var s in states) if (s.enabled) s.Sample(node, mixer);
        mixer.Apply();
    }

    /// <summary>Looks the clips' paths up again (after the hierarchy below changed).</summary>
    public void Rebind()
    {
        mixer.Clear();
        foreach (var s in states) s.Unbind();
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        if (!playAutomatically || isPlaying) return;
        if (clip != null) Play();
        else autoPlayPending = true;
    }

    protected internal override void OnDisabled()
    {
        autoPlayPending = false;
        base.OnDisabled();
    }

    internal override void Step(float dt)
    {
        if (autoPlayPending)
        {
            autoPlayPending = false;
            if (playAutomatically && clip != null && !isPlaying) Play();
        }
        int n = states.Count;
        bool any = false;
        for (int i = 0; i < n; i++)
        {
            var s = states[i];
            if (!s.enabled) continue;
            s.Advance(dt);
            s.Sample(node, mixer);
            any = true;
        }
        if (!any) return;
        mixer.Apply();
        for (int i = 0; i < n && i < states.Count; i++)
        {
            var s = states[i];
            s.FireEvents();
            if (s.finishedOnce)
            {
                s.finishedOnce = false;
                if (s.wrapMode == WrapMode.Once && s.time >= s.length) s.enabled = false;
            }
        }
    }
}
