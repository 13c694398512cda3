using System.Numerics;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Packages.Pedestrians;
using Kerbrunner.Packages.Roads;

namespace Kerbrunner.Packages.Traffic;

/// <summary>The traffic on the lanes: each car follows its lane and the turn it picked, at the speed the bend, the stop line and what is ahead of it allow.</summary>
public sealed partial class TrafficManager
{
    /// <summary>Metres a car keeps to what stands ahead of it once both stand.</summary>
    private const float Standstill = 2.5f;
    private const float ComfortBrake = 4f;
    private const float Acceleration = 2.5f;
    private const float MaxBrake = 9f;

    /// <summary>Seconds ahead that a car foresees where a walking person will be.</summary>
    private const float PersonLead = 1.2f;

    private int ChooseTurn(int lane)
    {
        var g = Graph!;
        var turns = g.TurnsFrom(lane);
        if (turns.Length <= 1)
        {
            return turns.Length == 1 ? turns[0] : -1;
        }

        // Straight on half the time where the road goes on.
        var roll = Runtime.Random.Value;
        var straight = -1;
        for (var i = 0; i < turns.Length; i++)
        {
            if (g.TurnKindOf(turns[i]) == TurnKind.Straight)
            {
                straight = turns[i];
            }
        }

        if (straight >= 0 && roll < 0.5f)
        {
            return straight;
        }

        var pick = Runtime.Random.Range(0, turns.Length);
        return turns[pick];
    }

    private void Drive(TrafficCar car, float dt)
    {
        if (car.Piece < 0 || !car.IsLive)
        {
            return;
        }

        var body = car.Body;
        if (body.IsKinematic || !body.IsLive)
        {
            // Held by the game (the taxi is next to it): stay exactly where it is.
            car.Held = true;
            car.Speed = 0f;
            return;
        }

        car.Held = false;
        var g = Graph!;
        var position = Plane(car);
        Advance(car, position);

        var length = g.Pieces.Length(car.Piece);
        var toEnd = length - car.S;
        var limit = car.Cruise;
        var look = 8f + (car.Speed * 2.5f);
        var obstacle = ObstacleGap(car, position, look, out var blocker);
        var gap = obstacle;
        var stop = blocker;
        var stopBehind = car.StoppedBehind;
        if (!g.IsTurnPiece(car.Piece))
        {
            KeepPassing(car, obstacle, blocker, dt);
            if (car.NextTurn >= 0)
            {
                var turnSpeed = g.TurnSpeed(car.NextTurn);
                var toLine = toEnd - TrafficCar.HalfLength;
                limit = MathF.Min(limit, MathF.Sqrt((turnSpeed * turnSpeed) + (2f * ComfortBrake * MathF.Max(0f, toLine))));
                if (!MayCross(car, obstacle < toLine - 0.5f ? blocker : TrafficStop.None, toLine, dt) && toLine - 0.3f + Standstill < gap)
                {
                    gap = toLine - 0.3f + Standstill;
                    stop = car.ExitBlocked ? TrafficStop.ExitFull : TrafficStop.Junction;
                }
            }
        }
        else
        {
            limit = MathF.Min(limit, g.TurnSpeed(g.TurnOfPiece(car.Piece)));
        }

        if (car.Passing)
        {
            limit = MathF.Min(limit, PassSpeed);
        }

        car.Gap = gap;
        car.StoppedFor = float.IsFinite(gap) ? stop : TrafficStop.None;
        car.StoppedBehind = stop is TrafficStop.Junction or TrafficStop.ExitFull ? car.StoppedBehind : stopBehind;
        car.LineWait = (stop is TrafficStop.Person or TrafficStop.Junction or TrafficStop.ExitFull) && car.Speed < 0.5f ? car.LineWait + dt : 0f;
        limit = MathF.Min(limit, MathF.Sqrt(2f * ComfortBrake * MathF.Max(0f, gap - Standstill)));

        var speed = car.Speed;
        speed = speed < limit ? MathF.Min(limit, speed + (Acceleration * dt)) : MathF.Max(limit, speed - (MaxBrake * dt));
        car.Speed = speed;
        car.StillTime = speed < 0.2f ? car.StillTime + dt : 0f;

        // Pure pursuit of a point ahead on the path.
        var forward3 = car.Transform.Forward;
        var forward = Vector2.Normalize(new Vector2(forward3.X, forward3.Z));
        var aim = PointAhead(car, MathF.Max(car.Passing ? 3f : 4f, speed * 0.9f)) - position;
        var distance = aim.Length();
        var turn = 0f;
        if (distance > 0.01f)
        {
            var right = GroundPlane.RightOf(forward);
            var alpha = MathF.Atan2(Vector2.Dot(aim, right), Vector2.Dot(aim, forward));
            turn = 2f * MathF.Max(speed, 1f) * MathF.Sin(alpha) / distance;
        }

        body.Velocity = new Vector3(forward.X * speed, body.Velocity.Y, forward.Y * speed);
        body.AngularVelocity = speed > 0.05f ? Math.Clamp(turn, -2.5f, 2.5f) : 0f;
    }

    /// <summary>
    /// Whether the car may drive on over its stop line: with its grant, or once it is granted.
    /// It asks for the junction only at its stop line with nothing in between (a car queued
    /// further back holds no turn that cross traffic would wait for), and gives a grant back
    /// when something has stopped it at the line for a moment. People crossing in front of a car that
    /// has begun to wait at its line do not lose it its turn.
    /// </summary>
    private bool MayCross(TrafficCar car, TrafficStop blockedBy, float toLine, float dt)
    {
        var blocked = blockedBy != TrafficStop.None;
        if (car.GrantedTurn >= 0)
        {
            // Standing with it (behind something short of the line, or for somebody on the crossing
            // beyond it), the car holds up the junction for nothing: it gives the grant back.
            car.GrantBlocked = car.Speed < 0.5f ? car.GrantBlocked + dt : 0f;
            if (car.GrantBlocked < GrantHoldWhileBlocked)
            {
                return true;
            }

            // It keeps its place in the order, though, and has the junction again when it can go.
            var waited = car.GrantWaitedSince;
            ReleaseGrant(car);
            car.GrantBlocked = 0f;
            car.WaitingSince = waited;
            return false;
        }

        var atLine = toLine <= (car.Speed * car.Speed / (2f * ComfortBrake)) + 1.5f;
        if (atLine && blockedBy == TrafficStop.Person && car.WaitingSince >= 0)
        {
            // Somebody on the crossing before the line: the car keeps its place in the junction's order meanwhile.
            return false;
        }

        if (blocked || !atLine || car.Passing)
        {
            car.WaitingSince = -1;
            car.ExitBlocked = false;
            return false;
        }

        return TryGrant(car, dt);
    }

    /// <summary>Moves the car's place on its path up to where it is now, onto the next pieces as it passes their ends.</summary>
    private void Advance(TrafficCar car, Vector2 position)
    {
        var g = Graph!;
        var s = g.Pieces.Project(car.Piece, position, out _);
        car.S = MathF.Max(car.S, s);
        for (var guard = 0; guard < 4; guard++)
        {
            var length = g.Pieces.Length(car.Piece);
            if (car.S < length - 0.05f)
            {
                return;
            }

            var over = car.S - length;
            if (!g.IsTurnPiece(car.Piece))
            {
                if (car.NextTurn < 0)
                {
                    car.S = length;
                    return;
                }

                // Through the stop line: ask for the junction even if it came too fast to stop.
                if (car.GrantedTurn < 0)
                {
                    ForceGrant(car);
                }

                car.Piece = g.PieceOfTurn(car.NextTurn);
            }
            else
            {
                var lane = g.TurnToLane(g.TurnOfPiece(car.Piece));
                ReleaseGrant(car);
                car.Piece = lane;
                car.NextTurn = ChooseTurn(lane);
            }

            car.S = MathF.Max(0f, g.Pieces.Project(car.Piece, position, out _));
            car.S = MathF.Max(car.S, MathF.Min(over, 1f));
        }
    }

    /// <summary>The point a distance ahead along the car's path (its piece, its turn, the lane after).</summary>
    private Vector2 PointAhead(TrafficCar car, float distance)
    {
        var g = Graph!;
        var piece = car.Piece;
        var s = car.S + distance;
        for (var k = 0; k < 3; k++)
        {
            var length = g.Pieces.Length(piece);
            if (s <= length)
            {
                break;
            }

            var next = NextPiece(car, piece);
            if (next < 0)
            {
                s = length;
                break;
            }

            s -= length;
            piece = next;
        }

        var point = g.Pieces.Sample(piece, s);
        var offset = OffsetAt(car, piece, s);
        return offset == 0f ? point : point + (GroundPlane.RightOf(g.LaneDirection(piece)) * offset);
    }

    private int NextPiece(TrafficCar car, int piece)
    {
        var g = Graph!;
        if (g.IsTurnPiece(piece))
        {
            return g.TurnToLane(g.TurnOfPiece(piece));
        }

        return piece == car.Piece && car.NextTurn >= 0 ? g.PieceOfTurn(car.NextTurn) : -1;
    }

    /// <summary>Metres from the car's front to the nearest thing on its path within <paramref name="look"/>, and what it is.</summary>
    private float ObstacleGap(TrafficCar car, Vector2 position, float look, out TrafficStop blocker)
    {
        var best = float.PositiveInfinity;
        blocker = TrafficStop.None;
        car.StoppedBehind = null;
        var reach = look + 6f;
        var reach2 = reach * reach;
        var forward3 = car.Transform.Forward;
        var forward = new Vector2(forward3.X, forward3.Z);
        for (var i = 0; i < _cars.Length; i++)
        {
            var other = _cars[i];
            if (other == car || other.Piece < 0)
            {
                continue;
            }

            var q = Plane(other);
            if (Vector2.DistanceSquared(q, position) < reach2 && Vector2.Dot(q - position, forward) > 0f)
            {
                // Cars going the other way may pass mirror to mirror (round the parked taxi).
                var otherForward = other.Transform.Forward;
                var oncoming = (forward.X * otherForward.X) + (forward.Y * otherForward.Z) < -0.7f;
                var halfWidth = oncoming ? TrafficCar.HalfWidth - 0.2f : TrafficCar.HalfWidth;
                var d = AlongPath(car, q, halfWidth, look) - TrafficCar.HalfLength;

                // Its ends too: a car turning off beside this one's path (from the same lane, onto
                // the turn next to this one's) has its tail in the path while its middle is not.
                var along = new Vector2(otherForward.X, otherForward.Z) * TrafficCar.HalfLength;
                d = MathF.Min(d, MathF.Min(AlongPath(car, q - along, halfWidth, look), AlongPath(car, q + along, halfWidth, look)));
                if (d < best)
                {
                    best = d;
                    blocker = TrafficStop.Car;
                    car.StoppedBehind = other;
                }
            }
        }

        var person = PersonGap(car, position, forward, look, out var who);
        if (person < best)
        {
            best = person;
            blocker = TrafficStop.Person;
            car.StoppedBehind = who;
        }

        var target = TargetPosition(out var has);
        if (has && Vector2.DistanceSquared(target, position) < reach2 && Vector2.Dot(target - position, forward) > 0f)
        {
            // A standing target is given room to be pulled round.
            var keep = TargetStanding && !car.Passing ? TargetHalfLength + StandingTargetRoom : TargetRadius;
            var d = AlongPath(car, target, TargetHalfWidth, look) - keep;
            if (d < best)
            {
                best = d;
                blocker = TrafficStop.Target;
                car.StoppedBehind = null;
            }
        }

        return best - TrafficCar.HalfLength;
    }

    /// <summary>
    /// Metres along the car's path, within <paramref name="look"/>, to the nearest person on it or
    /// walking onto it (where they will be in a moment), or infinity, and who it is.
    /// </summary>
    private float PersonGap(TrafficCar car, Vector2 position, Vector2 forward, float look, out Pedestrian? who)
    {
        var best = float.PositiveInfinity;
        who = null;
        var reach = look + 6f;
        var reach2 = reach * reach;
        var people = Pedestrian.Live;
        for (var i = 0; i < people.Count; i++)
        {
            var q = Plane(people[i]);
            if (Vector2.DistanceSquared(q, position) < reach2 && Vector2.Dot(q - position, forward) > 0f)
            {
                var d = AlongPath(car, q, 0.35f, look) - 0.35f;
                if (!people[i].Waiting)
                {
                    var heading = GroundPlane.ToPlane(people[i].Transform.Forward);
                    d = MathF.Min(d, AlongPath(car, q + (heading * (people[i].WalkSpeed * PersonLead)), 0.35f, look) - 0.35f);
                }

                if (d < best)
                {
                    best = d;
                    who = people[i];
                }
            }
        }

        return best;
    }

    /// <summary>How far along the car's path a thing of half width <paramref name="halfWidth"/> at q stands, or infinity when it is off the path.</summary>
    private float AlongPath(TrafficCar car, Vector2 q, float halfWidth, float look)
    {
        var g = Graph!;
        var corridor = TrafficCar.HalfWidth + halfWidth + 0.3f;
        var corridor2 = corridor * corridor;
        var piece = car.Piece;
        var from = car.S;
        var walked = 0f;
        for (var k = 0; k < 3 && piece >= 0 && walked < look; k++)
        {
            var points = g.Pieces.Points(piece);
            var along = g.Pieces.Along(piece);
            for (var i = 0; i + 1 < points.Length; i++)
            {
                if (along[i + 1] <= from)
                {
                    continue;
                }

                var a = along[i] < from ? g.Pieces.Sample(piece, from) : points[i];
                var start = MathF.Max(along[i], from);
                var t = GroundPlane.ProjectOnSegment(q, a, points[i + 1], out var c);
                var offset = OffsetAt(car, piece, start + (t * (along[i + 1] - start)));
                if (offset != 0f)
                {
                    // The path of a car pulling out runs beside its lane's line.
                    c += GroundPlane.RightOf(Vector2.Normalize(points[i + 1] - points[i])) * offset;
                }

                if (Vector2.DistanceSquared(q, c) < corridor2)
                {
                    return walked + (start - from) + (t * (along[i + 1] - start));
                }
            }

            walked += g.Pieces.Length(piece) - from;
            from = 0f;
            piece = NextPiece(car, piece);
        }

        return float.PositiveInfinity;
    }
}
