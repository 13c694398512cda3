using System.Numerics;

namespace Kerbrunner.Content.Levels;

/// <summary>A position on the ground with a heading in degrees (0 faces +Z).</summary>
public readonly record struct Pose(Vector3 Position, float Heading);

/// <summary>
/// One level: where the taxi starts, where it picks the passenger up and parks, where the
/// passenger waits, the drop-off and the finish, the texts, and the three routes drawn on the
/// road (start → pick-up, pick-up → drop-off, drop-off → finish).
/// </summary>
public sealed record LevelData
{
    public required int Index { get; init; }

    public required string Caption { get; init; }

    public required Pose Start { get; init; }

    public required Vector3 PickUp { get; init; }

    public required Pose Park { get; init; }

    public required Vector3 PassengerStart { get; init; }

    public required Vector3 DropOff { get; init; }

    public required Vector3 Finish { get; init; }

    public required string StartObjective { get; init; }

    public required string FirstObjective { get; init; }

    public required string SecondObjective { get; init; }

    /// <summary>Three polylines along the road: to the pick-up, to the drop-off, to the finish.</summary>
    public required IReadOnlyList<IReadOnlyList<Vector3>> Routes { get; init; }

    /// <summary>Side of the square trigger volumes, in metres.</summary>
    public float TriggerSize { get; init; } = 8f;

    /// <summary>How many cars drive round the taxi: later levels of a mode have busier roads.</summary>
    public int Traffic { get; init; } = 40;

    /// <summary>How many people walk the pavements round the taxi.</summary>
    public int People { get; init; } = 100;

    /// <summary>The mode (0 day … 3 night) the level belongs to.</summary>
    public int Mode => Index / 10;
}
