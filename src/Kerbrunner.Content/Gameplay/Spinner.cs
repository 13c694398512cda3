using System.Numerics;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Timing;

namespace Kerbrunner.Content.Gameplay;

/// <summary>Turns its object slowly about the vertical, so a flat sign shows its face from every side in turn.</summary>
public sealed class Spinner : Component
{
    private float _angle;

    public float DegreesPerSecond { get; set; } = 45f;

    protected override void OnUpdate()
    {
        _angle = (_angle + (DegreesPerSecond * Time.DeltaTime)) % 360f;
        Transform.LocalEulerAngles = new Vector3(0f, _angle, 0f);
    }
}
