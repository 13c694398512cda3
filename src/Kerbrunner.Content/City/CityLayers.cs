namespace Kerbrunner.Content.City;

/// <summary>The scene layers the city's objects sit on; the driving camera stops drawing the small and many ones early.</summary>
public static class CityLayers
{
    public const int Default = 0;

    /// <summary>Lamps, benches, bins, hydrants, pumps: culled beyond 200 m.</summary>
    public const int Props = 8;

    /// <summary>Buildings and their windows: culled beyond 300 m.</summary>
    public const int Buildings = 10;

    /// <summary>Trees: culled beyond 200 m.</summary>
    public const int Trees = 11;
}
