using Kerbrunner.Engine;

namespace Kerbrunner.Packages.Minimap;

/// <summary>A marker the map draws at its object's position.</summary>
public sealed class MinimapMarker : Component
{
    public Color Color { get; set; } = Color.Yellow;

    /// <summary>Removed markers are no longer drawn, whatever happens to their object.</summary>
    public bool Removed { get; private set; }

    /// <summary>Takes the marker off the map at once.</summary>
    public void Remove() => Removed = true;

    /// <summary>Drawn while live and not removed.</summary>
    public bool Visible => IsLive && !Removed;
}
