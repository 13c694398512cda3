using System.Globalization;
using System.Numerics;
using Kerbrunner.Content.Levels;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Physics;
using Kerbrunner.Packages.Pedestrians;
using Kerbrunner.Packages.Roads;
using Kerbrunner.Packages.Traffic;
using Kerbrunner.Packages.Vehicles;

namespace Kerbrunner.Automation.Traffic;

/// <summary>
/// Watches the gameplay scene's traffic round a standing taxi, frame by frame: how long each car
/// has stood still (not counting the cars queued right behind the taxi in its own lane, which
/// wait for the player, nor those on the piece before it that has no other way on, the same road
/// round a corner), and whether anyone stands inside a car. The bench's gridlock figure and
/// the traffic tests read it.
/// </summary>
public sealed class GridlockWatch
{
    /// <summary>Slower than this a car counts as standing.</summary>
    private const float StandingSpeed = 0.3f;

    private readonly GameHost _host;
    private readonly TrafficManager _traffic;
    private readonly WalkGraph? _walks;
    private float[] _standing = Array.Empty<float>();
    private int[] _respawns = Array.Empty<int>();

    public GridlockWatch(GameHost host)
    {
        _host = host;
        _traffic = host.Components.Live<TrafficManager>().FirstOrDefault()
            ?? throw new InvalidOperationException("the scene has no traffic to watch");
        _walks = host.Components.Live<PopulationGenerator>().FirstOrDefault()?.Walks;
    }

    /// <summary>The longest any car stood still, in seconds, except while queued behind the taxi.</summary>
    public float LongestStand { get; private set; }

    /// <summary>Where and why the longest stand happened, for a report.</summary>
    public string LongestStandAt { get; private set; } = "none";

    /// <summary>Frames in which somebody stood inside a car (or walked through one).</summary>
    public int FramesWithPersonInCar { get; private set; }

    public string FirstPersonInCar { get; private set; } = "none";

    /// <summary>The longest one person stayed inside a car without a break, in seconds (a brush as a car comes on them is a frame or two).</summary>
    public float LongestInCar { get; private set; }

    /// <summary>Where to write a line about each car that stands past the goal (every 10 s it goes on) and each person found inside a car, when tracing.</summary>
    public TextWriter? Trace { get; set; }

    private readonly Dictionary<Pedestrian, float> _inCar = new();
    private readonly HashSet<Pedestrian> _inCarNow = new();

    /// <summary>Moves the driven taxi to a place of <paramref name="level"/>, standing, heading along its lane (or its bay).</summary>
    public void PutTaxi(LevelData level, TaxiPlace at)
    {
        var body = VehicleController.Driven?.Body ?? throw new InvalidOperationException("no taxi to move");
        var graph = _traffic.Graph ?? throw new InvalidOperationException("the traffic has no roads");
        Vector3 position;
        float heading;
        if (at is TaxiPlace.Start or TaxiPlace.PickUp)
        {
            var pose = at == TaxiPlace.Start ? level.Start : level.Park;
            (position, heading) = (pose.Position, pose.Heading * MathF.PI / 180f);
        }
        else
        {
            var point = graph.Nearest(GroundPlane.ToPlane(at == TaxiPlace.DropOff ? level.DropOff : level.Finish));
            var direction = graph.LaneDirection(point.Lane);
            position = GroundPlane.ToWorld(point.Position) + new Vector3(0f, body.Transform.Position.Y, 0f);
            heading = MathF.Atan2(direction.X, direction.Y);
        }

        body.Velocity = Vector3.Zero;
        body.AngularVelocity = 0f;
        body.MoveTo(position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading));
    }

    /// <summary>Call after each frame.</summary>
    public void Observe()
    {
        var cars = _traffic.Cars;
        if (_standing.Length != cars.Count)
        {
            _standing = new float[cars.Count];
            _respawns = cars.Select(c => c.Respawns).ToArray();
        }

        var dt = _host.Clock.DeltaTime;
        var taxi = VehicleController.Driven;
        var graph = _traffic.Graph;
        var (taxiLane, taxiS) = taxi is not null && graph is not null ? LaneOf(graph, taxi) : (-1, 0f);
        for (var i = 0; i < cars.Count; i++)
        {
            var car = cars[i];
            var queued = taxiLane >= 0 && ((car.Piece == taxiLane && car.S < taxiS) || (car.Piece >= 0 && LeadsOnlyInto(graph!, car.Piece, taxiLane)));
            if (car.Respawns != _respawns[i] || queued || car.Piece < 0 || (car.Speed >= StandingSpeed && !car.Held))
            {
                _respawns[i] = car.Respawns;
                _standing[i] = 0f;
                continue;
            }

            var before = _standing[i];
            _standing[i] += dt;
            if (Trace is not null && _standing[i] >= TraceAfter && (before < TraceAfter || (int)((_standing[i] - TraceAfter) / 5f) != (int)((before - TraceAfter) / 5f)))
            {
                Trace.WriteLine(string.Create(CultureInfo.InvariantCulture, $"t {_host.Clock.FrameCount / 60f:0.0} stand {_standing[i]:0.0} s: {Describe(car)}; taxi on lane {taxiLane} at {taxiS:0.0}"));
            }

            if (_standing[i] > LongestStand)
            {
                LongestStand = _standing[i];
                var p = car.Transform.Position;
                LongestStandAt = string.Create(CultureInfo.InvariantCulture,
                    $"{car.SceneObject.Name} at ({p.X:0}, {p.Z:0}) on piece {car.Piece}{(car.Held ? ", held" : string.Empty)}, gap {car.Gap:0.0} m, granted {car.GrantedTurn}; taxi at ({taxi?.Transform.Position.X:0}, {taxi?.Transform.Position.Z:0}) on lane {taxiLane}");
            }
        }

        WatchPeople(cars, taxi);
    }

    private void WatchPeople(IReadOnlyList<TrafficCar> cars, VehicleController? taxi)
    {
        var people = Pedestrian.Live;
        var any = false;
        _inCarNow.Clear();
        for (var k = 0; k < people.Count; k++)
        {
            var at = people[k].PlanePosition;
            var person = ColliderShape.Circle(at, 0.05f, 0.1f, 1.7f);
            string? car = null;
            for (var i = 0; i < cars.Count && car is null; i++)
            {
                if (cars[i].Piece >= 0 && Inside(cars[i].GetComponent<BoxCollider>(), person))
                {
                    car = cars[i].SceneObject.Name;
                }
            }

            if (car is null && taxi is not null && Inside(taxi.GetComponent<BoxCollider>(), person))
            {
                car = taxi.SceneObject.Name;
            }

            if (car is not null)
            {
                if (!any)
                {
                    Report(people[k], car);
                    any = true;
                }

                if (Trace is not null && !_inCar.ContainsKey(people[k]))
                {
                    var p = people[k];
                    var c = cars.FirstOrDefault(x => x.SceneObject.Name == car);
                    Trace.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"t {_host.Clock.FrameCount / 60f:0.00} {p.SceneObject.Name} at ({at.X:0.0}, {at.Y:0.0}) {(p.Waiting ? "waiting" : "walking")} edge {p.Edge}{(Crossing(p.Edge) ? " crossing" : string.Empty)} dodge ({p.Dodge.X:0.0}, {p.Dodge.Y:0.0}) inside {(c is null ? car + $" speed {taxi?.ForwardSpeed:0.0}" : Describe(c) + $" speed {c.Speed:0.0}")}"));
                }

                _inCarNow.Add(people[k]);
                var stay = _inCar.GetValueOrDefault(people[k]) + _host.Clock.DeltaTime;
                _inCar[people[k]] = stay;
                LongestInCar = MathF.Max(LongestInCar, stay);
            }
        }

        foreach (var gone in _inCar.Keys.Where(p => !_inCarNow.Contains(p)).ToList())
        {
            _inCar.Remove(gone);
        }
    }

    /// <summary>A standing car is traced once it has stood this long.</summary>
    private const float TraceAfter = 15f;

    private string Describe(TrafficCar car)
    {
        var p = car.Transform.Position;
        var behind = car.StoppedBehind switch
        {
            TrafficCar other => $" {other.SceneObject.Name} (piece {other.Piece} at {other.S:0.0}, {other.StoppedFor}, speed {other.Speed:0.0}, granted {other.GrantedTurn})",
            Pedestrian person => $" {person.SceneObject.Name} (at ({person.PlanePosition.X:0.0}, {person.PlanePosition.Y:0.0}) edge {person.Edge}{(Crossing(person.Edge) ? " crossing" : string.Empty)}{(person.Waiting ? ", waiting" : string.Empty)}, dodge {person.Dodge.Length():0.0} m)",
            null when car.StoppedFor == TrafficStop.Junction => " the taxi (its place in the order)",
            _ => string.Empty,
        };
        return string.Create(CultureInfo.InvariantCulture,
            $"{car.SceneObject.Name} at ({p.X:0}, {p.Z:0}) piece {car.Piece} at {car.S:0.0}{(car.Held ? " held" : string.Empty)}{(car.Passing ? " passing" : string.Empty)} for {car.StoppedFor}{behind}, gap {car.Gap:0.0}, next {car.NextTurn}, granted {car.GrantedTurn}");
    }

    private bool Crossing(int edge) => _walks is { } walks && edge >= 0 && walks.CrossingOf(edge) >= 0;

    private static bool Inside(BoxCollider? body, in ColliderShape person) => body is { IsLive: true } && body.WorldShape().Overlaps(person);

    private void Report(Pedestrian person, string car)
    {
        if (FramesWithPersonInCar++ == 0)
        {
            var p = person.PlanePosition;
            FirstPersonInCar = string.Create(CultureInfo.InvariantCulture, $"{person.SceneObject.Name} inside {car} at ({p.X:0.0}, {p.Y:0.0}), {(person.Waiting ? "waiting" : "walking")}, frame {_host.Clock.FrameCount}");
        }
    }

    /// <summary>
    /// The piece goes on into <paramref name="lane"/> and nowhere else: a turn into it, or a lane
    /// whose one way on is into it (the same road round a corner), so a car on it queues for that lane.
    /// </summary>
    private static bool LeadsOnlyInto(RoadGraph graph, int piece, int lane)
    {
        if (graph.IsTurnPiece(piece))
        {
            return graph.TurnToLane(graph.TurnOfPiece(piece)) == lane;
        }

        var turns = graph.TurnsFrom(piece);
        return turns.Length == 1 && graph.TurnToLane(turns[0]) == lane;
    }

    /// <summary>The lane the taxi stands in and how far along it, when it stands on one.</summary>
    private static (int Lane, float S) LaneOf(RoadGraph graph, VehicleController taxi)
    {
        var p = GroundPlane.ToPlane(taxi.Transform.Position);
        var f = GroundPlane.ToPlane(taxi.Transform.Forward);
        var point = graph.Nearest(p, f);
        return Vector2.Distance(point.Position, p) < graph.LaneWidth ? (point.Lane, point.S) : (-1, 0f);
    }
}
