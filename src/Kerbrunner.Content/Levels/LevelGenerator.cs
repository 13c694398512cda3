using System.Globalization;
using System.Numerics;
using Kerbrunner.Content.City;
using Kerbrunner.Packages.Roads;

namespace Kerbrunner.Content.Levels;

/// <summary>
/// Makes the forty levels from the city's road graph: for each, a start, a pick-up, a drop-off
/// and a finish on lanes away from junctions, chosen so that the legs grow longer through a
/// mode, with the routes between them along the lanes. The same city always gives the same levels.
/// </summary>
public static class LevelGenerator
{
    /// <summary>Length of the whole route of a mode's first and last level, in metres.</summary>
    public const float ShortestRoute = 520f;
    public const float LongestRoute = 1250f;

    private static readonly string[] Places =
    {
        "the station", "the harbour", "the museum", "the old theatre", "the market", "the hospital",
        "the stadium", "the university", "the town hall", "the park gates", "the library", "the hotel",
    };

    public static IReadOnlyList<LevelData> Generate(CityLayout layout, int count = 40)
    {
        var roads = layout.Roads;
        var levels = new List<LevelData>(count);
        var path = new List<Vector3>();
        for (var i = 0; i < count; i++)
        {
            var random = new SeededRandom(layout.Seed * 1009 + i);
            var withinMode = i % 10;
            var total = ShortestRoute + ((LongestRoute - ShortestRoute) * withinMode / 9f);
            var start = RandomPoint(roads, random);
            var pickUp = Farther(roads, random, start, total * 0.28f, path);
            var dropOff = Farther(roads, random, pickUp, total * 0.46f, path);
            var finish = Farther(roads, random, dropOff, total * 0.26f, path);
            var routes = new[] { Route(roads, start, pickUp), Route(roads, pickUp, dropOff), Route(roads, dropOff, finish) };
            var pickUpWorld = GroundPlane.ToWorld(pickUp.Position);
            var laneDir = roads.LaneDirection(pickUp.Lane);
            var kerb = GroundPlane.RightOf(laneDir) * (layout.Options.LaneWidth + (layout.Options.PavementWidth * 0.6f));
            var from = Places[random.Range(0, Places.Length)];
            var to = Places[(Array.IndexOf(Places, from) + 1 + random.Range(0, Places.Length - 1)) % Places.Length];
            levels.Add(new LevelData
            {
                Index = i,
                Caption = string.Create(CultureInfo.InvariantCulture, $"Level {i + 1}"),
                Start = new Pose(GroundPlane.ToWorld(start.Position), GroundPlane.HeadingDegrees(roads.LaneDirection(start.Lane))),
                PickUp = pickUpWorld,
                Park = new Pose(pickUpWorld, GroundPlane.HeadingDegrees(laneDir)),
                PassengerStart = GroundPlane.ToWorld(pickUp.Position + kerb + (laneDir * 3f)),
                DropOff = GroundPlane.ToWorld(dropOff.Position),
                Finish = GroundPlane.ToWorld(finish.Position),
                StartObjective = $"A passenger is waiting near {from}. Follow the arrows and pick them up.",
                FirstObjective = $"Take your passenger to {to}.",
                SecondObjective = "Well driven! Now head for the taxi rank to finish.",
                Routes = routes,
            });
        }

        return levels;
    }

    /// <summary>A point in the middle third of a random lane, away from junctions.</summary>
    private static RoadPoint RandomPoint(RoadGraph roads, SeededRandom random)
    {
        var lane = random.Range(0, roads.LaneCount);
        var length = roads.LaneLength(lane);
        return roads.PointOnLane(lane, length * random.Range(0.35f, 0.65f));
    }

    /// <summary>The candidate whose route from <paramref name="from"/> comes closest to <paramref name="wanted"/> metres.</summary>
    private static RoadPoint Farther(RoadGraph roads, SeededRandom random, RoadPoint from, float wanted, List<Vector3> scratch)
    {
        var best = RandomPoint(roads, random);
        var bestError = float.MaxValue;
        for (var attempt = 0; attempt < 120; attempt++)
        {
            var candidate = RandomPoint(roads, random);
            if (RoadGraph.RoadOfLane(candidate.Lane) == RoadGraph.RoadOfLane(from.Lane))
            {
                continue;
            }

            scratch.Clear();
            var length = roads.FindPath(from, candidate, scratch);
            if (length < 0)
            {
                continue;
            }

            var error = MathF.Abs(length - wanted);
            if (error < bestError)
            {
                best = candidate;
                bestError = error;
            }
        }

        return best;
    }

    private static IReadOnlyList<Vector3> Route(RoadGraph roads, RoadPoint from, RoadPoint to)
    {
        var points = new List<Vector3>();
        roads.FindPath(from, to, points);
        return points;
    }
}
