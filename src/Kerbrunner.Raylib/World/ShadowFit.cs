using System.Numerics;
using Kerbrunner.Engine.Rendering;

namespace Kerbrunner.Raylib.World;

/// <summary>
/// Where one frame's shadow map lies: a square seen from the sun, just large enough to hold the
/// sphere round the near part of the camera's view (out to the look's distance), and deep enough
/// toward the sun for the tall buildings that throw their shade into it. A sphere keeps its size
/// however the camera turns, and its centre moves in whole texels of the map, so shadow edges stay
/// still while the chase camera swings instead of crawling from frame to frame.
/// </summary>
internal readonly struct ShadowFit
{
    /// <summary>How far beyond the sphere, toward the sun, casters are still drawn into the map.</summary>
    public const float TowardSun = 150f;

    private ShadowFit(Matrix4x4 view, Matrix4x4 projection, Vector3 centre, float radius, Vector3 right, Vector3 up, Vector3 along)
    {
        View = view;
        Projection = projection;
        Centre = centre;
        Radius = radius;
        Right = right;
        Up = up;
        Along = along;
    }

    /// <summary>World to the sun's eye space (looking down -Z), in System.Numerics' row-vector order.</summary>
    public Matrix4x4 View { get; }

    /// <summary>The sun's orthographic box to GL's clip space (depth -1 to 1), in System.Numerics' order.</summary>
    public Matrix4x4 Projection { get; }

    public Matrix4x4 ViewProjection => View * Projection;

    /// <summary>The middle of the shaded sphere, moved to whole texels of the map.</summary>
    public Vector3 Centre { get; }

    /// <summary>Half the square's side, in metres.</summary>
    public float Radius { get; }

    /// <summary>The map's axes in the world: across, up the map, and the way the sunlight travels.</summary>
    public Vector3 Right { get; }

    public Vector3 Up { get; }

    public Vector3 Along { get; }

    /// <summary>How deep the box is from its sunward face, in metres: depth 0 to 1 spans this.</summary>
    public float Depth => (2f * Radius) + TowardSun;

    /// <param name="view">The camera's view.</param>
    /// <param name="sunDirection">The way the sunlight travels (down, for a sun above).</param>
    /// <param name="distance">How far from the camera shadows are drawn.</param>
    /// <param name="mapSize">The map's side in texels.</param>
    public static ShadowFit For(in CameraView view, Vector3 sunDirection, float distance, int mapSize)
    {
        var near = Math.Max(0.01f, view.Near);
        var far = Math.Max(near + 0.01f, Math.Min(distance, view.Far));

        // The slice of the view from near to far, in a sphere whose centre lies on the view's
        // axis where the nearest and farthest corners are equally far (or at the far end).
        var k = (view.TanHalfX * view.TanHalfX) + (view.TanHalfY * view.TanHalfY);
        var c = Math.Min((far + near) * (k + 1f) / 2f, far);
        var radius = MathF.Sqrt(MathF.Max((far * far * k) + ((far - c) * (far - c)), (near * near * k) + ((c - near) * (c - near))));

        var along = sunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(sunDirection) : -Vector3.UnitY;
        var helper = MathF.Abs(along.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitZ;
        var eyeZ = -along;
        var right = Vector3.Normalize(Vector3.Cross(helper, eyeZ));
        var up = Vector3.Cross(eyeZ, right);

        var centre = view.Position + (view.Forward * c);
        var texel = 2f * radius / Math.Max(1, mapSize);
        var x = Vector3.Dot(centre, right);
        var y = Vector3.Dot(centre, up);
        centre += (right * ((MathF.Round(x / texel) * texel) - x)) + (up * ((MathF.Round(y / texel) * texel) - y));

        var eye = centre - (along * (radius + TowardSun));
        var lookAt = new Matrix4x4(
            right.X, up.X, eyeZ.X, 0f,
            right.Y, up.Y, eyeZ.Y, 0f,
            right.Z, up.Z, eyeZ.Z, 0f,
            -Vector3.Dot(right, eye), -Vector3.Dot(up, eye), -Vector3.Dot(eyeZ, eye), 1f);
        var depth = (2f * radius) + TowardSun;
        var projection = new Matrix4x4(
            1f / radius, 0f, 0f, 0f,
            0f, 1f / radius, 0f, 0f,
            0f, 0f, -2f / depth, 0f,
            0f, 0f, -1f, 1f);
        return new ShadowFit(lookAt, projection, centre, radius, right, up, along);
    }

    /// <summary>Whether a sphere may throw shade into the map: inside the square, and between its sunward face and its far end.</summary>
    public bool Holds(Vector3 centre, float radius)
    {
        var d = centre - Centre;
        var x = MathF.Abs(Vector3.Dot(d, Right));
        var y = MathF.Abs(Vector3.Dot(d, Up));
        var z = Vector3.Dot(d, Along);
        return x - radius <= Radius && y - radius <= Radius && z + radius >= -(Radius + TowardSun) && z - radius <= Radius;
    }
}
