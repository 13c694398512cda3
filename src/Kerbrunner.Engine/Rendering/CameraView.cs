using System.Numerics;

namespace Kerbrunner.Engine.Rendering;

/// <summary>
/// Where a camera stands and what it sees: the renderer culls by it, and the game asks it what
/// the player can see. The game's world is left-handed (+X right, +Y up, +Z ahead) and GL is
/// right-handed, so the view turns +Z into -Z while keeping +X on the right of the picture;
/// that mirror flips the winding of every triangle as GL sees it.
/// </summary>
public readonly struct CameraView
{
    public CameraView(Vector3 position, Quaternion rotation, float fieldOfViewDegrees, float aspect, float near, float far)
    {
        Position = position;
        Right = Vector3.Transform(Vector3.UnitX, rotation);
        Up = Vector3.Transform(Vector3.UnitY, rotation);
        Forward = Vector3.Transform(Vector3.UnitZ, rotation);
        TanHalfY = MathF.Tan(Math.Clamp(fieldOfViewDegrees, 1f, 179f) * MathF.PI / 360f);
        Aspect = aspect > 0f && float.IsFinite(aspect) ? aspect : 16f / 9f;
        Near = near;
        Far = far;
    }

    public Vector3 Position { get; }

    public Vector3 Right { get; }

    public Vector3 Up { get; }

    public Vector3 Forward { get; }

    /// <summary>Tangent of half the vertical field of view.</summary>
    public float TanHalfY { get; }

    public float TanHalfX => TanHalfY * Aspect;

    public float Aspect { get; }

    public float Near { get; }

    public float Far { get; }

    public static CameraView Of(Camera camera, float aspect)
        => new(camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView, aspect, camera.NearClip, camera.FarClip);

    /// <summary>World to eye space (eye looks down -Z), in System.Numerics' row-vector order.</summary>
    public Matrix4x4 ViewMatrix => new(
        Right.X, Up.X, -Forward.X, 0f,
        Right.Y, Up.Y, -Forward.Y, 0f,
        Right.Z, Up.Z, -Forward.Z, 0f,
        -Vector3.Dot(Position, Right), -Vector3.Dot(Position, Up), Vector3.Dot(Position, Forward), 1f);

    /// <summary>True unless the sphere lies wholly outside the view's frustum.</summary>
    public bool SeesSphere(Vector3 centre, float radius)
    {
        var d = centre - Position;
        var z = Vector3.Dot(d, Forward);
        if (z + radius < Near || z - radius > Far)
        {
            return false;
        }

        // Distance past a side plane, measured along that plane's normal.
        var x = MathF.Abs(Vector3.Dot(d, Right));
        var y = MathF.Abs(Vector3.Dot(d, Up));
        var tx = TanHalfX;
        var ty = TanHalfY;
        return (x - (z * tx)) <= radius * MathF.Sqrt(1f + (tx * tx))
            && (y - (z * ty)) <= radius * MathF.Sqrt(1f + (ty * ty));
    }
}
