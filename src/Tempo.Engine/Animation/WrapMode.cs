namespace Tempo.Engine;

/// <summary>What playback does when it reaches the end of a clip.</summary>
public enum WrapMode
{
    /// <summary>Plays to the end, leaves the end pose and stops.</summary>
    Once,
    Loop,
    /// <summary>Holds the end pose and keeps playing (time goes on).</summary>
    Clamp,
    /// <summary>Plays forward, then backward, and so on.</summary>
    PingPong,
}
