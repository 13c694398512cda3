/*
 * Checks the generated city as plain data, with no scene or host running: one seed gives one
 * layout, built things keep clear of roads and of each other, and the road and walk graphs can be
 * travelled. The tests share one static layout made from default options, so they must only read
 * it; the seed test generates further layouts of its own. Ground positions are Vector2 values
 * whose Y is the world's Z, so RoadX is compared with X and RoadZ with Y.
 */
using System.Numerics;
using Kerbrunner.Content.City;
using Kerbrunner.Packages.Roads;

namespace Kerbrunner.Content.Tests.City;

public class CityLayoutTests
{
    private static readonly CityLayout City = CityGenerator.Generate(new CityOptions());

    [Fact]
    public async Task One_seed_makes_one_city_on_any_thread_and_another_seed_another()
    {
        // Generated again on a pool thread, so generator state tied to a thread or left over from
        // the first run would show as a different city.
        var again = await Task.Run(() => CityGenerator.Generate(new CityOptions()));
        Assert.Equal(City.Fingerprint(), again.Fingerprint());
        // Collections are compared element by element in order, so the same buildings listed in
        // another order would fail too.
        Assert.Equal(City.Buildings, again.Buildings);
        Assert.Equal(City.Trees, again.Trees);

        var other = CityGenerator.Generate(new CityOptions { Seed = 99 });
        Assert.NotEqual(City.Fingerprint(), other.Fingerprint());
    }

    [Fact]
    public void The_city_is_a_grid_of_at_least_eight_by_eight_blocks_of_all_kinds()
    {
        Assert.True(City.Blocks.Count >= 64);
        // Nine road lines each way cross at 81 junctions and enclose 8 x 8 = 64 blocks, the least
        // allowed above.
        Assert.Equal(9 * 9, City.Roads.JunctionCount);
        Assert.Contains(City.Blocks, b => b.Kind == BlockKind.Park);
        Assert.True(City.Buildings.Count > 200);
        var heights = City.Buildings.Select(b => b.Height).ToArray();
        Assert.True(heights.Max() > 3f * heights.Min(), "buildings of varied height");
        Assert.True(City.Buildings.Select(b => b.Palette).Distinct().Count() >= 6, "and colour");
        Assert.NotEmpty(City.Trees);
        Assert.NotEmpty(City.Lamps);
        Assert.Equal(City.Walks.CrossingCount, 2 * City.Roads.RoadCount);
    }

    [Fact]
    public void Nothing_built_stands_on_a_road_or_on_another_building()
    {
        var half = City.Options.CarriagewayHalfWidth;
        // Road lines count as endless here, so a point in line with a road but beyond its end is
        // also rejected. The margin widens the strip on both sides.
        bool OnRoad(Vector2 p, float margin) =>
            City.RoadX.Any(x => MathF.Abs(p.X - x) < half + margin) || City.RoadZ.Any(z => MathF.Abs(p.Y - z) < half + margin);

        foreach (var b in City.Buildings)
        {
            var lo = b.Center - (b.Size / 2f);
            var hi = b.Center + (b.Size / 2f);
            // Tests the building's whole extent, not its centre: with a half width of 4 and a
            // building from 10 to 20, a road line anywhere between 6 and 24 fails.
            Assert.False(City.RoadX.Any(x => x > lo.X - half && x < hi.X + half), $"building at {b.Center} over a north-south road");
            Assert.False(City.RoadZ.Any(z => z > lo.Y - half && z < hi.Y + half), $"building at {b.Center} over a west-east road");
        }

        for (var i = 0; i < City.Buildings.Count; i++)
        {
            // Starting at i + 1 takes each pair once and never compares a building with itself.
            for (var k = i + 1; k < City.Buildings.Count; k++)
            {
                var d = Vector2.Abs(City.Buildings[i].Center - City.Buildings[k].Center);
                var reach = (City.Buildings[i].Size + City.Buildings[k].Size) / 2f;
                // Boxes overlap only if they do so on both axes. Widths 10 and 6 give a reach of
                // 8: centres 7 apart overlap in X, while 8 apart merely touch and pass.
                Assert.False(d.X < reach.X && d.Y < reach.Y, $"buildings {i} and {k} overlap");
            }
        }

        Assert.All(City.Trees, t => Assert.False(OnRoad(t.Position, 0.2f), $"tree at {t.Position} on a road"));
        Assert.All(City.Lamps, l => Assert.False(OnRoad(l.Position, 0.1f), $"lamp at {l.Position} on a road"));
    }

    [Fact]
    public void Fuel_stations_are_at_least_six_and_one_is_near_every_street()
    {
        Assert.True(City.FuelStations.Count >= 6);
        // Each station becomes a pair of east/west and north/south flags. Only four such pairs
        // exist, so four distinct ones mean a station in every quadrant.
        var quadrants = City.FuelStations.Select(s => (s.PumpCenter.X > City.Center.X, s.PumpCenter.Y > City.Center.Y)).Distinct().Count();
        Assert.Equal(4, quadrants);

        // From any junction, a pump is a short drive away.
        var reach = 0.35f * (City.Max - City.Min).Length();
        for (var j = 0; j < City.Roads.JunctionCount; j++)
        {
            var p = City.Roads.Junction(j);
            // The limit is 35% of the city's diagonal, measured as a straight line and not along
            // the roads.
            Assert.Contains(City.FuelStations, s => Vector2.Distance(s.PumpCenter, p) < reach);
        }
    }

    [Fact]
    public void A_station_is_driven_through_from_its_lane_past_the_pump_and_back()
    {
        foreach (var s in City.FuelStations)
        {
            Assert.True(s.Entry.Offset < 0.5f && s.Exit.Offset < 0.5f, $"station {s.Index} leaves and rejoins a lane");
            Assert.Equal(s.Entry.Lane, s.Exit.Lane);
            // Both points are on the same lane, as checked just before, which is what makes their
            // S values comparable: the exit must lie farther along it.
            Assert.True(s.Exit.S > s.Entry.S);
            // For unit vectors, a dot product above 0.99 allows about 8 degrees between the
            // station and its lane.
            Assert.True(Vector2.Dot(City.Roads.LaneDirection(s.Entry.Lane), s.Along) > 0.99f);
            Assert.Contains(s.DriveThrough, p => Vector2.Distance(p, s.PumpCenter) < 0.01f);
            Assert.True(s.Forecourt.Contains(s.PumpCenter));
            // Treats each building as a circle through its corners plus 4 m. A 6 by 8 building has
            // a half diagonal of 5, so its centre must be at least 9 m from the pump.
            Assert.DoesNotContain(City.Buildings, b => Vector2.Distance(b.Center, s.PumpCenter) < (b.Size.Length() / 2f) + 4f);
        }
    }

    [Fact]
    public void The_road_graph_joins_every_lane_and_its_routes_stay_on_the_road()
    {
        var g = City.Roads;
        // The fixed seed repeats the same pairs of lanes, so a failure can be reproduced.
        var random = new Random(3);
        var waypoints = new List<Vector3>();
        var planner = new RoutePlanner(g);
        for (var k = 0; k < 100; k++)
        {
            var from = g.PointOnLane(random.Next(g.LaneCount), 5f);
            var to = g.PointOnLane(random.Next(g.LaneCount), 20f);
            var length = planner.FindPath(from, to, waypoints);
            Assert.True(length >= 0f, $"no way from lane {from.Lane} to {to.Lane}");
            // No route can be shorter than the straight line between its ends; 0.01 absorbs
            // rounding.
            Assert.True(length >= Vector2.Distance(from.Position, to.Position) - 0.01f);
            foreach (var w in waypoints)
            {
                var p = new Vector2(w.X, w.Z);
                // Being near one road line in either direction is enough, so the smaller of the
                // two distances decides.
                var fromCentre = MathF.Min(City.RoadX.Min(x => MathF.Abs(p.X - x)), City.RoadZ.Min(z => MathF.Abs(p.Y - z)));
                Assert.True(fromCentre <= City.Options.CarriagewayHalfWidth, $"waypoint {p} off the carriageway");
            }
        }
    }

    [Fact]
    public void The_walk_graph_is_connected_and_keeps_to_pavements_crossings_and_parks()
    {
        var w = City.Walks;
        // Flood fill from node 0. Nodes are marked when pushed, not when popped, so each enters
        // the stack at most once; any still unmarked at the end cannot be reached.
        var seen = new bool[w.NodeCount];
        var stack = new Stack<int>();
        stack.Push(0);
        seen[0] = true;
        while (stack.Count > 0)
        {
            var n = stack.Pop();
            foreach (var e in w.EdgesAt(n))
            {
                var m = w.OtherEnd(e, n);
                if (!seen[m])
                {
                    seen[m] = true;
                    stack.Push(m);
                }
            }
        }

        Assert.All(seen, Assert.True);
        var half = City.Options.CarriagewayHalfWidth;
        for (var e = 0; e < w.EdgeCount; e++)
        {
            var mid = w.PointOn(e, 0.5f);
            // Takes the first and last road lines as the city's edges, so the lists must be in
            // ascending order. Each road then counts only between those edges, unlike the endless
            // lines in the building test.
            var inX = mid.X > City.RoadX[0] - half && mid.X < City.RoadX[^1] + half;
            var inZ = mid.Y > City.RoadZ[0] - half && mid.Y < City.RoadZ[^1] + half;
            var onRoad = (inZ && City.RoadX.Any(x => MathF.Abs(mid.X - x) < half)) || (inX && City.RoadZ.Any(z => MathF.Abs(mid.Y - z) < half));
            // Works both ways: a crossing's midpoint must be on a road, and the midpoint of any
            // other edge must be off it.
            Assert.Equal(w.EdgeKind(e) == WalkEdgeKind.Crossing, onRoad);
            if (w.EdgeKind(e) == WalkEdgeKind.Path)
            {
                // A midpoint outside every block gives null, which fails as well.
                Assert.Equal(BlockKind.Park, City.BlockAt(mid)?.Kind);
            }
        }

        var path = new List<Vector3>();
        var length = w.FindPath(City.Min, City.Max, path);
        Assert.True(length > Vector2.Distance(City.Min, City.Max));
        // The returned length must match the sum of the path's legs, compared to one decimal
        // place.
        Assert.Equal(length, path.Zip(path.Skip(1), Vector3.Distance).Sum(), 1);
    }
}
