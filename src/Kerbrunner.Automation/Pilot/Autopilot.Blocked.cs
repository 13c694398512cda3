using System.Numerics;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Timing;
using Kerbrunner.Packages.Roads;
using Kerbrunner.Packages.Traffic;

namespace Kerbrunner.Automation.Pilot;

/// <summary>
/// What the autopilot remembers of the jams it met: the lanes it found blocked (its way goes round
/// them for a while), and where it backed up, so it does not back up and come back to the same
/// queue over and over, but goes round it or waits in it as a driver would.
/// </summary>
public sealed partial class Autopilot
{
    /// <summary>
    /// Metres a lane found blocked counts for on top of its length, and for how long. The same at
    /// both paces: a cost in seconds of driving (fewer metres at a player's pace) kept a player's
    /// pace in a lane of cars that never move off where a way round was a little longer.
    /// </summary>
    private const float BlockedLaneMetres = 200f;
    private const double BlockedLaneSeconds = 60.0;

    /// <summary>Back-ups this close together and this recent are the same jam.</summary>
    private const float SpotRadius = 15f;
    private const double SpotSeconds = 60.0;

    /// <summary>Back-ups at one jam before the way goes round it; and the most it makes there at all.</summary>
    private const int SpotBackUps = 3;
    private const int SpotBackUpsMost = 8;

    /// <summary>Ways round a standing car begun at one jam before it stops trying (the other lane is as blocked): it waits, goes round or backs up instead.</summary>
    private const int SpotOvertakes = 2;

    /// <summary>Seconds at a junction kept busy by standing cars before it looks for a way across or round.</summary>
    private const float StandingJunctionPatience = 5f;

    /// <summary>Seconds waiting behind something that stands, with nothing moving across, before it plans a way round.</summary>
    private const float BlockedPatience = 12f;

    /// <summary>Seconds at most it keeps off a standing car it backed off.</summary>
    private const double KeepOffSeconds = 20.0;

    private readonly Dictionary<int, double> _blockedUntil = new();
    private readonly Dictionary<int, float> _laneCost = new();
    private readonly List<(Vector2 At, double When)> _backUpsAt = new();
    private readonly List<(Vector2 At, double When)> _overtakesAt = new();
    private int _wentRoundTurn = -1;
    private double _wentRoundUntil = -1;

    /// <summary>The junction on the way (its index in the turns) it crosses past cars standing in it, its way across being clear of them.</summary>
    private int _acrossStanding = -1;

    /// <summary>The next junction is kept busy by a car standing inside it on a crossing way.</summary>
    private bool _standingInside;

    /// <summary>Seconds the taxi has stood at the next junction's line with it busy and nothing moving across it.</summary>
    private float _standingBusyFor;

    /// <summary>
    /// A standing car it backed off after holding it with its volume, kept off until it moves away
    /// (driving straight back up to it only holds it again), or for a while at most.
    /// </summary>
    private TrafficCar? _keepOff;
    private double _keepOffUntil = -1;

    /// <summary>Times it planned its way round a lane it found blocked.</summary>
    public int Detours { get; private set; }

    /// <summary>Holds the taxi where it is while the car it backed off still stands close ahead.</summary>
    private bool KeepingOff(Vector2 at, ref float wanted)
    {
        if (_keepOff is not { IsLive: true } car || car.Speed > 0.5f || Time.Seconds > _keepOffUntil
            || Vector2.DistanceSquared(Plane(car.Transform.Position), at) > 12f * 12f
            || float.IsPositiveInfinity(_way.DistanceAhead(Plane(car.Transform.Position), TaxiHalfWidth + TrafficCar.HalfLength + 0.5f, 10f)))
        {
            _keepOff = null;
            return false;
        }

        wanted = 0f;
        _blocker = $"keeping off the car at {Plane(car.Transform.Position)} it held";
        return true;
    }

    /// <summary>The lanes to go round now, with their extra metres; null when there are none.</summary>
    private Dictionary<int, float>? Avoided()
    {
        _laneCost.Clear();
        foreach (var (lane, until) in _blockedUntil)
        {
            if (until > Time.Seconds)
            {
                _laneCost[lane] = BlockedLaneMetres;
            }
        }

        return _laneCost.Count > 0 ? _laneCost : null;
    }

    /// <summary>Back-ups made near a point in the last minute.</summary>
    private int BackUpsNear(Vector2 at) => Near(_backUpsAt, at);

    /// <summary>Ways round a standing car begun near a point in the last minute.</summary>
    private int OvertakesNear(Vector2 at) => Near(_overtakesAt, at);

    private static int Near(List<(Vector2 At, double When)> spots, Vector2 at)
    {
        spots.RemoveAll(b => Time.Seconds - b.When > SpotSeconds);
        var n = 0;
        foreach (var (p, _) in spots)
        {
            n += Vector2.DistanceSquared(p, at) < SpotRadius * SpotRadius ? 1 : 0;
        }

        return n;
    }

    /// <summary>
    /// Marks the lane the way takes out of the next junction as blocked and plans afresh: the new
    /// way turns another way there when one goes round in fewer metres than the block's cost.
    /// False when there is no junction ahead to turn off at, or it already went round this one.
    /// </summary>
    private bool GoRound(string why)
    {
        if (_turnIndex >= _turns.Count || _toStop > 60f)
        {
            return false;
        }

        var turn = _turns[_turnIndex].Turn;
        if (turn == _wentRoundTurn && Time.Seconds < _wentRoundUntil)
        {
            return false;
        }

        var exit = City.Roads.TurnToLane(turn);
        Log.Debug($"autopilot: going round lane {exit} at {_lastAt}, {why} ({_blocker})");
        _blockedUntil[exit] = Time.Seconds + BlockedLaneSeconds;
        _wentRoundTurn = turn;
        _wentRoundUntil = Time.Seconds + BlockedLaneSeconds;
        _waitingFor = 0f;
        _stillFor = 0f;
        _standingBusyFor = 0f;
        _plannedFor = null;
        Detours++;
        return true;
    }

    /// <summary>
    /// True when the taxi's body, driven on along its way up to <paramref name="metres"/>, touches
    /// no car that stands: its way across a junction that a stopped car keeps busy is clear.
    /// </summary>
    private bool WayClear(float metres)
    {
        var start = _way.Progress;
        var at = _way.PointAt(start);
        foreach (var other in Cars())
        {
            var q = Plane(other.Transform.Position);
            if (Vector2.DistanceSquared(q, at) > (metres + 8f) * (metres + 8f))
            {
                continue;
            }

            var heading = Vector2.Normalize(Plane(other.Transform.Forward));
            for (var d = 0.5f; d <= metres; d += 0.75f)
            {
                var p = _way.PointAt(start + d);
                var ahead = _way.PointAt(start + d + 0.5f) - _way.PointAt(start + d - 0.5f);
                if (ahead.LengthSquared() < 1e-4f)
                {
                    break;
                }

                if (Overlap(p, Vector2.Normalize(ahead), TaxiHalfLength, TaxiHalfWidth + 0.2f, q, heading, TrafficCar.HalfLength + 0.2f, TrafficCar.HalfWidth + 0.2f))
                {
                    return false;
                }
            }
        }

        return true;
    }
}
