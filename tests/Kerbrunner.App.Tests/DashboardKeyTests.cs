using Kerbrunner.App.Tests.Reliability;
using Kerbrunner.Content;
using Kerbrunner.Game;

namespace Kerbrunner.App.Tests;

/// <summary>A dashboard key or gamepad button presses its on-screen button, so a player without a mouse gets what a click gives.</summary>
public sealed class DashboardKeyTests
{
    [Theory]
    [InlineData("key Q")]
    [InlineData("pad LeftShoulder")]
    [InlineData("click Canvas/Hud/Dashboard/IndicatorLeft")]
    public void The_left_indicator_key_does_what_two_clicks_of_its_button_do(string press)
    {
        using var run = new GameRun();
        run.Start(GameScenes.Gameplay);
        run.Script($"""
            seconds 1
            click @onStartObjectiveOkButtonClick
            seconds 1
            {press}
            expect.field VehicleController.Indicators Left
            {press}
            expect.field VehicleController.Indicators Off
            """);

        // The game's tick runs on the button's click binding, not on the vehicle's own switch.
        Assert.True(GameManager.Live!.INDICATER!.IsPlaying);
    }
}
