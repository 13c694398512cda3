using Kerbrunner.Engine.Rendering;
using Kerbrunner.Packages.Minimap;

namespace Kerbrunner.Game.Play.Guidance;

/// <summary>How a map marker shows: its tint, its icon (none: the map's dot) and its size against the map's dot.</summary>
public readonly record struct MarkerLook(Color Color, Texture? Icon, float Scale)
{
    public void ApplyTo(MinimapMarker? marker)
    {
        if (marker is not null)
        {
            marker.Color = Color;
            marker.Icon = Icon;
            marker.Scale = Scale;
        }
    }
}
