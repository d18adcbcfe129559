namespace Tempo.Engine;

/// <summary>
/// What the player must be told whatever scene is running: that progress cannot be saved, say. Any
/// part of the engine posts a notice; the window draws each one over the frame for
/// <see cref="ShowSeconds"/> of unpaused play, in every scene, without the scene doing anything.
/// Each notice is told once a run: posting the same key again changes nothing.
/// </summary>
public sealed class PlayerNotices
{
    public const double ShowSeconds = 12;

    public sealed class Notice
    {
        public readonly string key, text;
        /// <summary>How long it has been on screen.</summary>
        public double shownSeconds;
        public bool isShowing => shownSeconds < ShowSeconds;
        internal Notice(string key, string text) { this.key = key; this.text = text; }
    }

    readonly object gate = new();
    readonly List<Notice> notices = new();

    /// <summary>Posts a notice; false (and nothing changes) when one with this key was posted already.</summary>
    public bool Post(string key, string text)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(text);
        lock (gate)
        {
            foreach (var n in notices) if (n.key == key) return false;
            notices.Add(new Notice(key, text));
            return true;
        }
    }

    /// <summary>Every notice posted this run, oldest first.</summary>
    public IReadOnlyList<Notice> all { get { lock (gate) return notices.ToArray(); } }

    /// <summary>Fills <paramref name="into"/> with the notices still on screen, oldest first.</summary>
    public void Showing(List<Notice> into)
    {
        into.Clear();
        lock (gate) foreach (var n in notices) if (n.isShowing) into.Add(n);
    }
}
