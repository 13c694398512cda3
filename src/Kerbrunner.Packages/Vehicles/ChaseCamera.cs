using System.Numerics;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Physics;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.Timing;

namespace Kerbrunner.Packages.Vehicles;

/// <summary>
/// The camera rig that follows the driven vehicle: behind and above it, swinging round after the
/// car's heading with a little lag so the car stays in view through turns, and pulled in along the
/// line from the car whenever a building stands between, so it never ends up inside one. It moves
/// the engine <see cref="Camera"/> on its own object or on a child.
/// </summary>
public sealed class ChaseCamera : Component
{
    /// <summary>Kept between the camera and a wall it is pulled in front of.</summary>
    private const float WallMargin = 0.4f;

    /// <summary>Seconds a shake takes to die away.</summary>
    private const float ShakeSeconds = 0.4f;

    private bool _placed;
    private float _heading;
    private Vector3 _position;
    private float _shake;
    private float _shakeTime;

    /// <summary>The vehicle followed.</summary>
    public VehicleController? Target { get; set; }

    public float Distance { get; set; } = 8f;

    public float Height { get; set; } = 3.2f;

    /// <summary>Height above the car's origin the camera looks at (and pulls in toward).</summary>
    public float PivotHeight { get; set; } = 1.4f;

    /// <summary>How far ahead of the car the camera aims.</summary>
    public float LookAhead { get; set; } = 3f;

    /// <summary>How quickly the camera swings round after the car's heading (per second).</summary>
    public float TurnFollow { get; set; } = 4f;

    /// <summary>How quickly it closes on where it wants to be (per second).</summary>
    public float PositionFollow { get; set; } = 8f;

    /// <summary>The camera moved: one on this object, else the first on a child.</summary>
    public Camera? Camera => GetComponent<Camera>() ?? SceneObject.GetComponentInChildren<Camera>();

    /// <summary>Starts the next frame from scratch behind the car (after a teleport or a new target).</summary>
    public void Snap() => _placed = false;

    /// <summary>How far the camera is shaken now, in metres (dying away after a hit).</summary>
    public float ShakeOffset => _shake * MathF.Max(0f, 1f - (_shakeTime / ShakeSeconds));

    /// <summary>Shakes the camera by up to <paramref name="metres"/>, dying away over a moment (a hit).</summary>
    public void Shake(float metres)
    {
        if (metres > ShakeOffset)
        {
            _shake = metres;
            _shakeTime = 0f;
        }
    }

    protected override void OnLateUpdate()
    {
        if (Target is not { IsAlive: true } target || Camera is not { } camera)
        {
            return;
        }

        var car = target.Transform;
        var pivot = car.Position + new Vector3(0f, PivotHeight, 0f);
        var forward = car.Forward;
        var heading = MathF.Atan2(forward.X, forward.Z);
        var dt = Time.DeltaTime;
        if (!_placed)
        {
            _heading = heading;
        }
        else
        {
            _heading += MathF.IEEERemainder(heading - _heading, MathF.Tau) * Follow(TurnFollow, dt);
        }

        var ahead = new Vector3(MathF.Sin(_heading), 0f, MathF.Cos(_heading));
        var wanted = car.Position - (ahead * Distance) + new Vector3(0f, Height, 0f);
        _position = _placed ? Vector3.Lerp(_position, wanted, Follow(PositionFollow, dt)) : wanted;
        _placed = true;

        // Smoothing may lag it behind a corner: test the spot it will really take.
        var spot = Unobstructed(pivot, _position, target.Body);
        var look = car.Position + (ahead * LookAhead) + new Vector3(0f, PivotHeight * 0.7f, 0f);
        if (_shake > 0f)
        {
            _shakeTime += dt;
            var amount = ShakeOffset;
            var t = _shakeTime * 40f;
            spot += new Vector3(MathF.Sin(t * 1.3f), MathF.Sin(t * 1.9f) * 0.6f, MathF.Cos(t * 1.1f) * 0.5f) * amount;
            _shake = amount > 0f ? _shake : 0f;
        }

        camera.Transform.SetPositionAndRotation(spot, LookRotation(look - spot));
    }

    /// <summary>The camera spot pulled in toward the pivot in front of the first building on the line.</summary>
    private static Vector3 Unobstructed(Vector3 pivot, Vector3 spot, RigidBody? car)
    {
        var physics = Runtime.Host.Physics;
        if (!physics.Linecast(pivot, spot, out var hit, staticOnly: true, ignore: car))
        {
            return spot;
        }

        var length = Vector3.Distance(pivot, spot);
        var keep = length > 0f ? MathF.Max(0f, hit.Fraction - (WallMargin / length)) : 0f;
        return Vector3.Lerp(pivot, spot, keep);
    }

    /// <summary>Share of the remaining way to cover this frame, the same at any frame rate.</summary>
    private static float Follow(float rate, float dt) => 1f - MathF.Exp(-rate * dt);

    /// <summary>A rotation that turns +Z toward <paramref name="direction"/> with +Y kept up.</summary>
    private static Quaternion LookRotation(Vector3 direction)
    {
        if (direction.LengthSquared() < 1e-8f)
        {
            return Quaternion.Identity;
        }

        direction = Vector3.Normalize(direction);
        var yaw = MathF.Atan2(direction.X, direction.Z);
        var pitch = -MathF.Asin(Math.Clamp(direction.Y, -1f, 1f));
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }
}
