/*
 * Covers what happens between pressing Pay on the fuel panel and driving on. Pay compares the
 * stored coins with carRigidBody.CashToPay, takes the price and sets
 * CarCollisionController.fuelchk; the controller then fills its own bar frame by frame, and the
 * frame after the bar is full refuels the tank, closes the panel and releases the taxi. Two
 * amounts share the name currentamount: the one on the controller is the bar, the one on f.Fuel is
 * the tank. The tests start from Stopped, which brings the panel up by running the tank low.
 */
using Kerbrunner.Engine.Physics;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.Tests.Fixtures;
using Kerbrunner.Game.Vehicle;

namespace Kerbrunner.Game.Tests.Vehicle;

public class RefillTests
{
    /// <summary>A level with the tank nearly empty: the taxi stopped, the fuel panel open with its price.</summary>
    private static GameplayFixture Stopped(int cash, float fuel = 4f)
    {
        // An amount of 5 or less stops the taxi on the next frame, which also opens the panel and
        // sets the price: (100 − 4) × 2 = 192 for the default fuel. The frame has to come after
        // the amount is set, and the assert catches a caller whose fuel is too high to stop.
        var f = new GameplayFixture(p => p.writeInt("TotalCash", cash));
        f.Click(f.Find("Canvas/StartObjective/Ok"));
        f.Fuel.currentamount = fuel;
        f.Host.RunFrame();
        Assert.True(f.Find("Canvas/FuelPanel").ActiveSelf);
        return f;
    }

    private static CarCollisionController Refill(GameplayFixture f) => f.Taxi.GetComponent<CarCollisionController>()!;

    [Fact]
    public void Paying_exactly_the_price_leaves_0_coins_and_the_bar_refuels_the_frame_after_it_is_full()
    {
        using var f = Stopped(cash: 192);
        Assert.Equal(192, carRigidBody.CashToPay);

        f.Click(f.Find("Canvas/FuelPanel/Pay"));

        Assert.Equal(0, f.Store.readInt("TotalCash"));
        Assert.True(CarCollisionController.fuelchk);
        // 50 % a second from 0: the step that reaches 100 comes at 2 s, the refuel one frame later.
        var frames = 0;
        // Counts frames on the bar, not on the tank: 50/60 a frame needs 120 frames to reach 100.
        // The tank still holds 4 when the loop ends.
        while (Refill(f).currentamount < 100f)
        {
            f.Host.RunFrame();
            frames++;
        }

        Assert.Equal(120, frames);
        Assert.True(f.Find("Canvas/FuelPanel").ActiveSelf);
        Assert.Equal(4f, f.Fuel.currentamount, 1);
        f.Host.RunFrame();
        Assert.False(CarCollisionController.fuelchk);
        Assert.Equal(100f, f.Fuel.currentamount);
        Assert.False(f.Find("Canvas/FuelPanel").ActiveSelf);
        Assert.True(f.Timer.istimerstart);
        Assert.Equal(RigidbodyConstraints.None, f.Taxi.GetComponent<RigidBody>()!.Constraints);
    }

    [Fact]
    public void A_last_step_far_past_100_still_completes_on_the_next_frame()
    {
        using var f = Stopped(cash: 500);
        // One frame adds 10000/60, about 167, so the bar jumps over 100 without landing on it.
        // Completion therefore must not depend on hitting 100 exactly, and the fill amount is left
        // above 1 for that frame.
        Refill(f).speed = 10000f;
        f.Click(f.Find("Canvas/FuelPanel/Pay"));

        f.Host.RunFrame();
        Assert.True(Refill(f).currentamount > 100f);
        Assert.True(f.Find("Canvas/FuelPanel/RefillBar").GetComponent<Image>()!.FillAmount > 1f);
        Assert.True(CarCollisionController.fuelchk);
        f.Host.RunFrame();

        Assert.False(CarCollisionController.fuelchk);
        Assert.Equal(100f, f.Fuel.currentamount);
    }

    [Fact]
    public void A_price_of_0_is_paid_and_the_refill_runs()
    {
        using var f = Stopped(cash: 7, fuel: 4f);
        // The stop has already set a price of 192, so it is worked out again after the maximum
        // drops to 4: nothing is missing and the price is 0. The 7 coins then stay untouched while
        // the refill still starts.
        f.Fuel.MaxFuel = 4f;
        f.Fuel.CashCalculation();
        Assert.Equal(0, carRigidBody.CashToPay);

        f.Click(f.Find("Canvas/FuelPanel/Pay"));

        Assert.Equal(7, f.Store.readInt("TotalCash"));
        Assert.True(CarCollisionController.fuelchk);
    }

    [Fact]
    public void Too_few_coins_show_the_warning_for_3_seconds_from_the_first_press_and_change_nothing()
    {
        // One coin short of the price of 192.
        using var f = Stopped(cash: 191);
        var warning = f.Game.wariningPAnnal!;

        f.Click(f.Find("Canvas/FuelPanel/Pay"));
        f.Host.RunSeconds(2);
        // This press comes 2 s into the warning. If it started the three seconds afresh, the
        // warning would still stand at the check 3.05 s after the first press.
        f.Click(f.Find("Canvas/FuelPanel/Pay"));
        Assert.True(warning.ActiveSelf);
        f.Host.RunSeconds(1.05);

        Assert.False(warning.ActiveSelf);
        Assert.Equal(191, f.Store.readInt("TotalCash"));
        Assert.True(f.Find("Canvas/FuelPanel").ActiveSelf);
        Assert.False(CarCollisionController.fuelchk);
        Assert.Equal(4f, f.Fuel.currentamount, 1);
    }

    [Fact]
    public void A_second_press_while_the_paid_refill_is_filling_takes_nothing()
    {
        using var f = Stopped(cash: 1000);
        f.Click(f.Find("Canvas/FuelPanel/Pay"));
        f.Host.RunSeconds(0.5);

        // The bar is at about 25 here and the panel is still open, so the button can be pressed;
        // fuelchk marks the refill as paid for, and the price goes off once.
        f.Click(f.Find("Canvas/FuelPanel/Pay"));

        Assert.Equal(1000 - 192, f.Store.readInt("TotalCash"));
    }

    [Fact]
    public void Every_payment_fills_the_bar_again_from_its_starting_value()
    {
        using var f = Stopped(cash: 1000);
        f.Click(f.Find("Canvas/FuelPanel/Pay"));
        // 2 s of filling and the frame that refuels fit into 2.5 s, so the first refill is
        // complete before the tank is run low again.
        f.Host.RunSeconds(2.5);
        Assert.Equal(100f, f.Fuel.currentamount);

        f.Fuel.currentamount = 4f;
        f.Host.RunFrame();
        f.Click(f.Find("Canvas/FuelPanel/Pay"));
        f.Host.RunSeconds(1);

        // Half full after one second means that the bar began at 0 again. Had it kept the first
        // refill's 100, the second one would have completed at once and closed the panel.
        Assert.Equal(50f, Refill(f).currentamount, 0);
        Assert.True(f.Find("Canvas/FuelPanel").ActiveSelf);
    }

    [Fact]
    public void Pausing_with_the_fuel_panel_open_and_resuming_leaves_the_taxi_frozen_and_the_countdown_stopped_until_the_fill()
    {
        using var f = Stopped(cash: 0);

        f.Game.onPauseButtonClick();
        Assert.True(f.Game.pausePanel!.ActiveSelf);
        Assert.True(f.Taxi.GetComponent<RigidBody>()!.IsKinematic);
        f.Game.onResumeButtonClick();
        f.Host.RunSeconds(2); // the 3-2-1

        // The fuel panel stopped the countdown, not the pause: the resume leaves it to the fill.
        Assert.False(f.Timer.istimerstart);
        // Two separate holds act on the taxi: the pause makes the body kinematic, the fuel stop
        // freezes its constraints. Resuming lifts the first and must leave the second.
        Assert.False(f.Taxi.GetComponent<RigidBody>()!.IsKinematic);
        Assert.Equal(RigidbodyConstraints.FreezeAll, f.Taxi.GetComponent<RigidBody>()!.Constraints);
        Assert.True(f.Find("Canvas/FuelPanel").ActiveSelf);
    }

    [Fact]
    public void A_rewarded_refill_closes_the_panel_and_releases_the_taxi_without_taking_coins()
    {
        using var f = Stopped(cash: 50);

        // Called directly, without the Pay button: RefilFuel does the closing and releasing
        // itself, and the coins are no part of it.
        f.Fuel.RefilFuel();

        Assert.Equal(50, f.Store.readInt("TotalCash"));
        Assert.False(f.Find("Canvas/FuelPanel").ActiveSelf);
        Assert.True(f.Timer.istimerstart);
        Assert.Equal(RigidbodyConstraints.None, f.Taxi.GetComponent<RigidBody>()!.Constraints);
    }
}
