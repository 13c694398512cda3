using System.Numerics;
using Kerbrunner.Automation.Routes;
using Kerbrunner.Content.Levels;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Input;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.Play.Level;
using Kerbrunner.Packages.Roads;
using Kerbrunner.Packages.Vehicles;

namespace Kerbrunner.Bench;

/// <summary>
/// Drives the taxi with the player's keys (W to accelerate, S to brake, A and D to steer), so the
/// pedals, the on-screen slots and the controller all work as in play: along the level's three
/// routes, then along shortest routes to random road points. A taxi stuck against something backs
/// off for a moment, steering the other way. As a player does, it lets go of every key while the
/// game has the taxi (a cut-scene, a panel over the controls) and presses them afresh after: the
/// controls take no key first pressed under a panel. An objective panel it closes with Enter,
/// which presses a panel's only button; at a pump it pays for the fill. It never finishes the level.
/// </summary>
internal sealed class LevelDriver
{
    private const float ReachedMetres = 7f;
    private const float CruiseKmh = 45f;
    private const float CornerKmh = 22f;

    private readonly GameHost _host;
    private readonly RoadGraph _roads;
    private readonly RouteFollower _way = new();
    private readonly SceneObject[] _objectives;
    private readonly SceneObject _controlOff;
    private readonly SceneObject _fuelPanel;
    private readonly Button? _pay;

    // Its own random numbers, so that the game's draws are the same as in play.
    private readonly Random _random = new(7);
    private Vector3 _last = new(float.NaN);
    private double _slowSince = -1;
    private double _reverseUntil = -1;
    private bool _enter;
    private bool _atPump;

    public LevelDriver(GameHost host, LevelData level, RoadGraph roads)
    {
        _host = host;
        _roads = roads;
        _way.Set(level.Routes.SelectMany(static part => part).ToList());
        _objectives = [Find("StartObjective"), Find("FirstObjective"), Find("SecondObjective")];
        _controlOff = Find("ControlOff");
        _fuelPanel = Find("FuelPanel");
        _pay = Find("FuelPanel/Card/Pay").GetComponent<Button>();
        KeepPlaying();
        host.AfterInput += Drive;
    }

    /// <summary>
    /// The figures time minutes of play, and a taxi that comes by the finish after the drop-off
    /// would end the level (and the mode, on its last level) part-way through: the finish is left
    /// where it is, shown as in play, but no longer counts as the finish.
    /// </summary>
    private static void KeepPlaying()
    {
        foreach (var finish in GameManager.Live?.thirdTriggerCube ?? [])
        {
            if (finish is not null)
            {
                finish.Tag = SceneObject.Untagged;
            }
        }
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
        if (!HandsOn(car))
        {
            return;
        }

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

    /// <summary>
    /// Whether the player has the taxi. While the game has it the keys are let go (and the stuck
    /// taxi's backing off forgotten); an objective panel is closed with a tap of Enter, and the
    /// fuel panel's Pay is clicked once when it comes up (the panel closes when the tank is full).
    /// </summary>
    private bool HandsOn(VehicleController car)
    {
        var input = _host.Input;
        var objective = false;
        foreach (var panel in _objectives)
        {
            objective |= panel.ActiveInHierarchy;
        }

        // A tap: down one frame, up the next.
        _enter = objective && !_enter;
        input.SetKey(Key.Enter, _enter);
        var fuel = _fuelPanel.ActiveInHierarchy;
        if (fuel && !_atPump)
        {
            _pay?.Click();
        }

        _atPump = fuel;
        if (car.PlayerInput && !objective && !fuel && !_controlOff.ActiveInHierarchy)
        {
            return true;
        }

        Press(input, accelerate: false, brake: false, steer: 0);
        _slowSince = -1;
        _reverseUntil = -1;
        return false;
    }

    private SceneObject Find(string path)
        => _host.World.FindPath("Canvas/" + path) ?? throw new InvalidOperationException($"the gameplay scene has no Canvas/{path}");

    private static void Press(InputState input, bool accelerate, bool brake, int steer)
    {
        input.SetKey(Key.W, accelerate);
        input.SetKey(Key.S, brake);
        input.SetKey(Key.D, steer > 0);
        input.SetKey(Key.A, steer < 0);
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };
}
