using System.Numerics;
using Kerbrunner.Packages.Roads;

namespace Kerbrunner.Content.City;

/// <summary>
/// A fuel station on the side of a block. Traffic in the lane nearest the station passes it on
/// the right, heading <see cref="Along"/>; <see cref="Inward"/> points from the road into the
/// block. A car refuels by leaving that lane at <see cref="Entry"/>, following
/// <see cref="DriveThrough"/> through the pump volume and rejoining the lane at <see cref="Exit"/>.
/// </summary>
public sealed record FuelStation(
    int Index,
    Vector2 Along,
    Vector2 Inward,
    GroundRect Forecourt,
    Vector2 PumpCenter,
    Vector2 PumpSize,
    Vector2 IslandCenter,
    Vector2 CanopyCenter,
    Vector2 CanopySize,
    Vector2 ShopCenter,
    Vector2 ShopSize,
    IReadOnlyList<Vector2> DriveThrough,
    RoadPoint Entry,
    RoadPoint Exit)
{
    /// <summary>Heading in degrees of the station's long axis (the pump volume's local z).</summary>
    public float Heading => GroundPlane.HeadingDegrees(Along);
}
