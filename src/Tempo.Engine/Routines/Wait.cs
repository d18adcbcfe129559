namespace Tempo.Engine;

/// <summary>What a routine may yield. Yielding null waits for the next frame too.</summary>
public abstract class WaitInstruction { }

/// <summary>Waits this many seconds of game time; zero or less lasts until the next frame.
/// An instance may be kept and yielded again.</summary>
public sealed class WaitSeconds : WaitInstruction
{
    public float seconds;
    public WaitSeconds(float seconds) { this.seconds = seconds; }
}

public sealed class WaitNextFrame : WaitInstruction { }
public sealed class WaitEndOfFrame : WaitInstruction { }

/// <summary>Waits until a task completes (its result or failure is for the routine to read).</summary>
public sealed class WaitTask : WaitInstruction
{
    public readonly Task task;
    public WaitTask(Task task) { this.task = task; }
}

/// <summary>Waits while (or until) a condition holds, checked once a frame.</summary>
public sealed class WaitUntil : WaitInstruction
{
    public readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) { this.condition = condition; }
}

public static class Wait
{
    public static readonly WaitNextFrame NextFrame = new();
    public static readonly WaitEndOfFrame EndOfFrame = new();
    public static WaitSeconds Seconds(float s) => new(s);
    public static WaitTask For(Task t) => new(t);
    public static WaitUntil Until(Func<bool> condition) => new(condition);
    public static WaitUntil While(Func<bool> condition) => new(() => !condition());
}
