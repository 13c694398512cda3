using Kerbrunner.App.Tests.Reliability;
using Kerbrunner.Content;
using Kerbrunner.Game.Play.Level;

namespace Kerbrunner.App.Tests;

/// <summary>A dashboard key or gamepad button presses its on-screen button, so a player without a mouse gets what a click gives.</summary>
public sealed class DashboardKeyTests
{
    [Theory]
    [InlineData("key Q")]
    [InlineData("pad LeftShoulder")]
    [InlineData("click Canvas/Hud/Dashboard/IndicatorLeft")]
    public void The_left_indicator_ticks_from_the_press_that_switches_it_on_until_the_press_that_switches_it_off(string press)
    {
        using var run = new GameRun();
        run.Start(GameScenes.Gameplay);
        run.Script($"""
            seconds 1
            click @onStartObjectiveOkButtonClick
            seconds 1
            {press}
            expect.field VehicleController.Indicators Left
            """);

        // The tick runs on the button's click binding, which reads the flag the switch has just set.
        var tick = GameManager.Live!.INDICATER!;
        Assert.True(tick.IsPlaying, "the press that switched the indicator on left the tick silent");

        run.Script($"""
            seconds 2
            {press}
            expect.field VehicleController.Indicators Off
            """);
        Assert.False(tick.IsPlaying, "the press that switched the indicator off left the tick on");
    }
}
