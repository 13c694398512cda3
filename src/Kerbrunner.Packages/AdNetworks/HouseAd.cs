using Kerbrunner.Engine.Rendering;

namespace Kerbrunner.Packages.AdNetworks;

/// <summary>One of our other games, as our own banners and full-screen ads show it.</summary>
public sealed record HouseAd(string Title, string Tagline, Color Background, Color Accent)
{
    /// <summary>The games the local service advertises, taken in turn.</summary>
    public static IReadOnlyList<HouseAd> All { get; } = new HouseAd[]
    {
        new("Harbour Hauler", "Load the ships before the tide turns", Color.FromBytes(18, 112, 128), Color.FromBytes(255, 196, 61)),
        new("Snowplough Sprint", "Clear the pass before the blizzard", Color.FromBytes(58, 110, 190), Color.FromBytes(235, 246, 255)),
        new("Night Bus Run", "Every stop, every night, never late", Color.FromBytes(72, 44, 128), Color.FromBytes(255, 120, 180)),
        new("Orchard Tractor", "Bring the whole harvest home", Color.FromBytes(70, 140, 52), Color.FromBytes(250, 150, 40)),
    };
}
