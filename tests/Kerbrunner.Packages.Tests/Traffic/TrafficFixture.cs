/*
 * Builds a one-scene host from the constructor's arguments, so that a test can use the cars from
 * its first statement. The constructor describes the scene, starts it, runs one frame and only
 * then looks up the traffic manager. The driven clock and the fixed seed keep runs of the same
 * test alike.
 */
using System.Numerics;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Scenes;
using Kerbrunner.Packages.Roads;
using Kerbrunner.Packages.Traffic;

namespace Kerbrunner.Packages.Tests.Traffic;

/// <summary>A headless host running traffic on a road graph at 60 frames a second, with an optional target.</summary>
internal sealed class TrafficFixture : IDisposable
{
    public TrafficFixture(RoadGraph graph, int cars, Vector3? target = null, Action<SceneBuilder>? extra = null, Action<TrafficManager>? configure = null)
    {
        Graph = graph;
        Host = new GameHost(new HostOptions
        {
            Scenes = new ISceneSource[]
            {
                new SceneSource("traffic", b =>
                {
                    SceneObject? player = null;
                    if (target is { } at)
                    {
                        player = b.Object("Player");
                        player.Transform.LocalPosition = at;
                    }

                    // Extra objects are added before the traffic manager, so they are already in
                    // the scene when it is created.
                    extra?.Invoke(b);
                    b.Add<TrafficManager>(b.Object("Traffic"), t =>
                    {
                        t.Graph = graph;
                        t.CarCount = cars;
                        t.Target = player;
                        // Runs after the graph, count and target are set, so a test can override
                        // any of them as well as other settings.
                        configure?.Invoke(t);
                    });
                }),
            },
            Clock = new DrivenClock(1.0 / 60.0),
            Seed = 11,
        });
        Host.Start(0);
        Host.RunFrame();
        Traffic = Host.World.FindPath("Traffic")!.GetComponent<TrafficManager>()!;
    }

    public GameHost Host { get; }

    public RoadGraph Graph { get; }

    public TrafficManager Traffic { get; }

    /// <summary>
    /// Looked up by name at each call; null when the fixture was given no target.
    /// </summary>
    public SceneObject? Player => Host.World.FindPath("Player");

    public static Vector2 At(TrafficCar car) => GroundPlane.ToPlane(car.Transform.Position);

    /// <summary>The lane of a grid from one junction to the next.</summary>
    public int Lane(int from, int to) => Enumerable.Range(0, Graph.LaneCount).Single(l => Graph.LaneFrom(l) == from && Graph.LaneTo(l) == to);

    public void Dispose() => Host.Dispose();
}
