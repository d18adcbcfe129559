namespace Tempo.Engine;

/// <summary>
/// Class-wide (static) values of game code register a reset here, usually from their static
/// constructor; every new world runs them all, so one run or test never sees another's values.
/// </summary>
public static class ClassState
{
    static readonly List<Action> resets = new();

    public static void Register(Action reset)
    {
        lock (resets) resets.Add(reset);
    }

    internal static void ResetAll()
    {
        Action[] all;
        lock (resets) all = resets.ToArray();
        foreach (var r in all)
        {
            try { r(); } catch (Exception e) { Log.Exception(e, "Class-wide reset"); }
        }
    }
}
