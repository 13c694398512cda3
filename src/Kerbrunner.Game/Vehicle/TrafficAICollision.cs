using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Physics;
using Kerbrunner.Game.State;

namespace Kerbrunner.Game.Vehicle;

/// <summary>A volume traffic cars pass through: leaving it lets physics move a held traffic car again.</summary>
public sealed class TrafficAICollision : Component
{
    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.Tag == Tags.TrafficCar && other.SceneObject.GetComponent<RigidBody>() is { } body)
        {
            body.IsKinematic = false;
        }
    }
}
