using System.Numerics;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Rendering;

namespace Kerbrunner.Packages.Sightlines;

/// <summary>
/// Keeps a camera's subjects in view (late each frame, after the camera has moved): whatever
/// thin thing stands between the camera and one of <see cref="Subjects"/> that is showing fades
/// (<see cref="Sightlines"/>). The chase camera's subject is the driven vehicle; a cut-scene's
/// the vehicle's door and the passenger.
/// </summary>
public sealed class ClearView : Component
{
    /// <summary>The objects looked at, each with the height above its origin that must be seen.</summary>
    public (SceneObject Target, float Height)[] Subjects { get; set; } = [];

    protected override void OnLateUpdate()
    {
        var eye = (GetComponent<Camera>() ?? SceneObject.GetComponentInChildren<Camera>())?.Transform.Position ?? Transform.Position;
        foreach (var (target, height) in Subjects)
        {
            if (target is { IsAlive: true, ActiveInHierarchy: true })
            {
                Sightlines.Clear(eye, target.Transform.Position + new Vector3(0f, height, 0f));
            }
        }
    }

    protected override void OnDeactivated() => Sightlines.RestoreAll();
}
