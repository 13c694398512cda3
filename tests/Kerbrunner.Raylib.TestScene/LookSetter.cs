using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;

namespace Kerbrunner.Raylib.TestScene;

/// <summary>
/// Applies a look to the scene's render settings when the scene comes alive: the host resets
/// the settings between building a scene and activating it, so a builder cannot set them.
/// </summary>
internal sealed class LookSetter : Component
{
    public Look? Look { get; set; }

    protected override void OnCreated()
    {
        if (Look is not { } look)
        {
            return;
        }

        var settings = Runtime.RenderSettings;
        settings.Skybox = look.Sky;
        settings.AmbientSkyColor = look.Ambient;
        settings.Fog = look.Fog;
        settings.FogColor = look.FogColor;
        settings.FogStart = 30f;
        settings.FogEnd = 160f;
        settings.Snowfall = look.Snow;
    }
}
