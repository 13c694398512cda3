using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Rendering;

namespace Kerbrunner.Game.Play;

/// <summary>
/// How bright a mode's city is: the night has no light from the sky and a dimmer moon, the snow
/// a sun behind clouds. The level sets it as it starts, and the city behind the menus each time
/// the mode there changes, so both show a season in the same light.
/// </summary>
public static class ModeLight
{
    public const float NightSun = 0.5f;

    public const float SnowSun = 0.1f;

    /// <summary>
    /// Sets the light of <paramref name="mode"/> (0 day … 3 night) on the scene's sky and on
    /// <paramref name="sun"/>; with <paramref name="restore"/>, the other modes get back the
    /// light a scene starts with, for a city that changes its mode while it shows.
    /// </summary>
    public static void Apply(int mode, Light? sun, bool restore = false)
    {
        if (mode == 3)
        {
            Runtime.RenderSettings.AmbientSkyColor = Color.Black;
        }
        else if (restore)
        {
            Runtime.RenderSettings.AmbientSkyColor = RenderSettings.DefaultAmbientSkyColor;
        }

        if (sun is null)
        {
            return;
        }

        if (mode == 3)
        {
            sun.Intensity = NightSun;
        }
        else if (mode == 2)
        {
            sun.Intensity = SnowSun;
        }
        else if (restore)
        {
            sun.Intensity = 1f;
        }
    }
}
