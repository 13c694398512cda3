using System.Numerics;
using Kerbrunner.Engine.Timing;
using Kerbrunner.Packages.Roads;

namespace Kerbrunner.Packages.Traffic;

/// <summary>
/// The target (the player's taxi) in a junction's order, as a car is: standing at a stop line, or
/// rolling slowly up to it, it has its place among the cars waiting there, and cars on crossing
/// ways that came after it are not let in over it; inside the junction it holds the ways it
/// drives across. It holds nothing while it stands elsewhere, parked at the kerb, or across the
/// lane; and a target that leaves its turn unused for a while goes to the back of the order, so
/// that a player who stops at the line does not stop the junction.
/// </summary>
public sealed partial class TrafficManager
{
    /// <summary>Slower than this the target counts as rolling up to its line (m/s).</summary>
    private const float TargetQueueSpeed = 4f;

    /// <summary>Metres short of its stop line (its front, plus what it needs to stop at a gentle 2 m/s²) where the target takes its place.</summary>
    private const float TargetLineReach = 3f;

    /// <summary>Half the target's own length, centre to front bumper.</summary>
    private const float TargetFront = 2.3f;

    /// <summary>Further right of its lane's line than this the target stands at the kerb, out of the traffic.</summary>
    private const float TargetKerbLateral = 1.2f;

    /// <summary>Seconds the target may leave its turn unused before it goes to the back of the order.</summary>
    private const float TargetTurnPatience = 6f;

    private int _targetJunction = -1;
    private int _targetFromLane = -1;
    private int _targetBoxTurn = -1;
    private bool _targetInBox;
    private double _targetWaitingSince = -1;
    private float _targetTurnUnused;
    private float _targetBoxStill;
    private float _targetSpeed;
    private float[] _boxRadius = Array.Empty<float>();
    private List<int>[] _junctionTurns = Array.Empty<List<int>>();

    /// <summary>The junction where the target has its place in the order (at its stop line or inside), or −1.</summary>
    public int TargetJunction => _targetJunction;

    /// <summary>The target is inside its junction (and holds the ways it drives across).</summary>
    public bool TargetInJunction => _targetInBox;

    /// <summary>The lane on which the target waits at its stop line (or came into the junction by), or −1.</summary>
    public int TargetLane => _targetJunction >= 0 ? _targetFromLane : -1;

    /// <summary>Since when (game seconds) the target has had its place at its stop line, or −1.</summary>
    public double TargetWaitingSince => _targetJunction >= 0 && !_targetInBox ? _targetWaitingSince : -1;

    /// <summary>
    /// Whether it is the target's turn to drive <paramref name="turn"/> across its junction: it has
    /// its place at that turn's stop line (or is inside the junction), no car holds a crossing way
    /// there, and no car that has waited longer at a crossing way, and could take it, wants one.
    /// </summary>
    public bool IsTargetsTurn(int turn)
    {
        var g = Graph;
        if (g is null || turn < 0 || turn >= g.TurnCount || _targetJunction != g.TurnJunction(turn))
        {
            return false;
        }

        if (!_targetInBox && g.TurnFromLane(turn) != _targetFromLane)
        {
            return false;
        }

        return TargetMay(turn);
    }

    private void MakeJunctionIndex()
    {
        var g = Graph!;
        _boxRadius = new float[g.JunctionCount];
        _junctionTurns = new List<int>[g.JunctionCount];
        for (var j = 0; j < _junctionTurns.Length; j++)
        {
            _boxRadius[j] = float.PositiveInfinity;
            _junctionTurns[j] = new List<int>(12);
        }

        for (var lane = 0; lane < g.LaneCount; lane++)
        {
            var j = g.LaneTo(lane);
            _boxRadius[j] = MathF.Min(_boxRadius[j], Vector2.Distance(g.LaneEnd(lane), g.Junction(j)));
        }

        for (var turn = 0; turn < g.TurnCount; turn++)
        {
            _junctionTurns[g.TurnJunction(turn)].Add(turn);
        }

        for (var j = 0; j < _boxRadius.Length; j++)
        {
            _boxRadius[j] = float.IsFinite(_boxRadius[j]) ? _boxRadius[j] : 0f;
        }
    }

    /// <summary>Once a step, after the target's standing is known: where it has its place in a junction's order.</summary>
    private void WatchTargetTurn(float dt)
    {
        var at = TargetPosition(out var has);
        var g = Graph!;
        if (!has || _boxRadius.Length == 0 || _targetSpeed > TargetQueueSpeed * 3f)
        {
            LeaveTargetPlace();
            return;
        }

        var forward = GroundPlane.ToPlane(Target!.Transform.Forward);
        var point = g.Nearest(at, forward);
        if (!point.IsValid)
        {
            LeaveTargetPlace();
            return;
        }

        // Inside a junction: it holds the ways it drives across, whatever its speed.
        var lane = point.Lane;
        foreach (var j in stackalloc[] { g.LaneTo(lane), g.LaneFrom(lane) })
        {
            if (Vector2.DistanceSquared(at, g.Junction(j)) < _boxRadius[j] * _boxRadius[j])
            {
                if (_targetJunction != j || !_targetInBox)
                {
                    _targetBoxStill = 0f;
                    _targetFromLane = _targetJunction == j ? _targetFromLane : -1;
                    _targetJunction = j;
                    _targetInBox = true;
                }

                _targetBoxTurn = TurnDriven(j, at, forward);
                _targetTurnUnused = 0f;
                _targetBoxStill = _targetSpeed < TargetStandingSpeed ? _targetBoxStill + dt : 0f;
                return;
            }
        }

        // At the line: along its lane, facing along it, in the lane (not at the kerb), slow and near enough to stop there.
        var direction = g.LaneDirection(lane);
        var lateral = Vector2.Dot(at - point.Position, GroundPlane.RightOf(direction));
        var toLine = g.LaneLength(lane) - point.S - TargetFront;
        var reach = TargetLineReach + (_targetSpeed * _targetSpeed / 4f);
        // Once it has its place there, it keeps it as it sets off over the line and into the junction.
        var placed = _targetJunction == g.LaneTo(lane) && _targetFromLane == lane && !_targetInBox && _targetWaitingSince >= 0;
        var atLine = (_targetSpeed < TargetQueueSpeed || placed) && toLine < reach && toLine > -(placed ? 3f * TargetFront : TargetFront)
            && lateral < TargetKerbLateral && point.Offset < g.LaneWidth && Vector2.Dot(forward, direction) > 0.7f
            && g.TurnsFrom(lane).Length > 0;
        if (!atLine)
        {
            LeaveTargetPlace();
            return;
        }

        var junction = g.LaneTo(lane);
        if (_targetJunction != junction || _targetInBox || _targetFromLane != lane || _targetWaitingSince < 0)
        {
            _targetJunction = junction;
            _targetFromLane = lane;
            _targetInBox = false;
            _targetBoxTurn = -1;
            _targetWaitingSince = Time.Seconds;
            _targetTurnUnused = 0f;
        }

        // Its turn left unused (the player stopped at the line): it goes to the back of the order.
        var mayGo = false;
        foreach (var turn in g.TurnsFrom(lane))
        {
            mayGo |= TargetMay(turn);
        }

        _targetTurnUnused = mayGo && _targetSpeed < TargetStandingSpeed ? _targetTurnUnused + dt : 0f;
        if (_targetTurnUnused >= TargetTurnPatience)
        {
            _targetWaitingSince = Time.Seconds;
            _targetTurnUnused = 0f;
        }
    }

    private void LeaveTargetPlace()
    {
        _targetJunction = -1;
        _targetFromLane = -1;
        _targetBoxTurn = -1;
        _targetInBox = false;
        _targetWaitingSince = -1;
        _targetTurnUnused = 0f;
        _targetBoxStill = 0f;
    }

    /// <summary>The turn of junction <paramref name="junction"/> whose way the target inside it drives (the nearest running its way; from its lane when known).</summary>
    private int TurnDriven(int junction, Vector2 at, Vector2 forward)
    {
        var g = Graph!;
        var best = -1;
        var bestDistance = float.PositiveInfinity;
        var turns = _junctionTurns[junction];
        for (var k = 0; k < turns.Count; k++)
        {
            var turn = turns[k];
            if (_targetFromLane >= 0 && g.TurnFromLane(turn) != _targetFromLane)
            {
                continue;
            }

            var piece = g.PieceOfTurn(turn);
            var s = g.Pieces.Project(piece, at, out var distance);
            g.Pieces.Sample(piece, s, out var direction);
            if (Vector2.Dot(direction, forward) > 0.5f && distance < bestDistance)
            {
                (best, bestDistance) = (turn, distance);
            }
        }

        return best;
    }

    /// <summary>No car holds a way across <paramref name="turn"/>, and none that has waited longer than the target at a crossing way, and could take it, wants one.</summary>
    private bool TargetMay(int turn) => FirstInOrder(null, turn, _targetInBox ? double.NegativeInfinity : _targetWaitingSince, out _);

    /// <summary>
    /// The target keeps a car that waits at its line for <paramref name="turn"/> out of the junction:
    /// it drives a crossing way inside it, or it waits at a crossing way's line since before the car.
    /// </summary>
    private bool TargetHolds(TrafficCar car, int turn)
    {
        var g = Graph!;
        if (_targetJunction < 0 || _targetJunction != g.TurnJunction(turn) || g.TurnFromLane(turn) == _targetFromLane)
        {
            return false;
        }

        if (_targetInBox)
        {
            // Left standing in the junction, it holds only the ways that run by it.
            if (_targetBoxTurn >= 0 && _targetBoxStill < TargetTurnPatience)
            {
                return g.TurnsConflict(turn, _targetBoxTurn) || g.TurnToLane(turn) == g.TurnToLane(_targetBoxTurn);
            }

            // Its way unknown (across the lanes), or standing: the car keeps out while its way runs by the target.
            var at = TargetPosition(out _);
            g.Pieces.Project(g.PieceOfTurn(turn), at, out var distance);
            return distance < TrafficCar.HalfWidth + TargetHalfWidth + 0.5f;
        }

        if (car.WaitingSince >= 0 && car.WaitingSince < _targetWaitingSince)
        {
            return false;
        }

        foreach (var mine in g.TurnsFrom(_targetFromLane))
        {
            if (g.TurnsConflict(turn, mine))
            {
                return true;
            }
        }

        return false;
    }
}
