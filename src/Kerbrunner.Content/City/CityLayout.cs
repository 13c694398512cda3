using System.Numerics;
using Kerbrunner.Packages.Roads;

namespace Kerbrunner.Content.City;

/// <summary>
/// Everything a city is, as plain data: its grid of roads and blocks, the road and walk graphs,
/// and where each building, tree, lamp, prop, painted mark and fuel station stands. Made by
/// <see cref="CityGenerator"/> from a seed without touching the engine, so it can be made on a
/// worker thread; <see cref="CityBuilder"/> turns it into scene objects. In the ground plane a
/// point (x, y) is the world's (x, z).
/// </summary>
public sealed class CityLayout
{
    internal CityLayout(CityOptions options, float[] roadX, float[] roadZ, RoadGraph roads, WalkGraph walks)
    {
        Options = options;
        RoadX = roadX;
        RoadZ = roadZ;
        Roads = roads;
        Walks = walks;
        var h = options.StreetHalfWidth;
        Min = new Vector2(roadX[0] - h, roadZ[0] - h);
        Max = new Vector2(roadX[^1] + h, roadZ[^1] + h);
    }

    public CityOptions Options { get; }

    public int Seed => Options.Seed;

    /// <summary>Centre lines of the roads running north-south (x), west to east.</summary>
    public IReadOnlyList<float> RoadX { get; }

    /// <summary>Centre lines of the roads running west-east (z), south to north.</summary>
    public IReadOnlyList<float> RoadZ { get; }

    /// <summary>The city's corner with the least x and z, at the back of the outer pavements.</summary>
    public Vector2 Min { get; }

    public Vector2 Max { get; }

    public Vector2 Center => (Min + Max) / 2f;

    public RoadGraph Roads { get; }

    public WalkGraph Walks { get; }

    public List<CityBlock> Blocks { get; } = new();

    public List<Building> Buildings { get; } = new();

    public List<TreeSpot> Trees { get; } = new();

    public List<LampSpot> Lamps { get; } = new();

    public List<PropSpot> Props { get; } = new();

    public List<GroundRect> Ground { get; } = new();

    /// <summary>Centre dashes, stop lines and crossing stripes.</summary>
    public List<PaintQuad> Paint { get; } = new();

    public List<FuelStation> FuelStations { get; } = new();

    /// <summary>The junction where north-south road <paramref name="column"/> meets west-east road <paramref name="row"/>.</summary>
    public int JunctionAt(int column, int row) => (row * RoadX.Count) + column;

    /// <summary>The block a point lies in (inside its pavements), or null.</summary>
    public CityBlock? BlockAt(Vector2 p)
    {
        foreach (var b in Blocks)
        {
            if (p.X >= b.Min.X && p.X <= b.Max.X && p.Y >= b.Min.Y && p.Y <= b.Max.Y)
            {
                return b;
            }
        }

        return null;
    }

    /// <summary>
    /// The part of the city within <paramref name="reach"/> of <paramref name="centre"/> (a square,
    /// along the streets' axes): everything standing there, with the same roads, walks and size.
    /// The menu shows the streets round the taxi's spot with it, and has less to build and draw.
    /// </summary>
    public CityLayout Around(Vector2 centre, float reach)
    {
        var (min, max) = (centre - new Vector2(reach), centre + new Vector2(reach));
        bool Inside(Vector2 p) => p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;
        bool Overlaps(Vector2 lo, Vector2 hi) => lo.X <= max.X && hi.X >= min.X && lo.Y <= max.Y && hi.Y >= min.Y;
        var part = new CityLayout(Options, RoadX.ToArray(), RoadZ.ToArray(), Roads, Walks);
        part.Blocks.AddRange(Blocks.Where(b => Overlaps(b.Min, b.Max)));
        part.Buildings.AddRange(Buildings.Where(b => Overlaps(b.Center - (b.Size / 2f), b.Center + (b.Size / 2f))));
        part.Trees.AddRange(Trees.Where(t => Inside(t.Position)));
        part.Lamps.AddRange(Lamps.Where(l => Inside(l.Position)));
        part.Props.AddRange(Props.Where(p => Inside(p.Position)));
        part.Ground.AddRange(Ground.Where(g => Overlaps(g.Min, g.Max)));
        part.Paint.AddRange(Paint.Where(p => Inside(p.Center)));
        part.FuelStations.AddRange(FuelStations.Where(s => Overlaps(s.Forecourt.Min, s.Forecourt.Max)));
        return part;
    }

    /// <summary>A digest of every number of the layout: equal for equal cities, and all but surely different otherwise.</summary>
    public ulong Fingerprint()
    {
        var h = new Digest();
        foreach (var x in RoadX)
        {
            h.Add(x);
        }

        foreach (var z in RoadZ)
        {
            h.Add(z);
        }

        foreach (var b in Blocks)
        {
            h.Add(b.Min).Add(b.Max).Add((int)b.Kind);
        }

        foreach (var b in Buildings)
        {
            h.Add(b.Center).Add(b.Size).Add(b.Height).Add(b.Palette);
        }

        foreach (var t in Trees)
        {
            h.Add(t.Position).Add(t.Height).Add((int)t.Shape).Add(t.Foliage);
        }

        foreach (var l in Lamps)
        {
            h.Add(l.Position).Add(l.Facing);
        }

        foreach (var p in Props)
        {
            h.Add(p.Position).Add((int)p.Kind).Add(p.Heading);
        }

        foreach (var g in Ground)
        {
            h.Add(g.Min).Add(g.Max).Add((int)g.Kind);
        }

        foreach (var p in Paint)
        {
            h.Add(p.Center).Add(p.Along).Add(p.HalfLength).Add(p.HalfWidth);
        }

        foreach (var s in FuelStations)
        {
            h.Add(s.PumpCenter).Add(s.Along);
            foreach (var p in s.DriveThrough)
            {
                h.Add(p);
            }
        }

        for (var n = 0; n < Walks.NodeCount; n++)
        {
            h.Add(Walks.Node(n));
        }

        return h.Value;
    }

    private sealed class Digest
    {
        public ulong Value { get; private set; } = 14695981039346656037UL;

        public Digest Add(int v)
        {
            Value = (Value ^ (uint)v) * 1099511628211UL;
            return this;
        }

        public Digest Add(float v) => Add(BitConverter.SingleToInt32Bits(v));

        public Digest Add(Vector2 v) => Add(v.X).Add(v.Y);
    }
}
