using System.Collections;

namespace Tempo.Engine;

/// <summary>A running routine: a C# iterator hosted by a behaviour. Yield a <see cref="WaitInstruction"/>,
/// null (next frame), another iterator or routine (waits until it ends).</summary>
public sealed class Routine
{
    internal IEnumerator body;
    internal readonly Behaviour host;
    internal enum Waiting { None, Frame, Seconds, EndOfFrame, Task, Until, Routine }
    internal Waiting waiting;
    internal double resumeAt;
    internal int yieldedFrame;
    internal Task task;
    internal Func<bool> until;
    internal Routine awaited;
    internal Stack<IEnumerator> nested;

    public bool isDone { get; internal set; }
    public bool isRunning => !isDone;

    internal Routine(Behaviour host, IEnumerator body) { this.host = host; this.body = body; }

    /// <summary>Stops this routine from outside; it does not resume again.</summary>
    public void Stop() => host?.world?.routines.Stop(this);
}
