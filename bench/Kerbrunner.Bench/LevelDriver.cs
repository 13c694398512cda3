using System.Numerics;
using Kerbrunner.Automation.Routes;
using Kerbrunner.Content.Levels;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Input;
using Kerbrunner.Packages.Roads;
using Kerbrunner.Packages.Vehicles;

namespace Kerbrunner.Bench;

/// <summary>
/// Drives the taxi with the player's keys (W to accelerate, S to brake, A and D to steer), so the
/// pedals, the on-screen slots and the controller all work as in play: along the level's three
/// routes, then along shortest routes to random road points. A taxi stuck against something backs
/// off for a moment, steering the other way.
/// </summary>
internal sealed class LevelDriver
{
    private const float ReachedMetres = 7f;
    private const float CruiseKmh = 45f;
    private const float CornerKmh = 22f;

    private readonly GameHost _host;
    private readonly RoadGraph _roads;
    private readonly RouteFollower _way = new();

    // Its own random numbers, so that the game's draws are the same as in play.
    private readonly Random _random = new(7);
    private Vector3 _last = new(float.NaN);
    private double _slowSince = -1;
    private double _reverseUntil = -1;

    public LevelDriver(GameHost host, LevelData level, RoadGraph roads)
    {
        _host = host;
        _roads = roads;
        _way.Set(level.Routes.SelectMany(static part => part).ToList());
        host.AfterInput += Drive;
    }

    /// <summary>Metres driven, summed from frame to frame (a check that the taxi really moves).</summary>
    public float Driven { get; private set; }

    private void Drive()
    {
        var input = _host.Input;
        if (VehicleController.Driven is not { } car)
        {
            return;
        }

        var t = car.Transform;
        var p = t.Position;
        if (!float.IsNaN(_last.X))
        {
            Driven += Vector3.Distance(Flat(p), Flat(_last));
        }

        _last = p;
        var at = GroundPlane.ToPlane(p);
        _way.Locate(at);
        if (_way.Remaining < ReachedMetres)
        {
            _way.ToMiddleOfLane(_roads, at, GroundPlane.ToPlane(t.Forward), _random.Next(_roads.LaneCount));
            _way.Locate(at);
        }

        var aim = GroundPlane.ToWorld(_way.PointAt(_way.Progress + ReachedMetres));
        var to = Vector3.Normalize(Flat(aim - p) + new Vector3(1e-4f, 0f, 0f));
        var side = Vector3.Dot(to, Flat(t.Right));
        var ahead = Vector3.Dot(to, Flat(t.Forward));
        var now = _host.Clock.ScaledTime;
        var speed = car.SpeedKmh;

        if (now < _reverseUntil)
        {
            Press(input, accelerate: false, brake: true, steer: side > 0 ? -1 : 1);
            return;
        }

        // Held on the throttle yet hardly moving: against a wall or a car.
        _slowSince = car.PlayerInput && speed < 2f ? (_slowSince < 0 ? now : _slowSince) : -1;
        if (_slowSince >= 0 && now - _slowSince > 2.0)
        {
            _reverseUntil = now + 1.5;
            _slowSince = -1;
        }

        var limit = ahead > 0.95f ? CruiseKmh : CornerKmh;
        var steer = ahead < 0f ? (side >= 0f ? 1 : -1) : side > 0.06f ? 1 : side < -0.06f ? -1 : 0;
        Press(input, accelerate: speed < limit, brake: speed > limit + 12f && car.ForwardSpeed > 0f, steer);
    }

    private static void Press(InputState input, bool accelerate, bool brake, int steer)
    {
        input.SetKey(Key.W, accelerate);
        input.SetKey(Key.S, brake);
        input.SetKey(Key.D, steer > 0);
        input.SetKey(Key.A, steer < 0);
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };
}
