/*
 * Pins the star thresholds and the clock text of LevelRecords at their edges, through calls that
 * need no scene or store.
 */
using Kerbrunner.Game.State;

namespace Kerbrunner.Game.Tests.State;

public class LevelRecordsTests
{
    /// <summary>
    /// Each threshold is tried one second below and exactly on it, so the bounds are inclusive.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(LevelRecords.TwoStarSeconds - 1, 1)]
    [InlineData(LevelRecords.TwoStarSeconds, 2)]
    [InlineData(LevelRecords.ThreeStarSeconds - 1, 2)]
    [InlineData(LevelRecords.ThreeStarSeconds, 3)]
    [InlineData(10_000, 3)]
    public void Any_finish_earns_a_star_and_the_seconds_left_earn_the_others(int secondsLeft, int stars)
        => Assert.Equal(stars, LevelRecords.StarsFor(secondsLeft));

    /// <summary>
    /// 65 is one minute and 5 seconds, padded to "1:05"; negative values show as zero.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(65, "1:05")]
    [InlineData(600, "10:00")]
    [InlineData(-3, "0:00")]
    public void Seconds_read_as_the_countdown_shows_them(int seconds, string text) => Assert.Equal(text, LevelRecords.Clock(seconds));
}
