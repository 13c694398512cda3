using System.Numerics;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Physics;
using Kerbrunner.Packages.Pedestrians;

namespace Kerbrunner.Game.Vehicle;

/// <summary>A volume that removes the population's pedestrians who walk into it, with an explosion where they stood.</summary>
public sealed class Destroyer : Component
{
    /// <summary>The effect copied where a pedestrian is removed.</summary>
    public SceneObject? explodeFX;

    protected override void OnTriggerEnter(Collider other)
    {
        var target = other.SceneObject.GetComponentInParent<Pedestrian>()?.SceneObject;
        if (target is null)
        {
            return;
        }

        if (explodeFX is not null)
        {
            var fx = SceneObject.Instantiate(explodeFX, target.Transform.Position, Quaternion.Identity);
            fx.SetActive(true);
        }

        SceneObject.Destroy(target);
    }
}
