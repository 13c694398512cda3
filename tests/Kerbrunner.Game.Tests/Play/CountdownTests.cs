/*
 * Checks the level countdown: its label, its red phase and what it stops when time runs out. The
 * label test calls UpdateLevelTimer directly, while the others set totalTime and istimerstart and
 * let the host run frames. Reaching zero also clears the static carRigidBody.checkk, which the
 * fuel burn depends on.
 */
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Game.Tests.Fixtures;
using Kerbrunner.Game.Vehicle;
using Kerbrunner.Packages.Tweening;

namespace Kerbrunner.Game.Tests.Play;

public class CountdownTests
{
    /// <summary>
    /// Seconds round to the nearest whole, halves to the even one: 119.5 gives 120 but 118.5 gives
    /// 118, and 0.5 gives 0. The colour goes by the unrounded time, so 9.99 reads "00 : 10" without
    /// turning red.
    /// </summary>
    [Theory]
    [InlineData(119.5f, "02 : 00", false)]
    [InlineData(118.5f, "01 : 58", false)]
    [InlineData(61.2f, "01 : 01", false)]
    [InlineData(59.98333f, "01 : 00", false)]
    [InlineData(20.01f, "00 : 20", false)]
    [InlineData(20.0f, "00 : 20", true)]
    [InlineData(10.0f, "00 : 10", true)]
    [InlineData(9.99f, "00 : 10", false)]
    [InlineData(0.5f, "00 : 00", false)]
    public void The_label_shows_minutes_and_seconds_and_turns_red_from_20_to_10_seconds(float left, string text, bool turnsRed)
    {
        using var f = new GameplayFixture();
        var white = new Color(1f, 1f, 1f, 1f);
        f.Timer.timer!.Color = white;
        f.Timer.totalTime = left;

        f.Timer.UpdateLevelTimer(left);

        Assert.Equal(text, f.Timer.timer.Text);
        Assert.Equal(turnsRed ? Color.Red : white, f.Timer.timer.Color);
    }

    [Fact]
    public void The_frame_that_passes_zero_shows_00_00_and_stops_the_countdown_and_the_fuel_burn()
    {
        var timeUps = 0;
        using var f = new GameplayFixture(extra: (b, gm) => { });
        f.Timer.TimeUp.AddListener(() => timeUps++);
        var tween = f.Timer.timer!.GetComponent<Tween>()!;
        tween.Play();
        // Less than one frame is left, so the next frame takes the total below zero.
        f.Timer.totalTime = 0.01f;
        f.Timer.istimerstart = true;
        carRigidBody.checkk = true;

        f.Host.RunFrame();

        Assert.Equal("00:00", f.Timer.timer.Text);
        Assert.True(f.Timer.totalTime < 0f);
        Assert.False(f.Timer.istimerstart);
        Assert.False(carRigidBody.checkk);
        Assert.False(tween.IsPlaying);
        Assert.Equal(1, timeUps);
        var left = f.Timer.totalTime;
        // The total stays at its small negative value and the event does not fire again.
        f.Host.RunFrames(10);
        Assert.Equal(left, f.Timer.totalTime);
        Assert.Equal(1, timeUps);
    }

    [Fact]
    public void Stopped_the_countdown_keeps_its_label_and_running_it_takes_game_time()
    {
        using var f = new GameplayFixture();
        var start = f.Timer.totalTime;
        f.Host.RunSeconds(5);
        Assert.Equal(start, f.Timer.totalTime);
        // The label keeps this text until the countdown runs, whatever time the level was given.
        Assert.Equal("03 : 00", f.Timer.timer!.Text);

        f.Timer.istimerstart = true;
        f.Host.RunSeconds(2);

        Assert.Equal(start - 2f, f.Timer.totalTime, 3);
    }
}
