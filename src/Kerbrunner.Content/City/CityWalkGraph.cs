using System.Numerics;
using Kerbrunner.Packages.Roads;

namespace Kerbrunner.Content.City;

/// <summary>
/// The pavements of a grid city as a walk graph. Every junction has four pavement corners;
/// each road has a pavement line on either side from corner to corner, with a node at each of
/// its two crossings and one at its middle; crossings join the two sides of a road just
/// outside each junction; where a junction has no road going one way (the edge of the city)
/// the pavement runs straight on between the two corners on that side. Parks add paths from
/// the middle of each of their sides to their centre.
/// </summary>
internal static class CityWalkGraph
{
    public static WalkGraph Build(RoadGraph roads, CityOptions o, IEnumerable<CityBlock> parks)
    {
        var b = new WalkGraphBuilder();
        var c = o.CarriagewayHalfWidth + (o.PavementWidth / 2f);
        var crossAt = CrossingDistance(o);
        var corners = new int[roads.JunctionCount, 4];
        for (var j = 0; j < roads.JunctionCount; j++)
        {
            for (var q = 0; q < 4; q++)
            {
                corners[j, q] = b.AddNode(roads.Junction(j) + (Quadrant(q) * c));
            }
        }

        var arms = new bool[roads.JunctionCount, 4];
        var mids = new Dictionary<(int, int), int>();
        Span<int> nearA = stackalloc int[2];
        Span<int> nearB = stackalloc int[2];
        for (var r = 0; r < roads.RoadCount; r++)
        {
            var (ja, jb) = roads.Road(r);
            var pa = roads.Junction(ja);
            var pb = roads.Junction(jb);
            var d = Vector2.Normalize(pb - pa);
            arms[ja, Arm(d)] = true;
            arms[jb, Arm(-d)] = true;
            var right = GroundPlane.RightOf(d);
            for (var side = 0; side < 2; side++)
            {
                var n = side == 0 ? right : -right;
                var cornerA = corners[ja, QuadrantOf((d + n) * c)];
                var cornerB = corners[jb, QuadrantOf((-d + n) * c)];
                nearA[side] = b.AddNode(pa + (d * crossAt) + (n * c));
                nearB[side] = b.AddNode(pb - (d * crossAt) + (n * c));
                var mid = b.AddNode(((pa + pb) / 2f) + (n * c));
                mids[Key(b.Node(mid))] = mid;
                b.AddEdge(cornerA, nearA[side], WalkEdgeKind.Pavement);
                b.AddEdge(nearA[side], mid, WalkEdgeKind.Pavement);
                b.AddEdge(mid, nearB[side], WalkEdgeKind.Pavement);
                b.AddEdge(nearB[side], cornerB, WalkEdgeKind.Pavement);
            }

            // Walked from the right-hand pavement to the left-hand one.
            var length = 2f * o.CarriagewayHalfWidth;
            b.AddCrossing(nearA[0], nearA[1], new Crossing(pa + (d * crossAt), -right, length, o.CrossingWidth, r));
            b.AddCrossing(nearB[0], nearB[1], new Crossing(pb - (d * crossAt), -right, length, o.CrossingWidth, r));
        }

        for (var j = 0; j < roads.JunctionCount; j++)
        {
            for (var arm = 0; arm < 4; arm++)
            {
                if (!arms[j, arm])
                {
                    var (q0, q1) = CornersBeside(arm);
                    b.AddEdge(corners[j, q0], corners[j, q1], WalkEdgeKind.Pavement);
                }
            }
        }

        foreach (var park in parks)
        {
            var centre = b.AddNode(park.Center);
            foreach (var side in BlockSide.Of(park, o.StreetHalfWidth))
            {
                if (mids.TryGetValue(Key(side.At(0f, c)), out var mid))
                {
                    b.AddEdge(mid, centre, WalkEdgeKind.Path);
                }
            }
        }

        return b.Build();
    }

    /// <summary>From a junction's centre to the middle of its crossings.</summary>
    public static float CrossingDistance(CityOptions o) => o.CarriagewayHalfWidth + 0.5f + (o.CrossingWidth / 2f);

    private static (int, int) Key(Vector2 p) => ((int)MathF.Round(p.X * 10f), (int)MathF.Round(p.Y * 10f));

    // Quadrants 0..3: (-,-), (+,-), (-,+), (+,+) in (x, z).
    private static Vector2 Quadrant(int q) => new((q & 1) == 0 ? -1f : 1f, (q & 2) == 0 ? -1f : 1f);

    private static int QuadrantOf(Vector2 v) => (v.X > 0f ? 1 : 0) | (v.Y > 0f ? 2 : 0);

    // Arms 0..3: +x, -x, +z, -z.
    private static int Arm(Vector2 d) => MathF.Abs(d.X) > MathF.Abs(d.Y) ? (d.X > 0f ? 0 : 1) : (d.Y > 0f ? 2 : 3);

    private static (int, int) CornersBeside(int arm) => arm switch
    {
        0 => (1, 3),
        1 => (0, 2),
        2 => (2, 3),
        _ => (0, 1),
    };
}
