/*
 * Builds the fixed set of named, coloured materials a city is drawn with, independent of the
 * layout's seed. Property initialisers create the single materials and the leaf set, then the
 * constructor fills the wall array, whose length comes from the generator. Each new instance makes
 * a separate set, so a restyle of one city's materials does not reach another's; a CityScene keeps
 * its set beside the layout. The enumerator at the end lists the set by hand, and has to be kept
 * in step with the properties.
 */
using Kerbrunner.Engine.Rendering;

namespace Kerbrunner.Content.City;

/// <summary>
/// The city's materials, one instance each, shared by every object that shows them (so the
/// renderer can draw them together). The seasons restyle the city by changing these in place.
/// </summary>
public sealed class CityMaterials
{
    /// <summary>
    /// Base colours for the walls, indexed by palette number modulo the array's length, so
    /// reordering them recolours the walls.
    /// </summary>
    internal static readonly Color[] WallColors =
    {
        Color.FromBytes(196, 178, 150),
        Color.FromBytes(168, 92, 72),
        Color.FromBytes(214, 208, 196),
        Color.FromBytes(120, 128, 140),
        Color.FromBytes(226, 196, 120),
        Color.FromBytes(150, 170, 160),
        Color.FromBytes(186, 120, 96),
        Color.FromBytes(96, 104, 118),
    };

    public CityMaterials()
    {
        // Sized by the generator's palette count rather than by the colour table, so the two may
        // differ in length.
        Walls = new Material[CityGenerator.WallPaletteCount];
        for (var i = 0; i < Walls.Length; i++)
        {
            // The remainder wraps round the eight colours: wall 8 would take the colour of wall 0,
            // yet stay a separate material with its own name.
            Walls[i] = new Material($"wall {i}", WallColors[i % WallColors.Length]);
        }
    }

    public Material Asphalt { get; } = new("asphalt", Color.FromBytes(58, 60, 64));

    public Material Pavement { get; } = new("pavement", Color.FromBytes(168, 166, 160));

    /// <summary>
    /// CityMinimap fills lawns with the same three numbers from its own literal, so changing this
    /// colour leaves the map as it was.
    /// </summary>
    public Material Lawn { get; } = new("lawn", Color.FromBytes(92, 150, 70));

    /// <summary>The land round the city.</summary>
    public Material Fields { get; } = new("fields", Color.FromBytes(104, 140, 74));

    public Material Forecourt { get; } = new("forecourt", Color.FromBytes(188, 188, 184));

    public Material Paint { get; } = new("road paint", Color.FromBytes(236, 236, 228));

    public Material[] Walls { get; }

    /// <summary>Windows that stay dark at night.</summary>
    public Material Glass { get; } = new("glass", Color.FromBytes(60, 78, 98));

    /// <summary>Windows lit at night.</summary>
    public Material LitGlass { get; } = new("lit glass", Color.FromBytes(60, 78, 98));

    public Material FoliageA { get; } = new("foliage a", Color.FromBytes(62, 128, 52));

    public Material FoliageB { get; } = new("foliage b", Color.FromBytes(40, 100, 48));

    public Material Trunk { get; } = new("trunk", Color.FromBytes(96, 70, 48));

    public Material Metal { get; } = new("metal", Color.FromBytes(70, 74, 80));

    public Material LampGlass { get; } = new("lamp glass", Color.FromBytes(240, 236, 210));

    public Material Wood { get; } = new("wood", Color.FromBytes(140, 100, 62));

    public Material Hydrant { get; } = new("hydrant", Color.FromBytes(200, 40, 36));

    public Material Water { get; } = new("water", Color.FromBytes(70, 130, 190));

    public Material Stone { get; } = new("stone", Color.FromBytes(150, 146, 138));

    public Material Canopy { get; } = new("canopy", Color.FromBytes(238, 238, 232));

    /// <summary>The fuel brand's colour on canopies, pumps and signs.</summary>
    public Material Brand { get; } = new("fuel brand", Color.FromBytes(210, 54, 40));

    public Material Snow { get; } = new("snow", Color.FromBytes(244, 246, 250));

    public Material[] Leaves { get; } =
    {
        new("leaves orange", Color.FromBytes(214, 112, 34)),
        new("leaves brown", Color.FromBytes(140, 72, 36)),
        new("leaves yellow", Color.FromBytes(224, 176, 52)),
    };

    /// <summary>Every material, for tests and for counting what the renderer must keep.</summary>
    public IEnumerable<Material> All()
    {
        // Runs lazily and afresh for each enumeration, reading the array entries as they stand at
        // that moment.
        foreach (var m in Walls)
        {
            yield return m;
        }

        foreach (var m in Leaves)
        {
            yield return m;
        }

        // The single materials follow one by one; a new property is left out of the sequence until
        // it gets a line here.
        yield return Asphalt;
        yield return Pavement;
        yield return Lawn;
        yield return Fields;
        yield return Forecourt;
        yield return Paint;
        yield return Glass;
        yield return LitGlass;
        yield return FoliageA;
        yield return FoliageB;
        yield return Trunk;
        yield return Metal;
        yield return LampGlass;
        yield return Wood;
        yield return Hydrant;
        yield return Water;
        yield return Stone;
        yield return Canopy;
        yield return Brand;
        yield return Snow;
    }
}
