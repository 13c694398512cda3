using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Physics;
using Kerbrunner.Packages.Pedestrians;
using Kerbrunner.Packages.Traffic;
using Kerbrunner.Packages.Vehicles;

namespace Kerbrunner.Content.Gameplay;

/// <summary>Keeps the traffic and the people around whichever vehicle the level drives.</summary>
public sealed class FollowDrivenVehicle : Component
{
    public TrafficManager? Traffic { get; set; }

    public PopulationGenerator? People { get; set; }

    protected override void OnUpdate()
    {
        var taxi = VehicleController.Driven?.SceneObject;
        if (taxi is null)
        {
            return;
        }

        if (Traffic is not null && Traffic.Target != taxi)
        {
            Traffic.Target = taxi;

            // Cars passing the standing taxi keep clear of its volume, which holds any car it meets.
            if (taxi.Find(TaxiBuilder.VolumeName)?.GetComponent<BoxCollider>() is { } volume)
            {
                Traffic.TargetHalfWidth = volume.Size.X / 2f;
                Traffic.TargetHalfLength = volume.Size.Z / 2f;
            }
        }

        if (People is not null && People.Target != taxi)
        {
            People.Target = taxi;
        }
    }
}
