/*
 * Places its object behind and above the target in the late update, from the target's position and
 * forward direction alone, without smoothing.
 */
using System.Numerics;
using Kerbrunner.Content.City;
using Kerbrunner.Engine.Core;

namespace Kerbrunner.Automation.Preview;

/// <summary>Keeps its camera behind and above a target, looking a little ahead of it (the preview's view).</summary>
public sealed class FollowCamera : Component
{
    public SceneObject? Target { get; set; }

    public float Distance { get; set; } = 12f;

    public float Height { get; set; } = 5f;

    protected override void OnLateUpdate()
    {
        if (Target is not { IsAlive: true } target)
        {
            return;
        }

        var t = target.Transform;
        var forward = t.Forward;
        var eye = t.Position - (forward * Distance) + new Vector3(0f, Height, 0f);
        var look = t.Position + (forward * 6f) + new Vector3(0f, 1f, 0f) - eye;
        var yaw = MathF.Atan2(look.X, look.Z);
        // Positive pitch tips the view down, hence the minus: with the defaults and a level
        // target, look runs 18 forward and 4 down, about 12.5 degrees.
        var pitch = MathF.Asin(-look.Y / look.Length());
        Transform.SetPositionAndRotation(eye, Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f));
    }
}
