using System.Numerics;
using Kerbrunner.Engine.Rendering;

namespace Kerbrunner.Raylib.World;

/// <summary>
/// The low quality's shadows: one soft dark patch on the ground under each live
/// <see cref="GroundShadow"/> (cars, people, trees, lamps), turned with its object and pushed a
/// little away from the sun, all drawn in one instanced call after the opaque world. Cheap
/// enough for software GL, and enough to stand a car on the road.
/// </summary>
internal sealed class GroundPatches
{
    /// <summary>Patches farther than this from the camera are a pixel or two: not drawn.</summary>
    public const float Reach = 90f;

    /// <summary>How dark a patch is at its middle.</summary>
    public const float Darkness = 0.5f;

    /// <summary>Above the ground it lies on, clear of the road's paint.</summary>
    public const float Lift = 0.05f;

    /// <summary>How much larger than its object's footprint a patch spreads.</summary>
    public const float Spread = 1.15f;

    private readonly InstanceBatch _batch;

    public GroundPatches()
    {
        Material = new Material("ground shadow", new Color(0f, 0f, 0f, Darkness)) { Texture = SoftPatch(), Unlit = true, Transparent = true };
        _batch = new InstanceBatch(Mesh.Plane, Material);
    }

    public Material Material { get; }

    /// <summary>The patches the camera may see this frame, as one batch of ground planes.</summary>
    /// <param name="shadows">The live ground shadows.</param>
    /// <param name="view">The camera's view.</param>
    /// <param name="sunDirection">The way the sunlight travels.</param>
    public InstanceBatch Build(IReadOnlyList<GroundShadow> shadows, in CameraView view, Vector3 sunDirection)
    {
        _batch.Clear();
        for (var i = 0; i < shadows.Count; i++)
        {
            var s = shadows[i];
            if (!s.IsLive)
            {
                continue;
            }

            var world = Placement(s.Transform.LocalToWorld, s.Size, s.Height, s.Drop, sunDirection);
            var centre = world.Translation;
            var radius = MathF.Max(s.Size.X, s.Size.Y) * Spread;
            if (Vector3.DistanceSquared(centre, view.Position) > Reach * Reach || !view.SeesSphere(centre, radius))
            {
                continue;
            }

            _batch.Add(world);
        }

        return _batch;
    }

    /// <summary>
    /// Where the patch of an object at <paramref name="objectToWorld"/> lies: flat on the ground at
    /// its feet (<paramref name="drop"/> below its origin), turned with its heading, and moved away from the sun by a share of the shade a
    /// thing of <paramref name="height"/> would throw (at most half its footprint), as a world matrix
    /// of the unit ground plane.
    /// </summary>
    public static Matrix4x4 Placement(in Matrix4x4 objectToWorld, Vector2 size, float height, float drop, Vector3 sunDirection)
    {
        var ahead = new Vector3(objectToWorld.M31, 0f, objectToWorld.M33);
        ahead = ahead.LengthSquared() > 1e-8f ? Vector3.Normalize(ahead) : Vector3.UnitZ;
        var right = new Vector3(ahead.Z, 0f, -ahead.X);
        var position = objectToWorld.Translation + new Vector3(0f, Lift - drop, 0f);

        var sun = sunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(sunDirection) : -Vector3.UnitY;
        var ground = new Vector2(sun.X, sun.Z);
        if (sun.Y < -0.05f && ground.LengthSquared() > 1e-6f)
        {
            // A shade as long as height / tan(elevation); the patch leans a quarter of it away.
            var shade = height * ground.Length() / -sun.Y;
            var lean = MathF.Min(shade * 0.25f, MathF.Max(size.X, size.Y) * 0.5f);
            var away = Vector2.Normalize(ground) * lean;
            position += new Vector3(away.X, 0f, away.Y);
        }

        var across = right * size.X * Spread;
        var along = ahead * size.Y * Spread;
        return new Matrix4x4(
            across.X, across.Y, across.Z, 0f,
            0f, 1f, 0f, 0f,
            along.X, along.Y, along.Z, 0f,
            position.X, position.Y, position.Z, 1f);
    }

    /// <summary>A rounded square fading from dark in the middle to nothing at its edge: as good under a car as under a person.</summary>
    private static Texture SoftPatch()
    {
        const int Size = 32;
        var pixels = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var u = MathF.Abs(((x + 0.5f) / Size * 2f) - 1f);
                var v = MathF.Abs(((y + 0.5f) / Size * 2f) - 1f);
                var d = MathF.Pow(MathF.Pow(u, 4f) + MathF.Pow(v, 4f), 0.25f);
                var t = Math.Clamp((d - 0.35f) / 0.65f, 0f, 1f);
                var a = 1f - (t * t * (3f - (2f * t)));
                var o = ((y * Size) + x) * 4;
                pixels[o + 3] = (byte)(a * 255f);
            }
        }

        return new Texture("ground shadow", Size, Size, pixels);
    }
}
