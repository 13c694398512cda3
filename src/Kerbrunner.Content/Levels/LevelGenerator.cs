using System.Globalization;
using System.Numerics;
using Kerbrunner.Content.City;
using Kerbrunner.Packages.Roads;

namespace Kerbrunner.Content.Levels;

/// <summary>
/// Makes the forty levels from the city's road graph: for each, a start, a pick-up, a drop-off
/// and a finish on lanes away from junctions, the passenger on the pavement beside the pick-up,
/// and the shortest routes between them along the lanes. Within a mode the drive grows longer
/// and the streets busier; every level's drive fits the shortest countdown with room to spare
/// and one tank of fuel. The same city always gives the same levels.
/// </summary>
public static class LevelGenerator
{
    public const int LevelsPerMode = 10;

    /// <summary>The shortest countdown a level can draw, in seconds.</summary>
    public const float ShortestCountdown = 180f;

    /// <summary>
    /// The most a level's three routes may take to drive at <see cref="RouteTiming"/>'s speeds:
    /// the rest of the shortest countdown is left for traffic, a detour to a pump and a driver
    /// less sure of the way than the estimate.
    /// </summary>
    public const float DriveBudget = ShortestCountdown * 0.6f;

    /// <summary>Fuel burnt per second of accelerating and the level at which the taxi stops, in percent of a tank.</summary>
    public const float BurnRate = Gameplay.TaxiBuilder.BurnRate;
    public const float EmptyAt = 5f;

    /// <summary>How far the parked taxi stands right of its lane's centre, toward the kerb.</summary>
    public const float ParkOffset = 0.8f;

    /// <summary>How far ahead of the parked taxi the passenger waits on the pavement.</summary>
    public const float PassengerAhead = 6f;

    /// <summary>The planned drive time of the first and the last level of a mode, in seconds.</summary>
    public const float EasiestDrive = 40f;
    public const float HardestDrive = 90f;

    /// <summary>Share of a level's drive in each leg: to the pick-up, to the drop-off, to the finish.</summary>
    private static readonly float[] LegShare = { 0.3f, 0.45f, 0.25f };

    private static readonly string[] ModeNames = { "Day", "Autumn", "Snow", "Night" };

    private static readonly string[] Places =
    {
        "the station", "the harbour", "the museum", "the old theatre", "the market", "the hospital",
        "the stadium", "the university", "the town hall", "the park gates", "the library", "the hotel",
    };

    private static readonly string[] Finishes =
    {
        "Well driven! Now head back to the taxi rank.",
        "Fare paid. Follow the arrows to the taxi rank.",
        "A happy customer! Drive to the rank to finish your shift.",
    };

    /// <summary>Planned drive time of a level, by its place in its mode.</summary>
    public static float PlannedSeconds(int withinMode)
        => EasiestDrive + ((HardestDrive - EasiestDrive) * withinMode / (LevelsPerMode - 1f));

    /// <summary>Cars on the roads round the taxi: 30 on a mode's first level, 50 on its last.</summary>
    public static int TrafficFor(int withinMode) => 30 + (int)MathF.Round(20f * withinMode / (LevelsPerMode - 1f));

    /// <summary>People on the pavements round the taxi: 60 to 150.</summary>
    public static int PeopleFor(int withinMode) => 60 + (10 * withinMode);

    /// <summary>Fuel a level's routes burn with the accelerator held all the way, in percent of a tank.</summary>
    public static float FuelFor(float driveSeconds) => driveSeconds * BurnRate;

    public static IReadOnlyList<LevelData> Generate(CityLayout layout, int count = 40)
    {
        var levels = new List<LevelData>(count);
        for (var i = 0; i < count; i++)
        {
            levels.Add(Make(layout, i));
        }

        return levels;
    }

    private static LevelData Make(CityLayout layout, int index)
    {
        var roads = layout.Roads;
        var random = new SeededRandom((layout.Seed * 1009) + index);
        var withinMode = index % LevelsPerMode;
        var planned = PlannedSeconds(withinMode);
        var used = new List<Vector2>();
        var start = RandomPoint(roads, random);
        used.Add(start.Position);
        var pickUp = Next(layout, random, start, planned * LegShare[0], used, needsPavement: true);
        var toPickUp = Route(roads, start, pickUp);
        var dropOff = Next(layout, random, pickUp, planned * LegShare[1], used, needsPavement: false);
        var toDropOff = Route(roads, pickUp, dropOff);

        // The last leg takes up what the first two left of the plan, so the drive grows steadily through the mode.
        var left = planned - RouteTiming.Seconds(toPickUp) - RouteTiming.Seconds(toDropOff);
        var finish = Next(layout, random, dropOff, MathF.Max(left, planned * LegShare[2] * 0.5f), used, needsPavement: false);
        var routes = new[] { toPickUp, toDropOff, Route(roads, dropOff, finish) };
        var drive = routes.Sum(RouteTiming.Seconds);
        if (drive > DriveBudget || FuelFor(drive) > 100f - EmptyAt)
        {
            throw new InvalidOperationException($"level {index + 1} takes {drive:0.0} s to drive, more than the {DriveBudget:0} s a level may take");
        }

        var lane = roads.LaneDirection(pickUp.Lane);
        var right = GroundPlane.RightOf(lane);
        var from = Places[random.Range(0, Places.Length)];
        var to = Places[(Array.IndexOf(Places, from) + 1 + random.Range(0, Places.Length - 1)) % Places.Length];
        return new LevelData
        {
            Index = index,
            Caption = string.Create(CultureInfo.InvariantCulture, $"{ModeNames[index / LevelsPerMode % ModeNames.Length]} · Level {withinMode + 1}"),
            Start = new Pose(World(start.Position), Heading(roads.LaneDirection(start.Lane))),
            PickUp = World(pickUp.Position),
            Park = new Pose(World(pickUp.Position + (right * ParkOffset)), Heading(lane)),
            PassengerStart = World(PassengerSpot(layout, pickUp)),
            DropOff = World(dropOff.Position),
            Finish = World(finish.Position),
            StartObjective = $"A passenger is waiting near {from}. Follow the arrows and pick them up.",
            FirstObjective = $"Take your passenger to {to}.",
            SecondObjective = Finishes[index % Finishes.Length],
            Routes = routes,
            Traffic = TrafficFor(withinMode),
            People = PeopleFor(withinMode),
        };
    }

    /// <summary>Where the passenger waits: on the pavement line right of the pick-up lane, a few steps ahead of the parked taxi.</summary>
    public static Vector2 PassengerSpot(CityLayout layout, RoadPoint pickUp) => PavementBeside(layout, pickUp).Position;

    private static WalkPoint PavementBeside(CityLayout layout, RoadPoint pickUp)
    {
        var o = layout.Options;
        var lane = layout.Roads.LaneDirection(pickUp.Lane);
        var fromLaneToPavement = o.CarriagewayHalfWidth + (o.PavementWidth / 2f) - (o.LaneWidth / 2f);
        var wanted = pickUp.Position + (GroundPlane.RightOf(lane) * fromLaneToPavement) + (lane * PassengerAhead);
        return layout.Walks.Nearest(wanted);
    }

    /// <summary>A point in the middle of a random lane long enough to stop on, away from junctions.</summary>
    private static RoadPoint RandomPoint(RoadGraph roads, SeededRandom random)
    {
        while (true)
        {
            var lane = random.Range(0, roads.LaneCount);
            var length = roads.LaneLength(lane);
            if (length >= 30f)
            {
                return roads.PointOnLane(lane, length * random.Range(0.35f, 0.65f));
            }
        }
    }

    /// <summary>
    /// The candidate whose route from <paramref name="from"/> takes closest to <paramref name="wanted"/>
    /// seconds, on another road and away from the level's other points.
    /// </summary>
    private static RoadPoint Next(CityLayout layout, SeededRandom random, RoadPoint from, float wanted, List<Vector2> used, bool needsPavement)
    {
        var roads = layout.Roads;
        var path = new List<Vector3>();
        RoadPoint? best = null;
        var bestError = float.MaxValue;
        for (var attempt = 0; attempt < 160; attempt++)
        {
            var candidate = RandomPoint(roads, random);
            if (RoadGraph.RoadOfLane(candidate.Lane) == RoadGraph.RoadOfLane(from.Lane)
                || used.Any(p => Vector2.Distance(p, candidate.Position) < 40f)
                || (needsPavement && PavementBeside(layout, candidate).Offset > 0.5f))
            {
                continue;
            }

            if (roads.FindPath(from, candidate, path) < 0f)
            {
                continue;
            }

            var error = MathF.Abs(RouteTiming.Seconds(path) - wanted);
            if (error < bestError)
            {
                best = candidate;
                bestError = error;
            }
        }

        var chosen = best ?? throw new InvalidOperationException("no road point can be reached from the level's last one");
        used.Add(chosen.Position);
        return chosen;
    }

    private static IReadOnlyList<Vector3> Route(RoadGraph roads, RoadPoint from, RoadPoint to)
    {
        var points = new List<Vector3>();
        roads.FindPath(from, to, points);
        return points.Select(Round).ToArray();
    }

    // The level file keeps centimetres and hundredths of a degree; the levels made here are
    // rounded the same way, so a level read back from the file is the level that was made.
    private static Vector3 World(Vector2 p) => Round(GroundPlane.ToWorld(p));

    private static Vector3 Round(Vector3 p) => new(Round(p.X), 0f, Round(p.Z));

    private static float Heading(Vector2 direction) => Round(GroundPlane.HeadingDegrees(direction));

    private static float Round(float v) => MathF.Round(v * 100f) / 100f;
}
