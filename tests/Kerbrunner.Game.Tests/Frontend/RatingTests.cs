/*
 * Checks the rating prompt of the gameplay scene and the cross-promotion buttons of the menu. The
 * prompt tests seed the level index and the clicked flag, call the game's methods directly and
 * read back the panel, the store and the device's list of opened addresses. The promotion tests
 * first check the table of rows, then that each showing takes sprites and links from one and the
 * same row.
 */
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.Timing;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.Config;
using Kerbrunner.Game.Frontend;
using Kerbrunner.Game.Tests.Fixtures;
using Kerbrunner.Packages.Tweening;

namespace Kerbrunner.Game.Tests.Frontend;

public class RatingTests
{
    /// <summary>
    /// Levels 0, 4 and 14 prompt while the flag is 0. Levels 19 and 39 end a mode and prompt
    /// although the flag is 1, while 10 stays quiet with either value.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(0, 1, false)]
    [InlineData(4, 0, true)]
    [InlineData(4, 1, false)]
    [InlineData(14, 0, true)]
    [InlineData(34, 1, false)]
    [InlineData(9, 0, true)]
    [InlineData(19, 1, true)]
    [InlineData(39, 1, true)]
    [InlineData(10, 0, false)]
    [InlineData(10, 1, false)]
    [InlineData(33, 0, false)]
    public void The_prompt_shows_after_its_levels_until_yes_and_at_every_mode_end(int level, int clicked, bool shown)
    {
        using var f = new GameplayFixture(p => { p.writeInt("LevelToPlay", level); p.writeInt("RateUsButtonClicked", clicked); });
        // Starting from a stopped clock shows that the call sets the scale back to 1, even in the
        // rows where no panel appears.
        Time.TimeScale = 0f;

        f.Game.showRatingPanel();

        Assert.Equal(shown, f.Game.rateUsPanel!.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Yes_opens_the_store_page_and_remembers_no_only_hides()
    {
        using var f = new GameplayFixture();
        f.Game.showRatingPanel();

        f.Game.onRateUsNoButtonClick();
        Assert.False(f.Game.rateUsPanel!.ActiveSelf);
        Assert.False(f.Store.HasKey("RateUsButtonClicked"));

        f.Game.showRatingPanel();
        f.Game.onRateUsYesButtonClick();
        Assert.False(f.Game.rateUsPanel.ActiveSelf);
        Assert.Equal(1, f.Store.readInt("RateUsButtonClicked"));
        Assert.Equal(new[] { GameSettings.Current.StorePageUrl }, f.Device.OpenedUrls);
    }

    [Fact]
    public void Resetting_the_stars_whitens_and_rewinds_them_all_and_plays_the_first()
    {
        using var f = new GameplayFixture();
        f.Game.rateUsAnimation(3);
        f.Game.rateUsAnimation(99);

        f.Game.resetAllStarsColor();

        Assert.All(f.Game.stars, s => Assert.Equal(Color.White, s.GetComponent<Image>()!.Color));
        Assert.Equal(new[] { true, false, false, false, false }, f.Game.stars.Select(s => s.GetComponent<Tween>()!.IsPlaying));
    }

    [Fact]
    public void Every_row_of_the_promotion_table_is_an_order_of_the_seven_games()
    {
        Assert.Equal(6, CrossPromotion.a.Length);
        // Sorted, a row must read 0 to 6, so a repeated or missing game fails here.
        Assert.All(CrossPromotion.a, row => Assert.Equal(Enumerable.Range(0, 7), row.Order()));
    }

    [Fact]
    public void Each_showing_puts_the_games_of_one_row_behind_the_buttons_and_opens_the_one_shown()
    {
        using var f = new MenuFixture(p => p.writeInt("FirstTime", 1));
        f.Switcher.turnOnModule(2);
        var promo = f.Promotion;
        var rowsSeen = new HashSet<int>();

        // If rows are drawn evenly, 120 showings miss one of the six with a chance of about 6 ×
        // (5/6)^120, roughly two in a billion.
        for (var i = 0; i < 120; i++)
        {
            promo.CreateRandomAds();
            var shown = promo.Buttons.Select(b => int.Parse(b.GetComponent<Image>()!.Sprite!.Name[4..], System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            // Single throws unless exactly one row matches, so a mix of two rows fails.
            var row = Enumerable.Range(0, 6).Single(r => CrossPromotion.a[r].SequenceEqual(shown));
            Assert.Equal(shown.Select(g => $"https://games.example/{g}"), promo.Finallinks);
            rowsSeen.Add(row);
        }

        Assert.Equal(6, rowsSeen.Count);
        f.Click("Canvas/ModeSelection/Promo0/Game0");
        // The seven buttons have indices 0 to 6; 7 is one past the end and must open nothing.
        promo.OpenUrl(7);
        Assert.Equal(new[] { promo.Finallinks[0] }, f.Device.OpenedUrls);
    }
}
