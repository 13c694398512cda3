/*
 * Checks the road graph on small street grids: where lanes lie, which turns join them, which turns
 * conflict, and whether the routes found are the shortest. A lane is a one-way strip between two
 * junctions and a turn joins the end of one lane to the start of the next, so a route is a list of
 * pieces that alternates between them. Grid junctions are numbered row by row from the south-west,
 * so junction 4 is the centre of a 3 by 3 grid. Reference gives a slow, plain answer to compare
 * the route search with.
 */
using System.Numerics;
using Kerbrunner.Packages.Roads;

namespace Kerbrunner.Packages.Tests.Roads;

public class RoadGraphTests
{
    [Fact]
    public void Lanes_keep_to_the_right_and_stop_short_of_the_junctions()
    {
        var g = GridRoads.Build(2, 1);
        Assert.Equal(2, g.LaneCount);

        // Lane 0 runs east (+x): its right hand is -z.
        Assert.Equal(new Vector2(1f, 0f), g.LaneDirection(0));
        // Each lane lies 2 m to the right of the road's middle line; the Y of a plane vector is
        // the world's z.
        Assert.Equal(-2f, g.LaneStart(0).Y, 3);
        Assert.Equal(2f, g.LaneStart(1).Y, 3);
        Assert.Equal(8.5f, g.LaneStart(0).X, 3);
        // 8.5 m are left free at each junction, so a 60 m road has lanes of 43 m.
        Assert.Equal(GridRoads.Spacing - 17f, g.LaneLength(0), 3);
    }

    [Fact]
    public void A_junction_offers_every_way_on_but_back_and_a_dead_end_turns_round()
    {
        var g = GridRoads.Build(3, 3);
        var centre = 4;
        var into = Enumerable.Range(0, g.LaneCount).First(l => g.LaneTo(l) == centre);
        var turns = g.TurnsFrom(into).ToArray();
        Assert.Equal(3, turns.Length);
        // Both sides are sorted because the order in which a junction lists its turns is not part
        // of what is tested.
        Assert.Equal(new[] { TurnKind.Left, TurnKind.Right, TurnKind.Straight }.Order(), turns.Select(g.TurnKindOf).Order());
        Assert.DoesNotContain(turns, t => g.TurnToLane(t) == RoadGraph.OppositeLane(into));

        // A road with nothing at its far end: the only way on is back.
        var line = GridRoads.Build(2, 1);
        var dead = line.TurnsFrom(0).ToArray();
        Assert.Single(dead);
        Assert.Equal(TurnKind.UTurn, line.TurnKindOf(dead[0]));
    }

    [Fact]
    public void Turns_that_cross_conflict_and_turns_that_keep_apart_do_not()
    {
        var g = GridRoads.Build(3, 3);
        // Finds the turn over the centre by the junctions it comes from and goes to. Single also
        // checks that there is exactly one lane each way between neighbours.
        int Turn(int fromJunction, int toJunction)
        {
            var inLane = Enumerable.Range(0, g.LaneCount).Single(l => g.LaneFrom(l) == fromJunction && g.LaneTo(l) == 4);
            var outLane = Enumerable.Range(0, g.LaneCount).Single(l => g.LaneFrom(l) == 4 && g.LaneTo(l) == toJunction);
            return g.TurnBetween(inLane, outLane);
        }

        // Junctions round the centre 4: 1 south, 7 north, 3 west, 5 east.
        var northbound = Turn(1, 7);
        var southbound = Turn(7, 1);
        var eastbound = Turn(3, 5);
        var northRight = Turn(1, 5);
        var southRight = Turn(7, 3);
        // Names follow the direction of travel: a southbound car that leaves to the east turns
        // left, across the northbound lane.
        var southLeft = Turn(7, 5);
        Assert.False(g.TurnsConflict(northbound, southbound));
        Assert.False(g.TurnsConflict(northRight, southRight));
        Assert.True(g.TurnsConflict(northbound, eastbound));
        Assert.True(g.TurnsConflict(northbound, southLeft));
        Assert.True(g.TurnsConflict(northRight, southLeft), "both end in the eastbound lane");
    }

    [Fact]
    public void Every_lane_can_reach_every_other()
    {
        // Leaves out the road between the two inner junctions. The pair must name the lower number
        // first, as the grid builder does, or nothing is left out.
        var g = GridRoads.Build(4, 3, (5, 6));
        for (var from = 0; from < g.LaneCount; from++)
        {
            // A breadth-first search with lanes as nodes and turns as links; marking a lane when
            // it is queued keeps it from being queued twice.
            var seen = new bool[g.LaneCount];
            var queue = new Queue<int>();
            queue.Enqueue(from);
            seen[from] = true;
            while (queue.Count > 0)
            {
                foreach (var t in g.TurnsFrom(queue.Dequeue()))
                {
                    var next = g.TurnToLane(t);
                    if (!seen[next])
                    {
                        seen[next] = true;
                        queue.Enqueue(next);
                    }
                }
            }

            Assert.All(seen, Assert.True);
        }
    }

    [Fact]
    public void Shortest_routes_match_an_exhaustive_search_and_follow_connected_pieces()
    {
        var g = GridRoads.Build(4, 4, (5, 6), (9, 13));
        // The fixed seed makes the same 200 pairs come up in each run.
        var random = new Random(7);
        var pieces = new List<int>();
        for (var k = 0; k < 200; k++)
        {
            // At most 40 m along, which stays inside a lane of 43 m.
            var from = g.PointOnLane(random.Next(g.LaneCount), (float)random.NextDouble() * 40f);
            var to = g.PointOnLane(random.Next(g.LaneCount), (float)random.NextDouble() * 40f);
            var length = g.FindRoute(from, to, pieces);

            Assert.Equal(Reference(g, from, to), length, 2);
            // A lane's number is also its piece number, and the list is refilled by each search.
            // With both points in order on one lane it holds that lane alone, and the loop below
            // does not run.
            Assert.Equal(from.Lane, pieces[0]);
            Assert.Equal(to.Lane, pieces[^1]);
            for (var i = 1; i < pieces.Count; i++)
            {
                // Compared exactly: each piece must start at the very point where the one before
                // it ends.
                Assert.Equal(g.Pieces.End(pieces[i - 1]), g.Pieces.Start(pieces[i]));
            }
        }
    }

    [Fact]
    public void A_lane_with_a_cost_is_gone_round_when_the_way_round_is_shorter_than_the_cost_and_kept_when_not()
    {
        var g = GridRoads.Build(3, 3);
        var planner = new RoutePlanner(g);
        var pieces = new List<int>();
        var from = g.PointOnLane(Enumerable.Range(0, g.LaneCount).First(l => g.LaneFrom(l) == 0 && g.LaneTo(l) == 1), 5f);
        var to = g.PointOnLane(Enumerable.Range(0, g.LaneCount).First(l => g.LaneFrom(l) == 4 && g.LaneTo(l) == 7), 20f);
        var plain = planner.FindRoute(from, to, pieces);
        // Pieces go lane, turn, lane, so index 2 is the second lane, here the one from junction 1
        // to 4.
        var lane = pieces[2];
        Assert.False(g.IsTurnPiece(lane));

        // A cost beyond the detour: another way, that lane left out, its length what it drives.
        var round = planner.FindRoute(from, to, pieces, new Dictionary<int, float> { [lane] = 1000f });
        Assert.DoesNotContain(lane, pieces);
        Assert.True(round > plain && round < plain + 1000f, $"{plain} then {round}");
        // The rest of the first lane, all pieces between, and the part of the last lane up to the
        // goal. The cost is not in the sum because that lane is not driven.
        Assert.Equal(round, pieces.Skip(1).SkipLast(1).Sum(g.Pieces.Length) + (g.LaneLength(from.Lane) - from.S) + to.S, 2);

        // A cost smaller than any detour: the same way, and the cost counted in its length.
        var kept = planner.FindRoute(from, to, pieces, new Dictionary<int, float> { [lane] = 1f });
        Assert.Contains(lane, pieces);
        Assert.Equal(plain + 1f, kept, 3);
    }

    [Fact]
    public void A_point_behind_on_the_same_lane_is_reached_round_the_block()
    {
        var g = GridRoads.Build(3, 3);
        var lane = Enumerable.Range(0, g.LaneCount).First(l => g.LaneFrom(l) == 0 && g.LaneTo(l) == 1);
        var waypoints = new List<Vector3>();

        var ahead = g.FindPath(g.PointOnLane(lane, 10f), g.PointOnLane(lane, 30f), waypoints);
        Assert.Equal(20f, ahead, 3);
        // A straight run within one lane needs only its two end points.
        Assert.Equal(2, waypoints.Count);

        var behind = g.FindPath(g.PointOnLane(lane, 30f), g.PointOnLane(lane, 10f), waypoints);
        // The lanes alone give 13 m left on this one, three of 43 m and 10 m on return, 152 m in
        // all; the four turns at the corners must take it past 172 m.
        Assert.True(behind > 4f * (GridRoads.Spacing - 17f), $"went round the block: {behind}");
        Assert.All(waypoints, w => Assert.True(GridRoads.DistanceToLanes(g, new Vector2(w.X, w.Z)) < 0.01f));
        var walked = 0f;
        for (var i = 1; i < waypoints.Count; i++)
        {
            walked += Vector3.Distance(waypoints[i - 1], waypoints[i]);
        }

        // The waypoints must follow the curves closely enough for their straight steps to add up
        // to the reported length.
        Assert.Equal(behind, walked, 1);
    }

    /// <summary>
    /// In the third case the point is 1 m from the westbound lane at z = 2 and 3 m from the
    /// eastbound one, yet the eastward heading wins.
    /// </summary>
    [Theory]
    [InlineData(30f, -1f, 1f, 0f, 0)]
    [InlineData(30f, 1f, -1f, 0f, 1)]
    [InlineData(30f, 1f, 1f, 0f, 0)]
    public void The_nearest_lane_can_prefer_the_way_a_car_faces(float x, float z, float headingX, float headingZ, int expectedLane)
    {
        var g = GridRoads.Build(2, 1);
        var p = g.Nearest(new Vector2(x, z), new Vector2(headingX, headingZ));
        Assert.Equal(expectedLane, p.Lane);
        // Holds for both lanes only because x = 30 is the middle of the road: 30 - 8.5 and 51.5 -
        // 30 are both 21.5.
        Assert.Equal(x - 8.5f, p.S, 3);
    }

    /// <summary>Bellman-Ford over lanes: the answer every search must agree with.</summary>
    private static float Reference(RoadGraph g, RoadPoint from, RoadPoint to)
    {
        // A goal ahead on the same lane needs no turn. One behind falls through and is found by
        // coming round to the lane again.
        if (from.Lane == to.Lane && to.S >= from.S)
        {
            return to.S - from.S;
        }

        // Holds the shortest distance found so far to the end of each lane, so the first lane
        // counts only what is left of it.
        var dist = Enumerable.Repeat(float.PositiveInfinity, g.LaneCount).ToArray();
        dist[from.Lane] = g.LaneLength(from.Lane) - from.S;
        var best = float.PositiveInfinity;
        // A shortest way passes the end of a lane at most once, so as many rounds as there are
        // lanes are enough for the distances to settle.
        for (var round = 0; round < g.LaneCount; round++)
        {
            for (var t = 0; t < g.TurnCount; t++)
            {
                var a = g.TurnFromLane(t);
                var c = g.TurnToLane(t);
                if (float.IsInfinity(dist[a]))
                {
                    continue;
                }

                var arrive = dist[a] + g.Pieces.Length(g.PieceOfTurn(t));
                if (c == to.Lane)
                {
                    // The goal is partway along its lane, so only to.S is added here, while the
                    // entry below takes the full lane for ways that go on past it.
                    best = MathF.Min(best, arrive + to.S);
                }

                dist[c] = MathF.Min(dist[c], arrive + g.LaneLength(c));
            }
        }

        return best;
    }
}
