/*
 * Checks the built-in level file in three ways: it is exactly what the generator and writer make
 * of the default city, its levels keep their limits of time, fuel and growing difficulty, and
 * LevelFile.Parse refuses spoiled files with a message that says where. The spoiling tests parse
 * the good text into a JSON tree, change it and hand it back as text. The file records the city's
 * seed and fingerprint, so it has to be read against this same shared layout. Indexes in code
 * start at 0, but messages count levels from 1.
 */
using System.Text.Json.Nodes;
using Kerbrunner.Content.City;
using Kerbrunner.Content.Levels;

namespace Kerbrunner.Content.Tests.Levels;

public class LevelFileTests
{
    private static readonly CityLayout City = CityGenerator.Generate(new CityOptions());

    [Fact]
    public void The_committed_level_file_is_what_the_level_tool_makes_of_the_city()
    {
        var made = LevelFile.Write(LevelGenerator.Generate(City), City);

        // Byte for byte: run `dotnet run --project tools/Kerbrunner.LevelTool` and commit the file when this fails.
        Assert.True(made == LevelFile.BuiltInText(), "levels.json is stale: run the level tool and commit its file");
    }

    [Fact]
    public void A_level_read_back_from_the_file_writes_the_same_file()
    {
        var text = LevelFile.BuiltInText();
        // Parsing and writing must be exact inverses: a field that is dropped, reordered or
        // rounded on the way changes the text.
        Assert.Equal(text, LevelFile.Write(LevelFile.Parse(text, "levels.json", City), City));
    }

    [Fact]
    public void Every_level_fits_the_shortest_countdown_at_a_players_pace_and_grows_harder_through_its_mode()
    {
        var levels = LevelFile.LoadBuiltIn(City);
        var stops = new StopLines(City.Roads);
        Assert.Equal(40, levels.Count);
        foreach (var mode in levels.GroupBy(l => l.Mode))
        {
            var list = mode.OrderBy(l => l.Index).ToList();
            Assert.Equal(10, list.Count);
            // The position k restarts at 0 in each mode, and the planned time depends on it rather
            // than on the level's overall index.
            for (var k = 0; k < list.Count; k++)
            {
                var player = LevelGenerator.PlayerSeconds(stops, list[k].Routes, list[k].Traffic);
                // The estimated drive must leave the margin unused even under the shortest
                // countdown.
                Assert.InRange(player, 0f, LevelGenerator.ShortestCountdown - LevelGenerator.Margin);
                // The fuel for the drive must fit between a full 100 and the level at which the
                // tank counts as empty.
                Assert.InRange(LevelGenerator.FuelFor(LevelGenerator.PlayerDrive(stops, list[k].Routes)), 0f, 100f - LevelGenerator.EmptyAt);
                // Keeps each level within 20 seconds either way of the time planned for its place
                // in the mode.
                Assert.InRange(player, LevelGenerator.PlannedSeconds(k) - 20f, LevelGenerator.PlannedSeconds(k) + 20f);
                if (k > 0)
                {
                    // Both numbers must rise strictly; a level with equal traffic or equal people
                    // fails.
                    Assert.True(list[k].Traffic > list[k - 1].Traffic && list[k].People > list[k - 1].People, $"level {list[k].Index + 1} is no busier than the one before");
                }
            }

            // Harder by the end of the mode: more turns and longer in the traffic, not only farther.
            int Turns(LevelData l) => l.Routes.Sum(stops.Turns);
            float Player(LevelData l) => LevelGenerator.PlayerSeconds(stops, l.Routes, l.Traffic);
            // Compares the last three of the ten levels with the first three, so single levels may
            // dip. If the first three take 4, 5 and 6 turns, the average is 5 and the last three
            // must average above 6.5.
            Assert.True(list.Skip(7).Average(Turns) > list.Take(3).Average(Turns) + 1.5, $"mode {mode.Key}'s last levels take hardly more turns than its first");
            Assert.True(list.Skip(7).Average(Player) > list.Take(3).Average(Player) + 20f, $"mode {mode.Key}'s last levels take hardly longer than its first");
        }
    }

    [Fact]
    public void A_players_pace_slows_for_every_junction_and_finds_each_turn()
    {
        // Level 1's routes: each junction on the way costs a player time, and a player is far slower than the autopilot.
        var level = LevelFile.LoadBuiltIn(City)[0];
        var stops = new StopLines(City.Roads);
        foreach (var route in level.Routes)
        {
            var junctions = stops.Junctions(route);
            // An empty list means no slowing down, so the two timings differ only by what the
            // junctions cost.
            var plain = RouteTiming.Seconds(route, RoutePace.Player, Array.Empty<float>());
            var paced = RouteTiming.Seconds(route, RoutePace.Player, junctions.Select(j => j.Along).ToList());
            // A route that meets no junction is let through, since both timings are then the same.
            Assert.True(paced > plain || junctions.Count == 0, "slowing for the junctions took no time");
            // Even without slowing for junctions, the player must need over 1.4 times the default
            // pace: more than 140 seconds where that takes 100.
            Assert.True(plain > RouteTiming.Seconds(route) * 1.4f, "a player's pace is hardly slower than the autopilot's");
        }

        // A straight route has no junction to turn at; a made-up one through a stop line and round a corner turns once.
        var roads = City.Roads;
        // Looks for any lane with a left turn instead of naming one, so the test does not depend
        // on lane numbering.
        var lane = Enumerable.Range(0, roads.LaneCount).First(l => roads.TurnsFrom(l).ToArray().Any(t => roads.TurnKindOf(t) == Kerbrunner.Packages.Roads.TurnKind.Left));
        var left = roads.TurnsFrom(lane).ToArray().First(t => roads.TurnKindOf(t) == Kerbrunner.Packages.Roads.TurnKind.Left);
        // Defaults to -1 because 0 could be a real turn, and the lane may offer no way straight
        // on.
        var straightOn = roads.TurnsFrom(lane).ToArray().FirstOrDefault(t => roads.TurnKindOf(t) == Kerbrunner.Packages.Roads.TurnKind.Straight, -1);
        var path = new List<System.Numerics.Vector3>();
        // Runs from near the start of the lane to 5 m into the lane after the turn, so the path
        // passes a single junction.
        Assert.True(roads.FindPath(roads.PointOnLane(lane, 1f), roads.PointOnLane(roads.TurnToLane(left), 5f), path) > 0f);
        Assert.Equal(1, stops.Turns(path));
        Assert.Single(stops.Junctions(path));
        if (straightOn >= 0)
        {
            Assert.True(roads.FindPath(roads.PointOnLane(lane, 1f), roads.PointOnLane(roads.TurnToLane(straightOn), 5f), path) > 0f);
            // Driving straight on still counts as a junction but not as a turn.
            Assert.Equal((1, 0), (stops.Junctions(path).Count, stops.Turns(path)));
        }
    }

    /// <summary>
    /// Each entry holds a label, a change to make to a good file, and a piece of the message it
    /// must cause. The changes run only inside the test, each on its own tree. Level(root, 3) is
    /// the fourth entry, hence "level 4" in its message.
    /// </summary>
    public static TheoryData<string, Action<JsonNode>, string> BadFiles => new()
    {
        { "a missing field", root => Level(root, 3).AsObject().Remove("dropOff"), "levels.json: level 4, field 'dropOff': is missing" },
        { "a missing text", root => Level(root, 0)["objectives"]!.AsObject().Remove("pickedUp"), "level 1, field 'objectives.pickedUp': is missing" },
        { "an index out of range", root => Level(root, 39)["index"] = 40, "level 40, field 'index': is 40, outside 0 to 39" },
        { "an index out of order", root => Level(root, 5)["index"] = 6, "level 6, field 'index': is 6, but this is entry 5" },
        { "a point off the road", root => Level(root, 12)["finish"] = new JsonArray(3000, 3000), "level 13, field 'finish': [3000, 3000] is off the road" },
        { "a route point off the road", root => Level(root, 7)["routes"]![1]![2] = new JsonArray(-900, 17), "level 8, field 'routes[1][2]': [-900, 17] is off the road" },
        { "a route that misses its stop", root => Level(root, 2)["routes"]![0]!.AsArray().RemoveAt(Level(root, 2)["routes"]![0]!.AsArray().Count - 1), "level 3, field 'routes[0]': must run from the start" },
        { "a passenger in the road", root => Level(root, 9)["passenger"] = Level(root, 9)["pickUp"]!.DeepClone(), "level 10, field 'passenger'" },
        { "two routes", root => Level(root, 1)["routes"]!.AsArray().RemoveAt(2), "level 2, field 'routes': must be a list of three routes" },
        { "a wrong count of levels", root => root["levels"]!.AsArray().RemoveAt(39), "levels.json: field 'levels' has 39 entries; the game has 40 levels" },
        { "a number as text", root => Level(root, 20)["traffic"] = "many", "level 21, field 'traffic': must be a whole number" },
        { "too much traffic", root => Level(root, 20)["traffic"] = 500, "level 21, field 'traffic': is 500, outside 0 to 80" },
        { "more traffic than a player gets through in time", root => Level(root, 39)["traffic"] = 80, "level 40, field 'routes': take a player about" },
        { "a straight route through a block of houses", root => StraightAcross(root, BlockKind.Buildings), "level 1, field 'routes[0][0]': the leg from […] to […] passes through a building at [" },
        { "a straight route across a park", root => StraightAcross(root, BlockKind.Park), "level 1, field 'routes[0][0]': the leg from […] to […] leaves the road at [" },
        { "another city's fingerprint", root => root["city"]!["fingerprint"] = "0123456789abcdef", "levels.json: field 'city.fingerprint': the levels were made for another city (seed 2024, 0123456789abcdef)" },
        { "another city's seed", root => root["city"]!["seed"] = 7, "levels.json: field 'city.fingerprint': the levels were made for another city (seed 7," },
        { "no city", root => root.AsObject().Remove("city"), "levels.json: field 'city' is missing" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_refused_naming_the_file_the_level_and_the_field(string what, Action<JsonNode> spoil, string message)
    {
        // Parsed afresh for each case, so one case's damage cannot reach another.
        var root = JsonNode.Parse(LevelFile.BuiltInText())!;
        spoil(root);

        var e = Assert.Throws<ContentException>(() => LevelFile.Parse(root.ToJsonString(), "levels.json", City));

        // "…" in the expected message stands for any text (a point's numbers).
        var at = 0;
        // The pieces must occur in order, as each search starts where the last match ended. "from
        // […] to […] passes" splits into three pieces, with any numbers allowed between them; a
        // message without the mark is a plain substring search.
        foreach (var part in message.Split('…'))
        {
            var found = e.Message.IndexOf(part, at, StringComparison.Ordinal);
            Assert.True(found >= 0, $"{what}: {e.Message}");
            at = found + part.Length;
        }
    }

    [Fact]
    public void A_file_that_is_not_json_is_refused_by_name()
    {
        // The JSON breaks off inside a list. The odd file name shows that the message uses the
        // name passed in, not that of the built-in file.
        var e = Assert.Throws<ContentException>(() => LevelFile.Parse("{ \"levels\": [", "mine.json", City));
        Assert.StartsWith("mine.json: is not valid JSON", e.Message);
    }

    [Fact]
    public void A_route_too_long_for_the_countdown_is_refused()
    {
        var root = JsonNode.Parse(LevelFile.BuiltInText())!;

        // Up and down the start's lane forty times before setting off: every point on the road, far too long a drive.
        var route = Level(root, 0)["routes"]![0]!.AsArray();
        var there = route[0]!.DeepClone();
        var back = route[1]!.DeepClone();
        // Each round inserts the pair there, back after the first point. With A and B as the first
        // two points, one round gives A, A, B, B and two give A, A, B, A, B, B: every round adds
        // one return trip, and the route's ends stay where they were.
        for (var i = 0; i < 40; i++)
        {
            // A JSON node can have only one parent, so each insertion needs its own clone.
            route.Insert(1, back.DeepClone());
            route.Insert(1, there.DeepClone());
        }

        var e = Assert.Throws<ContentException>(() => LevelFile.Parse(root.ToJsonString(), "levels.json", City));
        Assert.Contains("level 1, field 'routes': take a player about", e.Message);
    }

    /// <summary>
    /// Takes the zero-based index, one less than the number in messages.
    /// </summary>
    private static JsonNode Level(JsonNode root, int index) => root["levels"]![index]!;

    /// <summary>
    /// Level 1 starts on the road west of a block and its first route runs straight over the block
    /// to the road east of it, then on to the pick-up: every point on the road, the line between
    /// two of them through the houses, or over the lawn of a park.
    /// </summary>
    private static void StraightAcross(JsonNode root, BlockKind kind)
    {
        // A block of buildings must have a house centre inside it; otherwise the line might cross
        // empty ground and hit nothing.
        var block = City.Blocks.First(b => b.Kind == kind && (kind == BlockKind.Park || City.Buildings.Any(h => Inside(b, h.Center))));
        // Runs the line through the middle of that house, or through the middle of the park.
        var z = kind == BlockKind.Park ? block.Center.Y : City.Buildings.First(h => Inside(block, h.Center)).Center.Y;
        // A block in column c lies between road lines c and c + 1, so both ends of the line are on
        // a road.
        var west = new JsonArray(City.RoadX[block.Column], z);
        var east = new JsonArray(City.RoadX[block.Column + 1], z);
        var level = Level(root, 0);
        // The start moves with the route, because a route that does not begin there is refused for
        // another reason. It is cloned since the same node joins the route below.
        level["start"]!["at"] = west.DeepClone();
        var route = level["routes"]![0]!.AsArray();
        // Kept so the rebuilt route still ends at its stop, leaving the leg across the block as
        // the fault to be reported.
        var pickUp = route[^1]!.DeepClone();
        route.Clear();
        route.Add(west);
        route.Add(east);
        route.Add(pickUp);
    }

    private static bool Inside(CityBlock b, System.Numerics.Vector2 p) => p.X > b.Min.X && p.X < b.Max.X && p.Y > b.Min.Y && p.Y < b.Max.Y;
}
