using System.Numerics;
using Kerbrunner.Content.City;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Physics;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.Scenes;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.Vehicle;
using Kerbrunner.Packages.Minimap;
using Kerbrunner.Packages.Pedestrians;
using Kerbrunner.Packages.Roads;
using Kerbrunner.Packages.Traffic;

namespace Kerbrunner.Automation.Preview;

/// <summary>
/// Not one of the game's scenes: the city in one season with its traffic and people round a
/// stand-in for the taxi, a camera behind it and the corner map, for tests, the benchmark and
/// a look at the world without a level. The stand-in can drive random routes by itself.
/// </summary>
public sealed class CityPreview : ISceneSource
{
    public CityPreview(CityOptions? options = null)
    {
        Options = options ?? new CityOptions();
        Layout = CityGenerator.Generate(Options);
    }

    public string Name => "city preview";

    public CityOptions Options { get; }

    public CityLayout Layout { get; }

    public Season Season { get; init; } = Season.Day;

    public int Cars { get; init; } = 40;

    public int People { get; init; } = 100;

    /// <summary>The stand-in drives routes by itself.</summary>
    public bool Drive { get; init; }

    /// <summary>The stand-in's front removes the people it hits, with an explosion.</summary>
    public bool Destroys { get; init; }

    /// <summary>Where the stand-in starts (the middle of a lane near the city's centre by default).</summary>
    public RoadPoint? Start { get; init; }

    // Filled in when the scene is built.
    public CityScene? City { get; private set; }

    public SeasonSet? Seasons { get; private set; }

    public SceneObject? Player { get; private set; }

    public TrafficManager? Traffic { get; private set; }

    public PopulationGenerator? Population { get; private set; }

    public MinimapMap? Minimap { get; private set; }

    public void Build(SceneBuilder b)
    {
        var city = CityBuilder.Build(b, Layout);
        var seasons = SeasonDressing.Build(b, city, setSky: true);
        seasons.Root(Season).SetActive(true);

        var start = Start ?? Layout.Roads.Nearest(Layout.Center + new Vector2(10f, 3f));
        var lane = Layout.Roads.LaneDirection(start.Lane);
        var player = b.Object("Player");
        player.Transform.LocalPosition = GroundPlane.ToWorld(start.Position);
        player.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(lane.X, lane.Y));
        b.Add<RigidBody>(player, r => r.IsKinematic = true);
        b.Add<BoxCollider>(player, c =>
        {
            c.Size = new Vector3(2f, 1.6f, 4.6f);
            c.Center = new Vector3(0f, 0.8f, 0f);
        });
        CityBuilder.Part(b, "Body", player, Mesh.Box, new Material("stand-in", Color.Yellow), new Vector3(0f, 0.8f, 0f), new Vector3(1.9f, 1.2f, 4.4f));
        if (Drive)
        {
            b.Add<RouteDriver>(player, d => d.Graph = Layout.Roads);
        }

        var explosion = ExplosionEffect.CreateTemplate(b);
        if (Destroys)
        {
            var bumper = b.Object("Bumper", player);
            bumper.Transform.LocalPosition = new Vector3(0f, 0.8f, 2.4f);
            b.Add<BoxCollider>(bumper, c =>
            {
                c.IsTrigger = true;
                c.Size = new Vector3(2f, 1.6f, 0.8f);
            });
            b.Add<Destroyer>(bumper, d => d.explodeFX = explosion);
        }

        var traffic = b.Add<TrafficManager>(b.Object("Traffic"), t =>
        {
            t.Graph = Layout.Roads;
            t.Target = player;
            t.CarCount = Cars;
        });
        seasons.OnNightChanged(on => traffic.LightsOn = on);
        var population = b.Add<PopulationGenerator>(b.Object("Population"), p =>
        {
            p.Walks = Layout.Walks;
            p.Target = player;
            p.Count = People;
        });
        b.Add<CustomPopulateScript>(population.SceneObject, c => c.populationGen = population);

        var camera = b.Object("Camera");
        b.Add<Camera>(camera, c => c.FarClip = 1200f);
        b.Add<differentCameraFar>(camera);
        b.Add<FollowCamera>(camera, f => f.Target = player);

        var canvas = b.Object("Canvas");
        b.Add<Canvas>(canvas);
        b.Add<RectTransform>(canvas, r => r.Stretch());
        var (picture, min, max) = CityMinimap.Render(Layout);
        var map = MinimapView.Build(b, canvas, picture, min, max);
        map.Target = player;

        City = city;
        Seasons = seasons;
        Player = player;
        Traffic = traffic;
        Population = population;
        Minimap = map;
    }
}
