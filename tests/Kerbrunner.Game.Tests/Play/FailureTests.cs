/*
 * Plays the ways a level can be lost: an empty tank, a time-out with its offer of an extra life,
 * and the two ways of declining that offer. Failing is a timed sequence, so the tests step the
 * host to just before and just after each expected moment. The sequence holds the taxi, shows the
 * failed panel, shows and hides the mode selection screen and sets isLevelFailed last.
 */
using Kerbrunner.Engine.Physics;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Game.Tests.Fixtures;
using Kerbrunner.Game.Vehicle;
using Kerbrunner.Packages.Vehicles;

namespace Kerbrunner.Game.Tests.Play;

public class FailureTests
{
    [Fact]
    public void An_empty_tank_fails_the_level_with_its_timings()
    {
        using var f = new GameplayFixture(p => p.writeInt("TotalCash", 321));
        // Closing the start objective starts the countdown, so the check below that it has stopped
        // means something.
        f.Click(f.Find("Canvas/StartObjective/Ok"));
        f.Fuel.currentamount = 0f;
        f.Fuel.amountend = true;
        carRigidBody.checkk = true;

        f.Host.RunFrame();

        Assert.False(carRigidBody.checkk);
        Assert.False(f.Timer.istimerstart);
        Assert.True(f.Taxi.GetComponent<RigidBody>()!.IsKinematic);
        Assert.False(f.Taxi.GetComponent<VehicleController>()!.PlayerInput);
        Assert.Equal("321", f.Game.totalCashOnLevelFailedPanel!.Text);
        Assert.True(f.Game.levelCompleteCameras[0].ActiveSelf);
        // The failed panel is due three seconds after the failure; 2.95 falls short of that and
        // the next 0.1 passes it.
        f.Host.RunSeconds(2.95);
        Assert.False(f.Game.levelFailedPanel!.ActiveSelf);
        f.Host.RunSeconds(0.1);
        Assert.True(f.Game.levelFailedPanel.ActiveSelf);
        f.Host.RunSeconds(1.1);
        Assert.True(f.Game.modeSelectionScreen!.ActiveSelf);
        // About 4.1 seconds in, the mode selection screen is up but the flag is still false. It is
        // set by the time the screen has gone again, a second later.
        Assert.False(f.Game.isLevelFailed);
        f.Host.RunSeconds(1);
        Assert.False(f.Game.modeSelectionScreen.ActiveSelf);
        Assert.True(f.Game.isLevelFailed);
    }

    [Fact]
    public void Game_over_does_nothing_while_the_complete_panel_is_up_or_after_a_finished_failure()
    {
        using var f = new GameplayFixture();
        f.Game.levelCompletePanel!.SetActive(true);
        f.Game.GameOver();
        // Six seconds outlast the whole failure sequence, which is over after about five, so a
        // late panel would be caught.
        f.Host.RunSeconds(6);
        Assert.False(f.Game.levelFailedPanel!.ActiveSelf);

        f.Game.levelCompletePanel.SetActive(false);
        // The flag alone has to stop a second run, as the complete panel is hidden again.
        f.Game.isLevelFailed = true;
        f.Game.GameOver();
        f.Host.RunSeconds(6);
        Assert.False(f.Game.levelFailedPanel.ActiveSelf);
        Assert.False(f.Game.levelCompleteCameras[0].ActiveSelf);
    }

    [Fact]
    public void A_time_out_offers_60_seconds_and_the_extra_life_gives_them_in_its_colour()
    {
        using var f = new GameplayFixture();
        f.Game.showExtraLifePanelFunction();
        Assert.True(f.Taxi.GetComponent<RigidBody>()!.IsKinematic);
        // The offer appears one second after the taxi is held.
        f.Host.RunSeconds(0.95);
        Assert.False(f.Game.levelFailed60SecondPanel!.ActiveSelf);
        f.Host.RunSeconds(0.1);
        Assert.True(f.Game.levelFailed60SecondPanel.ActiveSelf);

        f.Game.lifeAfterLevelFailed();
        f.Host.RunFrame();

        Assert.Equal("01 : 00", f.Timer.timer!.Text);
        Assert.Equal(f.Game.colorAfterGivenLife, f.Timer.timer.Color);
        Assert.False(f.Game.levelFailed60SecondPanel.ActiveSelf);
        Assert.False(f.Taxi.GetComponent<RigidBody>()!.IsKinematic);
        Assert.True(f.Taxi.GetComponent<VehicleController>()!.PlayerInput);
        Assert.True(f.Game.driveCamera!.ActiveSelf);
        // With the first frame, just under 40 of the 60 seconds are used. A little over 20 remain,
        // so the extra-life colour holds until the next 0.2 seconds enter the red range.
        f.Host.RunSeconds(39.9);
        Assert.Equal(f.Game.colorAfterGivenLife, f.Timer.timer.Color);
        f.Host.RunSeconds(0.2);
        Assert.Equal(Color.Red, f.Timer.timer.Color);
    }

    [Fact]
    public void Declining_through_the_sequence_shows_the_failed_panel_without_failing_the_level()
    {
        using var f = new GameplayFixture(p => p.writeInt("TotalCash", 99));
        f.Game.levelFailed60SecondPanel!.SetActive(true);

        f.Game.noButtonAtExtraLifeFunction();
        Assert.False(f.Game.levelFailedPanel!.ActiveSelf);
        // The panels change in the next frame and not within the call, and the mode selection
        // screen is gone again about a tenth of a second later.
        f.Host.RunFrame();
        Assert.True(f.Game.levelFailedPanel.ActiveSelf);
        Assert.True(f.Game.modeSelectionScreen!.ActiveSelf);
        Assert.False(f.Game.levelFailed60SecondPanel.ActiveSelf);
        f.Host.RunSeconds(0.12);

        Assert.False(f.Game.modeSelectionScreen.ActiveSelf);
        Assert.False(f.Game.isLevelFailed);
        // This way out leaves the cash label empty although 99 coins are stored, unlike the
        // empty-tank failure, which fills it.
        Assert.Equal(string.Empty, f.Game.totalCashOnLevelFailedPanel!.Text);
    }

    [Fact]
    public void Declining_without_the_sequence_swaps_the_offer_for_the_inner_panel()
    {
        using var f = new GameplayFixture();
        f.Game.levelFailed60SecondPanel!.SetActive(true);

        // No frame is run here: this method swaps the panels within the call.
        f.Game.noButtonOnExtraLife();

        Assert.False(f.Game.levelFailed60SecondPanel.ActiveSelf);
        Assert.True(f.Game.levelFailedInsidePanel!.ActiveSelf);
    }
}
