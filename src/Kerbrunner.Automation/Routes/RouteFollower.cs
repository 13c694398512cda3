using System.Numerics;
using System.Runtime.InteropServices;
using Kerbrunner.Content.Levels;
using Kerbrunner.Packages.Roads;

namespace Kerbrunner.Automation.Routes;

/// <summary>
/// Where a driver is along its way and what the way asks of it: the point to steer at, the
/// speed the bends ahead allow, and how far along the way something stands. Plain data over a
/// polyline in the ground plane; the autopilot and the bench's driver turn the answers into
/// pedals and steering, the preview's stand-in moves along it (<see cref="MoveOn"/>). A way can
/// be a drive to a road point picked by the caller (<see cref="ToMiddleOfLane"/>).
/// </summary>
public sealed class RouteFollower
{
    private readonly List<Vector3> _route = new(256);
    private readonly List<Vector2> _points = new();
    private readonly List<float> _along = new();
    private readonly List<float> _limits = new();
    private readonly List<Vector3> _world = new();
    private RoutePlanner? _planner;
    private RoadGraph? _plannerRoads;
    private int _segment;

    public int Count => _points.Count;

    public float Length => _along.Count > 0 ? _along[^1] : 0f;

    /// <summary>Distance along the way of the point nearest the car, from the last <see cref="Locate"/>.</summary>
    public float Progress { get; private set; }

    /// <summary>How far the car stood off the way at the last <see cref="Locate"/>.</summary>
    public float Offset { get; private set; }

    public float Remaining => MathF.Max(0f, Length - Progress);

    public Vector2 End => _points.Count > 0 ? _points[^1] : Vector2.Zero;

    public void Set(IReadOnlyList<Vector3> path)
    {
        _points.Clear();
        _along.Clear();
        _limits.Clear();
        _segment = 0;
        Progress = 0f;
        var total = 0f;
        foreach (var p in path)
        {
            var q = GroundPlane.ToPlane(p);
            if (_points.Count > 0)
            {
                var step = Vector2.Distance(_points[^1], q);
                if (step < 0.05f)
                {
                    continue;
                }

                total += step;
            }

            _points.Add(q);
            _along.Add(total);
        }

        _world.Clear();
        foreach (var p in _points)
        {
            _world.Add(GroundPlane.ToWorld(p));
        }

        for (var i = 0; i < _world.Count; i++)
        {
            _limits.Add(RouteTiming.LimitAt(_world, i));
        }
    }

    public void Clear() => Set(Array.Empty<Vector3>());

    /// <summary>
    /// The shortest drive along the lanes from <paramref name="from"/> (its nearest lane running
    /// with <paramref name="heading"/>) to the middle of <paramref name="lane"/>, from
    /// <paramref name="from"/> itself on. False, with only that point left, when it cannot be reached.
    /// </summary>
    public bool ToMiddleOfLane(RoadGraph roads, Vector2 from, Vector2 heading, int lane)
    {
        if (_planner is null || _plannerRoads != roads)
        {
            _planner = new RoutePlanner(roads);
            _plannerRoads = roads;
        }

        var start = roads.Nearest(from, heading);
        var reached = _planner.FindPath(start, roads.PointOnLane(lane, roads.LaneLength(lane) / 2f), _route) >= 0f;
        _route.Insert(0, GroundPlane.ToWorld(from));
        Set(_route);
        return reached;
    }

    /// <summary>
    /// Moves the place along the way on by <paramref name="metres"/> (a mover that keeps to the
    /// way exactly, up to its end): the point it has reached, and the heading of the way there.
    /// </summary>
    public Vector2 MoveOn(float metres, out Vector2 heading)
    {
        Progress = MathF.Min(Length, Progress + MathF.Max(0f, metres));
        while (_segment < _points.Count - 2 && _along[_segment + 1] <= Progress)
        {
            _segment++;
        }

        heading = _points.Count >= 2 ? Vector2.Normalize(_points[_segment + 1] - _points[_segment]) : Vector2.Zero;
        return PointAt(Progress);
    }

    /// <summary>Finds the car on the way, searching a little ahead of where it was (so a way that doubles back is not skipped).</summary>
    public void Locate(Vector2 car)
    {
        if (_points.Count < 2)
        {
            Offset = _points.Count == 1 ? Vector2.Distance(car, _points[0]) : float.PositiveInfinity;
            return;
        }

        var best = float.PositiveInfinity;
        var bestSegment = _segment;
        var bestAlong = Progress;
        var last = Math.Min(_points.Count - 2, _segment + 12);
        for (var i = _segment; i <= last; i++)
        {
            var t = GroundPlane.ProjectOnSegment(car, _points[i], _points[i + 1], out var closest);
            var d = Vector2.Distance(car, closest);
            if (d < best - 1e-3f)
            {
                best = d;
                bestSegment = i;
                bestAlong = _along[i] + (t * (_along[i + 1] - _along[i]));
            }
        }

        _segment = bestSegment;
        Progress = MathF.Max(Progress, bestAlong);
        Offset = best;
    }

    /// <summary>The point a distance ahead of the car's place along the way (the way's end past it).</summary>
    public Vector2 PointAt(float distance)
    {
        if (_points.Count == 0)
        {
            return Vector2.Zero;
        }

        var s = Math.Clamp(distance, 0f, Length);
        for (var i = _segment; i < _points.Count - 1; i++)
        {
            if (_along[i + 1] >= s)
            {
                var span = _along[i + 1] - _along[i];
                var t = span > 1e-4f ? (s - _along[i]) / span : 1f;
                return Vector2.Lerp(_points[i], _points[i + 1], t);
            }
        }

        return _points[^1];
    }

    /// <summary>The fastest the car may go now to take every bend within <paramref name="horizon"/> metres at its speed.</summary>
    public float SpeedLimit(float horizon, float braking)
    {
        var limit = RouteTiming.Cruise;
        for (var i = _segment + 1; i < _points.Count; i++)
        {
            var ahead = _along[i] - Progress;
            if (ahead > horizon)
            {
                break;
            }

            limit = MathF.Min(limit, MathF.Sqrt((_limits[i] * _limits[i]) + (2f * braking * MathF.Max(0f, ahead))));
        }

        return limit;
    }

    /// <summary>
    /// The way from the car's place on, moved <paramref name="offset"/> metres to the left between
    /// <paramref name="from"/> and <paramref name="to"/> (along the way), easing out and back in
    /// over <paramref name="ease"/> metres: the way round a car that stands in the lane.
    /// </summary>
    public List<Vector3> Shifted(float from, float to, float offset, float ease)
    {
        var way = new List<Vector3>();
        var s = Progress;
        for (; s < to && s < Length; s += 1.5f)
        {
            var here = PointAt(s);
            var next = PointAt(MathF.Min(s + 1f, Length));
            var dir = next - here;
            dir = dir.LengthSquared() > 1e-6f ? Vector2.Normalize(dir) : Vector2.UnitY;
            var amount = offset * Math.Clamp(MathF.Min((s - from) / ease, (to - s) / ease), 0f, 1f);
            way.Add(GroundPlane.ToWorld(here - (GroundPlane.RightOf(dir) * amount)));
        }

        for (var i = 0; i < _points.Count; i++)
        {
            if (_along[i] > s)
            {
                way.Add(GroundPlane.ToWorld(_points[i]));
            }
        }

        return way;
    }

    /// <summary>Distance along the whole way of the way's point nearest <paramref name="q"/>.</summary>
    public float AlongOf(Vector2 q) => AlongOf(q, out _);

    /// <summary>As <see cref="AlongOf(Vector2)"/>, with how far <paramref name="q"/> lies from the way.</summary>
    public float AlongOf(Vector2 q, out float offset)
        => GroundPlane.ProjectOnPolyline(q, CollectionsMarshal.AsSpan(_points), CollectionsMarshal.AsSpan(_along), out offset);

    /// <summary>
    /// How far ahead along the way a thing at <paramref name="q"/> stands when it is within
    /// <paramref name="corridor"/> of the way and within <paramref name="look"/> metres; infinity otherwise.
    /// </summary>
    public float DistanceAhead(Vector2 q, float corridor, float look)
    {
        var c2 = corridor * corridor;
        for (var i = _segment; i < _points.Count - 1; i++)
        {
            if (_along[i] - Progress > look)
            {
                break;
            }

            var t = GroundPlane.ProjectOnSegment(q, _points[i], _points[i + 1], out var closest);
            if (Vector2.DistanceSquared(q, closest) < c2)
            {
                var s = _along[i] + (t * (_along[i + 1] - _along[i]));
                if (s >= Progress - 1f)
                {
                    return s - Progress;
                }
            }
        }

        return float.PositiveInfinity;
    }
}
