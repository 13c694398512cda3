using System.Numerics;

namespace Kerbrunner.Packages.Roads;

/// <summary>
/// Guides a driver along the roads: plans the shortest drive from where the car is to a goal
/// (through a <see cref="RoadsideStop"/> on the way when asked), follows the car's progress along
/// it, and tells when the car has left it, off to the side or going against it, for long enough
/// to be a choice rather than a wide corner: then the caller plans again from there. Lists are
/// kept, so following and planning allocate nothing once they have grown.
/// </summary>
public sealed class RouteGuide
{
    /// <summary>Farther than this from the way counts as off it (two lanes and a pavement's width).</summary>
    public const float OffRouteDistance = 9f;

    /// <summary>Off the way, or against it, this long, and the way is planned again.</summary>
    public const float OffRouteSeconds = 0.75f;

    /// <summary>Below this speed a car is not going anywhere against the way (turning in the road, backing up).</summary>
    public const float WrongWaySpeed = 2f;

    /// <summary>How far ahead of its last place on the way a car is looked for: a way that passes near itself is not skipped along.</summary>
    private const float LookAhead = 60f;

    private readonly RoutePlanner _planner;
    private readonly List<Vector3> _leg = new(128);
    private readonly List<int> _pieces = new(128);
    private readonly List<Vector2> _points = new(256);
    private readonly List<float> _along = new(256);
    private int _segment;
    private float _offFor;

    public RouteGuide(RoadGraph roads) => _planner = new RoutePlanner(roads);

    /// <summary>The way as planned, from where the car was then to the goal.</summary>
    public IReadOnlyList<Vector2> Points => _points;

    public bool HasRoute => _points.Count >= 2;

    /// <summary>Metres of the whole way.</summary>
    public float Length => _along.Count > 0 ? _along[^1] : 0f;

    /// <summary>Metres along the way to the car's place on it.</summary>
    public float Progress { get; private set; }

    public float Remaining => MathF.Max(0f, Length - Progress);

    /// <summary>Metres along the way to the roadside stop; −1 when the way has none.</summary>
    public float StopAt { get; private set; } = -1f;

    /// <summary>Metres still to drive to the roadside stop; −1 when the way has none.</summary>
    public float ToStop => StopAt < 0f ? -1f : MathF.Max(0f, StopAt - Progress);

    public RoadPoint Goal { get; private set; } = RoadPoint.None;

    public RoadsideStop? Stop { get; private set; }

    /// <summary>How far the car was from the way at the last <see cref="Follow"/>.</summary>
    public float Offset { get; private set; }

    /// <summary>How many ways have been planned: the first, and one for every time the car left one.</summary>
    public int Plans { get; private set; }

    public void Clear()
    {
        _points.Clear();
        _along.Clear();
        Progress = 0f;
        StopAt = -1f;
        Goal = RoadPoint.None;
        Stop = null;
        _segment = 0;
        _offFor = 0f;
    }

    /// <summary>
    /// Plans the way from a car at <paramref name="at"/> heading along <paramref name="heading"/>
    /// to <paramref name="goal"/>, through <paramref name="stop"/> when given; false, and no way,
    /// when the goal cannot be reached.
    /// </summary>
    public bool Plan(Vector2 at, Vector2 heading, RoadPoint goal, RoadsideStop? stop = null)
    {
        Clear();
        Plans++;
        var from = _planner.Graph.Nearest(at, heading);
        Goal = goal;
        Stop = stop;
        Add(at);
        if (stop is null)
        {
            if (!AddDrive(from, goal))
            {
                Clear();
                return false;
            }

            return true;
        }

        if (!AddDrive(from, stop.Entry))
        {
            Clear();
            return false;
        }

        var nearest = float.MaxValue;
        foreach (var p in stop.Through)
        {
            Add(p);
            var d = Vector2.DistanceSquared(p, stop.Stop);
            if (d < nearest)
            {
                nearest = d;
                StopAt = _along[^1];
            }
        }

        if (!AddDrive(stop.Exit, goal))
        {
            Clear();
            return false;
        }

        return true;
    }

    /// <summary>Metres of the shortest drive between two road points; −1 when there is none. Leaves the way as it is.</summary>
    public float DriveLength(RoadPoint from, RoadPoint to) => _planner.FindRoute(from, to, _pieces);

    /// <summary>The road point a car at <paramref name="at"/> heading along <paramref name="heading"/> starts from.</summary>
    public RoadPoint Start(Vector2 at, Vector2 heading) => _planner.Graph.Nearest(at, heading);

    /// <summary>
    /// Moves the car's place along the way. True when the car has been off the way, or driving
    /// against it, for <see cref="OffRouteSeconds"/>: it has left it, and the way is planned again.
    /// </summary>
    public bool Follow(Vector2 at, Vector2 velocity, float dt)
    {
        if (!HasRoute)
        {
            return false;
        }

        var best = float.MaxValue;
        var bestSegment = _segment;
        var bestAlong = Progress;
        var first = Math.Max(0, _segment - 1);
        for (var i = first; i < _points.Count - 1 && (i == first || _along[i] <= Progress + LookAhead); i++)
        {
            var t = GroundPlane.ProjectOnSegment(at, _points[i], _points[i + 1], out var closest);
            var d = Vector2.DistanceSquared(at, closest);
            if (d < best)
            {
                best = d;
                bestSegment = i;
                bestAlong = _along[i] + (t * (_along[i + 1] - _along[i]));
            }
        }

        _segment = bestSegment;
        Progress = bestAlong;
        Offset = MathF.Sqrt(best);
        var speed = velocity.Length();
        var direction = _points[_segment + 1] - _points[_segment];
        var against = speed > WrongWaySpeed && direction.LengthSquared() > 1e-6f
            && Vector2.Dot(velocity / speed, Vector2.Normalize(direction)) < -0.5f;
        _offFor = Offset > OffRouteDistance || against ? _offFor + dt : 0f;
        return _offFor >= OffRouteSeconds;
    }

    /// <summary>The way still ahead of the car: its place on the way, then the points after it.</summary>
    public void Ahead(List<Vector2> into)
    {
        into.Clear();
        if (!HasRoute)
        {
            return;
        }

        into.Add(PointAt(Progress, out _));
        for (var i = _segment + 1; i < _points.Count; i++)
        {
            into.Add(_points[i]);
        }
    }

    /// <summary>The point at <paramref name="s"/> metres along the way, and the way's direction there.</summary>
    public Vector2 PointAt(float s, out Vector2 direction)
    {
        direction = Vector2.UnitY;
        if (_points.Count == 0)
        {
            return Vector2.Zero;
        }

        if (_points.Count == 1)
        {
            return _points[0];
        }

        s = Math.Clamp(s, 0f, Length);
        var i = _along.BinarySearch(s);
        i = i >= 0 ? Math.Min(i, _points.Count - 2) : Math.Clamp(~i - 1, 0, _points.Count - 2);
        var d = _points[i + 1] - _points[i];
        var span = _along[i + 1] - _along[i];
        if (d.LengthSquared() > 1e-6f)
        {
            direction = Vector2.Normalize(d);
        }

        return span > 1e-6f ? _points[i] + (d * ((s - _along[i]) / span)) : _points[i];
    }

    private bool AddDrive(RoadPoint from, RoadPoint to)
    {
        if (_planner.FindPath(from, to, _leg) < 0f)
        {
            return false;
        }

        foreach (var p in _leg)
        {
            Add(GroundPlane.ToPlane(p));
        }

        return true;
    }

    private void Add(Vector2 p)
    {
        if (_points.Count > 0 && Vector2.DistanceSquared(_points[^1], p) < 0.01f)
        {
            return;
        }

        _along.Add(_points.Count == 0 ? 0f : _along[^1] + Vector2.Distance(_points[^1], p));
        _points.Add(p);
    }
}
