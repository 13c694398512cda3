using System.Numerics;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Physics;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.Timing;
using Kerbrunner.Packages.Pooling;
using Kerbrunner.Packages.Roads;
using Kerbrunner.Packages.Traffic;

namespace Kerbrunner.Packages.Pedestrians;

/// <summary>
/// Keeps the streets round a target (the player) peopled: a pool of pedestrians walking the
/// walk graph at random, each waiting at the kerb while a car is near the crossing ahead.
/// People who wander too far from the target are put back on pavements out of sight near it;
/// people removed from the world are replaced. <see cref="GenerateAll"/> spreads the whole
/// population over the area at once; once the streets have been on screen it leaves the people
/// the camera sees where they are. Nothing is allocated per frame once the pool is made.
/// </summary>
public sealed class PopulationGenerator : PoolRoundTarget
{
    private const float SightRadius = 1f;

    /// <summary>How much room a person takes up, round their middle.</summary>
    private const float PersonRadius = 0.3f;

    /// <summary>Nobody is put down within this of a car's body (a car must have room to see them and stop).</summary>
    private const float ClearOfCars = 3f;

    /// <summary>Within this of a car's body a person stands inside it.</summary>
    private const float InsideRadius = 0.05f;

    /// <summary>Seconds a person stands before a car in their way, then walks back.</summary>
    private const float TurnBackAfter = 2f;

    /// <summary>The target is slow enough for people to step out of its way below this speed (m/s).</summary>
    private const float SlowTarget = 4.5f;

    private const float StepAsideSpeed = 1.8f;

    /// <summary>How fast a person gets out of a car that came onto them (m/s).</summary>
    private const float EscapeSpeed = 4f;

    /// <summary>Seconds a person hemmed in by cars gives way before squeezing by.</summary>
    private const float GiveWayFor = 12f;
    private const float MaxDodge = 3f;

    /// <summary>A car that has stood this long first in its queue at a crossing is given its gap: nobody new steps on.</summary>
    private const float CarGetsGapAfter = 2f;

    /// <summary>How far from a crossing's end a car waiting to drive over it stands, at most (across its junction).</summary>
    private const float TrafficCarReach = 12f;

    private Pedestrian[] _people = Array.Empty<Pedestrian>();
    private bool _spread;
    private float _targetHalfWidth;

    public PopulationGenerator()
        : base(spawnMinDistance: 60f, spawnMaxDistance: 110f, despawnDistance: 130f, recycleInterval: 0.5f)
    {
    }

    /// <summary>The pavements, crossings and paths walked; without a <see cref="PoolRoundTarget.Target"/> the people spread over all of it.</summary>
    public WalkGraph? Walks { get; set; }

    public int Count { get; set; } = 100;

    /// <summary>How far from the target <see cref="GenerateAll"/> spreads people.</summary>
    public float Radius { get; set; } = 110f;

    /// <summary>A walker at the kerb waits while a car moves within this distance of the crossing.</summary>
    public float CrossingCaution { get; set; } = 14f;

    public PedestrianFactory Factory { get; set; } = new();

    /// <summary>How many times the whole population was generated at once (tests watch it).</summary>
    public int Generations { get; private set; }

    public IReadOnlyList<Pedestrian> People => _people;

    /// <summary>
    /// Spreads every person over the area round the target at once. After the first spread,
    /// which comes before anything is drawn, the people the camera sees stay where they are and
    /// the others go to places it does not see: nobody pops in or out in front of the player.
    /// </summary>
    public void GenerateAll()
    {
        Generations++;
        if (Walks is null)
        {
            return;
        }

        var sight = _spread ? Camera.Main : null;
        _spread = true;
        Fill();
        foreach (var person in _people)
        {
            var placed = person.Edge >= 0;
            if (placed && sight is not null && InSight(sight, person.Transform.Position))
            {
                continue;
            }

            if (!Spawn(person, 0f, Radius, sight) && !placed)
            {
                Spawn(person, 0f, Radius);
            }
        }
    }

    protected override void OnStarted()
    {
        if (Walks is null)
        {
            Log.Debug("PopulationGenerator has no walk graph");
            return;
        }

        _people = new Pedestrian[Count];
        GenerateAll();
    }

    protected override void OnUpdate()
    {
        if (Walks is null)
        {
            return;
        }

        var dt = Time.DeltaTime;
        if (RecycleDue(dt))
        {
            Recycle();
        }

        for (var i = 0; i < _people.Length; i++)
        {
            if (_people[i] is { IsAlive: true } person && person.IsLive)
            {
                Walk(person, dt);
            }
        }
    }

    /// <summary>Makes the people the pool lacks (at the start, and after some were removed).</summary>
    private void Fill()
    {
        for (var i = 0; i < _people.Length; i++)
        {
            if (_people[i] is not { IsAlive: true })
            {
                _people[i] = Factory.Create(SceneObject, i);
                _people[i].PoolIndex = i;
            }
        }
    }

    private void Recycle()
    {
        var centre = TargetPosition(out var has);
        for (var i = 0; i < _people.Length; i++)
        {
            if (_people[i] is not { IsAlive: true })
            {
                // Removed (the destroyer, a level): a new person comes in out of sight.
                _people[i] = Factory.Create(SceneObject, i);
                _people[i].PoolIndex = i;
                Spawn(_people[i], SpawnMinDistance, SpawnMaxDistance);
            }
            else if (has && Vector2.Distance(_people[i].PlanePosition, centre) > DespawnDistance)
            {
                Spawn(_people[i], SpawnMinDistance, SpawnMaxDistance);
            }
        }
    }

    /// <summary>
    /// Puts a person somewhere on the graph between two distances of the target (anywhere without
    /// one) and, given a camera, out of its sight. False, the person left as they were, when no
    /// such place turns up.
    /// </summary>
    private bool Spawn(Pedestrian person, float minDistance, float maxDistance, Camera? sight = null)
    {
        var g = Walks!;
        var random = Runtime.Random;
        var centre = TargetPosition(out var has);

        // Nobody is put down on the road, nor on a car or right in front of one.
        bool Safe(WalkPoint p) => g.EdgeKind(p.Edge) != WalkEdgeKind.Crossing && !InCar(p.Position, ClearOfCars);
        bool Fits(WalkPoint p)
        {
            var d = Vector2.Distance(p.Position, centre);
            return (!has || (d >= minDistance && d <= maxDistance))
                && (sight is null || !InSight(sight, GroundPlane.ToWorld(p.Position)))
                && Safe(p);
        }

        var point = g.PointAlong(random.Value, random.Value);
        var attempt = 0;
        for (; attempt < 40 && !Fits(point); attempt++)
        {
            point = g.PointAlong(random.Value, random.Value);
        }

        if (attempt == 40 && !Fits(point))
        {
            // Someone already on the streets stays where they are until the next try; a new person
            // goes to any safe place (only a graph with none at all leaves them where chance puts them).
            if (sight is not null || person.Edge >= 0)
            {
                return false;
            }

            for (attempt = 0; attempt < 40 && !Safe(point); attempt++)
            {
                point = g.PointAlong(random.Value, random.Value);
            }
        }

        var towardB = random.Value < 0.5f;
        person.Edge = point.Edge;
        person.TowardNode = towardB ? g.EdgeB(point.Edge) : g.EdgeA(point.Edge);
        person.Progress = towardB ? point.T : 1f - point.T;
        person.WalkSpeed = random.Range(1.1f, 1.6f);
        person.Offset = new Vector2(random.Range(-0.55f, 0.55f), random.Range(-0.55f, 0.55f));
        person.Waiting = false;
        person.Dodge = Vector2.Zero;
        person.BlockedTime = 0f;
        person.Stride = random.Range(0f, MathF.Tau);
        Pose(person, g);
        return true;
    }

    /// <summary>A person standing at <paramref name="feet"/> may be in the camera's picture.</summary>
    private static bool InSight(Camera camera, Vector3 feet)
        => camera.Sees(feet + new Vector3(0f, 0.9f, 0f), SightRadius, PedestrianFactory.Layer);

    private void Walk(Pedestrian person, float dt)
    {
        var g = Walks!;
        if (person.Edge < 0)
        {
            Spawn(person, 0f, Radius);
        }

        if (person.Waiting)
        {
            if (!CarsComing(g.CrossingOf(person.Edge), person.WaitTime))
            {
                person.Waiting = false;
            }
            else
            {
                person.WaitTime += dt;
                Animate(person, 0f);
                return;
            }
        }

        var (edge, toward, progress) = (person.Edge, person.TowardNode, person.Progress);
        var near = InCar(person.PlanePosition, PersonRadius);
        var inside = InCar(person.PlanePosition, InsideRadius);
        if (CarOnto(person.PlanePosition) is { } onto)
        {
            // A car coming onto them (cutting a corner, pulling round), or one they stand inside: they jump out to its side.
            var right = GroundPlane.RightOf(GroundPlane.ToPlane(onto.Transform.Forward));
            var side = Vector2.Dot(person.PlanePosition - GroundPlane.ToPlane(onto.Transform.Position), right) >= 0f ? right : -right;
            person.Dodge = ClampLength(person.Dodge + (side * EscapeSpeed * dt), MaxDodge);
        }

        var dodge = person.Dodge;
        var length = MathF.Max(g.EdgeLength(person.Edge), 0.01f);
        person.Progress += person.WalkSpeed * dt / length;
        if (person.Progress >= 1f)
        {
            var node = person.TowardNode;
            var next = g.PickNext(node, person.Edge, Runtime.Random.Value);
            person.Edge = next;
            person.TowardNode = g.OtherEnd(next, node);
            person.Progress = 0f;
            if (g.CrossingOf(next) >= 0 && CarsComing(g.CrossingOf(next)))
            {
                person.Waiting = true;
                person.WaitTime = 0f;
            }
        }

        StepAside(person, dt);
        Pose(person, g);
        var blocked = near ? !inside && InCar(person.PlanePosition, InsideRadius) : InCar(person.PlanePosition, PersonRadius);
        if (blocked && person.BlockedTime < GiveWayFor)
        {
            // Nobody walks into a car (nor, right beside one, further in): the step is not taken, and after a moment they turn back;
            // hemmed in both ways they step off their way to a free side (and only when there is
            // none, after a long wait, squeeze by).
            (person.Edge, person.TowardNode, person.Progress, person.Dodge) = (edge, toward, progress, dodge);
            person.Waiting = false;
            var was = person.BlockedTime;
            person.BlockedTime += dt;
            if (was < TurnBackAfter && person.BlockedTime >= TurnBackAfter)
            {
                person.TowardNode = g.OtherEnd(edge, toward);
                person.Progress = 1f - progress;
            }
            else if (person.BlockedTime >= 2f * TurnBackAfter)
            {
                Pose(person, g);
                var across = GroundPlane.RightOf(GroundPlane.ToPlane(person.Transform.Forward));
                var at = person.PlanePosition;
                var side = !InCar(at + (across * 0.5f), PersonRadius) ? across : !InCar(at - (across * 0.5f), PersonRadius) ? -across : Vector2.Zero;
                person.Dodge = ClampLength(person.Dodge + (side * StepAsideSpeed * dt), MaxDodge);
            }

            Pose(person, g);
            Animate(person, 0f);
            return;
        }

        person.BlockedTime = 0f;
        Animate(person, person.Waiting ? 0f : person.WalkSpeed * dt);
    }

    /// <summary>
    /// A moving car about to run into a person at <paramref name="at"/>, or any car they stand
    /// inside (a standing one only once they are inside, so that a car waiting for them is not
    /// fled round for good).
    /// </summary>
    private static TrafficCar? CarOnto(Vector2 at)
        => TrafficManager.CarCovering(ColliderShape.Circle(at, PersonRadius, 0.1f, 1.7f)) is { Speed: > 0.5f } moving
            ? moving
            : TrafficManager.CarCovering(ColliderShape.Circle(at, InsideRadius, 0.1f, 1.7f));

    /// <summary>Whether a car's body, or the target's, comes within <paramref name="radius"/> of <paramref name="at"/>.</summary>
    private bool InCar(Vector2 at, float radius)
    {
        var person = ColliderShape.Circle(at, radius, 0.1f, 1.7f);
        if (TrafficManager.AnyCarCovers(person))
        {
            return true;
        }

        return Target is { IsAlive: true, ActiveInHierarchy: true } target
            && target.GetComponent<BoxCollider>() is { IsLive: true } body
            && body.WorldShape().Overlaps(person);
    }

    /// <summary>
    /// A person in the way of the target coming at them slowly steps out of its path, to the
    /// side they stand on; they drift back to their way once it has gone by. A fast car is on
    /// them before they can move.
    /// </summary>
    private void StepAside(Pedestrian person, float dt)
    {
        var dodge = person.Dodge;
        if (TargetBody() is { } body)
        {
            var velocity = GroundPlane.ToPlane(body.Velocity);
            var speed = velocity.Length();
            if (speed > 0.3f && speed < SlowTarget)
            {
                var heading = velocity / speed;
                var to = person.PlanePosition - TargetPosition(out _);
                var ahead = Vector2.Dot(to, heading);
                var right = GroundPlane.RightOf(heading);
                var side = Vector2.Dot(to, right);
                if (ahead > 0f && ahead < 3f + (speed * 2f) && MathF.Abs(side) < _targetHalfWidth + 1.2f)
                {
                    var away = side >= 0f ? right : -right;
                    person.Dodge = ClampLength(dodge + (away * StepAsideSpeed * dt), MaxDodge);
                    return;
                }
            }
        }

        var back = MathF.Min(dodge.Length(), 0.5f * dt);
        person.Dodge = back > 0f ? dodge - (Vector2.Normalize(dodge) * back) : dodge;
    }

    private RigidBody? TargetBody()
    {
        if (Target is not { IsAlive: true, ActiveInHierarchy: true } target)
        {
            return null;
        }

        var body = target.GetComponent<RigidBody>();
        if (body is not null && _targetHalfWidth <= 0f)
        {
            _targetHalfWidth = target.GetComponent<BoxCollider>() is { } box ? box.Size.X / 2f : 1f;
        }

        return body;
    }

    private static Vector2 ClampLength(Vector2 v, float max)
    {
        var length = v.Length();
        return length > max ? v * (max / length) : v;
    }

    /// <summary>
    /// Whether a person at the kerb waits before stepping onto a crossing: a car moves near it,
    /// the target is close, or a car is about to go across the junction there or has stood a while
    /// at its line longer than the person has at the kerb (it gets its gap).
    /// </summary>
    private bool CarsComing(int crossing, float waited = 0f)
    {
        if (crossing < 0)
        {
            return false;
        }

        var c = Walks!.Crossing(crossing);
        if (TrafficManager.AnyCarNear(c.Center, CrossingCaution, 1f))
        {
            return true;
        }

        // Whoever has waited longer goes first: the person at the kerb, or the car at its line.
        if (TrafficManager.AnyCarWaitingAtLine(c.Center, (c.Length / 2f) + TrafficCarReach, MathF.Max(CarGetsGapAfter, waited)))
        {
            return true;
        }

        var centre = TargetPosition(out var has);
        return has && Vector2.DistanceSquared(centre, c.Center) < 10f * 10f;
    }

    private static void Pose(Pedestrian person, WalkGraph g)
    {
        var to = g.Node(person.TowardNode);
        var from = g.Node(g.OtherEnd(person.Edge, person.TowardNode));
        var p = Vector2.Lerp(from, to, Math.Clamp(person.Progress, 0f, 1f)) + person.Offset + person.Dodge;
        var dir = to - from;
        var t = person.Transform;
        t.Position = GroundPlane.ToWorld(p);
        if (dir.LengthSquared() > 1e-6f)
        {
            t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Y));
        }
    }

    /// <summary>The walk: the body bobs twice a stride and the legs swing; standing, both come to rest.</summary>
    private static void Animate(Pedestrian person, float walked)
    {
        person.Stride = walked > 0f ? (person.Stride + (walked * 4f)) % MathF.Tau : 0f;
        var swing = MathF.Sin(person.Stride);
        if (person.Figure is { } figure)
        {
            figure.Transform.LocalPosition = new Vector3(0f, walked > 0f ? MathF.Abs(swing) * 0.06f : 0f, 0f);
        }

        var angle = swing * 0.45f;
        if (person.LeftLeg is { } left)
        {
            left.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle);
        }

        if (person.RightLeg is { } right)
        {
            right.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle);
        }
    }
}
