using System.Numerics;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Timing;

namespace Kerbrunner.Packages.Traffic;

/// <summary>
/// Giving way at junctions: a car at the stop line is let into the junction for its turn when the
/// lane beyond has room for it, nobody walks on its way across, no car holds a turn that crosses
/// it, and no car that has waited longer at its own line, with room beyond, wants one. A car
/// whose lane beyond stays full takes another way.
/// </summary>
public sealed partial class TrafficManager
{
    /// <summary>Seconds a car waits at its line for room in the lane beyond before it picks another turn.</summary>
    private const float ExitPatience = 3f;

    /// <summary>Metres into the lane beyond a junction that a car entering it must find free of people (its crossing).</summary>
    private const float ExitCrossingReach = 6f;

    private List<TrafficCar>[] _holders = Array.Empty<List<TrafficCar>>();

    private bool TryGrant(TrafficCar car, float dt)
    {
        var g = Graph!;
        var turn = car.NextTurn;
        if (car.WaitingSince < 0)
        {
            car.WaitingSince = Time.Seconds;
        }

        // Do not block the junction: the lane beyond must have room for the whole car. A car
        // that cannot go for want of room gives way to nobody's turn meanwhile.
        car.ExitBlocked = !HasRoom(car, g.TurnToLane(turn));
        if (car.ExitBlocked)
        {
            car.ExitWait += dt;
            if (car.ExitWait >= ExitPatience)
            {
                car.ExitWait = 0f;
                car.NextTurn = ChooseTurnWithRoom(car, g.TurnFromLane(turn));
            }

            return false;
        }

        car.ExitWait = 0f;

        // Nobody on the way across nor on the crossing just beyond: the car waits for them here, not inside the junction.
        var look = g.Pieces.Length(car.Piece) - car.S + g.Pieces.Length(g.PieceOfTurn(turn)) + ExitCrossingReach;
        var forward = car.Transform.Forward;
        if (float.IsFinite(PersonGap(car, Plane(car), new Vector2(forward.X, forward.Z), look, out var who)))
        {
            car.StoppedBehind = who;
            return false;
        }

        // No car holds a crossing way, the taxi takes its place in the order as a car does, and
        // whoever has waited longer at the line for a crossing way, and could take it, goes first.
        if (!FirstInOrder(car, turn, car.WaitingSince, out var before) || TargetHolds(car, turn))
        {
            car.StoppedBehind = before;
            return false;
        }

        ForceGrant(car);
        return true;
    }

    /// <summary>
    /// No car holds a way across <paramref name="turn"/>'s junction that crosses it, and none but
    /// <paramref name="self"/> that has waited at its line since before <paramref name="since"/>
    /// wants a crossing way it could take; otherwise the car that comes first.
    /// </summary>
    private bool FirstInOrder(TrafficCar? self, int turn, double since, out TrafficCar? first)
    {
        var g = Graph!;
        var junction = g.TurnJunction(turn);
        var holders = _holders[junction];
        for (var i = 0; i < holders.Count; i++)
        {
            if (g.TurnsConflict(turn, holders[i].GrantedTurn))
            {
                first = holders[i];
                return false;
            }
        }

        for (var i = 0; i < _cars.Length; i++)
        {
            var other = _cars[i];
            if (other != self && other.WaitingSince >= 0 && other.WaitingSince < since && other.GrantedTurn < 0 && !other.ExitBlocked
                && other.NextTurn >= 0 && g.TurnJunction(other.NextTurn) == junction && g.TurnsConflict(turn, other.NextTurn))
            {
                first = other;
                return false;
            }
        }

        first = null;
        return true;
    }

    /// <summary>Room for a whole car at the start of <paramref name="lane"/>, where no car pulls round the target against it.</summary>
    private bool HasRoom(TrafficCar car, int lane)
    {
        const float Room = (3f * TrafficCar.HalfLength) + Standstill;
        for (var i = 0; i < _cars.Length; i++)
        {
            var other = _cars[i];
            if (other != car && other.Piece == lane && other.S < Room)
            {
                return false;
            }
        }

        // Cars keep their distance to the standing target and the room behind it to pull round;
        // where that leaves room for one car only, a car already on its way in takes it.
        if (_targetLane == lane && _targetS < Room + TargetHalfLength + StandingTargetRoom)
        {
            return false;
        }

        if (_targetLane == lane && _targetS < (2f * Room) + TargetHalfLength + StandingTargetRoom && CarOnItsWayInto(car, lane))
        {
            return false;
        }

        return !PassingAgainst(lane);
    }

    /// <summary>A car other than <paramref name="car"/> drives, or holds its way, across a junction into <paramref name="lane"/>.</summary>
    private bool CarOnItsWayInto(TrafficCar car, int lane)
    {
        var g = Graph!;
        for (var i = 0; i < _cars.Length; i++)
        {
            var other = _cars[i];
            if (other != car && other.GrantedTurn >= 0 && g.TurnToLane(other.GrantedTurn) == lane)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Another turn out of <paramref name="lane"/> into a lane with room, or the one it has when there is none.</summary>
    private int ChooseTurnWithRoom(TrafficCar car, int lane)
    {
        var g = Graph!;
        var turns = g.TurnsFrom(lane);
        var start = turns.Length > 0 ? Runtime.Random.Range(0, turns.Length) : 0;
        for (var k = 0; k < turns.Length; k++)
        {
            var turn = turns[(start + k) % turns.Length];
            if (turn != car.NextTurn && HasRoom(car, g.TurnToLane(turn)))
            {
                return turn;
            }
        }

        return car.NextTurn;
    }

    private void ForceGrant(TrafficCar car)
    {
        car.GrantedTurn = car.NextTurn;
        car.GrantWaitedSince = car.WaitingSince >= 0 ? car.WaitingSince : Time.Seconds;
        car.WaitingSince = -1;
        car.ExitBlocked = false;
        car.ExitWait = 0f;
        _holders[Graph!.TurnJunction(car.NextTurn)].Add(car);
    }

    private void ReleaseGrant(TrafficCar car)
    {
        if (car.GrantedTurn >= 0)
        {
            _holders[Graph!.TurnJunction(car.GrantedTurn)].Remove(car);
            car.GrantedTurn = -1;
        }

        car.WaitingSince = -1;
    }
}
