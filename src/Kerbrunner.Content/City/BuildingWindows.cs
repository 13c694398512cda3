using System.Numerics;

namespace Kerbrunner.Content.City;

/// <summary>
/// Windows as flat panes just proud of a building's walls, a row of up to three bays a pane on
/// every floor. About half of them go into the mesh that lights up at night.
/// </summary>
internal static class BuildingWindows
{
    private const float Floor = 3.2f;
    private const float Bay = 3.2f;
    private const float Proud = 0.05f;

    public static void Add(MeshBuilder lit, MeshBuilder dark, Building house, SeededRandom rng)
    {
        var floors = (int)((house.Height - 1.2f) / Floor);
        Span<Vector3> normals = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ };
        var centre = new Vector3(house.Center.X, 0f, house.Center.Y);
        foreach (var n in normals)
        {
            var depth = MathF.Abs(n.X) > 0f ? house.Size.X : house.Size.Y;
            var width = MathF.Abs(n.X) > 0f ? house.Size.Y : house.Size.X;
            var tangent = Vector3.Cross(Vector3.UnitY, n);
            var face = centre + (n * ((depth / 2f) + Proud));
            var bays = Math.Max(1, (int)(width / Bay));
            var bay = width / bays;
            for (var f = 0; f < floors; f++)
            {
                var y0 = 1.7f + (f * Floor);
                var y1 = y0 + 1.7f;
                for (var first = 0; first < bays; first += 3)
                {
                    var last = Math.Min(first + 3, bays);
                    var u0 = (-width / 2f) + (first * bay) + 0.5f;
                    var u1 = (-width / 2f) + (last * bay) - 0.5f;
                    var target = rng.Chance(0.55f) ? lit : dark;
                    target.AddQuad(
                        face + (tangent * u0) + (Vector3.UnitY * y0),
                        face + (tangent * u1) + (Vector3.UnitY * y0),
                        face + (tangent * u1) + (Vector3.UnitY * y1),
                        face + (tangent * u0) + (Vector3.UnitY * y1));
                }
            }
        }
    }
}
