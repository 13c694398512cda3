using System.Numerics;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Timing;

namespace Kerbrunner.Content.Menu;

/// <summary>
/// The slow camera behind the menus: it swings to and fro round a point in front of the
/// player's taxi, never round to the buildings behind it, looking at a point beside the taxi
/// so that the taxi stands clear of the menu's middle.
/// </summary>
public sealed class MenuCamera : Component
{
    /// <summary>The point the camera swings round, on the ground.</summary>
    public Vector3 Pivot { get; set; }

    /// <summary>Where the camera looks, before <see cref="Aside"/>.</summary>
    public Vector3 LookAt { get; set; }

    /// <summary>How far left of <see cref="LookAt"/> the camera looks, in metres: the taxi then stands right of the middle.</summary>
    public float Aside { get; set; }

    public float Distance { get; set; } = 11f;

    public float Height { get; set; } = 2.6f;

    /// <summary>The middle of the swing: the heading from the pivot to the camera, in degrees.</summary>
    public float Heading { get; set; } = 180f;

    /// <summary>How far the swing goes either way, in degrees.</summary>
    public float Swing { get; set; } = 25f;

    /// <summary>Seconds for a swing there and back.</summary>
    public float Period { get; set; } = 70f;

    protected override void OnLateUpdate()
    {
        var phase = (float)(Time.Seconds % Period / Period) * MathF.Tau;
        var heading = (Heading + (Swing * MathF.Sin(phase))) * (MathF.PI / 180f);
        var eye = Pivot + new Vector3(MathF.Sin(heading) * Distance, Height, MathF.Cos(heading) * Distance);
        var ahead = Vector3.Normalize(new Vector3(LookAt.X - eye.X, 0f, LookAt.Z - eye.Z));
        var right = new Vector3(ahead.Z, 0f, -ahead.X);
        var look = LookAt - (right * Aside) - eye;
        var yaw = MathF.Atan2(look.X, look.Z);
        var pitch = MathF.Asin(-look.Y / look.Length());
        Transform.SetPositionAndRotation(eye, Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f));
    }
}
