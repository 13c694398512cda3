/*
 * Drives the garage through its real buttons and compares the widgets with the store. OpenGarage
 * seeds the preferences and enters from the main menu, StepTo walks to a vehicle, and LockDisplay
 * condenses the four ownership widgets into one tuple. In the store, BusToPlay is the vehicle on
 * show, BusToPlayInGame the one chosen to drive, and the numbered Purchased keys record ownership.
 * OpenGarage has to come first, because each opening goes back to vehicle 0 and StepTo counts its
 * clicks from there.
 */
using System.Numerics;
using Kerbrunner.Engine.Storage;
using Kerbrunner.Game.Progression.Garage;
using Kerbrunner.Game.Tests.Fixtures;

namespace Kerbrunner.Game.Tests.Progression;

public class GarageTests
{
    /// <summary>
    /// FirstTime is written before the caller's preferences, so a test can still override it. Both
    /// delegates go to the fixture's constructor, ahead of the click that opens the garage, so the
    /// opening already sees their values.
    /// </summary>
    private static MenuFixture OpenGarage(Action<PrefsStore>? prefs = null, Action<BusSelection>? configure = null)
    {
        var f = new MenuFixture(p => { p.writeInt("FirstTime", 1); prefs?.Invoke(p); }, configure: m => configure?.Invoke(m.Garage));
        f.Click("Canvas/MainMenu/Play");
        return f;
    }

    /// <summary>
    /// An owned vehicle reads (true, false, false, false) and one for sale (false, true, true,
    /// true). Only the buy button of the given vehicle is looked at, so another vehicle's button
    /// left showing has to be checked separately.
    /// </summary>
    private static (bool Play, bool Lock, bool Buy, bool Price) LockDisplay(BusSelection g, int vehicle)
        => (g.playButton!.SceneObject.ActiveSelf, g.lockImage!.SceneObject.ActiveSelf, g.buyBusButtons[vehicle].SceneObject.ActiveSelf, g.busPriceImage!.SceneObject.ActiveSelf);

    /// <summary>
    /// Moves `vehicle` places to the right of the one on show, so the argument is a vehicle number
    /// only straight after an opening. Zero clicks nothing.
    /// </summary>
    private static void StepTo(MenuFixture f, int vehicle)
    {
        for (var i = 0; i < vehicle; i++)
        {
            f.Click("Canvas/Garage/Right");
        }
    }

    [Fact]
    public void Opening_shows_vehicle_0_owned_in_its_reference_place_with_the_garage_music()
    {
        using var f = OpenGarage(p => p.writeInt("BusToPlay", 2));
        var g = f.Garage;

        // The stored 2 is overwritten by 0 on opening, and vehicle 0 becomes owned although no
        // purchase was seeded.
        Assert.Equal((0, 1), (f.Store.readInt("BusToPlay"), f.Store.readInt("Bus0Purchased")));
        Assert.Equal((true, false, false, false), LockDisplay(g, 0));
        Assert.Equal((false, true), (g.leftArrowButton!.Interactable, g.rightArrowButton!.Interactable));
        Assert.Equal((0.2f, 0.3f, 0.1f), (g.accelerationSlider!.Value, g.handlingSlider!.Value, g.brakeSlider!.Value));
        // Vehicles stand 20 apart, so vehicle 2 waits two steps to the left: 0 - 2 * 20 = -40.
        Assert.Equal(new Vector3(-40f, 0f, 5f), g.buses[2].Transform.Position);
        Assert.Same(f.GarageMusic, f.Music.Clip);
        Assert.True(f.Device.ScreenAwake);
    }

    [Fact]
    public void The_arrows_step_the_roster_by_20_and_stop_at_either_end()
    {
        using var f = OpenGarage();
        var g = f.Garage;

        StepTo(f, 3);
        Assert.Equal(3, f.Store.readInt("BusToPlay"));
        Assert.Equal((true, false), (g.leftArrowButton!.Interactable, g.rightArrowButton!.Interactable));
        // Three steps of 20 have brought vehicle 3 to x = 0, the place where vehicle 0 stood at
        // the opening.
        Assert.Equal(new Vector3(0f, 0f, 5f), g.buses[3].Transform.Position);
        Assert.Equal((false, true, true, true), LockDisplay(g, 3));
        Assert.Equal("9000", g.busPriceText!.Text);
        // LockDisplay looked at vehicle 3 only; the button of the vehicle just passed must be
        // hidden as well.
        Assert.False(g.buyBusButtons[2].SceneObject.ActiveSelf);
        Assert.False(f.ButtonAt("Canvas/Garage/Right").Click());

        // The disabled button refuses the click, so the handler is called directly to show that it
        // stops at the last vehicle by itself.
        g.onNextButtonClick();
        Assert.Equal(3, f.Store.readInt("BusToPlay"));

        for (var i = 0; i < 3; i++)
        {
            f.Click("Canvas/Garage/Left");
        }

        Assert.Equal((false, true), (g.leftArrowButton.Interactable, g.rightArrowButton.Interactable));
        Assert.Equal(new Vector3(0f, 0f, 5f), g.buses[0].Transform.Position);
        g.onPreviousButtonClick();
        Assert.Equal(0, f.Store.readInt("BusToPlay"));
    }

    [Theory]
    [InlineData(1, 2999, false)]
    [InlineData(1, 3000, true)]
    [InlineData(2, 5999, false)]
    [InlineData(2, 6000, true)]
    [InlineData(3, 8999, false)]
    [InlineData(3, 9000, true)]
    public void A_vehicle_is_bought_when_the_balance_covers_its_price(int vehicle, int cash, bool bought)
    {
        // Each price is tried one coin short and exactly met: 2999 buys nothing at 3000, while
        // 3000 buys and leaves 0.
        using var f = OpenGarage(p => p.writeInt("TotalCash", cash));
        var g = f.Garage;
        StepTo(f, vehicle);

        f.Click($"Canvas/Garage/Buy{vehicle}");

        var price = BusSelection.Price(vehicle);
        Assert.Equal(bought ? cash - price : cash, f.Store.readInt("TotalCash"));
        Assert.Equal(bought ? 1 : 0, f.Store.readInt($"Bus{vehicle}Purchased"));
        Assert.Equal((bought, !bought), (g.successfulPurchasePanel!.ActiveSelf, g.UnSuccessfulPurchasePanel!.ActiveSelf));
        // Holds for a successful purchase too: the lock display still shows the vehicle for sale
        // until Ok on the success panel refreshes it.
        Assert.Equal((false, true, true, true), LockDisplay(g, vehicle));
        if (bought)
        {
            Assert.Equal((cash - price).ToString(System.Globalization.CultureInfo.InvariantCulture), g.totalCash!.Text);
            f.Click("Canvas/Garage/Bought/Ok");
            Assert.Equal((true, false, false, false), LockDisplay(g, vehicle));
        }
    }

    [Fact]
    public void An_owned_vehicle_costs_nothing_again_and_vehicle_0_is_never_sold()
    {
        using var f = OpenGarage(p => { p.writeInt("TotalCash", 20000); p.writeInt("Bus2Purchased", 1); });
        var g = f.Garage;

        // The first call is made at vehicle 0 and the second at the owned vehicle 2. The balance
        // of 20000 would cover the price of 6000, so an unchanged balance means ownership stopped
        // the sale, not lack of money.
        g.onBuyButtonClick();
        StepTo(f, 2);
        g.onBuyButtonClick();

        Assert.Equal(20000, f.Store.readInt("TotalCash"));
        Assert.False(g.successfulPurchasePanel!.ActiveSelf);
    }

    [Fact]
    public void Play_drives_the_shown_vehicle_and_a_later_opening_keeps_it()
    {
        using var f = OpenGarage(p => p.writeInt("Bus2Purchased", 1));
        StepTo(f, 2);

        f.Click("Canvas/Garage/Play");
        Assert.Equal(2, f.Store.readInt("BusToPlayInGame"));

        f.Switcher.turnOnModule(1);
        // Reopening puts the vehicle on show back to 0 but leaves the chosen one at 2, which is
        // why the two keys are separate.
        Assert.Equal((0, 2), (f.Store.readInt("BusToPlay"), f.Store.readInt("BusToPlayInGame")));
    }

    [Fact]
    public void Unlock_all_cars_owns_every_vehicle()
    {
        using var f = OpenGarage(configure: g => g.unlockAllCars = true);

        StepTo(f, 3);

        // No purchase key was seeded for vehicle 3, so the owned display can come only from the
        // flag.
        Assert.Equal((true, false, false, false), LockDisplay(f.Garage, 3));
    }
}
