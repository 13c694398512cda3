namespace Kerbrunner.Engine.Hosting;

/// <summary>What a host does with an exception thrown by a component's hook.</summary>
public enum FaultHandling
{
    /// <summary>Logged once, the hook skipped from then on, the frame and the game go on (a player's run).</summary>
    Contain,

    /// <summary>Thrown on out of the frame, where it happened (tests, so that a fault fails them on the spot).</summary>
    Rethrow,
}
