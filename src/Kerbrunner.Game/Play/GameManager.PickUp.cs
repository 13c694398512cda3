using System.Numerics;
using Kerbrunner.Engine;
using Kerbrunner.Packages.Minimap;

namespace Kerbrunner.Game;

/// <summary>The two cut-scenes of a level: the passenger boarding at the pick-up point and getting out at the drop-off.</summary>
public sealed partial class GameManager
{
    /// <summary>Starts the pick-up sequence (the taxi reached "First Trigger").</summary>
    public void onFirstTrigger() => StartSequence(firstTrigger());

    /// <summary>Starts the drop-off sequence (the taxi reached "Second Trigger").</summary>
    public void onSecondTrigger() => StartSequence(secondTrigger());

    /// <summary>Starts the boarding sequence (the passenger reached the taxi's door).</summary>
    public void characterInteractWithCarDoorFunction() => StartSequence(characterInteractWithCarDoorForEntering());

    /// <summary>Pick-up: the taxi is parked and held, the cut-scene camera shows the passenger walking to it.</summary>
    public IEnumerator<Wait> firstTrigger()
    {
        var level = Level;
        var vehicle = Vehicle;
        carRigidBody.checkk = false;
        SetTimerRunning(false);

        SetTaxiKinematic(true);
        stopCarSound();
        taxiSound?.Play();

        SetText(firstTriggerObjectiveText, At(firstTriggerObjective, level, nameof(firstTriggerObjective)));

        // Vehicles 0 and 2 sit a little high on their marker and settle under physics afterwards.
        var taxi = Taxi;
        if (taxi is not null && At(firstTriggerCarPositionOnEachLevel, level, nameof(firstTriggerCarPositionOnEachLevel)) is { } park)
        {
            var lift = vehicle is 0 or 2 ? 0.3f : 0f;
            taxi.Transform.Position = park.Transform.Position + new Vector3(0f, lift, 0f);
            taxi.Transform.EulerAngles = park.Transform.EulerAngles;
        }

        var pickUp = At(firstTriggerCube, level, nameof(firstTriggerCube));
        pickUp?.SetActive(false);
        At(secondTriggerCube, level, nameof(secondTriggerCube))?.SetActive(true);

        BeginCutScene(vehicle);

        var passenger = At(characterOnEachLevel, level, nameof(characterOnEachLevel));
        passenger?.SetActive(true);
        pickUp?.GetComponentInChildren<MinimapMarker>(includeInactive: true)?.Remove();

        yield return Wait.Seconds(3);

        if (passenger?.GetComponent<NavAgent>() is { } agent)
        {
            agent.Enabled = true;
            if (At(characterDestination, vehicle, nameof(characterDestination)) is { } destination)
            {
                agent.SetDestination(destination.Transform.Position);
            }
        }

        passenger?.GetComponent<Animator>()?.SetBool("Idle To Walk", true);
        var arrows = At(arrowPrintsOnEachLevel, level, nameof(arrowPrintsOnEachLevel));
        ChildOf(arrows, 0)?.SetActive(false);
        ChildOf(arrows, 1)?.SetActive(true);
    }

    /// <summary>Boarding: the door opens, the passenger gets in, and the player gets the taxi back.</summary>
    public IEnumerator<Wait> characterInteractWithCarDoorForEntering()
    {
        var vehicle = Vehicle;
        At(carRightDoorOnEachLevel, vehicle, nameof(carRightDoorOnEachLevel))?.GetComponent<Animator>()?.SetBool("Open Car Door", true);
        var passenger = At(characterOnEachLevel, Level, nameof(characterOnEachLevel));
        passenger?.GetComponent<Animator>()?.SetBool("Walk To Enter Car", true);

        yield return Wait.Seconds(7);

        onFirstTriggerObjectivePanel?.SetActive(true);
        EndCutScene(Vehicle);
        At(characterOnEachLevel, Level, nameof(characterOnEachLevel))?.SetActive(false);
    }

    /// <summary>Drop-off: the taxi is held while a passenger figure gets out; the finish trigger comes on.</summary>
    public IEnumerator<Wait> secondTrigger()
    {
        var level = Level;
        var vehicle = Vehicle;
        carRigidBody.checkk = false;
        SetTimerRunning(false);
        SetText(secondTriggerObjectiveText, At(secondTriggerObjective, level, nameof(secondTriggerObjective)));

        SetTaxiKinematic(true);
        stopCarSound();
        greatRideSound?.Play();

        var dropOff = At(secondTriggerCube, level, nameof(secondTriggerCube));
        dropOff?.SetActive(false);
        At(thirdTriggerCube, level, nameof(thirdTriggerCube))?.SetActive(true);

        BeginCutScene(vehicle);

        var exiting = ExitPassenger(vehicle, level);
        exiting?.SetActive(true);
        dropOff?.GetComponentInChildren<MinimapMarker>(includeInactive: true)?.Remove();
        At(exitDoor, vehicle, nameof(exitDoor))?.GetComponent<Animator>()?.SetBool("Open Exit Car Door", true);

        yield return Wait.Seconds(5.6);

        onSecondTriggerObjectivePanel?.SetActive(true);
        exiting?.GetComponent<Animator>()?.SetBool("Exit To Idle", true);
        exiting?.SetActive(false);

        EndCutScene(vehicle);
        var arrows = At(arrowPrintsOnEachLevel, level, nameof(arrowPrintsOnEachLevel));
        ChildOf(arrows, 1)?.SetActive(false);
        ChildOf(arrows, 2)?.SetActive(true);
    }

    /// <summary>The player loses control and the cut-scene camera of the vehicle takes over.</summary>
    private void BeginCutScene(int vehicle)
    {
        control_off?.SetActive(true);
        driveCamera?.SetActive(false);
        At(carAnimationCamera, vehicle, nameof(carAnimationCamera))?.SetActive(true);
    }

    /// <summary>
    /// Back to driving: the chase camera and controls return and the taxi can move again. The
    /// player input was never switched off by the cut-scene; switching it on again is harmless.
    /// </summary>
    private void EndCutScene(int vehicle)
    {
        driveCamera?.SetActive(true);
        At(carAnimationCamera, vehicle, nameof(carAnimationCamera))?.SetActive(false);
        canvas?.SetActive(true);
        control_off?.SetActive(false);

        SetTaxiKinematic(false);
        if (TaxiController is { } controller)
        {
            controller.PlayerInput = true;
        }

        playCarSounds();
    }

    /// <summary>The passenger who gets out, one list per vehicle.</summary>
    private SceneObject? ExitPassenger(int vehicle, int level) => vehicle switch
    {
        0 => At(characterToExitFromCar1, level, nameof(characterToExitFromCar1)),
        1 => At(characterToExitFromCar2, level, nameof(characterToExitFromCar2)),
        2 => At(characterToExitFromCar3, level, nameof(characterToExitFromCar3)),
        _ => At(characterToExitFromCar4, level, nameof(characterToExitFromCar4)),
    };
}
