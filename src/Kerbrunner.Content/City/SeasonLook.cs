using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Packages.Vehicles;

namespace Kerbrunner.Content.City;

/// <summary>
/// On a season's root: when the root is switched on, restyles the city's shared materials,
/// turns the sun to the season's sky and sets the falling snow and the haze. The sky itself is
/// the level controller's to set, unless <see cref="Sky"/> is given.
/// </summary>
public sealed class SeasonLook : Component
{
    public Season Season { get; set; }

    public CityMaterials? Materials { get; set; }

    public SceneObject? Sun { get; set; }

    /// <summary>Set where no level controller sets the sky (the preview scene).</summary>
    public SkyMaterial? Sky { get; set; }

    /// <summary>Told when night falls or lifts, so the traffic can light its lamps.</summary>
    public Action<bool>? NightChanged { get; set; }

    protected override void OnActivated()
    {
        if (Materials is not null)
        {
            SeasonDressing.Apply(Materials, Season);
        }

        var palette = SeasonPalette.Of(Season);
        if (Sun is not null)
        {
            SeasonDressing.AimSun(Sun, palette.Sky.SunDirection);
            if (Sun.GetComponent<Light>() is { } light)
            {
                light.Color = palette.Sunlight;
            }
        }

        var settings = Runtime.RenderSettings;
        settings.Snowfall = palette.Snowfall;
        settings.RimLight = RimLight(Season);
        settings.Fog = palette.Fog;
        if (palette.Fog)
        {
            settings.FogColor = palette.FogColor;
            settings.FogStart = 120f;
            settings.FogEnd = 420f;
        }

        if (Sky is not null)
        {
            settings.Skybox = Sky;
        }

        // Snow on the road takes much of the tyres' grip, wet leaves a little.
        VehicleController.RoadGrip = Season switch
        {
            Season.Snow => 0.75f,
            Season.Autumn => 0.92f,
            _ => 1f,
        };
        NightChanged?.Invoke(Season == Season.Night);
    }

    /// <summary>
    /// The light along the edges of the player's taxi: moonlight at night, a cool sheen in the
    /// snow, where dark paint on dark asphalt would lose its shape; none by day and in autumn.
    /// </summary>
    public static Color RimLight(Season season) => season switch
    {
        Season.Night => new Color(0.55f, 0.65f, 0.85f),
        Season.Snow => new Color(0.5f, 0.55f, 0.62f),
        _ => Color.Black,
    };
}
