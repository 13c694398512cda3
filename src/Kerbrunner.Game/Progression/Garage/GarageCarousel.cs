using System.Numerics;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.State;
using static Kerbrunner.Game.State.SceneFields;

namespace Kerbrunner.Game.Progression.Garage;

/// <summary>
/// The garage's carousel: the four vehicles stand in a row and step past the camera; the shown
/// one is stored under "BusToPlay" and comes with its ratings and its lock, price and buy button
/// or its play button.
/// </summary>
internal sealed class GarageCarousel(BusSelection garage)
{
    /// <summary>Every opening starts from vehicle 0 with the roster in its home layout.</summary>
    public void Open()
    {
        SetInteractable(garage.rightArrowButton, true);
        garage.resetCarsPositions();
        SetInteractable(garage.leftArrowButton, false);
    }

    public void ResetPositions()
    {
        for (var i = 0; i < BusSelection.VehicleCount; i++)
        {
            var bus = At(garage.buses, i, nameof(garage.buses));
            var reset = At(garage.busesResetPositions, i, nameof(garage.busesResetPositions));
            if (bus is not null && reset is not null)
            {
                bus.Transform.Position = reset.Transform.Position;
                bus.Transform.EulerAngles = reset.Transform.EulerAngles;
            }
        }
    }

    /// <summary>
    /// One step. The arrows keep the shown vehicle within 0..3; a step asked for past either end
    /// by any other way is refused, as no vehicle stands there.
    /// </summary>
    public void Step(int d)
    {
        var prefs = Prefs.Store;
        var n = prefs.readInt(PrefKeys.BusToPlay) + d;
        if (n < 0 || n >= BusSelection.VehicleCount)
        {
            Log.Debug($"there is no vehicle {n} to step to");
            return;
        }

        prefs.writeInt(PrefKeys.BusToPlay, n);
        Show(At(garage.buyBusButtons, n - d, nameof(garage.buyBusButtons)), false);
        ShowVehicle(n);
        foreach (var bus in garage.buses)
        {
            if (bus is not null)
            {
                var p = bus.Transform.Position;
                bus.Transform.Position = new Vector3(p.X + (BusSelection.Spacing * d), p.Y, p.Z);
            }
        }

        if (n == 0)
        {
            SetInteractable(garage.leftArrowButton, false);
        }
        else if (n == BusSelection.VehicleCount - 1)
        {
            SetInteractable(garage.rightArrowButton, false);
        }
        else
        {
            SetInteractable(garage.leftArrowButton, true);
            SetInteractable(garage.rightArrowButton, true);
        }
    }

    /// <summary>Ratings, and the lock, price and buy button of a vehicle not owned or the play button of one owned.</summary>
    public void ShowVehicle(int n)
    {
        SetValue(garage.accelerationSlider, At(garage.accelerationSliderValue, n, nameof(garage.accelerationSliderValue)));
        SetValue(garage.handlingSlider, At(garage.handlingSliderValue, n, nameof(garage.handlingSliderValue)));
        SetValue(garage.brakeSlider, At(garage.brakeSliderValue, n, nameof(garage.brakeSliderValue)));
        var owned = n is >= 0 and < BusSelection.VehicleCount && Prefs.Store.readInt(PrefKeys.BusPurchased(n)) == 1;
        Show(garage.playButton, owned);
        Show(garage.lockImage, !owned);
        Show(At(garage.buyBusButtons, n, nameof(garage.buyBusButtons)), !owned);
        Show(garage.busPriceImage, !owned);
        if (garage.busPriceText is not null)
        {
            garage.busPriceText.Text = At(garage.busPrices, n, nameof(garage.busPrices)) ?? string.Empty;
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
