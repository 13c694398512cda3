/*
 * Strands a player with an empty purse at a fuel pump, with ads offline, and checks that the pause
 * menu still leads back to the main menu.
 */
using Kerbrunner.Content;
using Kerbrunner.Engine.Storage;
using Kerbrunner.Game.Config;
using Kerbrunner.Game.Play.Level;
using Kerbrunner.Game.State;
using Kerbrunner.Game.Vehicle;

namespace Kerbrunner.App.Tests.Reliability;

/// <summary>Every level ends or can be left: no screen a player cannot get away from.</summary>
public sealed class WayOutTests : IDisposable
{
    /// <summary>
    /// The settings are static and shared with other tests, so Dispose must put them back.
    /// </summary>
    private readonly GameSettings _before = GameSettings.Current;

    public void Dispose() => GameSettings.Current = _before;

    [Fact]
    public void A_fuel_panel_the_player_cannot_pay_and_no_video_to_fill_up_still_lets_the_level_be_left()
    {
        // No coins for the fill, and no ad service to give it free: pay and video both fail.
        GameSettings.Current = _before with { Ads = _before.Ads with { ServiceMode = "offline" } };
        using var run = new GameRun(new Dictionary<string, PrefValue>
        {
            [PrefKeys.FirstTime] = PrefValue.OfInt(1),
            [PrefKeys.TotalCash] = PrefValue.OfInt(0),
        });
        run.Start(GameScenes.Gameplay);
        run.Script("""
            seconds 1
            click @onStartObjectiveOkButtonClick
            """);
        carRigidBody.Live!.currentamount = 40f;
        carRigidBody.CurrentFuel = 40f;
        // Standing on the pump with little fuel brings up the panel within the three frames below.
        GameManager.Live!.Taxi!.Transform.Position = run.Host.World.FindWithTag(Tags.Fuelpump)!.Transform.Position;
        run.Script("""
            frames 3
            expect.active Canvas/FuelPanel true
            click @RefillBtnClick
            seconds 4
            expect.active Canvas/FuelPanel true
            """);

        // The refused refill has left the panel open, so the pause button must be reachable while
        // it shows.
        Assert.True(run.Tap("Canvas/FuelPanel/Pause"), "the fuel panel covers the pause button: nothing on screen leads out of the level");
        // The menu card then has to load scene 1 within six seconds.
        Assert.True(run.Tap("Canvas/Pause/Card/Menu"));
        run.Script("""
            seconds 6
            expect.scene 1
            """);
    }
}
