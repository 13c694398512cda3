using System.Globalization;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Physics;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.Sequences;
using Kerbrunner.Engine.Timing;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.Play.Level;

namespace Kerbrunner.Game.Vehicle;

/// <summary>
/// The taxi's fuel. Fuel burns at a fixed rate while the player accelerates; the gauge turns
/// yellow at 60, red at 30, a warning shows once at 25, and at 5 the taxi is stopped and the fuel
/// panel offers a paid refill. It also sets the taxi's drag: low while accelerating.
/// </summary>
public sealed class carRigidBody : Component
{
    private static readonly Color Green = Color.FromBytes(14, 226, 0);
    private static readonly Color Yellow = Color.FromBytes(255, 255, 0);
    private static readonly Color Red = Color.FromBytes(255, 0, 0);

    /// <summary>The amount at which the taxi is stopped and the fuel panel opens, in percent.</summary>
    public const float StopsAt = 5f;

    /// <summary>The scene's fuel component.</summary>
    public static carRigidBody? Instance;

    /// <summary>Fuel is burning (the accelerator is held).</summary>
    public static bool checkk;

    /// <summary>The published fuel amount, written on every burning frame; the pumps read it.</summary>
    public static float CurrentFuel;

    /// <summary>The current refill price in coins.</summary>
    public static int CashToPay;

    /// <summary>A refill price has been computed.</summary>
    public static bool G90;

    /// <summary>The fuel gauge (a filled image).</summary>
    public SceneObject? loadingbar;

    /// <summary>Fuel in percent of a full tank.</summary>
    public float currentamount = 100f;

    /// <summary>Burn rate in percent per second of game time.</summary>
    public float speed = 0.5f;

    /// <summary>The amount at start: the reference of the refill price.</summary>
    public float MaxFuel;

    public SceneObject? warinigpnl;

    public Label? fuelcash;

    public SceneObject? FuelPannal;

    /// <summary>The low-fuel warning has been given since the last refill.</summary>
    public bool amount;

    /// <summary>The out-of-fuel stop has happened since the last refill.</summary>
    public bool amountend;

    static carRigidBody() => Statics.Register(static () =>
    {
        Instance = null;
        checkk = false;
        CurrentFuel = 0f;
        CashToPay = 0;
        G90 = false;
    });

    /// <summary>The registered fuel component if it still lives.</summary>
    public static carRigidBody? Live => Instance is { IsAlive: true } c ? c : null;

    protected override void OnDestroyed()
    {
        // A registration left on an unloaded scene would keep that whole scene in memory until
        // the next level registers; it reads as none either way.
        if (Instance == this)
        {
            Instance = null;
        }
    }

    protected override void OnStarted()
    {
        Instance = this;
        MaxFuel = currentamount;
    }

    protected override void OnUpdate()
    {
        if (checkk)
        {
            if (currentamount > 0f)
            {
                currentamount -= speed * Time.DeltaTime;
                CurrentFuel = currentamount;
            }
            else
            {
                GameManager.Live?.GameOver();
            }

            SetGaugeFill(currentamount / 100f);
        }

        if (currentamount == 100f)
        {
            if (amount)
            {
                return;
            }

            SetGaugeColor(Green);
        }

        if (currentamount <= 60f && !amount)
        {
            SetGaugeColor(Yellow);
        }

        if (currentamount <= 30f && !amount)
        {
            SetGaugeColor(Red);
        }

        if (currentamount <= 25f && !amount)
        {
            warinigpnl?.SetActive(true);
            StartSequence(HideWarning());
            amount = true;
        }

        if (currentamount <= StopsAt && !amountend)
        {
            CarCollisionController.Live?.FreezPlayer();
            CashCalculation();
            FuelPannal?.SetActive(true);
            checkk = false;
            amountend = true;
        }
    }

    /// <summary>The accelerator pressed: little drag, and fuel burns.</summary>
    public void reduceDrag()
    {
        SetTaxiDrag(0.05f);
        checkk = true;
    }

    /// <summary>The accelerator released: more drag, and fuel stops burning.</summary>
    public void IncreaseDrag()
    {
        SetTaxiDrag(0.3f);
        checkk = false;
    }

    /// <summary>
    /// The refill price: two coins per whole percent missing from the tank the level started with.
    /// It never goes below zero: a tank that started below full must not pay the player for a refill.
    /// </summary>
    public void CashCalculation()
    {
        CashToPay = Math.Max(0, 2 * ((int)MathF.Truncate(MaxFuel) - (int)MathF.Truncate(currentamount)));
        if (fuelcash is not null)
        {
            fuelcash.Text = CashToPay.ToString(CultureInfo.InvariantCulture);
        }

        G90 = true;
    }

    /// <summary>Fills the tank, closes the fuel panel, restarts the countdown and releases the taxi.</summary>
    public void RefilFuel()
    {
        SetGaugeFill(1f);
        currentamount = 100f;
        Pannaloff();
        amount = false;
        amountend = false;
    }

    public void Pannaloff() => CarCollisionController.Live?.pannalof();

    private IEnumerator<Wait> HideWarning()
    {
        yield return Wait.Seconds(10);
        warinigpnl?.SetActive(false);
    }

    private static void SetTaxiDrag(float drag)
    {
        if (GameManager.Live?.Taxi?.GetComponent<RigidBody>() is { } body)
        {
            body.Drag = drag;
        }
    }

    private void SetGaugeFill(float fill)
    {
        if (loadingbar?.GetComponent<Image>() is { } image)
        {
            image.FillAmount = fill;
        }
    }

    private void SetGaugeColor(Color color)
    {
        if (loadingbar?.GetComponent<Image>() is { } image)
        {
            image.Color = color;
        }
    }
}
