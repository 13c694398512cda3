using System.Numerics;
using Kerbrunner.Content.City;
using Kerbrunner.Packages.Roads;

namespace Kerbrunner.Content.Levels;

/// <summary>
/// Where a route along the lanes crosses junctions: the points of its polyline that are a lane's
/// end (the stop line before a junction), and whether it turns there or goes straight on. Built
/// once for a road graph and asked of many routes.
/// </summary>
public sealed class StopLines
{
    /// <summary>A route's point this close to a lane's end is at its stop line (the level file keeps centimetres).</summary>
    private const float Tolerance = 0.05f;

    /// <summary>A way that changes heading by more than this across a junction turns there.</summary>
    private static readonly float TurnCos = MathF.Cos(45f * MathF.PI / 180f);

    private readonly Dictionary<(int X, int Z), List<Vector2>> _ends = new();
    private readonly Dictionary<(int X, int Z), List<Vector2>> _starts = new();

    public StopLines(RoadGraph roads)
    {
        for (var lane = 0; lane < roads.LaneCount; lane++)
        {
            Add(_ends, roads.LaneEnd(lane));
            Add(_starts, roads.LaneStart(lane));
        }
    }

    /// <summary>Metres along <paramref name="path"/> of each stop line it crosses (its last point, the goal, is none).</summary>
    public List<float> Along(IReadOnlyList<Vector3> path) => Junctions(path).Select(j => j.Along).ToList();

    /// <summary>How many junctions <paramref name="path"/> turns left or right at (not straight across).</summary>
    public int Turns(IReadOnlyList<Vector3> path) => Junctions(path).Count(j => j.Turns);

    /// <summary>Each junction the path crosses: metres along it to the stop line, and whether it turns there.</summary>
    public List<(float Along, bool Turns)> Junctions(IReadOnlyList<Vector3> path)
    {
        var found = new List<(float, bool)>();
        var along = 0f;
        for (var i = 1; i + 1 < path.Count; i++)
        {
            along += Vector2.Distance(Flat(path[i - 1]), Flat(path[i]));
            if (!Near(_ends, path[i]))
            {
                continue;
            }

            // The heading into the junction against the heading out along the next lane.
            var into = Vector2.Normalize(Flat(path[i]) - Flat(path[i - 1]));
            var j = i + 1;
            while (j + 1 < path.Count && !Near(_starts, path[j]))
            {
                j++;
            }

            var outOf = j + 1 < path.Count ? Flat(path[j + 1]) - Flat(path[j]) : Flat(path[j]) - Flat(path[j - 1]);
            found.Add((along, Vector2.Dot(into, Vector2.Normalize(outOf)) < TurnCos));
        }

        return found;
    }

    private static void Add(Dictionary<(int X, int Z), List<Vector2>> cells, Vector2 plane)
    {
        var p = Flat(GroundPlane.ToWorld(plane));
        var key = Cell(p);
        if (!cells.TryGetValue(key, out var list))
        {
            cells[key] = list = new List<Vector2>(1);
        }

        list.Add(p);
    }

    private static bool Near(Dictionary<(int X, int Z), List<Vector2>> cells, Vector3 world)
    {
        var p = Flat(world);
        var (cx, cz) = Cell(p);
        for (var dx = -1; dx <= 1; dx++)
        {
            for (var dz = -1; dz <= 1; dz++)
            {
                if (cells.TryGetValue((cx + dx, cz + dz), out var list) && list.Exists(e => Vector2.Distance(e, p) <= Tolerance))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static (int X, int Z) Cell(Vector2 p) => ((int)MathF.Floor(p.X), (int)MathF.Floor(p.Y));
}
