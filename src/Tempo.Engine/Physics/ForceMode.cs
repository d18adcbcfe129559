namespace Tempo.Engine;

/// <summary>How a force or torque given to a physics body is taken.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons, applied over the next physics step (divided by mass).</summary>
    Force = 0,
    /// <summary>A continuous acceleration, applied over the next physics step (mass ignored).</summary>
    Acceleration = 1,
    /// <summary>An instant change of momentum (divided by mass).</summary>
    Impulse = 2,
    /// <summary>An instant change of velocity (mass ignored).</summary>
    VelocityChange = 3,
}
