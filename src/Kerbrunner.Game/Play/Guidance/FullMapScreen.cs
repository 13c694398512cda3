using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Input;
using Kerbrunner.Engine.Physics;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.Play.Level;
using Kerbrunner.Packages.Minimap;
using Kerbrunner.Packages.Vehicles;

namespace Kerbrunner.Game.Play.Guidance;

/// <summary>
/// The full map: the whole city with the way, the goal and the pumps, over the driving screen.
/// It is a look, not a pause: the countdown and the city go on, and the taxi rolls on with the
/// pedals out of reach under it. Opened from the HUD (its map, M or the pad's Back), closed by
/// the same, Escape or B, or its close button; and by itself when the level takes the wheel (a
/// cut-scene, the fuel panel, the pause, the end), so that nothing the level shows hides under it.
/// </summary>
public sealed class FullMapScreen : Component
{
    public SceneObject? Panel { get; set; }

    /// <summary>The whole-city map on the panel.</summary>
    public MinimapMap? Map { get; set; }

    /// <summary>The corner map, whose target the full map follows.</summary>
    public MinimapMap? Corner { get; set; }

    /// <summary>Says how the map closes, with the keys or buttons of the device in hand.</summary>
    public Label? Hint { get; set; }

    public bool IsOpen => Panel is { ActiveInHierarchy: true };

    public void Open()
    {
        if (Map is not null)
        {
            Map.Target = Corner?.Target;
        }

        if (Hint is not null)
        {
            var controls = Runtime.Controls;
            var back = controls.LastDevice == InputDevice.Gamepad ? "B" : "Esc";
            Hint.Text = $"{controls.Hint(InputAction.FullMap)} or {back} closes the map";
        }

        Panel?.SetActive(true);
    }

    public void Close() => Panel?.SetActive(false);

    protected override void OnUpdate()
    {
        if (IsOpen && !Driving())
        {
            Close();
        }
    }

    /// <summary>The player has the taxi: not held, not frozen, input on.</summary>
    private static bool Driving()
        => GameManager.Live?.Taxi is { ActiveInHierarchy: true } taxi
            && taxi.GetComponent<RigidBody>() is { IsKinematic: false, Constraints: RigidbodyConstraints.None }
            && taxi.GetComponent<VehicleController>() is { PlayerInput: true };
}
