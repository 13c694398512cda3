using System.Numerics;
using Kerbrunner.Content.City;
using Kerbrunner.Content.Levels;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Physics;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.Scenes;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.Play.Level;
using Kerbrunner.Game.Vehicle;
using Kerbrunner.Packages.Minimap;
using Kerbrunner.Packages.Pedestrians;
using Kerbrunner.Packages.Traffic;

namespace Kerbrunner.Content.Gameplay;

/// <summary>The city of the gameplay scene with its four seasons, traffic, people and map.</summary>
internal sealed class GameplayWorld
{
    private static readonly Lazy<CityLayout> SharedLayout = new(() => CityGenerator.Generate(new CityOptions()), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<IReadOnlyList<LevelData>> SharedLevels = new(() => LevelFile.LoadBuiltIn(SharedLayout.Value), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<(Texture Picture, Vector2 Min, Vector2 Max)> SharedMinimap = new(() => CityMinimap.Render(SharedLayout.Value), LazyThreadSafetyMode.ExecutionAndPublication);

    private (Texture Picture, Vector2 Min, Vector2 Max)? _mapPicture;

    private GameplayWorld(CityLayout layout, CityScene city, SeasonSet seasons, TrafficManager traffic, PopulationGenerator people, SceneObject explosion)
    {
        Layout = layout;
        City = city;
        Seasons = seasons;
        Traffic = traffic;
        People = people;
        Explosion = explosion;
    }

    /// <summary>The one city of the game (laid out once per run; the layout is plain data).</summary>
    public static CityLayout CityLayout => SharedLayout.Value;

    /// <summary>The forty levels of that city, from the level file the game ships with (checked when first read).</summary>
    public static IReadOnlyList<LevelData> Levels => SharedLevels.Value;

    /// <summary>The picture of that city the corner map shows (drawn once per run; the HUD only reads it), and the corners it spans.</summary>
    public static (Texture Picture, Vector2 Min, Vector2 Max) Minimap => SharedMinimap.Value;

    public CityLayout Layout { get; }

    public CityScene City { get; }

    public SeasonSet Seasons { get; }

    public TrafficManager Traffic { get; }

    public PopulationGenerator People { get; }

    public SceneObject Explosion { get; }

    public static GameplayWorld Build(SceneBuilder b, GameManager gm, int cars = 40, int people = 100)
    {
        var layout = CityLayout;
        var city = CityBuilder.Build(b, layout);
        var seasons = SeasonDressing.Build(b, city);
        gm.modesToPlay = seasons.ModeRoots;
        gm.skyBoxes = seasons.Skies;
        var traffic = b.Add<TrafficManager>(b.Object("Traffic"), t =>
        {
            t.Graph = layout.Roads;
            t.CarCount = cars;
        });
        seasons.OnNightChanged(on => traffic.LightsOn = on);
        var population = b.Add<PopulationGenerator>(b.Object("Population"), p =>
        {
            p.Walks = layout.Walks;
            p.Count = people;
        });
        b.Add<CustomPopulateScript>(population.SceneObject, c => c.populationGen = population);
        b.Add<FollowDrivenVehicle>(b.Object("WorldFollowsTaxi"), f =>
        {
            f.Traffic = traffic;
            f.People = population;
        });
        AddTrafficReleases(b, layout);
        var explosion = ExplosionEffect.CreateTemplate(b);
        return new GameplayWorld(layout, city, seasons, traffic, population, explosion);
    }

    /// <summary>
    /// A release volume over every junction: a traffic car still held still by the taxi when it
    /// leaves a junction is set free again, whatever happened to the taxi meanwhile.
    /// </summary>
    private static void AddTrafficReleases(SceneBuilder b, CityLayout layout)
    {
        var root = b.Object("TrafficReleases");
        var size = 2f * layout.Options.CarriagewayHalfWidth;
        for (var j = 0; j < layout.Roads.JunctionCount; j++)
        {
            var volume = b.Object("Junction", root);
            volume.Transform.LocalPosition = Packages.Roads.GroundPlane.ToWorld(layout.Roads.Junction(j));
            b.Add<BoxCollider>(volume, c =>
            {
                c.IsTrigger = true;
                c.Size = new Vector3(size, 3f, size);
                c.Center = new Vector3(0f, 1.5f, 0f);
            });
            b.Add<TrafficAICollision>(volume);
        }
    }

    /// <summary>The picture of this world's city the maps show, and the corners it spans; drawn once for both maps.</summary>
    public (Texture Picture, Vector2 Min, Vector2 Max) MapPicture => _mapPicture ??= Layout == CityLayout ? Minimap : CityMinimap.Render(Layout);

    /// <summary>The corner map of the city inside the HUD's map frame, drawing <paramref name="route"/>.</summary>
    public MinimapMap BuildMinimap(SceneBuilder b, SceneObject hud, MapRoute? route = null)
    {
        var (picture, min, max) = MapPicture;
        var map = MinimapView.Build(b, hud, picture, min, max, route: route);
        var frame = map.GetComponent<RectTransform>()!;
        frame.Anchor(0f, 0f);
        frame.Pivot = new Vector2(0f, 0f);
        // Below the top banner slot (50 units), centred over the fuel gauge and the goal's readout.
        frame.Position = new Vector2(30f, 56f);
        frame.Size = new Vector2(220f, 220f);
        return map;
    }
}
