using System.Numerics;

namespace Kerbrunner.Packages.Minimap;

/// <summary>
/// What the maps draw over the city besides markers: the way ahead as points in the ground plane
/// (from the car to where it is going), and a ring round a place. Whoever plans the way writes
/// it every frame; the maps only read it.
/// </summary>
public sealed class MapRoute
{
    /// <summary>The way, first point where the car is; empty when there is none.</summary>
    public List<Vector2> Points { get; } = new();

    public Vector2 RingCentre { get; set; }

    /// <summary>The ring's radius in metres; 0 shows no ring.</summary>
    public float RingRadius { get; set; }
}
