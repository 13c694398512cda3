using System.Numerics;

namespace Kerbrunner.Engine.Physics;

/// <summary>
/// Scenery colliders (no rigid body) bucketed in a grid over the ground plane, so that trigger
/// checks and line tests look only at the few buildings near a body instead of the whole city.
/// </summary>
internal sealed class StaticIndex
{
    private const float CellSize = 16f;

    /// <summary>A collider spanning more cells than this goes to a short list that every query reads.</summary>
    private const int MaxCells = 256;

    private readonly Dictionary<long, List<Collider>> _cells = new();
    private readonly List<Collider> _large = new();
    private int _stamp;

    internal sealed class Entry
    {
        public int MinX;
        public int MinZ;
        public int MaxX;
        public int MaxZ;
        public bool Large;
    }

    public void Add(Collider collider, Vector4 bounds)
    {
        var (minX, minZ, maxX, maxZ) = Cells(bounds);
        var entry = new Entry { MinX = minX, MinZ = minZ, MaxX = maxX, MaxZ = maxZ };
        collider.IndexEntry = entry;
        if ((long)(maxX - minX + 1) * (maxZ - minZ + 1) > MaxCells)
        {
            entry.Large = true;
            _large.Add(collider);
            return;
        }

        for (var x = minX; x <= maxX; x++)
        {
            for (var z = minZ; z <= maxZ; z++)
            {
                var key = Key(x, z);
                if (!_cells.TryGetValue(key, out var list))
                {
                    list = new List<Collider>();
                    _cells[key] = list;
                }

                list.Add(collider);
            }
        }
    }

    public void Remove(Collider collider)
    {
        if (collider.IndexEntry is not { } entry)
        {
            return;
        }

        collider.IndexEntry = null;
        if (entry.Large)
        {
            _large.Remove(collider);
            return;
        }

        for (var x = entry.MinX; x <= entry.MaxX; x++)
        {
            for (var z = entry.MinZ; z <= entry.MaxZ; z++)
            {
                if (_cells.TryGetValue(Key(x, z), out var list))
                {
                    list.Remove(collider);
                }
            }
        }
    }

    /// <summary>Adds to <paramref name="results"/> every indexed collider whose cells meet the bounds, each once.</summary>
    public void Query(Vector4 bounds, List<Collider> results)
    {
        var stamp = ++_stamp;
        foreach (var c in _large)
        {
            c.QueryStamp = stamp;
            results.Add(c);
        }

        var (minX, minZ, maxX, maxZ) = Cells(bounds);
        if ((long)(maxX - minX + 1) * (maxZ - minZ + 1) > _cells.Count)
        {
            // A query wider than the filled part of the grid: walking the filled cells is cheaper.
            foreach (var (key, list) in _cells)
            {
                var x = (int)(key >> 32);
                var z = (int)(uint)key;
                if (x >= minX && x <= maxX && z >= minZ && z <= maxZ)
                {
                    Collect(list, stamp, results);
                }
            }

            return;
        }

        for (var x = minX; x <= maxX; x++)
        {
            for (var z = minZ; z <= maxZ; z++)
            {
                if (_cells.TryGetValue(Key(x, z), out var list))
                {
                    Collect(list, stamp, results);
                }
            }
        }
    }

    private static void Collect(List<Collider> list, int stamp, List<Collider> results)
    {
        foreach (var c in list)
        {
            if (c.QueryStamp != stamp)
            {
                c.QueryStamp = stamp;
                results.Add(c);
            }
        }
    }

    public void Clear()
    {
        _cells.Clear();
        _large.Clear();
    }

    private static (int MinX, int MinZ, int MaxX, int MaxZ) Cells(Vector4 b)
        => (Cell(b.X), Cell(b.Y), Cell(b.Z), Cell(b.W));

    private static int Cell(float v) => (int)MathF.Floor(Math.Clamp(v, -1e7f, 1e7f) / CellSize);

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;
}
