using System.Collections;
using System.Globalization;
using System.Text;
using Tempo.Engine;

namespace Tempo.Game;

/// <summary>
/// A development check of the frame order: writes, for each of a number of frames, the calls this
/// component got in the order they came: its first frame, each fixed physics step (none, one or
/// several a frame, at 0.02 s of game time each), the every-frame step, a routine waiting for the
/// next frame, the after-frame step and a routine waiting for the end of the frame. One line a frame:
/// "CallOrderLogger: frame 12 (dt 0.0333 s): OnPhysicsStep 1 (0.220 s), OnPhysicsStep 2 (0.240 s), OnFrame, ...".
/// </summary>
public sealed class CallOrderLogger : Behaviour
{
    /// <summary>Frames written from the first frame on (and again after <see cref="LogNextFrames"/>).</summary>
    public int framesToLog = 3;

    [NonSerialized] int framesLeft;
    [NonSerialized] int physicsThisFrame, physicsFrame = -1;
    [NonSerialized] Routine nextFrames, frameEnds;
    [NonSerialized] readonly StringBuilder line = new();
    [NonSerialized] int lineFrame = -1;
    /// <summary>The last line written, for a panel to show.</summary>
    [NonSerialized] public string lastLine = "";
    [NonSerialized] public int linesWritten;

    protected internal override void OnFirstFrame()
    {
        framesLeft = framesToLog;
        Record("OnFirstFrame");
    }

    // Routines end when the object is switched off: they start again when it is back.
    protected internal override void OnEnabled()
    {
        if (nextFrames == null || nextFrames.isDone) nextFrames = StartRoutine(NextFrames());
        if (frameEnds == null || frameEnds.isDone) frameEnds = StartRoutine(FrameEnds());
    }

    /// <summary>Writes the calls of the next <see cref="framesToLog"/> frames.</summary>
    [AuthoringOperation]
    public void LogNextFrames() => framesLeft = Math.Max(1, framesToLog);

    protected internal override void OnPhysicsStep()
    {
        if (physicsFrame != W.clock.frame) { physicsFrame = W.clock.frame; physicsThisFrame = 0; }
        physicsThisFrame++;
        Record(string.Format(CultureInfo.InvariantCulture, "OnPhysicsStep {0} ({1:0.000} s)", physicsThisFrame, W.clock.physicsTime));
    }

    protected internal override void OnFrame() => Record("OnFrame");
    protected internal override void OnAfterFrame() => Record("OnAfterFrame");

    IEnumerator NextFrames()
    {
        while (true)
        {
            yield return null;
            Record("routine (next frame)");
        }
    }

    IEnumerator FrameEnds()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            Record("routine (end of frame)");
            Flush();
        }
    }

    void Record(string call)
    {
        if (framesLeft <= 0) return;
        int frame = W.clock.frame;
        if (lineFrame != frame)
        {
            line.Clear();
            line.Append(string.Format(CultureInfo.InvariantCulture, "CallOrderLogger: frame {0} (dt {1:0.0000} s): ", frame, W.clock.frameTime));
            lineFrame = frame;
        }
        else line.Append(", ");
        line.Append(call);
    }

    void Flush()
    {
        if (framesLeft <= 0 || lineFrame != W.clock.frame) return;
        framesLeft--;
        lastLine = line.ToString();
        linesWritten++;
        Log.Info(lastLine);
    }
}
