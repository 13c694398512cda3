using Kerbrunner.Packages.Roads;

namespace Kerbrunner.Bench;

/// <summary>
/// The shortest-way searches on the game's city: a drive along the lanes (the autopilot's and the
/// level tool's) and a walk along the pavements (the passenger's), each between the same 500
/// random pairs of places every round; microseconds a search (median and 99th percentile over the
/// rounds' searches) and bytes allocated a search.
/// </summary>
internal sealed class RouteFigure : IFigure
{
    private const int Pairs = 500;

    public string Name => "route";

    public string Description => "shortest drives and walks on the city, 500 random pairs (median and p99 µs a search) [--rounds N]";

    public int Run(string[] args)
    {
        var i = Array.IndexOf(args, "--rounds");
        var rounds = i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var n) ? n : 20;
        var layout = LevelPlay.Layout;
        var roads = layout.Roads;
        var walks = layout.Walks;
        var random = new Random(11);
        var drives = new (RoadPoint From, RoadPoint To)[Pairs];
        var walksBetween = new (WalkPoint From, WalkPoint To)[Pairs];
        for (var k = 0; k < Pairs; k++)
        {
            int a = random.Next(roads.LaneCount), b = random.Next(roads.LaneCount);
            drives[k] = (roads.PointOnLane(a, roads.LaneLength(a) * random.NextSingle()), roads.PointOnLane(b, roads.LaneLength(b) * random.NextSingle()));
            walksBetween[k] = (walks.PointAlong(random.NextSingle(), random.NextSingle()), walks.PointAlong(random.NextSingle(), random.NextSingle()));
        }

        var planner = new RoutePlanner(roads);
        var walker = new WalkPlanner(walks);
        var way = new List<System.Numerics.Vector3>(4096);
        var next = 0;
        var drive = FrameTimer.Measure(() =>
        {
            var (from, to) = drives[next++ % Pairs];
            planner.FindPath(from, to, way);
        }, warmup: Pairs, frames: Pairs * rounds);
        next = 0;
        var walk = FrameTimer.Measure(() =>
        {
            var (from, to) = walksBetween[next++ % Pairs];
            walker.FindPath(from, to, way);
        }, warmup: Pairs, frames: Pairs * rounds);

        Console.WriteLine($"route: {roads.LaneCount} lanes, {roads.TurnCount} turns; {walks.NodeCount} walk nodes, {walks.EdgeCount} edges; {Pairs} pairs, {rounds} rounds");
        Console.WriteLine(FormattableString.Invariant($"route drive median {drive.MedianMicros:0.0} us, p99 {drive.P99Micros:0.0} us, {drive.BytesPerFrame:0.#} B allocated a search"));
        Console.WriteLine(FormattableString.Invariant($"route walk median {walk.MedianMicros:0.0} us, p99 {walk.P99Micros:0.0} us, {walk.BytesPerFrame:0.#} B allocated a search"));
        return 0;
    }
}
