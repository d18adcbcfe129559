/*
 * Drives iterators as cooperative routines. Start runs a body up to its first yield through
 * Advance, which files the routine in the waiting list or the end-of-frame list; the two resume
 * passes walk those lists and call Advance again. A stopped routine is marked isDone and stays
 * listed until a pass drops it, so code that takes a routine from a list must check that flag
 * first.
 */
using System.Collections;

namespace Tempo.Engine;

/// <summary>Runs every routine of a world. The frame loop calls <see cref="ResumeFrameRoutines"/>
/// after the per-frame callbacks and <see cref="ResumeEndOfFrame"/> after drawing.</summary>
public sealed class RoutineScheduler
{
    readonly World world;
    List<Routine> waiting = new();
    /// <summary>
    /// Walked by a pass while newly filed routines go to the other list; the pair trades places
    /// each pass, so the lists are reused.
    /// </summary>
    List<Routine> swap = new();
    List<Routine> endOfFrame = new();
    List<Routine> endSwap = new();

    internal RoutineScheduler(World world) { this.world = world; }

    /// <summary>
    /// Includes stopped routines that no pass has dropped yet.
    /// </summary>
    public int Count => waiting.Count + endOfFrame.Count;

    internal Routine Start(Behaviour host, IEnumerator body)
    {
        var r = new Routine(host, body);
        // A refused start still returns a routine, already done, so a caller that yields it waits
        // no longer than the next frame.
        if (body == null) { r.isDone = true; return r; }
        if (host == null || !host.sceneObject.isLive || !host.sceneObject.activeInHierarchy)
        {
            Log.Warning($"Routine could not be started because '{host?.sceneObject?.name}' is not active.");
            r.isDone = true;
            return r;
        }
        // Registered before the first step, so that a StopAll called from inside that step finds
        // it and Finish can remove it.
        host._routines.Add(r);
        Advance(r);
        return r;
    }

    internal void Stop(Routine r)
    {
        if (r.isDone) return;
        r.isDone = true;
        r.host?._routines.Remove(r);
        // It drops out of the wait lists when they are next walked.
    }

    internal void StopAll(Behaviour host)
    {
        // Marks them directly instead of calling Stop, which would remove from the list being
        // enumerated.
        foreach (var r in host._routines) r.isDone = true;
        host._routines.Clear();
    }

    /// <summary>Runs the routine until it yields, then files it under what it waits for.</summary>
    void Advance(Routine r)
    {
        // Loops so that entering or leaving a nested iterator continues at once, without costing a
        // frame.
        while (true)
        {
            bool moved;
            try { moved = r.body.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, $"Routine of {r.host.GetType().Name} on '{r.host.sceneObject.name}'");
                // An exception at any nesting depth ends the whole routine; the outer iterators
                // are not resumed.
                Finish(r);
                return;
            }
            if (r.isDone) return; // stopped itself from inside
            if (!moved)
            {
                if (r.nested != null && r.nested.Count > 0) { r.body = r.nested.Pop(); continue; }
                Finish(r);
                return;
            }
            var y = r.body.Current;
            // Ready compares this with the current frame: a routine that yields in frame 10
            // resumes in frame 11 at the earliest, even after a wait of zero seconds.
            r.yieldedFrame = world.clock.frame;
            switch (y)
            {
                case null:
                case WaitNextFrame:
                    r.waiting = Routine.Waiting.Frame; break;
                case WaitSeconds ws:
                    // At game time 2.0 a wait of 0.5 gives 2.5, fixed now rather than counted
                    // down.
                    r.waiting = Routine.Waiting.Seconds; r.resumeAt = world.clock.gameTime + ws.seconds; break;
                case WaitEndOfFrame:
                    // Returns instead of breaking, so the routine is not filed in the waiting list
                    // as well.
                    r.waiting = Routine.Waiting.EndOfFrame; endOfFrame.Add(r); return;
                case WaitTask wt:
                    r.waiting = Routine.Waiting.Task; r.task = wt.task;
                    if (wt.task == null || wt.task.IsCompleted) r.waiting = Routine.Waiting.Frame;
                    break;
                case Task t:
                    r.waiting = Routine.Waiting.Task; r.task = t; break;
                case WaitUntil wu:
                    r.waiting = Routine.Waiting.Until; r.until = wu.condition; break;
                case Routine other:
                    r.waiting = Routine.Waiting.Routine; r.awaited = other; break;
                case IEnumerator inner:
                    // Runs the inner iterator in place; when it ends the outer one carries on.
                    (r.nested ??= new Stack<IEnumerator>()).Push(r.body);
                    r.body = inner;
                    continue;
                default:
                    r.waiting = Routine.Waiting.Frame; break;
            }
            waiting.Add(r);
            return;
        }
    }

    void Finish(Routine r)
    {
        r.isDone = true;
        r.host._routines.Remove(r);
    }

    bool Ready(Routine r)
    {
        // Without this, a routine started during the frame callbacks would take its second step in
        // the same frame's pass.
        if (r.yieldedFrame >= world.clock.frame) return false;
        switch (r.waiting)
        {
            case Routine.Waiting.Frame: return true;
            // The small tolerance keeps floating-point rounding from delaying the routine by a
            // frame.
            case Routine.Waiting.Seconds: return world.clock.gameTime >= r.resumeAt - 1e-6;
            case Routine.Waiting.Task: return r.task == null || r.task.IsCompleted;
            case Routine.Waiting.Routine: return r.awaited == null || r.awaited.isDone;
            case Routine.Waiting.Until:
                // A condition that throws ends its routine; the false result stops the pass from
                // advancing it, and isDone stops it from being filed again.
                try { return r.until == null || r.until(); }
                catch (Exception e) { Log.Exception(e, "Routine wait condition"); Finish(r); return false; }
            default: return true;
        }
    }

    internal void ResumeFrameRoutines()
    {
        // The lists trade places before the walk because Advance may start or refile routines, and
        // adding to the list being enumerated would throw. A routine waiting on another resumes in
        // this same pass if the other ended earlier in it, otherwise in a later one.
        if (waiting.Count == 0) return;
        (waiting, swap) = (swap, waiting);
        waiting.Clear();
        foreach (var r in swap)
        {
            if (r.isDone) continue;
            if (Ready(r)) Advance(r);
            else if (!r.isDone) waiting.Add(r);
        }
        swap.Clear();
    }

    internal void ResumeEndOfFrame()
    {
        if (endOfFrame.Count == 0) return;
        (endOfFrame, endSwap) = (endSwap, endOfFrame);
        endOfFrame.Clear();
        // No Ready check is needed, as being listed here is the whole condition. A routine that
        // yields end of frame again lands in the other list and runs at the next call.
        foreach (var r in endSwap) if (!r.isDone) Advance(r);
        endSwap.Clear();
    }
}
