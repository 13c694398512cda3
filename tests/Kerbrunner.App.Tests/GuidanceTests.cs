/*
 * Checks the planned way from the taxi to the level's current goal, and the maps, road arrows and
 * readout drawn from it. RouteGuidance holds the goal, range and pumps, and its Guide holds the
 * way's points, progress and optional pump stop. The tests move the taxi, set the fuel or enter a
 * trigger, run some frames so the guidance can catch up, and then compare. The helpers at the end
 * measure distances on the ground plane and are shared by the tests.
 */
using System.Numerics;
using Kerbrunner.App.Tests.Reliability;
using Kerbrunner.Content.Art;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.Play;
using Kerbrunner.Game.Play.Guidance;
using Kerbrunner.Game.Play.Level;
using Kerbrunner.Game.State;
using Kerbrunner.Game.Vehicle;
using Kerbrunner.Packages.Minimap;
using Kerbrunner.Packages.Roads;

namespace Kerbrunner.App.Tests;

/// <summary>The way to the level's goal in the real gameplay scene: on the roads, re-planned off it, by a pump when the tank is low, and the full map.</summary>
public sealed class GuidanceTests
{
    /// <summary>
    /// Counted from zero, so this is the fifth level; it lies in mode 0, which Drive sets along
    /// with it.
    /// </summary>
    private const int Level = 4;

    private static GameRun Drive() => GameRun.Driving((PrefKeys.LevelToPlay, Level), (PrefKeys.ModeToPlay, 0));

    private static RouteGuidance Guidance(GameRun run) => run.Host.World.FindPath("Guidance")!.GetComponent<RouteGuidance>()!;

    /// <summary>
    /// Looked up at each use, so it follows the live manager instead of holding on to the taxi of
    /// an earlier run.
    /// </summary>
    private static SceneObject Taxi => GameManager.Live!.Taxi!;

    [Fact]
    public void The_way_runs_along_the_roads_to_each_goal_in_turn_and_the_maps_and_road_arrows_show_it()
    {
        using var run = Drive();
        var guidance = Guidance(run);
        var game = GameManager.Live!;
        // The goals in the order the level asks for them. Each row gives the trigger to enter, the
        // panel that answers and the click that lets the level go on; the last has no click
        // because its panel ends the level.
        var legs = new (SceneObject Goal, GoalKind Kind, string Tag, string Panel, string? Ok)[]
        {
            (game.firstTriggerCube[Level], GoalKind.PickUp, Tags.FirstTrigger, "Canvas/FirstObjective", "click @onFirstTriggerObjectiveOkButtonClick"),
            (game.secondTriggerCube[Level], GoalKind.DropOff, Tags.SecondTrigger, "Canvas/SecondObjective", "click @onSecondTriggerObjectiveOkButtonClick"),
            (game.thirdTriggerCube[Level], GoalKind.Finish, Tags.ThirdTrigger, "Canvas/LevelComplete", null),
        };
        foreach (var (goal, kind, tag, panel, ok) in legs)
        {
            // Two frames let the guidance take up the new goal before it is read.
            run.Script("frames 2");
            Assert.Equal(kind, guidance.Goal);
            AssertOnTheRoads(guidance, goal);
            Assert.Equal(guidance.Guide!.Remaining, guidance.Distance);
            Assert.Equal(GoalReadout.Format(guidance.Distance), run.Host.World.FindPath("Canvas/Hud/Goal/Pill/Distance")!.GetComponent<Label>()!.Text);

            // The corner map draws the same way, and the road arrows lie on it ahead of the taxi.
            var corner = game.miniMap!.GetComponent<MinimapMap>()!;
            Assert.Equal(guidance.Route.Points.Count, corner.RouteLine!.Points.Count);
            var arrows = run.Host.World.FindPath("RouteArrows")!.Children.Where(a => a.ActiveSelf).ToArray();
            Assert.NotEmpty(arrows);
            foreach (var arrow in arrows)
            {
                // Measured against the segments between the points, not the points themselves,
                // since an arrow may lie anywhere along the way.
                Assert.True(DistanceToWay(guidance, GroundPlane.ToPlane(arrow.Transform.Position)) < 0.05f, $"an arrow lies off the way to the {kind}");
            }

            WholeGame.EnterTrigger(run, tag);
            WholeGame.WaitFor(run, panel, 60);
            if (ok is not null)
            {
                run.Script(ok);
            }
        }

        // After the finish there is no goal left, so the way must be empty and the distance pill
        // hidden instead of keeping the last leg.
        run.Script("frames 2");
        Assert.Equal(GoalKind.None, guidance.Goal);
        Assert.Empty(guidance.Route.Points);
        Assert.False(run.Host.World.FindPath("Canvas/Hud/Goal/Pill")!.ActiveSelf);
    }

    [Fact]
    public void Following_the_way_keeps_it_and_leaving_it_plans_a_new_one_from_where_the_taxi_is()
    {
        using var run = Drive();
        var guidance = Guidance(run);
        var guide = guidance.Guide!;
        run.Script("frames 2");
        // The plan counter tells a kept way from a new one that happens to look the same.
        var plans = guide.Plans;
        var remaining = guide.Remaining;

        // Thirty metres further on along the way, facing as it runs there, so the jump looks like
        // ordinary progress.
        var along = guide.PointAt(guide.Progress + 30f, out var direction);
        Place(along, direction);
        run.Script("seconds 1");
        Assert.Equal(plans, guide.Plans);
        // The length left must drop by the 30 metres moved, give or take 3: from 200 it may end
        // between 167 and 173.
        Assert.InRange(guide.Remaining, remaining - 33f, remaining - 27f);

        // Off down a street the way does not take.
        var roads = guidance.Roads!;
        // Takes the middle of each lane, drops those within 40 metres of the way and picks the one
        // nearest the taxi, so the spot is clearly off the way but still on a road.
        var detour = Enumerable.Range(0, roads.LaneCount)
            .Select(lane => roads.PointOnLane(lane, roads.LaneLength(lane) / 2f))
            .Where(p => DistanceToWay(guidance, p.Position) > 40f)
            .OrderBy(p => Vector2.Distance(p.Position, GroundPlane.ToPlane(Taxi.Transform.Position)))
            .First();
        Place(detour.Position, roads.LaneDirection(detour.Lane));
        run.Script("seconds 0.5");
        // Half a second off the way must not plan again yet, so a short slip keeps the way.
        Assert.Equal(plans, guide.Plans);
        run.Script("seconds 0.5");

        // Exactly one new plan within the full second: none would leave the taxi without a way,
        // and more would mean planning over and over.
        Assert.Equal(plans + 1, guide.Plans);
        Assert.True(Vector2.Distance(guide.Points[0], detour.Position) < 0.5f, "the new way does not start at the taxi");
        Assert.Equal(GoalKind.PickUp, guidance.Goal);
        AssertOnTheRoads(guidance, GameManager.Live!.firstTriggerCube[Level]);
    }

    [Fact]
    public void A_tank_that_will_not_last_leads_by_a_pump_with_the_range_as_a_ring_and_a_fill_leads_straight_again()
    {
        using var run = Drive();
        var guidance = Guidance(run);
        var guide = guidance.Guide!;
        var fuel = carRigidBody.Live!;
        run.Script("frames 2");
        Assert.False(guidance.NeedsPump);
        // A radius of zero means that no ring is drawn.
        Assert.Equal(0f, guidance.Route.RingRadius);
        AssertPumps(guidance, standOut: false);

        // Enough for the way and a little more, but the gauge is in the red: the pumps stand out, the way stays.
        fuel.currentamount = carRigidBody.StopsAt + FuelRange.Reserve + (guidance.FuelPerMetre * (guide.Remaining + 40f));
        // Guards the setup: on a longer way this amount would lie above the low-fuel mark and the
        // pumps would rightly not stand out.
        Assert.True(fuel.currentamount <= RouteGuidance.LowFuel, $"level {Level + 1}'s pick-up is too far for this case");
        run.Script("frames 2");
        Assert.False(guidance.NeedsPump);
        AssertPumps(guidance, standOut: true);

        // The readout follows in the very frame the way changes, as the maps do.
        fuel.currentamount = 12f;
        // A single frame on purpose; a second one would hide a readout that lags behind the way.
        run.Script("frames 1");
        Assert.True(guidance.NeedsPump);
        Assert.Equal(GoalKind.Pump, guidance.Heading);
        Assert.True(guide.Stop is not null && DistanceToWay(guidance, guide.Stop.Stop) < 1f, "the way does not go by the pump");
        // Remaining runs to the goal and ToStop to the pump, so with a stop on the way the first
        // must be the longer; the readout shows the second.
        Assert.True(guide.Remaining > guide.ToStop, "the way ends at the pump, not at the goal");
        Assert.Equal(guide.ToStop, guidance.Distance);
        Assert.Equal("Fuel pump", run.Host.World.FindPath("Canvas/Hud/Goal/Pill/Name")!.GetComponent<Label>()!.Text);
        Assert.Equal(guidance.Range, guidance.Route.RingRadius, 3);
        AssertPumps(guidance, standOut: true);

        // The ring on the corner map is the range round the taxi, at the map's scale.
        var corner = GameManager.Live!.miniMap!.GetComponent<MinimapMap>()!;
        var ring = corner.RingLine!.Points;
        var area = corner.MarkerArea!.Rect;
        var middle = new Vector2(area.Width / 2f, area.Height / 2f);
        Assert.NotEmpty(ring);
        // Range over view radius gives the share of the half width. With a range of 300, a view
        // radius of 150 and an area 200 wide, each point lies 200 from the middle, outside the
        // area. Distances are compared to one decimal.
        Assert.All(ring, p => Assert.Equal(guidance.Range / corner.ViewRadius * area.Width / 2f, Vector2.Distance(p, middle), 1));

        fuel.RefilFuel();
        run.Script("frames 2");
        Assert.False(guidance.NeedsPump);
        Assert.Null(guide.Stop);
        Assert.Equal(GoalKind.PickUp, guidance.Heading);
        Assert.Equal(0f, guidance.Route.RingRadius);
        AssertPumps(guidance, standOut: false);

        // A few metres short of the pick-up on its lane with the tank all but dry: the ring shows,
        // but no pump is nearer than the goal, so the way leads straight there.
        var roads = guidance.Roads!;
        var pickUp = GameManager.Live!.firstTriggerCube[Level];
        var goal = roads.Nearest(GroundPlane.ToPlane(pickUp.Transform.Position));
        // S is the goal's distance along its lane, so half of it puts the taxi behind the goal and
        // on the same lane: 20 becomes 10.
        Place(roads.PointOnLane(goal.Lane, goal.S / 2f).Position, roads.LaneDirection(goal.Lane));
        // Leaves a tenth of a unit above the stop level and the reserve, too little for the rest
        // of the way, so a pump is needed even this close.
        fuel.currentamount = carRigidBody.StopsAt + FuelRange.Reserve + 0.1f;
        run.Script("seconds 1");
        Assert.True(guidance.NeedsPump);
        Assert.True(guidance.Route.RingRadius > 0f);
        // A needed pump does not force a detour: NeedsPump stays true for the ring while the stop
        // is null and the heading is the goal.
        Assert.Null(guide.Stop);
        Assert.Equal(GoalKind.PickUp, guidance.Heading);
        AssertOnTheRoads(guidance, pickUp);
    }

    /// <summary>
    /// Each row opens and closes the map by its own means: the same key or button twice, the cancel
    /// key or button, or the pointer. Escape must close the map without pausing as well, which the
    /// last check of the test covers.
    /// </summary>
    [Theory]
    [InlineData("key M", "key M")]
    [InlineData("pad Back", "pad Back")]
    [InlineData("key M", "key Escape")]
    [InlineData("pad Back", "pad B")]
    [InlineData("tap Canvas/Hud/Minimap", "click Canvas/FullMap/Card/Close")]
    public void The_full_map_opens_and_closes_by_key_pad_and_pointer_while_the_clock_runs_on(string open, string close)
    {
        using var run = Drive();
        var timer = TimeManager.Live!;
        Act(run, open);
        run.Script("""
            frames 2
            expect.active Canvas/FullMap true
            """);
        var map = run.Host.World.FindPath("Canvas/FullMap/Card/Map")!.GetComponent<MinimapMap>()!;
        Assert.Same(Taxi, map.Target);
        // The full map must draw the very way the guidance holds, as the corner map does.
        Assert.Equal(Guidance(run).Route.Points.Count, map.RouteLine!.Points.Count);

        // A look, not a pause: the countdown runs, the pedals are out of reach under it.
        var left = timer.totalTime;
        // The clock has to fall during this second; a map that paused the game would leave it
        // unchanged.
        run.Script("seconds 1");
        Assert.True(timer.istimerstart);
        Assert.True(timer.totalTime < left);
        var pedals = run.Host.World.FindPath("Canvas/Hud/DriveControls/Controls")!.Children.Single(c => c.ActiveSelf).Find("Accelerator")!;
        // Asks the UI whether the pointer gets to the accelerator instead of clicking it, so the
        // check itself cannot drive the car.
        Assert.False(run.Host.Ui.Reaches(run.Host.World, pedals));

        Act(run, close);
        run.Script("""
            frames 2
            expect.active Canvas/FullMap false
            expect.active Canvas/Pause false
            """);
    }

    /// <summary>
    /// Pausing stands for the level taking over: the map must give way, or it would lie over the
    /// pause panel.
    /// </summary>
    [Fact]
    public void The_full_map_closes_when_the_level_takes_the_wheel()
    {
        using var run = Drive();
        run.Script("""
            key M
            frames 2
            expect.active Canvas/FullMap true
            click @onPauseButtonClick
            frames 2
            expect.active Canvas/FullMap false
            expect.active Canvas/Pause true
            """);
    }

    private static void Act(GameRun run, string line)
    {
        // Tap is handled here so that an unreachable control fails the test; other lines go to the
        // script runner. The prefix is four characters long, so line[4..] is the control's path.
        if (line.StartsWith("tap ", StringComparison.Ordinal))
        {
            Assert.True(run.Tap(line[4..]), $"{line[4..]} is out of reach");
            return;
        }

        run.Script(line);
    }

    private static void Place(Vector2 at, Vector2 direction)
    {
        // The heading is set with the position, since a taxi left facing across the lane would not
        // stand as one that had driven there.
        Taxi.Transform.Position = GroundPlane.ToWorld(at);
        Taxi.Transform.EulerAngles = new Vector3(0f, GroundPlane.HeadingDegrees(direction), 0f);
    }

    /// <summary>The way starts at the taxi, runs on the lanes and turns of the city's roads, and ends on the goal.</summary>
    private static void AssertOnTheRoads(RouteGuidance guidance, SceneObject goal)
    {
        var points = guidance.Guide!.Points;
        var roads = guidance.Roads!;
        Assert.True(points.Count >= 2, "no way");
        Assert.True(Vector2.Distance(points[0], GroundPlane.ToPlane(Taxi.Transform.Position)) < 0.5f, "the way does not start at the taxi");
        // Starts at the second point, because the first is the taxi itself, which may stand beside
        // the lane.
        for (var i = 1; i < points.Count; i++)
        {
            Assert.True(DistanceToLanes(roads, points[i]) < 0.05f, $"point {i} of the way {points[i]} is off the roads");
        }

        Assert.True(Vector2.Distance(points[^1], GroundPlane.ToPlane(goal.Transform.Position)) < 0.1f, "the way does not end on the goal");
    }

    /// <summary>
    /// Tries each piece of the road graph and keeps the smallest distance. A graph without pieces
    /// gives float.MaxValue, which fails the check that uses it.
    /// </summary>
    private static float DistanceToLanes(RoadGraph roads, Vector2 p)
    {
        var best = float.MaxValue;
        for (var piece = 0; piece < roads.PieceCount; piece++)
        {
            roads.Pieces.Project(piece, p, out var d);
            best = MathF.Min(best, d);
        }

        return best;
    }

    /// <summary>
    /// The nearest distance to any segment of the way. With fewer than two points there is no
    /// segment and the result is float.MaxValue, so an empty way counts as far from everything.
    /// </summary>
    private static float DistanceToWay(RouteGuidance guidance, Vector2 p)
    {
        var points = guidance.Guide!.Points;
        var best = float.MaxValue;
        for (var i = 0; i + 1 < points.Count; i++)
        {
            GroundPlane.ProjectOnSegment(p, points[i], points[i + 1], out var closest);
            best = MathF.Min(best, Vector2.Distance(p, closest));
        }

        return best;
    }

    /// <summary>
    /// Marker icon and beacon must agree with FuelLow at each pump; the list may not be empty, or
    /// the loop would pass without checking anything.
    /// </summary>
    private static void AssertPumps(RouteGuidance guidance, bool standOut)
    {
        Assert.Equal(standOut, guidance.FuelLow);
        Assert.NotEmpty(guidance.Pumps);
        foreach (var pump in guidance.Pumps)
        {
            // A pump that does not stand out has no icon at all, hence the null.
            Assert.Equal(standOut ? MapIcons.Pump : null, pump.Marker!.Icon);
            Assert.Equal(standOut, pump.Beacon!.ActiveSelf);
        }
    }
}
