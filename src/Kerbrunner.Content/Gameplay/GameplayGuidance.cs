using System.Numerics;
using Kerbrunner.Content.Art;
using Kerbrunner.Content.City;
using Kerbrunner.Content.Levels;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.Scenes;
using Kerbrunner.Game.Play.Guidance;
using Kerbrunner.Packages.Minimap;
using Kerbrunner.Packages.Roads;

namespace Kerbrunner.Content.Gameplay;

/// <summary>
/// The guidance of the gameplay scene: the way to the level's goal on the city's roads, the
/// pumps it may lead by (each with a beam of light over it, lit while fuel is low), and the
/// arrows it lays on the road. The maps and the HUD's readout are wired to it by the screens.
/// </summary>
internal static class GameplayGuidance
{
    /// <summary>Road arrows: enough for the stretch ahead at their spacing.</summary>
    public const int ArrowCount = 28;

    private static readonly Material BeamMaterial = Palette.Get("pump beam", MapIcons.PumpColor.WithAlpha(0.3f), emissive: new Color(0.1f, 0.3f, 0.6f), transparent: true, unlit: true);

    public static RouteGuidance Build(SceneBuilder b, GameplayWorld world)
    {
        var stations = world.Layout.FuelStations;
        var pumps = new PumpSpot[world.City.Pumps.Count];
        for (var i = 0; i < pumps.Length; i++)
        {
            var pump = world.City.Pumps[i];
            var s = stations[i];
            pumps[i] = new PumpSpot(pump.GetComponent<MinimapMarker>(), new RoadsideStop(s.Entry, s.DriveThrough, s.Exit, s.PumpCenter), Beam(b, pump));
        }

        var guidance = b.Add<RouteGuidance>(b.Object("Guidance"), g =>
        {
            g.Roads = world.Layout.Roads;
            g.Pumps = pumps;
            g.CalmPump = new MarkerLook(MapIcons.PumpColor.WithAlpha(0.55f), null, 0.6f);
            g.LowPump = new MarkerLook(Color.White, MapIcons.Pump, 1.7f);
        });
        b.Add<RouteArrows>(guidance.SceneObject, a =>
        {
            a.Guidance = guidance;
            a.Arrows = LevelBuilder.ArrowPool(b, ArrowCount);
        });
        return guidance;
    }

    /// <summary>A tall beam of light over a pump, seen over the roofs; off until fuel runs low.</summary>
    private static SceneObject Beam(SceneBuilder b, SceneObject pump)
    {
        var beam = b.Object("Beam", pump, active: false);
        ModelBuilder.Part(b, beam, "Light", Mesh.Cylinder, BeamMaterial, new Vector3(0f, 20f, 0f), new Vector3(1.6f, 40f, 1.6f));
        return beam;
    }
}
