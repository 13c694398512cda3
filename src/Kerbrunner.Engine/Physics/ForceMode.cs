namespace Kerbrunner.Engine.Physics;

public enum ForceMode
{
    /// <summary>A force in newtons, applied over the step (divided by mass).</summary>
    Force,
    /// <summary>An acceleration in m/s², applied over the step (mass ignored).</summary>
    Acceleration,
    /// <summary>A change of momentum at once (divided by mass).</summary>
    Impulse,
    /// <summary>A change of velocity at once (mass ignored).</summary>
    VelocityChange,
}
