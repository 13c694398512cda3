using Kerbrunner.Engine;

namespace Kerbrunner.Bench;

/// <summary>Drives a car up its street, as traffic moves every frame of a real game.</summary>
internal sealed class Driver : Component
{
    public int Index { get; set; }

    protected override void OnUpdate()
    {
        var (position, rotation) = City.CarPose(Index, Time.Seconds);
        Transform.SetPositionAndRotation(position, rotation);
    }
}
