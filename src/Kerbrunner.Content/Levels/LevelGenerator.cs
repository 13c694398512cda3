using System.Globalization;
using System.Numerics;
using Kerbrunner.Content.City;
using Kerbrunner.Packages.Roads;

namespace Kerbrunner.Content.Levels;

/// <summary>
/// Makes the forty levels from the city's road graph: for each, a start, a pick-up, a drop-off
/// and a finish on lanes away from junctions, the passenger on the pavement beside the pick-up,
/// and the shortest routes between them along the lanes. Every level is timed at a player's pace
/// (<see cref="RoutePace.Player"/>) with what the traffic costs at its junctions, and fits the
/// shortest countdown with <see cref="Margin"/> to spare and one tank of fuel. Within a mode the
/// level grows longer, busier and takes more turns. The same city always gives the same levels.
/// </summary>
public static class LevelGenerator
{
    public const int LevelsPerMode = 10;

    /// <summary>The shortest countdown a level can draw, in seconds.</summary>
    public const float ShortestCountdown = 180f;

    /// <summary>Seconds a player should still have on the shortest countdown at the finish.</summary>
    public const float Margin = 20f;

    /// <summary>The most a level may take a player, traffic and all: the shortest countdown less the margin.</summary>
    public const float TimeBudget = ShortestCountdown - Margin;

    /// <summary>
    /// Seconds the countdown runs at the three stops while not driving the route: slowing into
    /// each trigger and pulling away after the cut-scene (the cut-scenes themselves stop the countdown).
    /// </summary>
    public const float StopsAllowance = 6f;

    /// <summary>
    /// Seconds lost at each junction on the way per car on the roads over <see cref="QuietTraffic"/>:
    /// waiting for cross traffic and behind queues. Measured with the levels figure: with 30 cars a
    /// player loses about 2 s a junction, with 43 to 48 about 6 to 9 s.
    /// </summary>
    public const float JunctionWaitPerCar = 0.4f;

    public const int QuietTraffic = 24;

    /// <summary>Fuel burnt per second of accelerating and the level at which the taxi stops, in percent of a tank.</summary>
    public const float BurnRate = Gameplay.TaxiBuilder.BurnRate;
    public const float EmptyAt = 5f;

    /// <summary>How far the parked taxi stands right of its lane's centre, toward the kerb.</summary>
    public const float ParkOffset = 0.8f;

    /// <summary>How far ahead of the parked taxi the passenger waits on the pavement.</summary>
    public const float PassengerAhead = 6f;

    /// <summary>The planned time of the first and the last level of a mode at a player's pace, traffic and stops included, in seconds.</summary>
    public const float EasiestLevel = 100f;
    public const float HardestLevel = 135f;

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

    /// <summary>Planned time of a level at a player's pace, by its place in its mode.</summary>
    public static float PlannedSeconds(int withinMode)
        => EasiestLevel + ((HardestLevel - EasiestLevel) * withinMode / (LevelsPerMode - 1f));

    /// <summary>Turns left or right at junctions over a level's three routes: 2 on a mode's first level, 6 on its last.</summary>
    public static int TurnsFor(int withinMode) => 2 + (int)MathF.Round(4f * withinMode / (LevelsPerMode - 1f));

    /// <summary>Cars on the roads round the taxi: 30 on a mode's first level, 46 on its last.</summary>
    public static int TrafficFor(int withinMode) => 30 + (int)MathF.Round(16f * withinMode / (LevelsPerMode - 1f));

    /// <summary>People on the pavements round the taxi: 60 to 150.</summary>
    public static int PeopleFor(int withinMode) => 60 + (10 * withinMode);

    /// <summary>Fuel a level's routes burn with the accelerator held all the way, in percent of a tank.</summary>
    public static float FuelFor(float driveSeconds) => driveSeconds * BurnRate;

    /// <summary>Seconds a player loses to traffic at one junction with this many cars on the roads.</summary>
    public static float JunctionWait(int traffic) => JunctionWaitPerCar * MathF.Max(0, traffic - QuietTraffic);

    /// <summary>
    /// What a level takes a player on the countdown: its routes at a player's pace, the waits at
    /// their junctions in the level's traffic, and the stops.
    /// </summary>
    public static float PlayerSeconds(StopLines stops, IEnumerable<IReadOnlyList<Vector3>> routes, int traffic)
        => routes.Sum(r => PlayerLeg(stops, r, traffic)) + StopsAllowance;

    /// <summary>One route at a player's pace with the waits at its junctions.</summary>
    public static float PlayerLeg(StopLines stops, IReadOnlyList<Vector3> route, int traffic)
        => PlayerLeg(route, stops.Junctions(route), traffic);

    private static float PlayerLeg(IReadOnlyList<Vector3> route, List<(float Along, bool Turns)> junctions, int traffic)
        => RouteTiming.Seconds(route, RoutePace.Player, junctions.ConvertAll(j => j.Along)) + (junctions.Count * JunctionWait(traffic));

    /// <summary>Seconds a player takes to drive a level's routes (<see cref="RoutePace.Player"/>), junctions and all, without traffic.</summary>
    public static float PlayerDrive(StopLines stops, IEnumerable<IReadOnlyList<Vector3>> routes)
        => routes.Sum(r => RouteTiming.Seconds(r, RoutePace.Player, stops.Along(r)));

    public static IReadOnlyList<LevelData> Generate(CityLayout layout, int count = 40)
    {
        var stops = new StopLines(layout.Roads);
        var levels = new List<LevelData>(count);
        for (var i = 0; i < count; i++)
        {
            levels.Add(Make(layout, stops, i));
        }

        return levels;
    }

    private static LevelData Make(CityLayout layout, StopLines stops, int index)
    {
        var roads = layout.Roads;
        var random = new SeededRandom((layout.Seed * 1009) + index);
        var withinMode = index % LevelsPerMode;
        var traffic = TrafficFor(withinMode);
        var driving = PlannedSeconds(withinMode) - StopsAllowance;
        var turns = TurnsFor(withinMode);
        var plan = new LegPlan(layout, stops, random, traffic, index);
        var used = new List<Vector2>();
        var start = RandomPoint(roads, random);
        used.Add(start.Position);

        // The turns shared out over the legs as the drive is; the last leg takes up what the first two left.
        var firstTurns = (int)MathF.Round(turns * LegShare[0]);
        // Each leg is held within its share of the budget and a little more, so the legs after it still fit.
        var budget = TimeBudget - StopsAllowance;
        var pickUp = plan.Next(start, driving * LegShare[0], firstTurns, budget * (LegShare[0] + 0.1f), used, needsPavement: true);
        var toPickUp = Route(roads, start, pickUp);
        var secondTurns = Math.Max(0, (int)MathF.Round(turns * (LegShare[0] + LegShare[1])) - stops.Turns(toPickUp));
        var firstLeg = PlayerLeg(stops, toPickUp, traffic);
        var dropOff = plan.Next(pickUp, driving * LegShare[1], secondTurns, (budget * (LegShare[0] + LegShare[1] + 0.05f)) - firstLeg, used, needsPavement: false);
        var toDropOff = Route(roads, pickUp, dropOff);

        var spent = firstLeg + PlayerLeg(stops, toDropOff, traffic);
        var lastTurns = Math.Max(0, turns - stops.Turns(toPickUp) - stops.Turns(toDropOff));
        var finish = plan.Next(dropOff, MathF.Max(driving - spent, driving * LegShare[2] * 0.5f), lastTurns, budget - spent, used, needsPavement: false);
        var routes = new[] { toPickUp, toDropOff, Route(roads, dropOff, finish) };
        var total = PlayerSeconds(stops, routes, traffic);
        if (total > TimeBudget || FuelFor(PlayerDrive(stops, routes)) > 100f - EmptyAt)
        {
            throw new InvalidOperationException($"level {index + 1} takes a player about {total:0.0} s in its traffic, more than the {TimeBudget:0} s a level may take (the shortest countdown, {ShortestCountdown:0} s, less {Margin:0} s to spare)");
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
            Traffic = traffic,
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

    /// <summary>Chooses a level's points one after another, each by the route that leads to it from the last.</summary>
    private sealed class LegPlan(CityLayout layout, StopLines stops, SeededRandom random, int traffic, int index)
    {
        /// <summary>A turn more or fewer than wanted weighs as much as this many seconds off the wanted time.</summary>
        private const float SecondsPerTurn = 10f;

        private readonly List<Vector3> _path = new();

        /// <summary>
        /// The candidate whose route from <paramref name="from"/> takes a player closest to
        /// <paramref name="wanted"/> seconds (its junctions' waits included) with closest to
        /// <paramref name="turns"/> turns, and no more than <paramref name="most"/> seconds; on
        /// another road and away from the level's other points.
        /// </summary>
        public RoadPoint Next(RoadPoint from, float wanted, int turns, float most, List<Vector2> used, bool needsPavement)
        {
            var roads = layout.Roads;
            RoadPoint? best = null;
            var bestError = float.MaxValue;
            // A short leg is rare among points drawn over the whole city: the draw goes on until one fits.
            for (var attempt = 0; attempt < 400 || (best is null && attempt < 4000); attempt++)
            {
                var candidate = RandomPoint(roads, random);
                if (RoadGraph.RoadOfLane(candidate.Lane) == RoadGraph.RoadOfLane(from.Lane)
                    || used.Any(p => Vector2.Distance(p, candidate.Position) < 40f)
                    || (needsPavement && PavementBeside(layout, candidate).Offset > 0.5f))
                {
                    continue;
                }

                if (roads.FindPath(from, candidate, _path) < 0f)
                {
                    continue;
                }

                // The junctions found once, for both the time and the turns.
                var junctions = stops.Junctions(_path);
                var seconds = PlayerLeg(_path, junctions, traffic);
                var error = MathF.Abs(seconds - wanted) + (SecondsPerTurn * Math.Abs(junctions.Count(j => j.Turns) - turns));
                if (seconds <= most && error < bestError)
                {
                    best = candidate;
                    bestError = error;
                }
            }

            var chosen = best ?? throw new InvalidOperationException($"level {index + 1}: no road point can be reached from the level's last one within the {most:0} s left");
            used.Add(chosen.Position);
            return chosen;
        }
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
