using System.Numerics;

namespace Kerbrunner.Packages.Roads;

/// <summary>
/// The drivable streets: junctions joined by straight two-way roads with one lane each way,
/// kept to the right. Road r carries lane 2r from its first junction to its second and lane
/// 2r + 1 back. A car follows pieces: lanes run between the stop lines, turns cross a junction
/// from the end of one lane to the start of the next. Pieces 0 to LaneCount − 1 are the lanes,
/// piece LaneCount + t is turn t. Built once; every query leaves the graph unchanged.
/// </summary>
public sealed class RoadGraph
{
    private readonly Vector2[] _junctions;
    private readonly (int A, int B)[] _roads;
    private readonly int[] _laneFrom;
    private readonly int[] _laneTo;
    private readonly int[] _laneTurnStart;
    private readonly int[] _turnFrom;
    private readonly int[] _turnTo;
    private readonly TurnKind[] _turnKind;
    private readonly float[] _turnSpeed;
    private readonly int[][] _conflicts;
    private readonly int[] _turnIds;
    private RoutePlanner? _planner;

    internal RoadGraph(Vector2[] junctions, (int A, int B)[] roads, int[] laneFrom, int[] laneTo, PolylineSet pieces,
        int[] laneTurnStart, int[] turnFrom, int[] turnTo, TurnKind[] turnKind, float[] turnSpeed, int[][] conflicts, float laneWidth)
    {
        _junctions = junctions;
        _roads = roads;
        _laneFrom = laneFrom;
        _laneTo = laneTo;
        Pieces = pieces;
        _laneTurnStart = laneTurnStart;
        _turnFrom = turnFrom;
        _turnTo = turnTo;
        _turnKind = turnKind;
        _turnSpeed = turnSpeed;
        _conflicts = conflicts;
        LaneWidth = laneWidth;
        _turnIds = new int[turnFrom.Length];
        for (var t = 0; t < _turnIds.Length; t++)
        {
            _turnIds[t] = t;
        }
    }

    public float LaneWidth { get; }

    public int JunctionCount => _junctions.Length;

    public int RoadCount => _roads.Length;

    public int LaneCount => _laneFrom.Length;

    public int TurnCount => _turnFrom.Length;

    /// <summary>Lanes, then turns: the polylines cars drive along.</summary>
    public PolylineSet Pieces { get; }

    public int PieceCount => Pieces.Count;

    public Vector2 Junction(int junction) => _junctions[junction];

    public (int A, int B) Road(int road) => _roads[road];

    public int LaneFrom(int lane) => _laneFrom[lane];

    public int LaneTo(int lane) => _laneTo[lane];

    public static int RoadOfLane(int lane) => lane >> 1;

    /// <summary>The lane of the same road running the other way.</summary>
    public static int OppositeLane(int lane) => lane ^ 1;

    public float LaneLength(int lane) => Pieces.Length(lane);

    public Vector2 LaneStart(int lane) => Pieces.Start(lane);

    public Vector2 LaneEnd(int lane) => Pieces.End(lane);

    public Vector2 LaneDirection(int lane) => Vector2.Normalize(Pieces.End(lane) - Pieces.Start(lane));

    public bool IsTurnPiece(int piece) => piece >= LaneCount;

    public int PieceOfTurn(int turn) => LaneCount + turn;

    public int TurnOfPiece(int piece) => piece - LaneCount;

    /// <summary>The turns a car at the end of a lane may take.</summary>
    public ReadOnlySpan<int> TurnsFrom(int lane)
    {
        var start = _laneTurnStart[lane];
        return Range(start, _laneTurnStart[lane + 1] - start);
    }

    public int TurnFromLane(int turn) => _turnFrom[turn];

    public int TurnToLane(int turn) => _turnTo[turn];

    public int TurnJunction(int turn) => _laneTo[_turnFrom[turn]];

    public TurnKind TurnKindOf(int turn) => _turnKind[turn];

    /// <summary>The speed a car can take the turn at (infinite when it goes straight on).</summary>
    public float TurnSpeed(int turn) => _turnSpeed[turn];

    /// <summary>The turns of the same junction whose paths cross or merge with this one.</summary>
    public ReadOnlySpan<int> ConflictsOf(int turn) => _conflicts[turn];

    public bool TurnsConflict(int a, int b) => Array.IndexOf(_conflicts[a], b) >= 0;

    /// <summary>The turn from one lane into the next, or −1 when there is none.</summary>
    public int TurnBetween(int fromLane, int toLane)
    {
        foreach (var t in TurnsFrom(fromLane))
        {
            if (_turnTo[t] == toLane)
            {
                return t;
            }
        }

        return -1;
    }

    /// <summary>The lane point closest to <paramref name="p"/>.</summary>
    public RoadPoint Nearest(Vector2 p) => Nearest(p, Vector2.Zero);

    /// <summary>
    /// The lane point closest to <paramref name="p"/> among lanes running with
    /// <paramref name="heading"/> (any lane when it is zero or none runs that way).
    /// </summary>
    public RoadPoint Nearest(Vector2 p, Vector2 heading)
    {
        var best = RoadPoint.None;
        var bestAny = RoadPoint.None;
        for (var lane = 0; lane < LaneCount; lane++)
        {
            var s = Pieces.Project(lane, p, out var d);
            if (d < bestAny.Offset)
            {
                bestAny = new RoadPoint(lane, s, Pieces.Sample(lane, s), d);
            }

            if (heading != Vector2.Zero && d < best.Offset && Vector2.Dot(LaneDirection(lane), heading) > 0.3f)
            {
                best = new RoadPoint(lane, s, Pieces.Sample(lane, s), d);
            }
        }

        return best.IsValid ? best : bestAny;
    }

    /// <summary>A point on a lane at a distance along it.</summary>
    public RoadPoint PointOnLane(int lane, float s)
    {
        s = Math.Clamp(s, 0f, LaneLength(lane));
        return new RoadPoint(lane, s, Pieces.Sample(lane, s));
    }

    /// <summary>
    /// The shortest drive from one road point to another, as the pieces driven in order (the
    /// first and last being the two lanes); the length, or −1 when the goal cannot be reached.
    /// Uses one planner per graph: call from one thread, or make a <see cref="RoutePlanner"/> per thread.
    /// </summary>
    public float FindRoute(RoadPoint from, RoadPoint to, List<int> pieces, IReadOnlyDictionary<int, float>? laneCost = null)
        => (_planner ??= new RoutePlanner(this)).FindRoute(from, to, pieces, laneCost);

    /// <summary>As <see cref="FindRoute"/>, as world waypoints along the lanes at a height (and its pieces in <paramref name="route"/> when given).</summary>
    public float FindPath(RoadPoint from, RoadPoint to, List<Vector3> waypoints, float height = 0f, IReadOnlyDictionary<int, float>? laneCost = null, List<int>? route = null)
        => (_planner ??= new RoutePlanner(this)).FindPath(from, to, waypoints, height, laneCost, route);

    // Turns are stored grouped by the lane they leave, so a lane's turns are a run of ids.
    private ReadOnlySpan<int> Range(int start, int count) => new(_turnIds, start, count);
}
