using Tempo.Engine;

namespace Tempo.Game;

/// <summary>A decorative merchant walking a repeating path, with a new look of its location each time round.</summary>
public sealed class MercantDummy : Behaviour
{
    public Mercant mercant;
    public RepeatMoveScript repeatMoveScript;
    /// <summary>The location index whose looks it takes.</summary>
    public int level;

    protected internal override void OnEnabled()
    {
        if (!mercant.IsAlive())
        {
            Log.Error($"MercantDummy on '{name}': no merchant to drive (mercant is not set).");
            return;
        }
        NewLook();
        if (!repeatMoveScript.IsAlive())
        {
            Log.Error($"MercantDummy on '{name}': no path to walk (repeatMoveScript is not set).");
            return;
        }
        repeatMoveScript.Run(NewLook);
    }

    void NewLook()
    {
        if (!mercant.IsAlive()) return;
        mercant.SetMercant(level);
        mercant.PlayWalk();
    }
}
