using System.Numerics;
using Kerbrunner.Packages.Roads;

namespace Kerbrunner.Packages.Traffic;

/// <summary>
/// Pulling round the standing target: a car stopped right behind it for a while (a moment when it
/// stands at the kerb) drives past it left of its lane and back in, when the lane beyond has room
/// and, if it must go far over the centre line, when the other lane is free of oncoming cars.
/// </summary>
public sealed partial class TrafficManager
{
    /// <summary>Speed while pulled out of the lane.</summary>
    private const float PassSpeed = 4f;

    /// <summary>Room kept between a passing car's side and the target's reach (its volume).</summary>
    private const float PassClearance = 0.35f;

    /// <summary>Metres along the lane over which a passing car pulls out, and back in.</summary>
    private const float PassRamp = 5f;

    /// <summary>Room kept behind a standing target's reach, so that a car can pull out round it.</summary>
    private const float StandingTargetRoom = 5f;

    /// <summary>A pass that takes a car no further than this over the centre line leaves room for oncoming cars.</summary>
    private const float SqueezeIntrusion = 0.9f;

    /// <summary>Seconds a car with a grant may stand at its stop line before giving the grant back.</summary>
    private const float GrantHoldWhileBlocked = 1f;

    /// <summary>Seconds behind the standing target after which a car keeps new cars out of the oncoming lane until it can pull round.</summary>
    private const float ClaimOncomingAfter = 10f;

    /// <summary>The target stands still once it has moved slower than this for a second.</summary>
    private const float TargetStandingSpeed = 0.3f;

    /// <summary>A target that moves further than this in one step was put down there.</summary>
    private const float TargetJump = 8f;

    private Vector2 _targetLast = new(float.NaN);
    private float _targetStill;
    private int _targetLane = -1;
    private float _targetS;
    private float _targetLateral;

    /// <summary>Half the width the target takes up on the road, its reach beside its body included.</summary>
    public float TargetHalfWidth { get; set; } = 1.4f;

    /// <summary>Half the length the target takes up, its reach included.</summary>
    public float TargetHalfLength { get; set; } = 3.3f;

    /// <summary>Seconds a car waits behind the standing target in its lane before pulling round it.</summary>
    public float PassAfter { get; set; } = 4f;

    /// <summary>Seconds a car waits behind the target parked at the kerb before squeezing past.</summary>
    public float SqueezeAfter { get; set; } = 1.5f;

    private bool TargetStanding => _targetStill >= 1f;

    /// <summary>Once a step: whether the target stands, and where on which lane.</summary>
    private void WatchTarget(float dt)
    {
        var at = TargetPosition(out var has);
        if (!has || dt <= 0f)
        {
            _targetLast = new Vector2(float.NaN);
            _targetStill = 0f;
            _targetSpeed = 0f;
            _targetLane = -1;
            return;
        }

        var moved = float.IsNaN(_targetLast.X) ? float.PositiveInfinity : Vector2.Distance(at, _targetLast);
        _targetLast = at;
        _targetSpeed = moved > TargetJump ? 0f : moved / dt;
        if (moved > TargetJump)
        {
            ClearRoundTarget(at);
        }

        _targetStill = moved < TargetStandingSpeed * dt ? _targetStill + dt : 0f;
        if (!TargetStanding)
        {
            _targetLane = -1;
            return;
        }

        if (_targetLane >= 0 && moved == 0f)
        {
            return;
        }

        var g = Graph!;
        var point = g.Nearest(at, GroundPlane.ToPlane(Target!.Transform.Forward));
        _targetLane = point.Offset < g.LaneWidth ? point.Lane : -1;
        _targetS = point.S;
        _targetLateral = Vector2.Dot(at - point.Position, GroundPlane.RightOf(g.LaneDirection(point.Lane)));
    }

    /// <summary>
    /// The target put down somewhere new (a level's start, a reset): cars standing where it now
    /// stands would be held by it for good, so they go elsewhere.
    /// </summary>
    private void ClearRoundTarget(Vector2 at)
    {
        var reach = TargetHalfLength + TrafficCar.HalfLength + 1f;
        for (var i = 0; i < _cars.Length; i++)
        {
            var car = _cars[i];
            if (car.Piece >= 0 && Vector2.DistanceSquared(Plane(car), at) < reach * reach)
            {
                Respawn(car, SpawnMinDistance, SpawnMaxDistance, anywhere: false);
            }
        }
    }

    /// <summary>Starts and ends a car's pass round the standing target, and keeps its offset where it is on it.</summary>
    private void KeepPassing(TrafficCar car, float obstacle, TrafficStop blocker, float dt)
    {
        if (car.Passing && car.S >= car.PassUntil + PassRamp)
        {
            car.PassOffset = 0f;
        }

        if (!car.Passing)
        {
            var behind = blocker == TrafficStop.Target && car.Piece == _targetLane && car.Speed < 0.5f && obstacle < Standstill + 3f;
            car.BehindTarget = behind ? car.BehindTarget + dt : 0f;
            if (behind && car.BehindTarget >= (AtKerb ? SqueezeAfter : PassAfter))
            {
                StartPass(car);
            }
        }

        car.Offset = OffsetAt(car, car.Piece, car.S);
    }

    /// <summary>
    /// How far right of its lane's line a car's path runs at a point of a piece: out over the
    /// first metres of a pass, along the target, and back in beyond it, each ramp a smooth curve.
    /// </summary>
    private static float OffsetAt(TrafficCar car, int piece, float s)
    {
        if (!car.Passing || piece != car.Piece)
        {
            return 0f;
        }

        var share = s < car.PassUntil ? Smooth((s - car.PassFrom) / PassRamp) : 1f - Smooth((s - car.PassUntil) / PassRamp);
        return car.PassOffset * share;
    }

    private static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - (2f * x));
    }

    /// <summary>The standing target is over to the right of its lane, as at the kerb.</summary>
    private bool AtKerb => _targetLateral >= 0.5f;

    private void StartPass(TrafficCar car)
    {
        var g = Graph!;
        var lane = car.Piece;
        var offset = MathF.Min(-0.3f, _targetLateral - (TargetHalfWidth + TrafficCar.HalfWidth + PassClearance));
        var intrusion = -offset - ((g.LaneWidth / 2f) - TrafficCar.HalfWidth);
        if (intrusion > (g.LaneWidth / 2f) + 0.5f)
        {
            return;
        }

        // Out before the front reaches the target, in once the back is past it, with room there before the stop line.
        // (the body lags its path on the way out: a metre and a half more).
        if (car.S + PassRamp + TrafficCar.HalfLength + 1.5f > _targetS - TargetHalfLength)
        {
            return;
        }

        var until = _targetS + TargetHalfLength + TrafficCar.HalfLength + 1f;
        var back = until + PassRamp + TrafficCar.HalfLength + 2f;
        if (back > g.LaneLength(lane) - 1f)
        {
            return;
        }

        for (var i = 0; i < _cars.Length; i++)
        {
            var other = _cars[i];
            if (other != car && other.Piece == lane && other.S > _targetS && other.S < back + TrafficCar.HalfLength)
            {
                return;
            }
        }

        if (intrusion > SqueezeIntrusion && !OncomingClear(lane, car.S))
        {
            return;
        }

        car.PassOffset = offset;
        car.PassFrom = car.S;
        car.PassUntil = until;
        car.BehindTarget = 0f;
    }

    /// <summary>
    /// No car comes the other way along <paramref name="lane"/> ahead of <paramref name="from"/>, or
    /// is about to turn into the oncoming lane; while the pass lasts nobody is let into it.
    /// </summary>
    private bool OncomingClear(int lane, float from)
    {
        var g = Graph!;
        var opposite = RoadGraph.OppositeLane(lane);
        // Cars already level with the passing car or behind it drive (or stand) away from its way out.
        var far = g.LaneLength(opposite) - from;
        for (var i = 0; i < _cars.Length; i++)
        {
            var other = _cars[i];
            if (other.Piece == opposite && other.S < far)
            {
                return false;
            }

            if (other.Piece >= 0 && g.IsTurnPiece(other.Piece) && g.TurnToLane(g.TurnOfPiece(other.Piece)) == opposite)
            {
                return false;
            }

            if (other.GrantedTurn >= 0 && g.TurnToLane(other.GrantedTurn) == opposite)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// A car out over the centre line of <paramref name="lane"/>'s opposite lane, or one that has
    /// waited long behind the target there for a gap in the oncoming traffic: nobody turns into
    /// it meanwhile, so that the gap comes.
    /// </summary>
    private bool PassingAgainst(int lane)
    {
        var g = Graph!;
        var opposite = RoadGraph.OppositeLane(lane);
        var over = (g.LaneWidth / 2f) - TrafficCar.HalfWidth + SqueezeIntrusion;
        for (var i = 0; i < _cars.Length; i++)
        {
            var other = _cars[i];
            if (other.Piece == opposite && (other.PassOffset < -over || other.BehindTarget >= ClaimOncomingAfter))
            {
                return true;
            }
        }

        return false;
    }
}
