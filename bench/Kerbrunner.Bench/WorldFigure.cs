/*
 * Builds the city in a headless host, lets it settle, then times frames one at a time and prints
 * the cost with the sizes of the scene and the heap. The clock's fixed 1/60 s step and the fixed
 * seed keep runs with the same options comparable, whatever the machine's speed. The order
 * matters: warm-up and collection come before the first sample, so that start-up work and its
 * garbage are not charged to the measured frames.
 */
using System.Diagnostics;
using Kerbrunner.Automation.Preview;
using Kerbrunner.Content.City;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Scenes;

namespace Kerbrunner.Bench;

/// <summary>
/// Headless frame cost of the city with its traffic and people round a stand-in taxi driving
/// random routes: per-frame time (median, 99th percentile) and bytes allocated per frame.
/// </summary>
public sealed class WorldFigure : IFigure
{
    public string Name => "world";

    public string Description => "frame cost of the city with 40 cars and 100 people [--frames N] [--cars N] [--people N] [--season day|autumn|snow|night]";

    public int Run(string[] args)
    {
        // The defaults for cars and people are also stated in Description; keep them in step.
        var frames = Option(args, "--frames", 600);
        var cars = Option(args, "--cars", 40);
        var people = Option(args, "--people", 100);
        // Case is ignored, so "day" matches the enum's name; an unknown name throws.
        var season = Enum.Parse<Season>(OptionText(args, "--season", "day"), ignoreCase: true);

        var watch = Stopwatch.StartNew();
        var preview = new CityPreview { Cars = cars, People = people, Drive = true, Season = season };
        var layoutMs = watch.Elapsed.TotalMilliseconds;
        using var host = new GameHost(new HostOptions { Scenes = new ISceneSource[] { preview }, Clock = new DrivenClock(1.0 / 60.0), Seed = 1 });
        host.Start(0);
        // The watch runs on from the preview's construction, so the layout's share is subtracted.
        var buildMs = watch.Elapsed.TotalMilliseconds - layoutMs;

        // Warm up: the first frames start every component and fill the pools.
        host.RunFrames(180);
        // The second collection frees what the finalizers of the first released, so the heap
        // figure is close to what is live and the warm-up's garbage does not fall into the
        // samples.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var heap = GC.GetTotalMemory(forceFullCollection: true);

        var samples = new FrameSamples();
        for (var i = 0; i < frames; i++)
        {
            // One sample per frame, as the summary's median and percentile are over frames.
            samples.Measure(host.RunFrame);
        }

        var objects = host.World.Objects.Count();
        Console.WriteLine($"world: {cars} cars, {people} people, {season}, {objects} objects, {host.Components.Count} components");
        Console.WriteLine(FormattableString.Invariant($"world: layout {layoutMs:0} ms, scene build and load {buildMs:0} ms, managed heap {heap / (1024.0 * 1024.0):0.0} MiB, working set {Environment.WorkingSet / (1024.0 * 1024.0):0} MiB"));
        Console.WriteLine($"world: {frames} frames: {samples.Summary()}");
        return 0;
    }

    /// <summary>
    /// Falls back when the option is absent, is the last argument or is not followed by an integer:
    /// "--cars x" gives 40.
    /// </summary>
    private static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
    }

    /// <summary>
    /// Returns the next argument unchecked; the caller's Enum.Parse decides whether it is valid.
    /// </summary>
    private static string OptionText(string[] args, string name, string fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
    }
}
