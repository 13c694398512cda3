using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Physics;

namespace Kerbrunner.Packages.Traffic;

/// <summary>
/// On each AI car: where it is on the road graph and how it is doing. Its manager drives it;
/// the fields are for the manager, and the read-only views for the game and tests.
/// </summary>
public sealed class TrafficCar : Component
{
    public const string Tag = "TrafficCar";

    /// <summary>Half the car's length: gaps are measured between bumpers.</summary>
    public const float HalfLength = 2.2f;

    public const float HalfWidth = 0.95f;

    /// <summary>The road piece driven (a lane, or a turn across a junction) and the distance along it.</summary>
    public int Piece { get; internal set; } = -1;

    public float S { get; internal set; }

    /// <summary>The turn taken at the end of the lane (chosen on entering the lane).</summary>
    public int NextTurn { get; internal set; } = -1;

    /// <summary>The turn this car may drive across its junction, or −1 while it must wait at the stop line.</summary>
    public int GrantedTurn { get; internal set; } = -1;

    /// <summary>Speed in m/s along its heading.</summary>
    public float Speed { get; internal set; }

    /// <summary>The speed it keeps on an open road.</summary>
    public float Cruise { get; set; } = 10f;

    /// <summary>Metres to what it is stopping for (car, person, the player, a stop line), or infinity.</summary>
    public float Gap { get; internal set; } = float.PositiveInfinity;

    /// <summary>What the car last kept its distance to (or waited at its stop line for), and the car or person when it is one (none at its line: the taxi's turn).</summary>
    public TrafficStop StoppedFor { get; internal set; }

    public Component? StoppedBehind { get; internal set; }

    /// <summary>Held still because someone else made its body kinematic.</summary>
    public bool Held { get; internal set; }

    /// <summary>How many times the car has been taken away and put back near the player.</summary>
    public int Respawns { get; internal set; }

    public RigidBody Body { get; internal set; } = null!;

    /// <summary>How far right of its lane's centre line the car drives (negative: left, to pull round the standing target).</summary>
    public float Offset { get; internal set; }

    /// <summary>Pulling round the standing target.</summary>
    public bool Passing => PassOffset < 0f;

    internal float StillTime;
    internal double WaitingSince = -1;

    /// <summary>Since when the car had waited at its line when it was granted the junction.</summary>
    internal double GrantWaitedSince;

    /// <summary>
    /// The offset wanted while passing, the distance along the lane where the car starts to pull
    /// out, and where it starts to pull back in.
    /// </summary>
    internal float PassOffset;
    internal float PassFrom;
    internal float PassUntil;

    /// <summary>Seconds stopped right behind the standing target.</summary>
    internal float BehindTarget;

    /// <summary>Refused at the stop line because the lane beyond is full, and for how long.</summary>
    internal bool ExitBlocked;
    internal float ExitWait;

    /// <summary>Seconds stood first in its queue: at its stop line, or for people in its way.</summary>
    internal float LineWait;

    /// <summary>Seconds a car with a grant has stood at its stop line.</summary>
    internal float GrantBlocked;
}

/// <summary>What a traffic car keeps its distance to, or why it waits at its stop line.</summary>
public enum TrafficStop
{
    None,
    Car,
    Person,
    Target,

    /// <summary>At the stop line, waiting for its turn across the junction.</summary>
    Junction,

    /// <summary>At the stop line, the lane beyond the junction too full to take it.</summary>
    ExitFull,
}
