using System.Numerics;
using Kerbrunner.Content.Art;
using Kerbrunner.Content.City;
using Kerbrunner.Content.Gameplay;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Game.Progression.Garage;
using Kerbrunner.Game.Vehicle;
using Kerbrunner.Packages.Pedestrians;

namespace Kerbrunner.Content.Menu;

/// <summary>
/// The city behind the menu's screens: the game's own city in the season of the mode to play,
/// a few people on the pavements, the player's taxi parked at the kerb in front and a camera
/// that swings slowly round it. The garage's turntable stands at the same spot.
/// </summary>
public sealed partial class MenuScene
{
    /// <summary>
    /// Where the player's taxi stands: at the kerb of the street along the south of the park
    /// with the fountain, near the middle of the city, clear of the lane beside it.
    /// </summary>
    public static readonly Vector3 Kerbside = new(-42f, 0f, 3.95f);

    /// <summary>The taxi's heading at the kerb (it faces west, the park on its right).</summary>
    public const float KerbsideHeading = 270f;

    /// <summary>
    /// People about the taxi: few, so the menu costs little to draw. No traffic: the street by the
    /// kerb is the garage's turntable and the camera's place, and cars would drive through both.
    /// </summary>
    public const int People = 24;

    /// <summary>
    /// How far from the taxi the city is built: the camera sees no farther than the blocks round
    /// it, and the rest would only cost the frame its triangles.
    /// </summary>
    public const float Reach = 160f;

    /// <summary>
    /// The streets round the taxi's spot, without the pavement trees beside it: they would stand
    /// between the cameras and the taxi, or grow out of its roof.
    /// </summary>
    public static CityLayout Showroom(CityLayout layout)
    {
        var spot = new Vector2(Kerbside.X, Kerbside.Z);
        var part = layout.Around(spot, Reach);
        part.Trees.RemoveAll(t => MathF.Abs(t.Position.X - spot.X) < 16f && MathF.Abs(t.Position.Y - spot.Y) < 8f);
        return part;
    }

    private void BuildWorld(SceneObject garage)
    {
        var root = _b.Object("MenuWorld");
        var layout = GameplayWorld.CityLayout;
        var city = CityBuilder.Build(_b, Showroom(layout), root);
        var seasons = SeasonDressing.Build(_b, city, root, setSky: true);
        _b.Add<MenuSeason>(root, s =>
        {
            s.Seasons = seasons.ModeRoots;
            s.Sun = seasons.DirectionalLight.GetComponent<Light>();
        });

        var taxi = _b.Object("PlayerTaxi", root);
        taxi.Transform.LocalPosition = Kerbside;
        taxi.Transform.LocalEulerAngles = new Vector3(0f, KerbsideHeading, 0f);
        var models = new SceneObject[BusSelection.VehicleCount];
        for (var v = 0; v < models.Length; v++)
        {
            models[v] = _b.Object($"Vehicle{v}", taxi, active: false);
            VehicleModels.Build(_b, models[v], v);
        }

        _b.Add<MenuTaxi>(taxi, t =>
        {
            t.Models = models;
            t.Garage = garage;
        });

        var people = _b.Add<PopulationGenerator>(_b.Object("Population", root), p =>
        {
            p.Walks = layout.Walks;
            p.Target = taxi;
            p.Count = People;
        });
        _b.Add<CustomPopulateScript>(people.SceneObject, c => c.populationGen = people);

        var camera = _b.Object("MenuCamera", root);
        _b.Add<Camera>(camera, c =>
        {
            c.FieldOfView = 42f;
            c.FarClip = 400f;
            c.LayerCullDistances = differentCameraFar.CullDistances();
        });
        _b.Add<MenuCamera>(camera, c =>
        {
            c.Pivot = Kerbside;
            c.LookAt = Kerbside + new Vector3(0f, 1.4f, 0f);
            c.Aside = 2.6f;
            c.Distance = 10f;
            c.Height = 3f;
            c.Heading = 160f;
            c.Swing = 10f;
        });
    }
}
