using System.Numerics;
using Kerbrunner.Automation.Routes;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Timing;
using Kerbrunner.Packages.Roads;

namespace Kerbrunner.Automation.Preview;

/// <summary>
/// Moves its object along shortest routes between random road points at a steady speed, one
/// route after another: a stand-in for the player's taxi where traffic and people must be
/// seen reacting to a moving car (the preview scene, the benchmark).
/// </summary>
public sealed class RouteDriver : Component
{
    private readonly RouteFollower _way = new();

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

        if (_way.Remaining <= 0f)
        {
            RoutesDone++;
            NewRoute();
            return;
        }

        var t = Transform;
        var p = _way.MoveOn(Speed * Time.DeltaTime, out var heading);
        t.Position = new Vector3(p.X, t.Position.Y, p.Y);
        if (heading != Vector2.Zero)
        {
            t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(heading.X, heading.Y));
        }
    }

    private void NewRoute()
    {
        if (Graph is null)
        {
            return;
        }

        var t = Transform;
        _way.ToMiddleOfLane(Graph, GroundPlane.ToPlane(t.Position), GroundPlane.ToPlane(t.Forward), Runtime.Random.Range(0, Graph.LaneCount));
    }
}
