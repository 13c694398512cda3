using System.Numerics;
using Kerbrunner.Packages.Roads;

namespace Kerbrunner.Packages.Tests.Roads;

/// <summary>Small grids of streets, 60 m apart, for the graph and traffic tests.</summary>
internal static class GridRoads
{
    public const float Spacing = 60f;

    /// <summary>A grid of junctions <paramref name="n"/> × <paramref name="m"/>, optionally less some roads.</summary>
    public static RoadGraph Build(int n = 3, int m = 3, params (int, int)[] without)
    {
        var b = new RoadGraphBuilder();
        for (var j = 0; j < m; j++)
        {
            for (var i = 0; i < n; i++)
            {
                b.AddJunction(new Vector2(i * Spacing, j * Spacing));
            }
        }

        void Road(int a, int c)
        {
            if (!without.Contains((a, c)))
            {
                b.AddRoad(a, c);
            }
        }

        for (var j = 0; j < m; j++)
        {
            for (var i = 0; i + 1 < n; i++)
            {
                Road((j * n) + i, (j * n) + i + 1);
            }
        }

        for (var i = 0; i < n; i++)
        {
            for (var j = 0; j + 1 < m; j++)
            {
                Road((j * n) + i, ((j + 1) * n) + i);
            }
        }

        return b.Build();
    }

    /// <summary>How far a point lies from the nearest lane or turn.</summary>
    public static float DistanceToLanes(RoadGraph g, Vector2 p)
    {
        var best = float.MaxValue;
        for (var piece = 0; piece < g.PieceCount; piece++)
        {
            g.Pieces.Project(piece, p, out var d);
            best = MathF.Min(best, d);
        }

        return best;
    }
}
