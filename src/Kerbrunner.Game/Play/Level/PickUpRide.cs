using System.Numerics;
using Kerbrunner.Engine.Animation;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Navigation;
using Kerbrunner.Engine.Sequences;
using Kerbrunner.Game.Vehicle;
using Kerbrunner.Packages.Minimap;
using static Kerbrunner.Game.State.SceneFields;

namespace Kerbrunner.Game.Play.Level;

/// <summary>The two cut-scenes of a level: the passenger boarding at the pick-up point and getting out at the drop-off.</summary>
internal sealed class PickUpRide(GameManager game, DrivenTaxi taxi)
{
    /// <summary>Pick-up: the taxi is parked and held, the cut-scene camera shows the passenger walking to it.</summary>
    public IEnumerator<Wait> PickUp()
    {
        var level = PlayedLevel.Level;
        var vehicle = PlayedLevel.Vehicle;
        carRigidBody.checkk = false;
        PlayedLevel.SetCountdownRunning(false);

        taxi.SetKinematic(true);
        game.stopCarSound();
        game.taxiSound?.Play();

        SetText(game.firstTriggerObjectiveText, At(game.firstTriggerObjective, level, nameof(game.firstTriggerObjective)));

        // Vehicles 0 and 2 sit a little high on their marker and settle under physics afterwards.
        var car = taxi.Object;
        if (car is not null && At(game.firstTriggerCarPositionOnEachLevel, level, nameof(game.firstTriggerCarPositionOnEachLevel)) is { } park)
        {
            var lift = vehicle is 0 or 2 ? 0.3f : 0f;
            car.Transform.Position = park.Transform.Position + new Vector3(0f, lift, 0f);
            car.Transform.EulerAngles = park.Transform.EulerAngles;
        }

        var pickUp = At(game.firstTriggerCube, level, nameof(game.firstTriggerCube));
        pickUp?.SetActive(false);
        At(game.secondTriggerCube, level, nameof(game.secondTriggerCube))?.SetActive(true);

        BeginCutScene(vehicle);

        var passenger = At(game.characterOnEachLevel, level, nameof(game.characterOnEachLevel));
        passenger?.SetActive(true);
        pickUp?.GetComponentInChildren<MinimapMarker>(includeInactive: true)?.Remove();

        yield return Wait.Seconds(3);

        if (passenger?.GetComponent<NavAgent>() is { } agent)
        {
            agent.Enabled = true;
            if (At(game.characterDestination, vehicle, nameof(game.characterDestination)) is { } destination)
            {
                agent.SetDestination(destination.Transform.Position);
            }
        }

        passenger?.GetComponent<Animator>()?.SetBool("Idle To Walk", true);
        var arrows = At(game.arrowPrintsOnEachLevel, level, nameof(game.arrowPrintsOnEachLevel));
        Child(arrows, 0)?.SetActive(false);
        Child(arrows, 1)?.SetActive(true);
    }

    /// <summary>Boarding: the door opens, the passenger gets in, and the player gets the taxi back.</summary>
    public IEnumerator<Wait> Board()
    {
        var vehicle = PlayedLevel.Vehicle;
        At(game.carRightDoorOnEachLevel, vehicle, nameof(game.carRightDoorOnEachLevel))?.GetComponent<Animator>()?.SetBool("Open Car Door", true);
        var passenger = At(game.characterOnEachLevel, PlayedLevel.Level, nameof(game.characterOnEachLevel));
        passenger?.GetComponent<Animator>()?.SetBool("Walk To Enter Car", true);

        yield return Wait.Seconds(7);

        game.onFirstTriggerObjectivePanel?.SetActive(true);
        EndCutScene(PlayedLevel.Vehicle);
        At(game.characterOnEachLevel, PlayedLevel.Level, nameof(game.characterOnEachLevel))?.SetActive(false);
    }

    /// <summary>Drop-off: the taxi is held while a passenger figure gets out; the finish trigger comes on.</summary>
    public IEnumerator<Wait> DropOff()
    {
        var level = PlayedLevel.Level;
        var vehicle = PlayedLevel.Vehicle;
        carRigidBody.checkk = false;
        PlayedLevel.SetCountdownRunning(false);
        SetText(game.secondTriggerObjectiveText, At(game.secondTriggerObjective, level, nameof(game.secondTriggerObjective)));

        taxi.SetKinematic(true);
        game.stopCarSound();
        game.greatRideSound?.Play();

        var dropOff = At(game.secondTriggerCube, level, nameof(game.secondTriggerCube));
        dropOff?.SetActive(false);
        At(game.thirdTriggerCube, level, nameof(game.thirdTriggerCube))?.SetActive(true);

        BeginCutScene(vehicle);

        var exiting = ExitPassenger(vehicle, level);
        exiting?.SetActive(true);
        dropOff?.GetComponentInChildren<MinimapMarker>(includeInactive: true)?.Remove();
        At(game.exitDoor, vehicle, nameof(game.exitDoor))?.GetComponent<Animator>()?.SetBool("Open Exit Car Door", true);

        yield return Wait.Seconds(5.6);

        game.onSecondTriggerObjectivePanel?.SetActive(true);
        exiting?.GetComponent<Animator>()?.SetBool("Exit To Idle", true);
        exiting?.SetActive(false);

        EndCutScene(vehicle);
        var arrows = At(game.arrowPrintsOnEachLevel, level, nameof(game.arrowPrintsOnEachLevel));
        Child(arrows, 1)?.SetActive(false);
        Child(arrows, 2)?.SetActive(true);
    }

    /// <summary>The player loses control and the cut-scene camera of the vehicle takes over.</summary>
    private void BeginCutScene(int vehicle)
    {
        game.control_off?.SetActive(true);
        game.driveCamera?.SetActive(false);
        At(game.carAnimationCamera, vehicle, nameof(GameManager.carAnimationCamera))?.SetActive(true);
    }

    /// <summary>
    /// Back to driving: the chase camera and controls return and the taxi can move again. The
    /// player input was never switched off by the cut-scene; switching it on again is harmless.
    /// </summary>
    private void EndCutScene(int vehicle)
    {
        game.driveCamera?.SetActive(true);
        At(game.carAnimationCamera, vehicle, nameof(GameManager.carAnimationCamera))?.SetActive(false);
        game.canvas?.SetActive(true);
        game.control_off?.SetActive(false);

        taxi.SetKinematic(false);
        taxi.SetPlayerInput(true);

        game.playCarSounds();
    }

    /// <summary>The passenger who gets out, one list per vehicle.</summary>
    private SceneObject? ExitPassenger(int vehicle, int level) => vehicle switch
    {
        0 => At(game.characterToExitFromCar1, level, nameof(GameManager.characterToExitFromCar1)),
        1 => At(game.characterToExitFromCar2, level, nameof(GameManager.characterToExitFromCar2)),
        2 => At(game.characterToExitFromCar3, level, nameof(GameManager.characterToExitFromCar3)),
        _ => At(game.characterToExitFromCar4, level, nameof(GameManager.characterToExitFromCar4)),
    };
}
