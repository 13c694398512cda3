using System.Numerics;
using Kerbrunner.Engine.Rendering;

namespace Kerbrunner.Raylib.World;

/// <summary>
/// Snowflakes in a box that travels with the camera: each flake falls and drifts, wrapping
/// round the box, so the air near the viewer is always full without simulating a whole city.
/// A flake fades out as it nears the camera (<see cref="Material.FadeNear"/>) instead of
/// sweeping across the picture as a white disc on the lens.
/// </summary>
internal sealed class Snowfall
{
    public const int FlakeCount = 900;

    /// <summary>How many flakes fall for a player who asked for fewer (the Accessibility page).</summary>
    public const int FewerFlakes = 250;

    /// <summary>Flakes nearer than this fade out; at a third of it they are gone.</summary>
    public const float FadeNear = 4f;

    private const float BoxSize = 28f;

    private readonly Vector3[] _start = new Vector3[FlakeCount];
    private readonly float[] _speed = new float[FlakeCount];
    private readonly float[] _size = new float[FlakeCount];
    private readonly InstanceBatch _batch;
    private double _time;

    public Snowfall()
    {
        var random = new Random(7);
        for (var i = 0; i < FlakeCount; i++)
        {
            _start[i] = new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()) * BoxSize;
            _speed[i] = 0.9f + (random.NextSingle() * 0.9f);
            _size[i] = 0.05f + (random.NextSingle() * 0.07f);
        }

        Material = new Material("snowflake", new Color(1f, 1f, 1f, 0.9f)) { Texture = SoftDot(), Unlit = true, Transparent = true, FadeNear = FadeNear };
        _batch = new InstanceBatch(Mesh.Plane, Material);
    }

    public Material Material { get; }

    /// <summary>Moves the flakes on and returns the first <paramref name="count"/> of them as one batch around the camera.</summary>
    public InstanceBatch Advance(double seconds, in CameraView view, int count = FlakeCount)
    {
        _time += seconds;
        var t = (float)(_time % 10_000.0);

        // Flat flakes turned to face the camera: the plane's up side points back at the viewer.
        var rotation = new Matrix4x4(
            view.Right.X, view.Right.Y, view.Right.Z, 0,
            -view.Forward.X, -view.Forward.Y, -view.Forward.Z, 0,
            view.Up.X, view.Up.Y, view.Up.Z, 0,
            0, 0, 0, 1);
        var corner = view.Position - new Vector3(BoxSize / 2f);
        _batch.Clear();
        count = Math.Clamp(count, 0, FlakeCount);
        for (var i = 0; i < count; i++)
        {
            var s = _start[i];
            var p = new Vector3(
                s.X + (MathF.Sin((t * 0.7f) + i) * 0.6f) + (t * 0.4f),
                s.Y - (t * _speed[i]),
                s.Z + (MathF.Cos((t * 0.5f) + (i * 1.3f)) * 0.6f));
            var local = new Vector3(Wrap(p.X - corner.X), Wrap(p.Y - corner.Y), Wrap(p.Z - corner.Z));
            var at = corner + local;

            // Faded out wholly this near: not worth its pixels.
            if (Vector3.DistanceSquared(at, view.Position) < FadeNear * FadeNear / 9f)
            {
                continue;
            }

            var world = Matrix4x4.CreateScale(_size[i]) * rotation * Matrix4x4.CreateTranslation(at);
            _batch.Add(world);
        }

        return _batch;
    }

    private static float Wrap(float v)
    {
        var r = v % BoxSize;
        return r < 0 ? r + BoxSize : r;
    }

    private static Texture SoftDot()
    {
        const int Size = 16;
        var pixels = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(Size / 2f)) / (Size / 2f);
                var a = Math.Clamp(1f - (d * d), 0f, 1f);
                var o = ((y * Size) + x) * 4;
                pixels[o] = pixels[o + 1] = pixels[o + 2] = 255;
                pixels[o + 3] = (byte)(a * 255f);
            }
        }

        return new Texture("snowflake", Size, Size, pixels);
    }
}
