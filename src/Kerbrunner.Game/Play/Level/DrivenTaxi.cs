using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Physics;
using Kerbrunner.Game.State;
using Kerbrunner.Packages.Vehicles;

namespace Kerbrunner.Game.Play.Level;

/// <summary>
/// The vehicle the player drives: the entry of <see cref="GameManager.carToPlay"/> of the played
/// vehicle, looked up at every use. Holding it makes its rigid body kinematic and switches its
/// player input off; the cut-scenes only make it kinematic.
/// </summary>
internal sealed class DrivenTaxi(GameManager game)
{
    public SceneObject? Object => SceneFields.At(game.carToPlay, PlayedLevel.Vehicle, nameof(GameManager.carToPlay));

    public RigidBody? Body => Object?.GetComponent<RigidBody>();

    public VehicleController? Controller => Object?.GetComponent<VehicleController>();

    /// <summary>Holds the taxi: kinematic rigid body, player input off.</summary>
    public void Hold()
    {
        SetKinematic(true);
        SetPlayerInput(false);
    }

    /// <summary>Gives the taxi back: rigid body non-kinematic, player input on.</summary>
    public void Release()
    {
        SetKinematic(false);
        SetPlayerInput(true);
    }

    public void SetKinematic(bool kinematic)
    {
        if (Body is { } body)
        {
            body.IsKinematic = kinematic;
        }
    }

    public void SetPlayerInput(bool on)
    {
        if (Controller is { } controller)
        {
            controller.PlayerInput = on;
        }
    }

    /// <summary>The engine sound's pitch and volume ranges.</summary>
    public void SetEngineSound(float minPitch, float maxPitch, float minVolume, float maxVolume)
    {
        if (Controller is { } c)
        {
            c.MinEnginePitch = minPitch;
            c.MaxEnginePitch = maxPitch;
            c.MinEngineVolume = minVolume;
            c.MaxEngineVolume = maxVolume;
        }
    }
}
