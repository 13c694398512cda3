using System.Numerics;
using Kerbrunner.Content.Levels;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Timing;
using Kerbrunner.Packages.Pedestrians;
using Kerbrunner.Packages.Roads;
using Kerbrunner.Packages.Traffic;
using Kerbrunner.Packages.Vehicles;

namespace Kerbrunner.Automation.Pilot;

/// <summary>The autopilot among the traffic: the speed the cars and people ahead allow, giving way at junctions, and getting out of jams.</summary>
public sealed partial class Autopilot
{
    /// <summary>Metres kept between the taxi's bumper and the car ahead once both stand.</summary>
    private const float Standoff = 3f;

    /// <summary>Half the size of the largest taxi, for keeping clear of traffic.</summary>
    private const float TaxiHalfLength = 2.5f;
    private const float TaxiHalfWidth = 1f;

    /// <summary>How far the taxi's trigger volume reaches past its bumpers: a car inside it is held still.</summary>
    private const float VolumeMargin = 0.8f;

    /// <summary>Seconds the accelerator may be held down with the taxi standing before it gives up pushing.</summary>
    private const float PushPatience = 2f;

    /// <summary>Metres behind the taxi's bumper it needs to back off a car it holds, and to back up out of a jam.</summary>
    private const float HeldBackingRoom = 0.3f;
    private const float BackingRoom = 1f;

    /// <summary>Metres backing up keeps from the car behind, and how hard the accelerator stops the taxi going backwards.</summary>
    private const float BumperGapKept = 0.1f;

    /// <summary>Metres it backs off a car it held, at least, when there is room: clear of that car's way past the taxi's nose.</summary>
    private const float HeldBackOff = 2f;
    private const float ReverseBraking = 3f;
    private const float MaxReverse = 3f;

    /// <summary>Metres short of the next stop line within which a standing car ahead queues for the junction, and is not driven round.</summary>
    private const float QueueReach = 25f;

    /// <summary>Seconds the taxi waits at a stop line for cars that have not been let in yet before it takes its turn, when the junction's order has not given it the turn before.</summary>
    private const float TurnPatience = 4f;

    /// <summary>How hard a traffic car can be counted on to brake for the taxi in its way.</summary>
    private const float TrafficStopping = 3f;

    /// <summary>Braking for something in the way: firmer than for a bend, well within the brakes.</summary>
    private const float ObstacleBraking = 5f;

    /// <summary>How far ahead, in steps of seconds, the autopilot looks for cars about to cross its way.</summary>
    private const int Foresight = 5;
    private const float ForesightStep = 0.5f;

    private float _stillFor;
    private float _waitingFor;
    private double _backingUntil = -1;
    private float _ignorePeopleFor;
    private string _blocker = string.Empty;
    private TrafficManager? _traffic;
    private bool _held;
    private bool _atJunction;
    private Vector2 _forward;
    private double _creepUntil = -1;
    private double _kerbUntil = -1;
    private float _overtakingUntil = -1f;
    private Vector2 _blockedBy;
    private bool _blockerStands;
    private TrafficCar? _heldCar;
    private TrafficCar? _backingOff;
    private Vector2 _backingFrom;
    private float _pushingFor;
    private double _restUntil = -1;

    /// <summary>The taxi's own half length, from its body.</summary>
    private float _halfLength = TaxiHalfLength;

    /// <summary>
    /// The next junction on the way has a car in it or due in it that the taxi must let by (of
    /// them, one moving across or toward the taxi's way), and the metres to its stop line.
    /// </summary>
    private bool _junctionBusy;
    private bool _crossingNow;

    /// <summary>The junction on the way (its index in the turns) where the taxi has waited its turn and now goes first.</summary>
    private int _ourTurn = -1;
    private float _toStop = float.PositiveInfinity;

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
        _heldCar = null;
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
                    _heldCar = _held ? other : null;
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
        _junctionBusy = false;
        _crossingNow = false;
        _standingInside = false;
        _toStop = float.PositiveInfinity;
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
        _toStop = toStop;
        if (_ourTurn != _turnIndex && toStop < 3f && (_waitingFor > TurnPatience || _traffic?.IsTargetsTurn(turn) == true))
        {
            // The traffic's own order gives the taxi its turn (no car holds a crossing way, none
            // that waited longer wants one), or it has waited long enough at this line: the
            // taxi's turn, until it is over it. Cars not yet let in wait for it.
            _ourTurn = _turnIndex;
        }

        if (toStop > 45f)
        {
            return;
        }

        var roads = City.Roads;
        var junction = roads.TurnJunction(turn);
        var exit = roads.TurnToLane(turn);
        // About how long the taxi takes to get through, from where it is: a car due later finds it gone.
        var ours = (toStop + 14f) / MathF.Max(speed, 4.5f);
        foreach (var other in Cars())
        {
            var busy = false;
            var piece = other.Piece;
            if (roads.IsTurnPiece(piece))
            {
                // A car inside the junction on a way that crosses the taxi's, moving or stopped
                // there: going in would meet its side. One the taxi itself holds still is not
                // waited for (it only moves once the taxi is out of its way).
                var theirs = roads.TurnOfPiece(piece);
                busy = roads.TurnJunction(theirs) == junction && theirs != turn && roads.TurnsConflict(turn, theirs) && !other.Held;

                // One that stands there, once the taxi has found its own way across clear of it, is gone past.
                var standing = other.Speed < 0.3f;
                busy &= !(standing && _acrossStanding == _turnIndex);
                _standingInside |= busy && standing;
            }
            else if (other.Speed < 0.5f && !(piece == exit && _waitingFor < 10f))
            {
                // A car standing before its line is no danger to cross in front of: if it moves off
                // it meets the taxi in its path and waits. (Often it stands because the taxi is in its path.)
                continue;
            }
            else if (roads.LaneTo(piece) == junction && other.NextTurn >= 0 && other.NextTurn != turn && roads.TurnsConflict(turn, other.NextTurn))
            {
                // Due at the junction before the taxi would be through. Once the taxi has waited
                // its turn at the line, a car not yet let in and still far enough back to stop for
                // it (traffic stops for whatever stands in its way) waits instead.
                var toLine = roads.LaneLength(piece) - other.S - TrafficCar.HalfLength;
                var canStop = other.GrantedTurn < 0 && toLine > (other.Speed * other.Speed / (2f * TrafficStopping)) + 4f;
                busy = (roads.LaneLength(piece) - other.S) / other.Speed < ours + 0.5f && !(_ourTurn == _turnIndex && canStop);
            }
            else if (piece == exit && other.S < (3f * TrafficCar.HalfLength) + Standoff && other.Speed < 2f)
            {
                busy = true;
            }

            if (!busy)
            {
                continue;
            }

            // A car crossing or about to: the taxi must not edge in. One standing in the
            // junction, or in the lane beyond, may stand for long; edging past it stays allowed.
            _crossingNow |= other.Speed >= 0.5f && piece != exit;
            if (!_junctionBusy)
            {
                _junctionBusy = true;
                var limit = MathF.Sqrt(2f * ObstacleBraking * MathF.Max(0f, toStop - 0.5f));
                _atJunction = limit < wanted;
                wanted = MathF.Min(wanted, limit);
                _blocker = $"junction {junction} busy with the car at {Plane(other.Transform.Position)}";
            }
        }
    }

    /// <summary>
    /// Metres from the taxi's rear bumper to the nearest car behind it in its track (infinity
    /// when there is none): the room there is to back into. A car closer behind than its trigger
    /// volume reaches is held still by it, which does no harm to a car that waits there anyway.
    /// </summary>
    private float RoomBehind(Vector2 at, Vector2 forward)
    {
        var room = float.PositiveInfinity;
        foreach (var other in Cars())
        {
            var d = Plane(other.Transform.Position) - at;
            var back = -Vector2.Dot(d, forward);
            var side = MathF.Abs(GroundPlane.Cross(forward, d));
            var (across, along) = Extent(Vector2.Normalize(Plane(other.Transform.Forward)), forward);
            if (back > 0f && side < TaxiHalfWidth + across + 0.3f)
            {
                room = MathF.Min(room, back - along - _halfLength);
            }
        }

        return room;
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
    /// over the kerb. It never edges into a junction it is waiting to cross, and never stands with
    /// the accelerator down against something for long. Someone standing in the road only holds
    /// it up for a while.
    /// </summary>
    private void Unstick(float speed, float wanted, bool blocked, float dt)
    {
        _stillFor = MathF.Abs(speed) < 0.3f && wanted > 1f ? _stillFor + dt : 0f;
        _waitingFor = blocked && wanted < 0.5f && MathF.Abs(speed) < 0.3f ? _waitingFor + dt : 0f;
        _pushingFor = _accelerator is { IsHeld: true } && MathF.Abs(speed) < 0.3f ? _pushingFor + dt : 0f;
        if (_waitingFor > 3f && _ignorePeopleFor <= 0f)
        {
            _ignorePeopleFor = 4f;
        }

        var roomBehind = RoomBehind(_lastAt, _forward);

        // Backed off here a few times already with hardly any room behind, and held the car
        // again each time: as good as none, so round it or over the kerb rather than again.
        if (roomBehind < BackingRoom && BackUpsNear(_lastAt) >= SpotBackUps)
        {
            roomBehind = 0f;
        }

        // The accelerator held down and the taxi not moving: it is up against something (a car,
        // the kerb) that no rule above saw. Off the pedal; back away if there is room, or else
        // wait a while before trying again, rather than burn fuel against it.
        if (_pushingFor > PushPatience)
        {
            _pushingFor = 0f;
            _creepUntil = -1;
            _kerbUntil = -1;
            _overtakingUntil = -1f;
            _plannedFor = null;
            if (roomBehind > HeldBackingRoom)
            {
                BackUp("pushing against something", wanted);
            }
            else
            {
                _restUntil = Time.Seconds + 3.0;
            }

            return;
        }

        // A car the taxi touches is held still by the taxi's volume: it only moves on once the
        // taxi backs off, so back off it (into the last of the room behind if need be) until it is let go.
        if (_held && _waitingFor > 0.5f && roomBehind > HeldBackingRoom)
        {
            BackUp("a car it holds", wanted);
            return;
        }

        // Edging into a junction it waits to cross would put the taxi across someone's way.
        var intoJunction = _crossingNow && _toStop < 10f;

        // Waiting long, or beside a car it holds with no room behind, for something the taxi would
        // not actually touch going on (a car at an angle, one beside it, one waiting for the taxi
        // in turn): edge forward while the way just ahead stays clear of every car.
        if ((_waitingFor > 6f || (_held && _waitingFor > 1f)) && !intoJunction && _keepOff is null && SweepClear(_lastAt, _forward, 3f))
        {
            _waitingFor = 0f;
            _creepUntil = Time.Seconds + 3.0;
            Creeps++;
            return;
        }

        // Round the car it holds is no way out either, and nothing behind leaves room to back:
        // a car it holds cannot move off, so out to the kerb side.
        var room = roomBehind > BackingRoom;
        if (_held && roomBehind <= HeldBackingRoom && _overtakingUntil >= 0f && _waitingFor > 4f)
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

        // Round a car that stands in the lane and does not move off (never one queued at the
        // junction ahead: it waits its turn there, and the other lane by the junction is where the
        // cars come out of it); or round a car the taxi touches, held still by the taxi itself, with a car close behind.
        var overtake = _overtakingUntil < 0f && !intoJunction
            && ((_waitingFor > 5f && _blockerStands && !_atJunction && !_held && OvertakesNear(_lastAt) < SpotOvertakes && _toStop > QueueReach)
                || (_held && _waitingFor > 0.5f && roomBehind <= HeldBackingRoom));
        if (overtake)
        {
            _waitingFor = 0f;
            Overtake(_blockedBy);
            return;
        }

        // A junction kept busy only by cars standing in it or in the lane beyond: across when the
        // taxi's own way over it is clear of them (as a driver goes past a car stalled in a
        // junction), or else round by another way out of it; only where neither is there does it
        // wait on, and back up at last.
        _standingBusyFor = _junctionBusy && !_crossingNow && _toStop < 10f && _waitingFor > 0f ? _standingBusyFor + dt : 0f;
        if (_standingBusyFor > StandingJunctionPatience)
        {
            if (_standingInside && _acrossStanding != _turnIndex && WayClear(MathF.Max(0f, _toStop) + (2f * _halfLength) + 16f))
            {
                _acrossStanding = _turnIndex;
                _ourTurn = _turnIndex;
                _waitingFor = 0f;
                _standingBusyFor = 0f;
                return;
            }

            if (GoRound("the junction stays busy with standing cars"))
            {
                return;
            }
        }

        // Waiting long behind what stands (a queue that does not move, a car it backed off):
        // another way out of the junction ahead, where there is one.
        if (_waitingFor > BlockedPatience && (_blockerStands || _keepOff is not null) && !_junctionBusy && GoRound("the way ahead stays blocked"))
        {
            return;
        }

        if ((_stillFor > 2.5f || _waitingFor > (_atJunction ? 30f : 8f)) && room)
        {
            // Backed up here a few times already and come back to the same jam: round it by
            // another way, or, with none, wait in the queue like a driver rather than back up again.
            if (BackUpsNear(_lastAt) >= SpotBackUps)
            {
                GoRound("backed up here before");
                _waitingFor = 0f;
                _stillFor = 0f;
                return;
            }

            BackUp("standing", wanted);
        }
    }

    private void BackUp(string why, float wanted)
    {
        if (!_held && BackUpsNear(_lastAt) >= SpotBackUpsMost)
        {
            // Backed up here over and over: feet off for a moment in place of yet another (a car it
            // holds it still backs off, or that car could never move).
            _restUntil = Time.Seconds + 3.0;
            _stillFor = 0f;
            _waitingFor = 0f;
            return;
        }

        _backUpsAt.Add((_lastAt, Time.Seconds));
        _backingFrom = _lastAt;
        Log.Debug($"autopilot: backing up at {_lastAt}, {why} (still {_stillFor:0.0} s, waited {_waitingFor:0.0} s, wanted {wanted:0.0} m/s, {_way.Remaining:0} m to go, {_way.Offset:0.0} m off the way, {_blocker})");
        _stillFor = 0f;
        _waitingFor = 0f;
        _backingUntil = Time.Seconds + 1.8;
        _backingOff = _held ? _heldCar : null;
        if (_backingOff is not null)
        {
            _keepOff = _backingOff;
            _keepOffUntil = Time.Seconds + KeepOffSeconds;
        }
        BackUps++;
    }

    /// <summary>
    /// One frame of backing out of a jam: straight back on the brake pedal (which reverses once
    /// the taxi stands) at a walking pace, stopping short of the car behind, and done as soon as
    /// the car it was backing off is let go. False once the backing is over.
    /// </summary>
    private bool Backing(OnScreenInput input, VehicleController car, Vector2 at, Vector2 forward, float speed)
    {
        var room = RoomBehind(at, forward) - BumperGapKept;
        var stopping = speed * speed / (2f * ReverseBraking);
        // Let go is not enough when the car stands because the taxi's nose is in its path (one
        // turning across it): back on a little way, until it moves off or the room runs out.
        var freed = _backingOff is { } off && (!off.IsLive || (!off.Held && (off.Speed > 0.5f || Vector2.Distance(at, _backingFrom) > HeldBackOff)));
        if (_backingUntil <= Time.Seconds || ((freed || room <= stopping) && speed > -0.2f))
        {
            return false;
        }

        Steer(input, car, 0f);
        var reverse = !freed && speed > -MaxReverse && room > stopping + 0.05f;
        Pedals(input, accelerate: !reverse && speed < -0.2f, brake: reverse);
        return true;
    }
}
