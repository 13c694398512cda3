using System.Numerics;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Physics;
using Kerbrunner.Engine.Timing;
using Kerbrunner.Game.Play.Level;
using Kerbrunner.Game.State;
using Kerbrunner.Game.Vehicle;
using Kerbrunner.Packages.Minimap;
using Kerbrunner.Packages.Roads;

namespace Kerbrunner.Game.Play.Guidance;

/// <summary>
/// Leads the player to the level's current goal (the pick-up, then the drop-off, then the
/// finish: whichever trigger is live) along the roads, and plans again when the taxi leaves the
/// way. When the tank will not last to the goal the way goes by a fuel pump, and the range the
/// tank allows is drawn as a ring round the taxi; the pumps stand out on the map and in the city
/// only while fuel is low. The maps read the way from <see cref="Route"/>, the road arrows and the
/// HUD's distance from this component.
/// </summary>
public sealed class RouteGuidance : Component
{
    /// <summary>At or below this the gauge is red and the pumps stand out, whatever the goal.</summary>
    public const float LowFuel = 30f;

    /// <summary>Past the pump by this much without a fill, and the taxi is led to a pump again.</summary>
    private const float PastThePump = 15f;

    private readonly FuelRange _range = new();
    private RouteGuide? _guide;
    private SceneObject? _goal;
    private RoadPoint _goalPoint = RoadPoint.None;
    private float _fuelAtPlan;
    private bool? _pumpsStandOut;

    /// <summary>The streets the way is planned on.</summary>
    public RoadGraph? Roads { get; set; }

    /// <summary>What the maps draw: the way ahead and the range ring.</summary>
    public MapRoute Route { get; set; } = new();

    public PumpSpot[] Pumps { get; set; } = [];

    /// <summary>A pump on the map while the tank is fine: small and quiet.</summary>
    public MarkerLook CalmPump { get; set; } = new(new(0.3f, 0.55f, 0.9f, 0.6f), null, 0.6f);

    /// <summary>A pump on the map while fuel is low.</summary>
    public MarkerLook LowPump { get; set; } = new(new(0.2f, 0.6f, 1f, 1f), null, 1.6f);

    /// <summary>The planned way, once the component has started.</summary>
    public RouteGuide? Guide => _guide;

    /// <summary>The level's current goal.</summary>
    public GoalKind Goal { get; private set; }

    /// <summary>The tank will not last to the goal: the way goes by a pump.</summary>
    public bool NeedsPump { get; private set; }

    /// <summary>The pumps stand out (fuel is low or the goal is out of reach).</summary>
    public bool FuelLow => _pumpsStandOut == true;

    /// <summary>Metres the tank allows.</summary>
    public float Range { get; private set; }

    /// <summary>Fuel a metre costs as the level has been driven so far, in percent.</summary>
    public float FuelPerMetre => _range.PerMetre;

    /// <summary>What the player is led to next: the pump while the way still goes by one, the goal otherwise.</summary>
    public GoalKind Heading => Goal == GoalKind.None ? GoalKind.None : _guide is { ToStop: > 0f } ? GoalKind.Pump : Goal;

    /// <summary>Metres along the way to <see cref="Heading"/>.</summary>
    public float Distance => _guide is not { HasRoute: true } g ? 0f : Heading == GoalKind.Pump ? g.ToStop : g.Remaining;

    protected override void OnStarted()
    {
        if (Roads is not null)
        {
            _guide = new RouteGuide(Roads);
        }

        ShowPumps(false);
    }

    protected override void OnUpdate()
    {
        var taxi = GameManager.Live?.Taxi;
        if (_guide is null || taxi is not { ActiveInHierarchy: true })
        {
            Lose();
            return;
        }

        var at = GroundPlane.ToPlane(taxi.Transform.Position);
        var forward = GroundPlane.ToPlane(taxi.Transform.Forward);
        var velocity = taxi.GetComponent<RigidBody>() is { } body ? GroundPlane.ToPlane(body.Velocity) : Vector2.Zero;
        var fuel = carRigidBody.Live?.currentamount ?? 100f;
        _range.Observe(at, fuel);
        Range = _range.Metres(fuel);

        var (goal, kind) = CurrentGoal();
        if (goal is null)
        {
            Lose();
            ShowPumps(fuel <= LowFuel);
            return;
        }

        if (goal != _goal)
        {
            _goal = goal;
            Goal = kind;
            _goalPoint = Roads!.Nearest(GroundPlane.ToPlane(goal.Transform.Position));
            Plan(at, forward, fuel);
        }
        else if (_guide.Follow(at, velocity, Time.DeltaTime) || NeedsPlanAgain(fuel))
        {
            Plan(at, forward, fuel);
        }

        ShowPumps(NeedsPump || fuel <= LowFuel);
        _guide.Ahead(Route.Points);
        Route.RingCentre = at;
        Route.RingRadius = NeedsPump ? MathF.Max(Range, 1f) : 0f;
    }

    /// <summary>The tank no longer lasts to the goal, or the pump's detour is over: a fill, or the pump driven past.</summary>
    private bool NeedsPlanAgain(float fuel)
    {
        var guide = _guide!;
        if (!NeedsPump)
        {
            return guide.HasRoute && guide.Remaining > Range;
        }

        return fuel > _fuelAtPlan + 10f || (guide.Stop is not null && guide.Progress > guide.StopAt + PastThePump);
    }

    private void Plan(Vector2 at, Vector2 forward, float fuel)
    {
        var guide = _guide!;
        var start = guide.Start(at, forward);
        var straight = guide.DriveLength(start, _goalPoint) + Vector2.Distance(at, start.Position);
        NeedsPump = straight > Range;
        _fuelAtPlan = fuel;
        var pump = NeedsPump ? ChoosePump(start, straight) : null;
        if (!guide.Plan(at, forward, _goalPoint, pump) && pump is not null)
        {
            guide.Plan(at, forward, _goalPoint);
        }
    }

    /// <summary>
    /// The pump to go by: of those the tank reaches, the one that makes the whole drive to the goal
    /// shortest; when it reaches none, the nearest. Only pumps nearer than the goal count: the way
    /// to a farther one would pass the goal or take longer to get anywhere, and once the goal is
    /// reached the way on is planned afresh.
    /// </summary>
    private RoadsideStop? ChoosePump(RoadPoint start, float toGoal)
    {
        var guide = _guide!;
        RoadsideStop? best = null;
        RoadsideStop? nearest = null;
        var bestTotal = float.PositiveInfinity;
        var nearestLength = float.PositiveInfinity;
        foreach (var pump in Pumps)
        {
            var there = guide.DriveLength(start, pump.Stop.Entry);
            if (there < 0f || there >= toGoal)
            {
                continue;
            }

            if (there < nearestLength)
            {
                nearestLength = there;
                nearest = pump.Stop;
            }

            if (there <= Range)
            {
                var on = guide.DriveLength(pump.Stop.Exit, _goalPoint);
                if (on >= 0f && there + on < bestTotal)
                {
                    bestTotal = there + on;
                    best = pump.Stop;
                }
            }
        }

        return best ?? nearest;
    }

    /// <summary>The level's live trigger, first to last.</summary>
    private static (SceneObject? Goal, GoalKind Kind) CurrentGoal()
    {
        if (GameManager.Live is not { } game)
        {
            return (null, GoalKind.None);
        }

        var level = PlayedLevel.Level;
        if (Live(game.firstTriggerCube, level) is { } pickUp)
        {
            return (pickUp, GoalKind.PickUp);
        }

        if (Live(game.secondTriggerCube, level) is { } dropOff)
        {
            return (dropOff, GoalKind.DropOff);
        }

        return Live(game.thirdTriggerCube, level) is { } finish ? (finish, GoalKind.Finish) : (null, GoalKind.None);
    }

    private static SceneObject? Live(SceneObject[] cubes, int level)
        => level < cubes.Length && cubes[level] is { IsAlive: true, ActiveInHierarchy: true } cube ? cube : null;

    private void Lose()
    {
        _goal = null;
        Goal = GoalKind.None;
        NeedsPump = false;
        _guide?.Clear();
        Route.Points.Clear();
        Route.RingRadius = 0f;
    }

    private void ShowPumps(bool standOut)
    {
        if (_pumpsStandOut == standOut)
        {
            return;
        }

        _pumpsStandOut = standOut;
        foreach (var pump in Pumps)
        {
            (standOut ? LowPump : CalmPump).ApplyTo(pump.Marker);
            SceneFields.Show(pump.Beacon, standOut);
        }
    }
}
