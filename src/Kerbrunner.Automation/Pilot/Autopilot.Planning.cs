using System.Numerics;
using Kerbrunner.Automation.Routes;
using Kerbrunner.Content.City;
using Kerbrunner.Content.Levels;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Timing;
using Kerbrunner.Game.Play.Level;
using Kerbrunner.Packages.Roads;
using Kerbrunner.Packages.Traffic;

namespace Kerbrunner.Automation.Pilot;

/// <summary>The way the autopilot drives: to the next trigger along the lanes, through a fuel station when the tank would not last, round a car standing in the lane, and the junctions on it.</summary>
public sealed partial class Autopilot
{
    /// <summary>Fuel a metre of town driving burns before the level has shown what it really burns, in percent.</summary>
    private const float FuelPerMetreGuess = 0.08f;

    /// <summary>Fuel kept in hand above the stop at 5 %, in percent.</summary>
    private const float FuelReserve = 6f;

    private readonly RouteFollower _way = new();
    private readonly List<Vector3> _scratch = new();
    private readonly List<Vector3> _leg = new();
    private SceneObject? _plannedFor;
    private FuelStation? _station;
    private readonly List<int> _pieces = new();
    private readonly List<(int Turn, float Along)> _turns = new();
    private readonly List<(int Turn, Vector2 Stop)> _stops = new();
    private int _turnIndex;
    private float _metres;
    private float _burnt;
    private Vector2 _lastAt;
    private float _lastFuel = -1f;

    /// <summary>The way from here to the trigger (through a fuel station when the tank would not last), along the lanes.</summary>
    private void Plan(GameManager gm, SceneObject target, Vector2 at, Vector2 forward)
    {
        var roads = City.Roads;
        var from = roads.Nearest(at, forward);
        var to = roads.Nearest(Plane(target.Transform.Position));
        _leg.Clear();
        roads.FindPath(from, to, _leg, laneCost: Avoided(), route: _pieces);
        _plannedFor = target;
        var still = _leg.Count >= 2 ? RouteTiming.Length(_leg) + StopsAfter(gm) : 0f;
        var fuel = FuelLeft;
        _station = fuel - LevelGenerator.EmptyAt < (still * FuelPerMetre()) + FuelReserve ? NearestStation(from, to, _scratch, _pieces) : null;
        if (_station is not null)
        {
            _leg.Clear();
            _leg.AddRange(_scratch);
        }

        _leg.Insert(0, GroundPlane.ToWorld(at));
        _way.Set(_leg);
        _overtakingUntil = -1f;

        // Where the way crosses junctions: the turn taken and its stop line.
        _stops.Clear();
        foreach (var piece in _pieces)
        {
            if (roads.IsTurnPiece(piece))
            {
                _stops.Add((roads.TurnOfPiece(piece), roads.Pieces.Start(piece)));
            }
        }

        FindStops();
    }

    private void FindStops()
    {
        _turns.Clear();
        _turnIndex = 0;
        _ourTurn = -1;
        _acrossStanding = -1;
        foreach (var (turn, stop) in _stops)
        {
            // A way cut short (round a car) has left the junctions behind it off.
            var along = _way.AlongOf(stop, out var off);
            if (off < 2f)
            {
                _turns.Add((turn, along));
            }
        }

        _turns.Sort(static (a, b) => a.Along.CompareTo(b.Along));
    }

    /// <summary>
    /// Round a car that stands in the way and does not move off: over to the other lane and back
    /// after it (never to the kerb side, where the pavement and the city's edge are).
    /// </summary>
    private void Overtake(Vector2 blocker)
    {
        var along = _way.AlongOf(blocker);
        var end = along + TrafficCar.HalfLength + 9f;
        Log.Debug($"autopilot: overtaking the car at {blocker} from {_lastAt}, {_toStop:0} m to the next stop line ({_blocker})");
        _overtakesAt.Add((_lastAt, Time.Seconds));
        var way = _way.Shifted(_way.Progress + 1f, end, City.Roads.LaneWidth, 6f);
        _way.Set(way);
        FindStops();
        _overtakingUntil = end - (_way.Progress + 1f);
        Overtakes++;
    }

    /// <summary>Metres along the lanes from the next trigger through the ones after it.</summary>
    private float StopsAfter(GameManager gm)
    {
        var level = Level;
        var stops = new List<SceneObject>();
        foreach (var cubes in new[] { gm.firstTriggerCube, gm.secondTriggerCube, gm.thirdTriggerCube })
        {
            if (level < cubes.Length && cubes[level] is { IsAlive: true } cube && (stops.Count > 0 || cube.ActiveInHierarchy))
            {
                stops.Add(cube);
            }
        }

        var roads = City.Roads;
        var metres = 0f;
        for (var i = 1; i < stops.Count; i++)
        {
            var a = roads.Nearest(Plane(stops[i - 1].Transform.Position));
            var b = roads.Nearest(Plane(stops[i].Transform.Position));
            metres += MathF.Max(0f, roads.FindPath(a, b, _scratch));
        }

        return metres;
    }

    /// <summary>The station whose drive-through makes the shortest detour, and the whole way through it.</summary>
    private static FuelStation? NearestStation(RoadPoint from, RoadPoint to, List<Vector3> way, List<int> pieces)
    {
        var roads = City.Roads;
        var there = new List<Vector3>();
        var back = new List<Vector3>();
        var routeThere = new List<int>();
        var routeBack = new List<int>();
        FuelStation? best = null;
        var bestLength = float.PositiveInfinity;
        foreach (var station in City.FuelStations)
        {
            var a = roads.FindPath(from, station.Entry, there);
            var b = roads.FindPath(station.Exit, to, back);
            if (a < 0f || b < 0f || a + b >= bestLength)
            {
                continue;
            }

            bestLength = a + b;
            best = station;
            roads.FindRoute(from, station.Entry, routeThere);
            roads.FindRoute(station.Exit, to, routeBack);
            pieces.Clear();
            pieces.AddRange(routeThere);
            pieces.AddRange(routeBack);
            way.Clear();
            way.AddRange(there);
            way.AddRange(station.DriveThrough.Select(p => GroundPlane.ToWorld(p)));
            way.AddRange(back);
        }

        return best;
    }

    /// <summary>What the level has burnt per metre so far, once it has driven far enough to tell; a fair guess before.</summary>
    private float FuelPerMetre() => _metres > 150f ? MathF.Max(_burnt / _metres * 1.15f, 0.03f) : FuelPerMetreGuess;

    private void Measure(Vector2 at)
    {
        var fuel = FuelLeft;
        if (_lastFuel >= 0f)
        {
            var moved = Vector2.Distance(at, _lastAt);
            if (moved < 5f)
            {
                _metres += moved;
            }

            if (fuel < _lastFuel)
            {
                _burnt += _lastFuel - fuel;
            }
        }

        _lastAt = at;
        _lastFuel = fuel;
    }
}
