using Kerbrunner.Engine.Timing;

namespace Kerbrunner.Packages.Traffic;

/// <summary>
/// Giving way at junctions: a car at the stop line is let into the junction for its turn when no
/// car holds a turn that crosses it, no car that has waited longer wants one, and the lane beyond
/// has room for it.
/// </summary>
public sealed partial class TrafficManager
{
    private List<TrafficCar>[] _holders = Array.Empty<List<TrafficCar>>();

    private bool TryGrant(TrafficCar car)
    {
        var g = Graph!;
        var turn = car.NextTurn;
        var junction = g.TurnJunction(turn);
        if (car.WaitingSince < 0)
        {
            car.WaitingSince = Time.Seconds;
        }

        var holders = _holders[junction];
        for (var i = 0; i < holders.Count; i++)
        {
            if (g.TurnsConflict(turn, holders[i].GrantedTurn))
            {
                return false;
            }
        }

        // Whoever has waited longer for a crossing way goes first.
        for (var i = 0; i < _cars.Length; i++)
        {
            var other = _cars[i];
            if (other != car && other.WaitingSince >= 0 && other.WaitingSince < car.WaitingSince && other.GrantedTurn < 0
                && other.NextTurn >= 0 && g.TurnJunction(other.NextTurn) == junction && g.TurnsConflict(turn, other.NextTurn))
            {
                return false;
            }
        }

        // Do not block the junction: the lane beyond must have room for the whole car.
        var exit = g.TurnToLane(turn);
        for (var i = 0; i < _cars.Length; i++)
        {
            var other = _cars[i];
            if (other != car && other.Piece == exit && other.S < (3f * TrafficCar.HalfLength) + Standstill)
            {
                return false;
            }
        }

        ForceGrant(car);
        return true;
    }

    private void ForceGrant(TrafficCar car)
    {
        car.GrantedTurn = car.NextTurn;
        car.WaitingSince = -1;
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
