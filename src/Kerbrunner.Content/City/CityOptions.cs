namespace Kerbrunner.Content.City;

/// <summary>What a city is made from: its seed, its size in blocks and the street dimensions (metres).</summary>
public sealed record CityOptions
{
    public int Seed { get; init; } = 2024;

    public int BlocksX { get; init; } = 8;

    public int BlocksZ { get; init; } = 8;

    /// <summary>Smallest and largest side of a block inside its pavements.</summary>
    public float MinBlock { get; init; } = 44f;

    public float MaxBlock { get; init; } = 64f;

    /// <summary>One lane each way, so the carriageway is twice this wide.</summary>
    public float LaneWidth { get; init; } = 4f;

    public float PavementWidth { get; init; } = 3f;

    /// <summary>Width of the painted crossings over each road at a junction.</summary>
    public float CrossingWidth { get; init; } = 3f;

    /// <summary>Fuel stations are spread one to each cell of a grid of this many cells a side.</summary>
    public int FuelStationGrid { get; init; } = 3;

    public int ParkCount { get; init; } = 6;

    public float CarriagewayHalfWidth => LaneWidth;

    /// <summary>From a road's centre line to the back of its pavement.</summary>
    public float StreetHalfWidth => LaneWidth + PavementWidth;

    /// <summary>From a junction's centre to its stop lines, past the crossings.</summary>
    public float JunctionSetback => LaneWidth + 0.5f + CrossingWidth + 1f;
}
