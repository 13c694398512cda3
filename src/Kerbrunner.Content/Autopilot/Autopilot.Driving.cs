using System.Numerics;
using Kerbrunner.Content.City;
using Kerbrunner.Content.Levels;
using Kerbrunner.Engine;
using Kerbrunner.Game;
using Kerbrunner.Packages.Pedestrians;
using Kerbrunner.Packages.Roads;
using Kerbrunner.Packages.Traffic;
using Kerbrunner.Packages.Vehicles;

namespace Kerbrunner.Content.Autopilot;

/// <summary>The autopilot at the wheel: the way to the trigger, the speed it allows, traffic, and getting out of jams.</summary>
public sealed partial class Autopilot
{
    /// <summary>Metres kept between the taxi's bumper and the car ahead once both stand.</summary>
    private const float Standoff = 3f;

    /// <summary>Fuel a metre of town driving burns before the level has shown what it really burns, in percent.</summary>
    private const float FuelPerMetreGuess = 0.08f;

    /// <summary>Half the size of the largest taxi, for keeping clear of traffic.</summary>
    private const float TaxiHalfLength = 2.5f;
    private const float TaxiHalfWidth = 1f;

    /// <summary>How far the taxi's trigger volume reaches past its bumpers: a car inside it is held still.</summary>
    private const float VolumeMargin = 0.8f;

    /// <summary>Braking for something in the way: firmer than for a bend, well within the brakes.</summary>
    private const float ObstacleBraking = 5f;

    /// <summary>How far ahead, in steps of seconds, the autopilot looks for cars about to cross its way.</summary>
    private const int Foresight = 5;
    private const float ForesightStep = 0.5f;

    /// <summary>Fuel kept in hand above the stop at 5 %, in percent.</summary>
    private const float FuelReserve = 6f;

    private readonly PathFollower _way = new();
    private readonly List<Vector3> _scratch = new();
    private readonly List<Vector3> _leg = new();
    private SceneObject? _plannedFor;
    private FuelStation? _station;
    private bool _paying;
    private Button? _accelerator;
    private Button? _brake;
    private Button? _left;
    private Button? _right;
    private float _stillFor;
    private float _waitingFor;
    private double _backingUntil = -1;
    private float _ignorePeopleFor;
    private float _metres;
    private float _burnt;
    private Vector2 _lastAt;
    private float _lastFuel = -1f;
    private string _blocker = string.Empty;
    private TrafficManager? _traffic;
    private bool _held;
    private readonly List<int> _pieces = new();
    private readonly List<(int Turn, float Along)> _turns = new();
    private readonly List<(int Turn, Vector2 Stop)> _stops = new();
    private int _turnIndex;
    private bool _atJunction;
    private Vector2 _forward;
    private double _creepUntil = -1;
    private double _kerbUntil = -1;
    private float _overtakingUntil = -1f;
    private Vector2 _blockedBy;
    private bool _blockerStands;

    private void Drive(GameManager gm, SceneObject taxi, VehicleController car)
    {
        var dt = Time.DeltaTime;
        var at = Plane(taxi.Transform.Position);
        var forward = Vector2.Normalize(Plane(taxi.Transform.Forward));
        _forward = forward;
        Measure(at);
        var input = gm.canvas?.GetComponent<OnScreenInput>();
        if (input is null)
        {
            return;
        }

        var speed = car.ForwardSpeed;
        if (_backingUntil > Time.Seconds && !CarBehind(at, forward, 0.1f))
        {
            // Backing out of a jam: straight back on the brake pedal, which reverses once the taxi stands.
            Steer(input, car, 0f);
            Pedals(input, accelerate: false, brake: true);
            return;
        }

        if (_backingUntil >= 0)
        {
            _backingUntil = -1;
            _plannedFor = null;
        }

        if (_kerbUntil > Time.Seconds)
        {
            // Boxed in by cars the taxi holds, with the kerb on the other side: a little way over
            // the kerb at a walking pace, as a driver would, then a fresh way from there. Whatever
            // it meets, the body's own collision stops it.
            Steer(input, car, _kerbUntil - Time.Seconds > 1.2 ? 0.5f : 0f);
            Pedals(input, accelerate: speed < 2f, brake: speed > 2.5f);
            return;
        }

        if (_kerbUntil >= 0)
        {
            _kerbUntil = -1;
            _plannedFor = null;
        }

        var target = NextTrigger(gm);
        if (target is null)
        {
            LetGo();
            return;
        }

        if (_plannedFor != target || _way.Count < 2)
        {
            Plan(gm, target, at, forward);
        }

        _way.Locate(at);
        if (_way.Offset > 8f || (_way.Remaining < 0.5f && Vector2.Distance(at, Plane(target.Transform.Position)) > 6f))
        {
            // Off the way (pushed, or past the trigger): a new way from here.
            Plan(gm, target, at, forward);
            _way.Locate(at);
        }

        // Steer at a point ahead on the way (pure pursuit), through the wheel's angle at this speed.
        var v = MathF.Max(speed, 0f);
        var look = Math.Clamp(2.5f + (0.55f * v), 4f, 11f);
        var aim = _way.PointAt(_way.Progress + look) - at;
        var steer = 0f;
        if (aim.LengthSquared() > 0.01f)
        {
            var right = GroundPlane.RightOf(forward);
            var alpha = MathF.Atan2(Vector2.Dot(aim, right), Vector2.Dot(aim, forward));
            var curvature = 2f * MathF.Sin(alpha) / aim.Length();
            var model = car.Model;
            var wheel = MathF.Atan(curvature * model.Wheelbase);
            var lockAngle = model.SteeringLock * (MathF.PI / 180f) / (1f + (MathF.Abs(speed) / 18f));
            steer = Math.Clamp(wheel / lockAngle, -1f, 1f);
        }

        Steer(input, car, steer);

        // The speed the bends allow, then what is in the way.
        var horizon = (v * v / (2f * RouteTiming.Braking)) + 12f;
        var wanted = _way.SpeedLimit(horizon, RouteTiming.Braking);
        var pathLimit = wanted;
        var blocked = Traffic(at, forward, v, ref wanted);
        if (_creepUntil > Time.Seconds)
        {
            // Edging out of a jam at a walking pace: only what the taxi's own body would touch stops it.
            wanted = SweepClear(at, forward, 1.5f + v) ? MathF.Min(pathLimit, 2.5f) : 0f;
            blocked = false;
        }

        if (_station is not null && Vector2.Distance(at, _station.PumpCenter) < 25f)
        {
            // Gently onto the forecourt: the pump stops the taxi where it meets it.
            wanted = MathF.Min(wanted, 5f);
        }

        Unstick(speed, wanted, blocked, dt);
        // Close to a stop the brake comes in early: coasting alone would roll on into the car ahead.
        Pedals(input, accelerate: speed < wanted - 0.4f, brake: speed > 0.6f && speed > wanted + (wanted < 3f ? 0.3f : 1f));
    }

    /// <summary>The way from here to the trigger (through a fuel station when the tank would not last), along the lanes.</summary>
    private void Plan(GameManager gm, SceneObject target, Vector2 at, Vector2 forward)
    {
        var roads = City.Roads;
        var from = roads.Nearest(at, forward);
        var to = roads.Nearest(Plane(target.Transform.Position));
        _leg.Clear();
        roads.FindPath(from, to, _leg);
        roads.FindRoute(from, to, _pieces);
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

    /// <summary>
    /// Lowers the wanted speed for what is on the way ahead, or about to be: cars where they are,
    /// cars crossing or coming the other way where they will be in a moment (so the taxi waits
    /// before a junction rather than in it), and people. True when something holds the taxi up.
    /// </summary>
    private bool Traffic(Vector2 at, Vector2 forward, float speed, ref float wanted)
    {
        var look = 10f + (speed * 3f);
        var reach2 = (look + 14f) * (look + 14f);
        var before = wanted;
        _blocker = "nothing ahead";
        _held = false;
        _blockerStands = false;
        foreach (var other in Cars())
        {
            var q = Plane(other.Transform.Position);
            if (Vector2.DistanceSquared(q, at) > reach2)
            {
                continue;
            }

            var heading = Vector2.Normalize(Plane(other.Transform.Forward));
            var (across, along) = Extent(heading, forward);
            var corridor = TaxiHalfWidth + across + 0.4f;
            var cos = Vector2.Dot(heading, forward);
            for (var k = 0; k <= Foresight; k++)
            {
                // Now, and where a car that crosses the way or comes toward it will be in the next
                // seconds, when the taxi would get there about then: so it waits before a junction
                // for a car that is about to cross it, rather than in the car's way.
                if (k > 0 && (cos > 0.7f || other.Speed < 1f))
                {
                    break;
                }

                var t = k * ForesightStep;
                // A car beside the taxi, or behind its middle, is left behind by driving on.
                var p = q + (heading * (other.Speed * t));
                if (Vector2.Dot(p - at, forward) < (k == 0 ? 0f : TaxiHalfLength))
                {
                    continue;
                }

                var ahead = _way.DistanceAhead(p, corridor, look);
                if (float.IsPositiveInfinity(ahead) || (k > 0 && MathF.Abs((ahead / MathF.Max(speed, 2f)) - t) > 1.5f))
                {
                    continue;
                }

                var gap = ahead - TaxiHalfLength - along;
                var moving = k == 0 ? MathF.Max(0f, other.Speed * cos) : 0f;
                var limit = MathF.Sqrt((moving * moving) + (2f * ObstacleBraking * MathF.Max(0f, gap - Standoff)));
                if (limit < wanted)
                {
                    wanted = limit;
                    _held = k == 0 && other.Held && gap < Standoff;
                    _blockedBy = q;
                    _blockerStands = k == 0 && other.Speed < 0.3f && cos > 0.7f;
                    _blocker = $"car at {q} {gap:0.0} m ahead, {other.Speed:0.0} m/s, held {other.Held}";
                }

                break;
            }
        }

        Junction(speed, ref wanted);
        _ignorePeopleFor = MathF.Max(0f, _ignorePeopleFor - Time.DeltaTime);
        if (_ignorePeopleFor <= 0f)
        {
            var people = Pedestrian.Live;
            for (var i = 0; i < people.Count; i++)
            {
                var q = people[i].PlanePosition;
                if (Vector2.DistanceSquared(q, at) > 400f || Vector2.Dot(q - at, forward) < 0f)
                {
                    continue;
                }

                var ahead = _way.DistanceAhead(q, TaxiHalfWidth + 0.6f, 14f);
                if (!float.IsPositiveInfinity(ahead))
                {
                    wanted = MathF.Min(wanted, MathF.Sqrt(2f * RouteTiming.Braking * MathF.Max(0f, ahead - TaxiHalfLength - 2f)));
                }
            }
        }

        return wanted < before - 0.01f;
    }

    /// <summary>
    /// Waits at the stop line of the next junction while a car is in it, has been let into it or
    /// is about to reach it on a way that crosses or joins the taxi's, or while the lane beyond
    /// has no room: the traffic gives way to each other so, and a taxi in the middle of a
    /// junction would be in everyone's way. Once its nose is over the line it goes on.
    /// </summary>
    private void Junction(float speed, ref float wanted)
    {
        _atJunction = false;
        var front = _way.Progress + TaxiHalfLength;
        while (_turnIndex < _turns.Count && _turns[_turnIndex].Along < front - 0.5f)
        {
            _turnIndex++;
        }

        if (_turnIndex >= _turns.Count)
        {
            return;
        }

        var (turn, along) = _turns[_turnIndex];
        var toStop = along - front;
        if (toStop > 45f)
        {
            return;
        }

        var roads = City.Roads;
        var junction = roads.TurnJunction(turn);
        var exit = roads.TurnToLane(turn);
        // About how long the taxi takes to get through, from where it is: a car due later finds it gone.
        var ours = (toStop + 14f) / MathF.Max(speed, 4.5f);
        var busy = false;
        foreach (var other in Cars())
        {
            // A car standing still is no danger to cross in front of: if it moves off it meets the
            // taxi in its path and waits. (Often it stands because the taxi is in its path.)
            var piece = other.Piece;
            if (other.Speed < 0.5f && !(piece == exit && _waitingFor < 10f))
            {
                continue;
            }

            if (roads.IsTurnPiece(piece))
            {
                var theirs = roads.TurnOfPiece(piece);
                busy = roads.TurnJunction(theirs) == junction && theirs != turn && roads.TurnsConflict(turn, theirs);
            }
            else if (roads.LaneTo(piece) == junction && other.NextTurn >= 0 && other.NextTurn != turn && roads.TurnsConflict(turn, other.NextTurn))
            {
                busy = (roads.LaneLength(piece) - other.S) / other.Speed < ours + 0.5f;
            }
            else if (piece == exit && other.S < (3f * TrafficCar.HalfLength) + Standoff && other.Speed < 2f)
            {
                busy = true;
            }

            if (busy)
            {
                var limit = MathF.Sqrt(2f * ObstacleBraking * MathF.Max(0f, toStop - 0.5f));
                _atJunction = limit < wanted;
                wanted = MathF.Min(wanted, limit);
                _blocker = $"junction {junction} busy with the car at {Plane(other.Transform.Position)}";
                return;
            }
        }
    }

    /// <summary>
    /// True when a car stands within <paramref name="room"/> metres behind the taxi's trigger
    /// volume, where backing up would hold it still too or run into it.
    /// </summary>
    private bool CarBehind(Vector2 at, Vector2 forward, float room)
    {
        foreach (var other in Cars())
        {
            var d = Plane(other.Transform.Position) - at;
            var back = -Vector2.Dot(d, forward);
            var side = MathF.Abs(GroundPlane.Cross(forward, d));
            var (across, along) = Extent(Vector2.Normalize(Plane(other.Transform.Forward)), forward);
            if (back > 0f && back - along - TaxiHalfLength - VolumeMargin < room && side < TaxiHalfWidth + across + 0.5f)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>True when the taxi's body, moved straight on up to <paramref name="metres"/>, touches no car.</summary>
    private bool SweepClear(Vector2 at, Vector2 forward, float metres)
    {
        foreach (var other in Cars())
        {
            var q = Plane(other.Transform.Position);
            if (Vector2.DistanceSquared(q, at) > (metres + 8f) * (metres + 8f))
            {
                continue;
            }

            var heading = Vector2.Normalize(Plane(other.Transform.Forward));
            for (var d = 0f; d <= metres; d += 0.5f)
            {
                if (Overlap(at + (forward * d), forward, TaxiHalfLength, TaxiHalfWidth + 0.1f, q, heading, TrafficCar.HalfLength + 0.2f, TrafficCar.HalfWidth + 0.2f))
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>Whether two rectangles in the ground plane (centre, heading, half length, half width) overlap.</summary>
    private static bool Overlap(Vector2 ca, Vector2 da, float la, float wa, Vector2 cb, Vector2 db, float lb, float wb)
    {
        var d = cb - ca;
        foreach (var axis in new[] { da, GroundPlane.RightOf(da), db, GroundPlane.RightOf(db) })
        {
            var ra = (la * MathF.Abs(Vector2.Dot(da, axis))) + (wa * MathF.Abs(Vector2.Dot(GroundPlane.RightOf(da), axis)));
            var rb = (lb * MathF.Abs(Vector2.Dot(db, axis))) + (wb * MathF.Abs(Vector2.Dot(GroundPlane.RightOf(db), axis)));
            if (MathF.Abs(Vector2.Dot(d, axis)) > ra + rb)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Half a traffic car's size across and along a direction, for a car heading <paramref name="heading"/>.</summary>
    private static (float Across, float Along) Extent(Vector2 heading, Vector2 direction)
    {
        var cos = MathF.Abs(Vector2.Dot(heading, direction));
        var sin = MathF.Abs(GroundPlane.Cross(heading, direction));
        return ((TrafficCar.HalfWidth * cos) + (TrafficCar.HalfLength * sin), (TrafficCar.HalfLength * cos) + (TrafficCar.HalfWidth * sin));
    }

    private IEnumerable<TrafficCar> Cars()
    {
        if (_traffic is not { IsAlive: true })
        {
            _traffic = Runtime.Host.Components.Live<TrafficManager>().FirstOrDefault();
        }

        if (_traffic is null)
        {
            yield break;
        }

        foreach (var car in _traffic.Cars)
        {
            if (car.Piece >= 0 && car.IsLive)
            {
                yield return car;
            }
        }
    }

    /// <summary>
    /// Gets out of a jam: a taxi that wants to go but stands still, or has waited long for
    /// something that does not move (a car waiting for the taxi, or held where it touches it),
    /// backs up a few metres and finds its way again; boxed in between cars it holds, it edges out
    /// over the kerb. Someone standing in the road only holds it up for a while.
    /// </summary>
    private void Unstick(float speed, float wanted, bool blocked, float dt)
    {
        _stillFor = MathF.Abs(speed) < 0.3f && wanted > 1f ? _stillFor + dt : 0f;
        _waitingFor = blocked && wanted < 0.5f && MathF.Abs(speed) < 0.3f ? _waitingFor + dt : 0f;
        if (_waitingFor > 3f && _ignorePeopleFor <= 0f)
        {
            _ignorePeopleFor = 4f;
        }

        // Waiting long, or beside a car it holds with no room behind, for something the taxi would
        // not actually touch going on (a car at an angle, one beside it, one waiting for the taxi
        // in turn): edge forward while the way just ahead stays clear of every car.
        if ((_waitingFor > 6f || (_held && _waitingFor > 1f)) && SweepClear(_lastAt, _forward, 3f))
        {
            _waitingFor = 0f;
            _creepUntil = Time.Seconds + 3.0;
            Creeps++;
            return;
        }

        // Round the car it holds is no way out either, and nothing behind leaves room to back:
        // a car it holds cannot move off, so out to the kerb side.
        var room = !CarBehind(_lastAt, _forward, 0.4f);
        if (_held && !room && _overtakingUntil >= 0f && _waitingFor > 4f)
        {
            _waitingFor = 0f;
            _overtakingUntil = -1f;
            _kerbUntil = Time.Seconds + 2.0;
            Creeps++;
            return;
        }

        if (_overtakingUntil >= 0f && (_way.Progress > _overtakingUntil || _waitingFor > 10f))
        {
            // Past the car, or stuck on the way round it too: back to the plain way, and round again if need be.
            _overtakingUntil = -1f;
            _waitingFor = 0f;
            _plannedFor = null;
            return;
        }

        // A car the taxi touches is held still by the taxi itself: it only moves on once the taxi
        // backs off, or, with a car close behind, drives round it.
        var overtake = _overtakingUntil < 0f && ((_waitingFor > 5f && _blockerStands && !_atJunction && !_held) || (_held && _waitingFor > 0.5f && !room));
        if (overtake)
        {
            _waitingFor = 0f;
            Overtake(_blockedBy);
            return;
        }

        if ((_stillFor > 2.5f || _waitingFor > (_atJunction ? 30f : 8f) || (_held && _waitingFor > 0.5f)) && room)
        {
            Log.Debug($"autopilot: backing up at {_lastAt} (still {_stillFor:0.0} s, waited {_waitingFor:0.0} s, wanted {wanted:0.0} m/s, {_way.Remaining:0} m to go, {_way.Offset:0.0} m off the way, {_blocker})");
            _stillFor = 0f;
            _waitingFor = 0f;
            _backingUntil = Time.Seconds + 1.8;
            BackUps++;
        }
    }

    /// <summary>Steering through the live layout: the wheel follows the wanted angle, the arrow buttons are held until the car's steering gets there.</summary>
    private void Steer(OnScreenInput input, VehicleController car, float steer)
    {
        if (VehicleController.ControllerType == OnScreenControllerType.SteeringWheel)
        {
            Hold(ref _left, null, false);
            Hold(ref _right, null, false);
            if (input.Wheel is { IsLive: true } wheel)
            {
                wheel.Drive(steer, analog: true);
            }

            return;
        }

        var now = car.Steering;
        Hold(ref _right, ButtonOf(input.SteerRight), steer > now + 0.04f);
        Hold(ref _left, ButtonOf(input.SteerLeft), steer < now - 0.04f);
    }

    private void Pedals(OnScreenInput input, bool accelerate, bool brake)
    {
        Hold(ref _accelerator, ButtonOf(input.Accelerator), accelerate);
        Hold(ref _brake, ButtonOf(input.Brake), brake && !accelerate);
    }

    /// <summary>Lets go of everything the autopilot holds.</summary>
    private void LetGo()
    {
        Hold(ref _accelerator, null, false);
        Hold(ref _brake, null, false);
        Hold(ref _left, null, false);
        Hold(ref _right, null, false);
        _stillFor = 0f;
        _waitingFor = 0f;
    }

    /// <summary>
    /// Holds a slot's button down or lets it go, as a finger would: the press runs the button's
    /// press bindings (the accelerator's burns fuel), the release its release bindings. Only a
    /// press the autopilot made is let go.
    /// </summary>
    private static void Hold(ref Button? pressed, Button? button, bool down)
    {
        if (pressed is not null && (!down || pressed != button))
        {
            if (pressed.IsHeld)
            {
                pressed.Release(click: false);
            }

            pressed = null;
        }

        if (down && pressed is null && button is { CanPress: true, IsHeld: false })
        {
            button.Press();
            pressed = button;
        }
    }

    private static Button? ButtonOf(SceneObject? slot) => slot is { IsAlive: true } o ? o.GetComponent<Button>() : null;
}
