using System.Numerics;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Physics;
using Kerbrunner.Engine.Timing;
using Kerbrunner.Packages.Pooling;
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
/// per frame once the pool is made. The driving along the lanes is in <c>TrafficManager.Lanes.cs</c>,
/// the giving way at junctions in <c>TrafficManager.Junctions.cs</c>.
/// </summary>
public sealed partial class TrafficManager : PoolRoundTarget
{
    private static readonly List<TrafficManager> Managers = new();

    private TrafficCar[] _cars = Array.Empty<TrafficCar>();
    private bool _lightsOn;

    static TrafficManager() => Statics.Register(static () => Managers.Clear());

    public TrafficManager()
        : base(spawnMinDistance: 90f, spawnMaxDistance: 160f, despawnDistance: 190f, recycleInterval: 0.25f)
    {
    }

    public RoadGraph? Graph { get; set; }

    public int CarCount { get; set; } = 40;

    /// <summary>Cars this far behind the target are put back ahead too (cars stop for the target as well).</summary>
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

    /// <summary>
    /// Whether a car of any traffic within <paramref name="radius"/> of a point holds its way
    /// across a junction, or has stood longer than <paramref name="seconds"/> first in its queue,
    /// at its stop line or for people in its way (people about to cross there wait, so that it
    /// has its gap when its turn comes).
    /// </summary>
    public static bool AnyCarWaitingAtLine(Vector2 point, float radius, float seconds)
    {
        var r2 = radius * radius;
        for (var m = 0; m < Managers.Count; m++)
        {
            var cars = Managers[m]._cars;
            for (var i = 0; i < cars.Length; i++)
            {
                var car = cars[i];
                if (car.Piece >= 0 && (car.LineWait > seconds || car.GrantedTurn >= 0) && Vector2.DistanceSquared(Plane(car), point) < r2)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Whether the body of a car of any traffic on the road covers <paramref name="shape"/>.</summary>
    public static bool AnyCarCovers(in ColliderShape shape) => CarCovering(shape) is not null;

    /// <summary>The car of any traffic on the road whose body covers <paramref name="shape"/>, if any.</summary>
    public static TrafficCar? CarCovering(in ColliderShape shape)
    {
        for (var m = 0; m < Managers.Count; m++)
        {
            var cars = Managers[m]._cars;
            for (var i = 0; i < cars.Length; i++)
            {
                var car = cars[i];
                if (car.Piece >= 0 && Vector2.DistanceSquared(Plane(car), shape.Center) < 16f
                    && car.GetComponent<BoxCollider>() is { IsLive: true } box && box.WorldShape().Overlaps(shape))
                {
                    return car;
                }
            }
        }

        return null;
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

        MakeJunctionIndex();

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
        if (RecycleDue(dt))
        {
            Recycle();
        }

        WatchTarget(dt);
        WatchTargetTurn(dt);
        for (var i = 0; i < _cars.Length; i++)
        {
            Drive(_cars[i], dt);
        }
    }

    private static Vector2 Plane(Component c) => GroundPlane.ToPlane(c.Transform.Position);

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
        car.ExitBlocked = false;
        car.ExitWait = 0f;
        car.GrantBlocked = 0f;
        car.LineWait = 0f;
        car.BehindTarget = 0f;
        car.Offset = 0f;
        car.PassOffset = 0f;
        car.Respawns++;
        var p = g.Pieces.Sample(lane, s, out var dir);
        var body = car.Body;

        // Nobody near holds a car this far away: a kinematic body is the pool's to release.
        body.IsKinematic = false;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = 0f;
        body.MoveTo(GroundPlane.ToWorld(p), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Y)));
    }
}
