using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Physics;
using Kerbrunner.Engine.Timing;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.Play;
using Kerbrunner.Game.Play.Level;
using Kerbrunner.Game.State;

namespace Kerbrunner.Game.Vehicle;

/// <summary>
/// On the taxi's body: reacts to what the taxi drives into (pumps, the level's three triggers,
/// traffic), runs the refill bar after a payment, and freezes or releases the taxi for the fuel panel.
/// </summary>
public sealed class CarCollisionController : Component
{
    /// <summary>The component on the driven taxi.</summary>
    public static CarCollisionController? Instance;

    /// <summary>A paid refill is in progress (the refill bar runs).</summary>
    public static bool fuelchk;

    /// <summary>The refill progress bar (a filled image).</summary>
    public SceneObject? loadingbar;

    /// <summary>Refill progress in percent.</summary>
    public float currentamount;

    /// <summary>Refill rate in percent per second of game time.</summary>
    public float speed = 50f;

    public SceneObject? FuelPannal;

    private float _startAmount;

    static CarCollisionController() => Statics.Register(static () =>
    {
        Instance = null;
        fuelchk = false;
    });

    /// <summary>The registered component if it still lives.</summary>
    public static CarCollisionController? Live => Instance is { IsAlive: true } c ? c : null;

    protected override void OnCreated() => _startAmount = currentamount;

    protected override void OnStarted() => Instance = this;

    protected override void OnDestroyed()
    {
        // A registration left on an unloaded scene would keep that whole scene in memory until
        // the next level registers; it reads as none either way.
        if (Instance == this)
        {
            Instance = null;
        }
    }

    protected override void OnUpdate()
    {
        if (!fuelchk)
        {
            return;
        }

        if (currentamount < 100f)
        {
            currentamount += speed * Time.DeltaTime;
        }
        else
        {
            fuelchk = false;
            carRigidBody.Live?.RefilFuel();
        }

        if (loadingbar?.GetComponent<Image>() is { } image)
        {
            image.FillAmount = currentamount / 100f;
        }
    }

    /// <summary>Every payment starts the bar again from where the scene set it, so each refill visibly fills.</summary>
    public void RestartRefillBar() => currentamount = _startAmount;

    protected override void OnTriggerEnter(Collider other)
    {
        var tag = other.SceneObject.Tag;
        if (tag == Tags.Fuelpump && carRigidBody.CurrentFuel <= 94.0f)
        {
            carRigidBody.Live?.CashCalculation();
            FuelPannal?.SetActive(true);
            SetTimerRunning(false);
            Freeze();
        }

        if (tag == Tags.FirstTrigger)
        {
            GameManager.Live?.onFirstTrigger();
        }

        if (tag == Tags.SecondTrigger)
        {
            GameManager.Live?.onSecondTrigger();
        }

        if (tag == Tags.ThirdTrigger)
        {
            GameManager.Live?.LevelComplete();
        }

        if (tag == Tags.TrafficCar)
        {
            Log.Debug("AI Car Detected");
            if (other.SceneObject.GetComponent<RigidBody>() is { } body)
            {
                body.IsKinematic = true;
            }
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.Tag != Tags.TrafficCar)
        {
            return;
        }

        Log.Debug("AI Car Exited");
        if (other.SceneObject.GetComponent<RigidBody>() is { } body)
        {
            body.IsKinematic = false;
        }
    }

    /// <summary>Closes the fuel panel, restarts the countdown and lets the taxi move and turn again.</summary>
    public void pannalof()
    {
        FuelPannal?.SetActive(false);
        SetTimerRunning(true);
        if (Body is { } body)
        {
            body.Constraints = RigidbodyConstraints.None;
        }
    }

    /// <summary>Freezes the taxi on all six axes and stops the countdown (the tank is nearly empty).</summary>
    public void FreezPlayer()
    {
        Freeze();
        SetTimerRunning(false);
    }

    private RigidBody? Body => SceneObject.GetComponentInParent<RigidBody>();

    private void Freeze()
    {
        if (Body is { } body)
        {
            body.Constraints = RigidbodyConstraints.FreezeAll;
        }
    }

    private static void SetTimerRunning(bool running)
    {
        if (TimeManager.Live is { } timer)
        {
            timer.istimerstart = running;
        }
    }
}
