using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Rendering;

namespace Kerbrunner.Content.City;

/// <summary>
/// The city's four dressings, indexed by mode (day, autumn, snow, night): the roots to give the
/// level controller as its modes' world objects, their skies, and the sun.
/// </summary>
public sealed class SeasonSet
{
    internal SeasonSet(SceneObject[] roots, SkyMaterial[] skies, SceneObject sun)
    {
        ModeRoots = roots;
        Skies = skies;
        DirectionalLight = sun;
    }

    /// <summary>One inactive root per season; activating one puts the city in that season.</summary>
    public SceneObject[] ModeRoots { get; }

    public SkyMaterial[] Skies { get; }

    /// <summary>The object named "Directional Light", which the level controller dims at night and in snow.</summary>
    public SceneObject DirectionalLight { get; }

    public SceneObject Root(Season season) => ModeRoots[(int)season];

    /// <summary>Has every season tell <paramref name="handler"/> whether it is night when it comes in (the traffic's lamps).</summary>
    public void OnNightChanged(Action<bool> handler)
    {
        foreach (var root in ModeRoots)
        {
            if (root.GetComponent<SeasonLook>() is { } look)
            {
                look.NightChanged = handler;
            }
        }
    }
}
