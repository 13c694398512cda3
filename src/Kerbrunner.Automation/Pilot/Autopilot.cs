using System.Globalization;
using System.Numerics;
using Kerbrunner.Content;
using Kerbrunner.Content.City;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Physics;
using Kerbrunner.Engine.Timing;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.Play;
using Kerbrunner.Game.Play.Level;
using Kerbrunner.Game.State;
using Kerbrunner.Game.Vehicle;
using Kerbrunner.Packages.Roads;
using Kerbrunner.Packages.Vehicles;

namespace Kerbrunner.Automation.Pilot;

/// <summary>
/// Plays the level as a player would: presses the objective OK buttons, drives the taxi to the
/// next trigger along the road graph's shortest way with the live layout's pedal and steering
/// slots (so fuel burns exactly as for a player), keeps its distance to traffic, backs up when
/// it is stuck, and when the tank would not last it turns through the nearest fuel station and
/// pays at the fuel panel. It does nothing until engaged (<see cref="Engage"/>, or
/// <see cref="Autoplay"/> when the scene starts) and stops when its goal is reached or the level
/// is lost, saying why in <see cref="Failure"/>. A player's gameplay scene has none: a run that
/// asks for it seats one in the scene as it is built (<see cref="AutopilotSeat"/>).
/// </summary>
public sealed partial class Autopilot : Component
{
    /// <summary>Game seconds the autopilot may take for one goal before it gives up as stuck.</summary>
    public const double GiveUpAfter = 600.0;

    private AutopilotGoal _goal;
    private int _stageAtEngage;
    private double _engagedAt;
    private bool _paying;

    /// <summary>The run's --autoplay: the scene starts with the autopilot driving its level to the end.</summary>
    public bool Autoplay { get; set; }

    /// <summary>How briskly it drives: the level tool's speeds, or a player's (the run's <c>--autoplay human</c>).</summary>
    public AutopilotPace Pace { get; set; }

    public AutopilotGoal Goal => _goal;

    /// <summary>The goal has been reached, or given up (see <see cref="Failure"/>).</summary>
    public bool Finished { get; private set; }

    /// <summary>Why the goal could not be reached, naming the level; null when it was.</summary>
    public string? Failure { get; private set; }

    /// <summary>Pumps paid at, and times it backed up out of a jam, since the scene started.</summary>
    public int Refuels { get; private set; }

    public int BackUps { get; private set; }

    /// <summary>Cars standing in the lane that it drove round.</summary>
    public int Overtakes { get; private set; }

    /// <summary>Times it edged out of a jam past cars it would not touch.</summary>
    public int Creeps { get; private set; }

    /// <summary>The level being played (0 to 39).</summary>
    public int Level => Math.Clamp(Prefs.Store.readInt(PrefKeys.LevelToPlay), 0, GameManager.LevelCount - 1);

    /// <summary>Seconds left on the countdown.</summary>
    public float TimeLeft => TimeManager.Live?.totalTime ?? 0f;

    /// <summary>Fuel in the tank, in percent.</summary>
    public float FuelLeft => carRigidBody.Live?.currentamount ?? 0f;

    /// <summary>A line on how the level stands: its number, the time and the fuel left.</summary>
    public string Report => string.Create(CultureInfo.InvariantCulture,
        $"level {Level + 1}: {TimeLeft:0.0} s left, {FuelLeft:0.0} % fuel, {Refuels} refuels, {BackUps} back-ups, {Overtakes} overtakes, {Creeps} creeps, {Detours} ways round");

    /// <summary>What holds the taxi up this frame ("nothing ahead", a car, a busy junction), for a trace of a run.</summary>
    public string HeldUpBy => _blocker;

    /// <summary>Takes the wheel until the goal is reached.</summary>
    public void Engage(AutopilotGoal goal)
    {
        _goal = goal;
        Finished = goal == AutopilotGoal.Idle;
        Failure = null;
        _engagedAt = Time.Seconds;
        _stageAtEngage = GameManager.Live is { } gm ? Stage(gm) : 0;
        _plannedFor = null;
    }

    /// <summary>
    /// Drives the level being played towards its end for up to <paramref name="seconds"/> of the
    /// real clock (which a pause does not stop), running the frames itself, then takes its hands
    /// off again: a random player's turn at the wheel. False, with nothing run, when no level is
    /// being played.
    /// </summary>
    public static bool DriveFor(GameHost host, double seconds)
    {
        if (host.World.FindComponent<Autopilot>() is not { } pilot || GameManager.Live is null)
        {
            return false;
        }

        pilot.Engage(AutopilotGoal.LevelEnd);
        var until = host.Clock.RealTime + seconds;
        while (!pilot.Finished && pilot.IsAlive && !host.QuitRequested && host.Clock.RealTime < until)
        {
            host.RunFrame();
        }

        if (pilot.IsAlive)
        {
            pilot.Reach();
        }

        return true;
    }

    protected override void OnStarted()
    {
        if (Autoplay)
        {
            Engage(AutopilotGoal.LevelEnd);
        }
    }

    protected override void OnDeactivated() => LetGo();

    protected override void OnUpdate()
    {
        if (_goal == AutopilotGoal.Idle || Finished)
        {
            return;
        }

        if (GameManager.Live is not { } gm)
        {
            GiveUp("there is no level being played");
            return;
        }

        if (Lost(gm) is { } why)
        {
            GiveUp(why);
            return;
        }

        if (Active(gm.levelCompletePanel))
        {
            Reach();
            return;
        }

        // The objective panels: read, and OK.
        if (Active(gm.startObjectivePanel) || Active(gm.onFirstTriggerObjectivePanel) || Active(gm.onSecondTriggerObjectivePanel))
        {
            LetGo();
            Press(Active(gm.startObjectivePanel) ? nameof(GameManager.onStartObjectiveOkButtonClick)
                : Active(gm.onFirstTriggerObjectivePanel) ? nameof(GameManager.onFirstTriggerObjectiveOkButtonClick)
                : nameof(GameManager.onSecondTriggerObjectiveOkButtonClick));
            return;
        }

        if (_goal == AutopilotGoal.Arrive && Stage(gm) > _stageAtEngage)
        {
            Reach();
            return;
        }

        if (_goal == AutopilotGoal.NextStop && Stage(gm) > _stageAtEngage && !Active(gm.control_off))
        {
            Reach();
            return;
        }

        if (Time.Seconds - _engagedAt > GiveUpAfter)
        {
            GiveUp($"did not get there in {GiveUpAfter:0} s of play ({Report})");
            return;
        }

        if (CarCollisionController.Live?.FuelPannal is { } fuelPanel && Active(fuelPanel))
        {
            LetGo();
            AtThePump();
            return;
        }

        _paying = false;
        if (gm.Taxi is not { } taxi || taxi.GetComponent<RigidBody>() is not { } body || taxi.GetComponent<VehicleController>() is not { } car
            || body.IsKinematic || body.IsFrozen(RigidbodyConstraints.FreezePositionX) || !car.PlayerInput || Active(gm.control_off) || Active(gm.pausePanel) || Active(gm.settingpannel))
        {
            // A cut-scene, a pause or the end of the level holds the taxi: hands off, and a fresh look at the way after.
            LetGo();
            _plannedFor = null;
            return;
        }

        Drive(gm, taxi, car);
    }

    /// <summary>How far the level has come: 0 before the pick-up, 1 on the way to the drop-off, 2 to the finish, 3 finished.</summary>
    private int Stage(GameManager gm)
    {
        var level = Level;
        if (IsOn(gm.firstTriggerCube, level))
        {
            return 0;
        }

        if (IsOn(gm.secondTriggerCube, level))
        {
            return 1;
        }

        return IsOn(gm.thirdTriggerCube, level) ? 2 : 3;
    }

    /// <summary>The trigger the taxi drives to now.</summary>
    private SceneObject? NextTrigger(GameManager gm)
    {
        var level = Level;
        foreach (var cubes in new[] { gm.firstTriggerCube, gm.secondTriggerCube, gm.thirdTriggerCube })
        {
            if (IsOn(cubes, level))
            {
                return cubes[level];
            }
        }

        return null;
    }

    private string? Lost(GameManager gm)
    {
        if (Active(gm.levelFailed60SecondPanel) || (TimeManager.Live is { } timer && timer.totalTime <= 0f))
        {
            return $"level {Level + 1} ran out of time ({Report})";
        }

        if (Active(gm.levelFailedPanel) || gm.isLevelFailed)
        {
            return $"level {Level + 1} ran out of fuel ({Report})";
        }

        return null;
    }

    /// <summary>The fuel panel is open (a pump, or the tank at its last drops): pay like a player, if the coins allow.</summary>
    private void AtThePump()
    {
        if (CarCollisionController.fuelchk || _paying)
        {
            return;
        }

        var price = carRigidBody.CashToPay;
        var coins = Prefs.Store.readInt(PrefKeys.TotalCash);
        if (coins < price)
        {
            GiveUp($"level {Level + 1}: cannot pay {price} coins for fuel with {coins} coins ({Report})");
            return;
        }

        if (Press(nameof(GameManager.RefillBtnClick)))
        {
            // The way on goes on through the forecourt and back to the road once the tank is full.
            _paying = true;
            Refuels++;
        }
    }

    private void Reach()
    {
        LetGo();
        Finished = true;
        _goal = AutopilotGoal.Idle;
    }

    private void GiveUp(string why)
    {
        Failure = why;
        Reach();
    }

    /// <summary>Clicks the first live button that calls the handler, as a player's click would.</summary>
    private static bool Press(string handler)
    {
        foreach (var button in Runtime.Host.Components.Live<Button>())
        {
            if (button.CanPress && button.OnClick.Bindings.Any(b => b.Matches(handler, null)))
            {
                return button.Click();
            }
        }

        return false;
    }

    private static bool Active(SceneObject? o) => o is { IsAlive: true, ActiveInHierarchy: true };

    private static bool IsOn(SceneObject[] cubes, int level) => level < cubes.Length && Active(cubes[level]);

    private static Vector2 Plane(Vector3 p) => GroundPlane.ToPlane(p);

    private static CityLayout City => GameScenes.City;
}
