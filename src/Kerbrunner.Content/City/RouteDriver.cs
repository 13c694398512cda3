using System.Numerics;
using Kerbrunner.Engine;
using Kerbrunner.Packages.Roads;

namespace Kerbrunner.Content.City;

/// <summary>
/// Moves its object along shortest routes between random road points at a steady speed, one
/// route after another: a stand-in for the player's taxi where traffic and people must be
/// seen reacting to a moving car (the preview scene, the benchmark).
/// </summary>
public sealed class RouteDriver : Component
{
    private readonly List<Vector3> _route = new(256);
    private RoutePlanner? _planner;
    private int _next;

    public RoadGraph? Graph { get; set; }

    public float Speed { get; set; } = 12f;

    /// <summary>How many routes have been driven to their end.</summary>
    public int RoutesDone { get; private set; }

    protected override void OnStarted() => NewRoute();

    protected override void OnUpdate()
    {
        if (Graph is null)
        {
            return;
        }

        if (_next >= _route.Count)
        {
            RoutesDone++;
            NewRoute();
            return;
        }

        var t = Transform;
        var step = Speed * Time.DeltaTime;
        var position = t.Position;
        while (step > 0f && _next < _route.Count)
        {
            var to = _route[_next] - position;
            to.Y = 0f;
            var d = to.Length();
            if (d <= step)
            {
                position = new Vector3(_route[_next].X, position.Y, _route[_next].Z);
                step -= d;
                _next++;
                continue;
            }

            position += to / d * step;
            t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(to.X, to.Z));
            step = 0f;
        }

        t.Position = position;
    }

    private void NewRoute()
    {
        if (Graph is null)
        {
            return;
        }

        _planner ??= new RoutePlanner(Graph);
        var t = Transform;
        var from = Graph.Nearest(GroundPlane.ToPlane(t.Position), GroundPlane.ToPlane(t.Forward));
        var lane = Runtime.Random.Range(0, Graph.LaneCount);
        var to = Graph.PointOnLane(lane, Graph.LaneLength(lane) / 2f);
        _planner.FindPath(from, to, _route);
        _next = 0;
    }
}
