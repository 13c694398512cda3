using System.Numerics;
using Kerbrunner.Engine;

namespace Kerbrunner.Game;

/// <summary>
/// The garage: the player steps through the four vehicles with their ratings, buys the locked
/// ones with coins and chooses the one to drive. Its social handlers live beside this file.
/// </summary>
public sealed partial class BusSelection : Component
{
    public const int VehicleCount = 4;

    /// <summary>The vehicles stand this far apart along x; one step of the carousel moves them all by it.</summary>
    public const float Spacing = 20f;

    public SceneObject[] buses = Array.Empty<SceneObject>();
    public SceneObject[] busesResetPositions = Array.Empty<SceneObject>();
    public Button[] buyBusButtons = Array.Empty<Button>();
    public Button? leftArrowButton;
    public Button? rightArrowButton;
    public Button? playButton;
    public Image? lockImage;
    public Image? busPriceImage;
    public Label? busPriceText;

    /// <summary>Price texts, for display only: the amounts charged are <see cref="Price"/>.</summary>
    public string[] busPrices = Array.Empty<string>();

    public float[] accelerationSliderValue = Array.Empty<float>();
    public float[] handlingSliderValue = Array.Empty<float>();
    public float[] brakeSliderValue = Array.Empty<float>();
    public Slider? accelerationSlider;
    public Slider? handlingSlider;
    public Slider? brakeSlider;

    public SceneObject? successfulPurchasePanel;
    public SceneObject? UnSuccessfulPurchasePanel;
    public SceneObject? freeCoinsPanel;
    public Label? totalCash;
    public Label? totalCash1;
    public Label? totalCash2;

    public AudioSource? buttonClickSound;
    public AudioClip? MainAudio;

    /// <summary>The music source of the object tagged "Background Music", taken when the garage opens.</summary>
    public AudioSource? backgroundSound;

    /// <summary>Developer switch: clears the whole store when the garage opens.</summary>
    public bool deleteallpreferences;

    /// <summary>Developer switch: every vehicle is owned when the garage opens.</summary>
    public bool unlockAllCars;

    /// <summary>What vehicle N costs; vehicle 0 is never sold.</summary>
    public static int Price(int vehicle) => vehicle switch
    {
        1 => 3000,
        2 => 6000,
        3 => 9000,
        _ => 0,
    };

    /// <summary>Every opening starts from vehicle 0 with the roster in its reference layout.</summary>
    protected override void OnActivated()
    {
        var prefs = Prefs.Store;
        if (deleteallpreferences)
        {
            prefs.deleteAll();
        }

        if (unlockAllCars)
        {
            for (var v = 1; v < VehicleCount; v++)
            {
                prefs.writeInt(PrefKeys.BusPurchased(v), 1);
            }
        }

        SetInteractable(rightArrowButton, true);
        resetCarsPositions();
        SetInteractable(leftArrowButton, false);
        Runtime.Device.KeepScreenAwake(true);
        CoinBalance.ShowOn(totalCash);
        prefs.writeInt(PrefKeys.BusToPlay, 0);
        prefs.writeInt(PrefKeys.BusPurchased(0), 1);
        ShowLock(0);

        backgroundSound = SceneObject.FindWithTag(Tags.BackgroundMusic)?.GetComponent<AudioSource>();
        if (backgroundSound is not null)
        {
            backgroundSound.Volume = 0.5f;
            backgroundSound.Clip = MainAudio;
            backgroundSound.Play();
        }
    }

    protected override void OnUpdate()
    {
        CoinBalance.ShowOn(totalCash);
        CoinBalance.ShowOn(totalCash1);
        CoinBalance.ShowOn(totalCash2);
        checkIfOfferAvailedOrNot();
    }

    public void onNextButtonClick() => Step(+1);

    public void onPreviousButtonClick() => Step(-1);

    /// <summary>
    /// Buys the shown vehicle when the balance covers its price. A vehicle already owned costs
    /// nothing again: the purchase is refused before any coin is taken.
    /// </summary>
    public void onBuyButtonClick()
    {
        var prefs = Prefs.Store;
        var n = prefs.readInt(PrefKeys.BusToPlay);
        var price = Price(n);
        if (price == 0)
        {
            return;
        }

        var owned = PrefKeys.BusPurchased(n);
        if (prefs.readInt(owned) == 1)
        {
            Log.Debug($"vehicle {n} is owned already; nothing is bought");
            return;
        }

        var cash = CoinBalance.Read();
        if (cash < price)
        {
            SceneFields.Show(UnSuccessfulPurchasePanel, true);
            return;
        }

        prefs.Batch(() =>
        {
            prefs.writeInt(owned, 1);
            prefs.writeInt(PrefKeys.TotalCash, cash - price);
        });

        CoinBalance.ShowOn(totalCash);
        SceneFields.Show(successfulPurchasePanel, true);
    }

    /// <summary>The lock and buy button give way only once the player confirms the purchase.</summary>
    public void onSuccessfulPanelOkButtonClick()
    {
        SceneFields.Show(successfulPurchasePanel, false);
        ShowLock(Prefs.Store.readInt(PrefKeys.BusToPlay));
    }

    public void onUnSuccessfulPanelOkButtonClick() => SceneFields.Show(UnSuccessfulPurchasePanel, false);

    /// <summary>The gameplay scene drives the shown vehicle from now on.</summary>
    public void onPlayButtonClick() => Prefs.Store.writeInt(PrefKeys.BusToPlayInGame, Prefs.Store.readInt(PrefKeys.BusToPlay));

    /// <summary>Back from the mode selection then leads to the garage, once.</summary>
    public void setFromGarageBool()
    {
        if (dontDestryOnLoad.instance is { IsAlive: true } flags)
        {
            flags.comingFromGarage = true;
        }
        else
        {
            Log.Debug("no dontDestryOnLoad object to remember the garage");
        }
    }

    public void onFreeCoinsPanelClick() => SceneFields.Show(freeCoinsPanel, true);

    public void onFreeCoinsPanelBackClick()
    {
        SceneFields.Show(freeCoinsPanel, false);
        CoinBalance.ShowOn(totalCash);
    }

    public void playButtonSound() => buttonClickSound?.Play();

    public void resetCarsPositions()
    {
        for (var i = 0; i < VehicleCount; i++)
        {
            var bus = SceneFields.At(buses, i, nameof(buses));
            var reset = SceneFields.At(busesResetPositions, i, nameof(busesResetPositions));
            if (bus is not null && reset is not null)
            {
                bus.Transform.Position = reset.Transform.Position;
                bus.Transform.EulerAngles = reset.Transform.EulerAngles;
            }
        }
    }

    /// <summary>
    /// One carousel step. The arrows keep the shown vehicle within 0..3; a step asked for past
    /// either end by any other way is refused, as no vehicle stands there.
    /// </summary>
    private void Step(int d)
    {
        var prefs = Prefs.Store;
        var n = prefs.readInt(PrefKeys.BusToPlay) + d;
        if (n < 0 || n >= VehicleCount)
        {
            Log.Debug($"there is no vehicle {n} to step to");
            return;
        }

        prefs.writeInt(PrefKeys.BusToPlay, n);
        SceneFields.Show(SceneFields.At(buyBusButtons, n - d, nameof(buyBusButtons)), false);
        ShowLock(n);
        foreach (var bus in buses)
        {
            if (bus is not null)
            {
                var p = bus.Transform.Position;
                bus.Transform.Position = new Vector3(p.X + (Spacing * d), p.Y, p.Z);
            }
        }

        if (n == 0)
        {
            SetInteractable(leftArrowButton, false);
        }
        else if (n == VehicleCount - 1)
        {
            SetInteractable(rightArrowButton, false);
        }
        else
        {
            SetInteractable(leftArrowButton, true);
            SetInteractable(rightArrowButton, true);
        }
    }

    /// <summary>Ratings, and the lock, price and buy button of a vehicle not owned or the play button of one owned.</summary>
    private void ShowLock(int n)
    {
        SetValue(accelerationSlider, SceneFields.At(accelerationSliderValue, n, nameof(accelerationSliderValue)));
        SetValue(handlingSlider, SceneFields.At(handlingSliderValue, n, nameof(handlingSliderValue)));
        SetValue(brakeSlider, SceneFields.At(brakeSliderValue, n, nameof(brakeSliderValue)));
        var owned = n is >= 0 and < VehicleCount && Prefs.Store.readInt(PrefKeys.BusPurchased(n)) == 1;
        SceneFields.Show(playButton, owned);
        SceneFields.Show(lockImage, !owned);
        SceneFields.Show(SceneFields.At(buyBusButtons, n, nameof(buyBusButtons)), !owned);
        SceneFields.Show(busPriceImage, !owned);
        if (busPriceText is not null)
        {
            busPriceText.Text = SceneFields.At(busPrices, n, nameof(busPrices)) ?? string.Empty;
        }
    }

    private static void SetValue(Slider? slider, float value)
    {
        if (slider is not null)
        {
            slider.Value = value;
        }
    }

    private static void SetInteractable(Button? button, bool interactable)
    {
        if (button is not null)
        {
            button.Interactable = interactable;
        }
    }
}
