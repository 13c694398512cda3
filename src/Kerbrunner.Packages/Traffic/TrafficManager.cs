using System.Numerics;
using Kerbrunner.Engine;
using Kerbrunner.Packages.Pedestrians;
using Kerbrunner.Packages.Roads;

namespace Kerbrunner.Packages.Traffic;

/// <summary>
/// Drives a pool of AI cars along the lanes of a road graph around a target (the player's
/// taxi). Each car follows its lane, picks a turn for the next junction, waits at the stop line
/// until the junction is clear for that turn, keeps its distance to whatever is on its path
/// ahead (cars, people, the target) and sets off again when the way clears. Cars are steered by
/// setting their bodies' velocity and turn rate before each physics step, so collisions still
/// act on them; a car whose body someone else has made kinematic is left exactly where it is
/// until it is released. Cars far from the target, or far behind it, are put back on lanes
/// ahead and out of sight, so the streets round the player never empty. Nothing is allocated
/// per frame once the pool is made.
/// </summary>
public sealed class TrafficManager : Component
{
    private const float Standstill = 2.5f;
    private const float ComfortBrake = 4f;
    private const float Acceleration = 2.5f;
    private const float MaxBrake = 9f;
    private const float RecycleInterval = 0.25f;

    private static readonly List<TrafficManager> Managers = new();

    private TrafficCar[] _cars = Array.Empty<TrafficCar>();
    private List<TrafficCar>[] _holders = Array.Empty<List<TrafficCar>>();
    private float _recycleTimer;
    private bool _lightsOn;

    static TrafficManager() => Statics.Register(static () => Managers.Clear());

    public RoadGraph? Graph { get; set; }

    /// <summary>The player: cars stop for it and are kept around it.</summary>
    public SceneObject? Target { get; set; }

    public int CarCount { get; set; } = 40;

    /// <summary>Cars come back on lanes between these distances from the target.</summary>
    public float SpawnMinDistance { get; set; } = 90f;

    public float SpawnMaxDistance { get; set; } = 160f;

    /// <summary>Cars further than this from the target are taken away...</summary>
    public float DespawnDistance { get; set; } = 190f;

    /// <summary>...and so are cars this far behind it.</summary>
    public float BehindDespawnDistance { get; set; } = 120f;

    public float MinCruise { get; set; } = 8f;

    public float MaxCruise { get; set; } = 12f;

    /// <summary>How far the target reaches from its centre when cars keep their distance to it.</summary>
    public float TargetRadius { get; set; } = 2.4f;

    /// <summary>Makes the car objects (tests may give their own).</summary>
    public TrafficCarFactory Factory { get; set; } = new();

    public IReadOnlyList<TrafficCar> Cars => _cars;

    /// <summary>Head and tail lamps lit (at night).</summary>
    public bool LightsOn
    {
        get => _lightsOn;
        set
        {
            _lightsOn = value;
            Factory.SetLightsOn(value);
        }
    }

    /// <summary>Whether a car of any traffic moves within <paramref name="radius"/> of a point at more than <paramref name="minSpeed"/>.</summary>
    public static bool AnyCarNear(Vector2 point, float radius, float minSpeed)
    {
        var r2 = radius * radius;
        for (var m = 0; m < Managers.Count; m++)
        {
            var cars = Managers[m]._cars;
            for (var i = 0; i < cars.Length; i++)
            {
                var car = cars[i];
                if (car.Speed > minSpeed && Vector2.DistanceSquared(Plane(car), point) < r2)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Puts every car back on a lane round the target at once (as at the start).</summary>
    public void Populate()
    {
        if (Graph is null)
        {
            return;
        }

        foreach (var car in _cars)
        {
            car.Piece = -1;
        }

        foreach (var car in _cars)
        {
            Respawn(car, 15f, SpawnMaxDistance, anywhere: true);
        }
    }

    /// <summary>Puts a car on a lane point at once, heading along the lane, slow.</summary>
    public void PlaceCar(TrafficCar car, RoadPoint at)
    {
        Place(car, at.Lane, at.S);
        car.Respawns--;
    }

    protected override void OnActivated() => Managers.Add(this);

    protected override void OnDeactivated() => Managers.Remove(this);

    protected override void OnStarted()
    {
        if (Graph is null)
        {
            Log.Debug("TrafficManager has no road graph");
            return;
        }

        _holders = new List<TrafficCar>[Graph.JunctionCount];
        for (var j = 0; j < _holders.Length; j++)
        {
            _holders[j] = new List<TrafficCar>(8);
        }

        _cars = new TrafficCar[CarCount];
        for (var i = 0; i < _cars.Length; i++)
        {
            _cars[i] = Factory.Create(SceneObject, i);
            _cars[i].Cruise = Runtime.Random.Range(MinCruise, MaxCruise);
        }

        Factory.SetLightsOn(_lightsOn);
        Populate();
    }

    protected override void OnFixedUpdate()
    {
        if (Graph is null)
        {
            return;
        }

        var dt = Time.DeltaTime;
        _recycleTimer += dt;
        if (_recycleTimer >= RecycleInterval)
        {
            _recycleTimer = 0f;
            Recycle();
        }

        for (var i = 0; i < _cars.Length; i++)
        {
            Drive(_cars[i], dt);
        }
    }

    private static Vector2 Plane(Component c) => GroundPlane.ToPlane(c.Transform.Position);

    private Vector2 TargetPosition(out bool has)
    {
        has = Target is { IsAlive: true, ActiveInHierarchy: true };
        return has ? GroundPlane.ToPlane(Target!.Transform.Position) : Vector2.Zero;
    }

    // ---- keeping the pool round the target ----

    private void Recycle()
    {
        var centre = TargetPosition(out var has);
        if (!has)
        {
            return;
        }

        var forward = GroundPlane.ToPlane(Target!.Transform.Forward);
        for (var i = 0; i < _cars.Length; i++)
        {
            var car = _cars[i];
            var to = Plane(car) - centre;
            var d = to.Length();
            var behind = d > BehindDespawnDistance && Vector2.Dot(to, forward) < -0.3f * d;
            var stuck = car.StillTime > 25f && d > 50f;
            if (car.Piece < 0)
            {
                Respawn(car, SpawnMinDistance, SpawnMaxDistance, anywhere: true);
            }
            else if (d > DespawnDistance || behind || stuck)
            {
                Respawn(car, SpawnMinDistance, SpawnMaxDistance, anywhere: false);
            }
        }
    }

    /// <summary>Moves a car to a free lane spot between two distances of the target; stays put if none is found.</summary>
    private void Respawn(TrafficCar car, float minDistance, float maxDistance, bool anywhere)
    {
        var g = Graph!;
        var centre = TargetPosition(out var has);
        var forward = has ? GroundPlane.ToPlane(Target!.Transform.Forward) : Vector2.Zero;
        var random = Runtime.Random;
        for (var attempt = 0; attempt < 24; attempt++)
        {
            RoadPoint spot;
            if (has)
            {
                // A random place round the target, mostly ahead of it, and the lane nearest to it.
                var angle = random.Range(0f, MathF.Tau);
                var way = new Vector2(MathF.Sin(angle), MathF.Cos(angle));
                if (!anywhere && Vector2.Dot(way, forward) < 0f && random.Value > 0.25f)
                {
                    way = -way;
                }

                spot = g.Nearest(centre + (way * random.Range(minDistance, maxDistance)));
                var d = Vector2.Distance(spot.Position, centre);
                if (d < minDistance || d > maxDistance)
                {
                    continue;
                }
            }
            else
            {
                var lane = random.Range(0, g.LaneCount);
                spot = g.PointOnLane(lane, random.Range(0f, g.LaneLength(lane)));
            }

            var length = g.LaneLength(spot.Lane);
            if (length < 16f || spot.S < 6f || spot.S > length - 6f || !Clear(car, spot.Position, 9f))
            {
                continue;
            }

            Place(car, spot.Lane, spot.S);
            return;
        }
    }

    private bool Clear(TrafficCar self, Vector2 p, float radius)
    {
        var r2 = radius * radius;
        for (var i = 0; i < _cars.Length; i++)
        {
            var other = _cars[i];
            if (other != self && other.Piece >= 0 && Vector2.DistanceSquared(Plane(other), p) < r2)
            {
                return false;
            }
        }

        return true;
    }

    private void Place(TrafficCar car, int lane, float s)
    {
        var g = Graph!;
        ReleaseGrant(car);
        car.Piece = lane;
        car.S = s;
        car.NextTurn = ChooseTurn(lane);
        car.Speed = car.Cruise * 0.5f;
        car.StillTime = 0f;
        car.WaitingSince = -1;
        car.Respawns++;
        var p = g.Pieces.Sample(lane, s, out var dir);
        var body = car.Body;

        // Nobody near holds a car this far away: a kinematic body is the pool's to release.
        body.IsKinematic = false;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = 0f;
        body.MoveTo(GroundPlane.ToWorld(p), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Y)));
    }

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

    // ---- driving ----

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
        var gap = float.PositiveInfinity;
        if (!g.IsTurnPiece(car.Piece))
        {
            if (car.NextTurn >= 0)
            {
                var turnSpeed = g.TurnSpeed(car.NextTurn);
                limit = MathF.Min(limit, MathF.Sqrt((turnSpeed * turnSpeed) + (2f * ComfortBrake * MathF.Max(0f, toEnd - TrafficCar.HalfLength))));
                if (car.GrantedTurn < 0 && toEnd < 30f && !TryGrant(car))
                {
                    gap = toEnd - TrafficCar.HalfLength - 0.3f + Standstill;
                }
            }
        }
        else
        {
            limit = MathF.Min(limit, g.TurnSpeed(g.TurnOfPiece(car.Piece)));
        }

        var look = 8f + (car.Speed * 2.5f);
        gap = MathF.Min(gap, ObstacleGap(car, position, look));
        car.Gap = gap;
        limit = MathF.Min(limit, MathF.Sqrt(2f * ComfortBrake * MathF.Max(0f, gap - Standstill)));

        var speed = car.Speed;
        speed = speed < limit ? MathF.Min(limit, speed + (Acceleration * dt)) : MathF.Max(limit, speed - (MaxBrake * dt));
        car.Speed = speed;
        car.StillTime = speed < 0.2f ? car.StillTime + dt : 0f;

        // Pure pursuit of a point ahead on the path.
        var forward3 = car.Transform.Forward;
        var forward = Vector2.Normalize(new Vector2(forward3.X, forward3.Z));
        var aim = PointAhead(car, MathF.Max(4f, speed * 0.9f)) - position;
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

        return g.Pieces.Sample(piece, s);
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

    /// <summary>Metres from the car's front to the nearest thing on its path within <paramref name="look"/>.</summary>
    private float ObstacleGap(TrafficCar car, Vector2 position, float look)
    {
        var best = float.PositiveInfinity;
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
                best = MathF.Min(best, AlongPath(car, q, TrafficCar.HalfWidth, look) - TrafficCar.HalfLength);
            }
        }

        var people = Pedestrian.Live;
        for (var i = 0; i < people.Count; i++)
        {
            var q = Plane(people[i]);
            if (Vector2.DistanceSquared(q, position) < reach2 && Vector2.Dot(q - position, forward) > 0f)
            {
                best = MathF.Min(best, AlongPath(car, q, 0.35f, look) - 0.35f);
            }
        }

        var target = TargetPosition(out var has);
        if (has && Vector2.DistanceSquared(target, position) < reach2 && Vector2.Dot(target - position, forward) > 0f)
        {
            best = MathF.Min(best, AlongPath(car, target, 1.1f, look) - TargetRadius);
        }

        return best - TrafficCar.HalfLength;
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

    // ---- junctions ----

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
