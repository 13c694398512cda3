/*
 * Checks how a finish turns the seconds left into stars and a best time, and where that record
 * appears. Two tests play level index 3 through a FlowRun and read the panel and the store; the
 * third seeds a GameRun with stored values and opens the level list straight from the menu.
 * Preference keys take the zero-based index while the buttons are named from one, so the record of
 * index 3 belongs to Level4.
 */
using Kerbrunner.App.Tests.Reliability;
using Kerbrunner.Content;
using Kerbrunner.Content.Ui;
using Kerbrunner.Engine.Storage;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.Play;
using Kerbrunner.Game.State;

namespace Kerbrunner.App.Tests.Flow;

/// <summary>A finish's stars and best time: kept with the progress in one write, shown on the complete panel and on the level's button.</summary>
public sealed class LevelRecordTests
{
    private const string Result = "Canvas/LevelComplete/Card/Result";

    /// <summary>
    /// Turns the colours of Star1 to Star3 into ones and zeros, so two earned stars read as 1, 1, 0
    /// and the sum is the star count. A missing star fails the test with an exception.
    /// </summary>
    private static int[] Earned(GameRun run, string stars) => Enumerable.Range(1, 3)
        .Select(i => run.Host.World.FindPath($"{stars}/Star{i}")!.GetComponent<Image>()!.Color == StarRow.Earned ? 1 : 0)
        .ToArray();

    private static string Text(GameRun run, string path) => run.Host.World.FindPath(path)!.GetComponent<Label>()!.Text;

    [Fact]
    public void A_first_finish_is_a_new_best_written_with_the_progress_and_shown_on_the_panel_and_the_level_button()
    {
        using var f = new FlowRun(3, more: (PrefKeys.DayLevelsCompleted, 3));
        // 130.6 seconds lose their fraction: 130 is stored and shown as 2:10, two minutes and ten
        // seconds.
        f.PlayToTheFinish(() => TimeManager.Live!.totalTime = 130.6f);
        f.WaitForTheCompletePanel();
        f.Run.Script("seconds 1.5");

        Assert.Equal(new[] { 1, 1, 1 }, Earned(f.Run, Result + "/Stars"));
        Assert.Equal("2:10 left", Text(f.Run, Result + "/Left"));
        Assert.Equal("New best!", Text(f.Run, Result + "/Best"));
        var store = f.Run.Store;
        // Three day levels were done before, so finishing index 3, the fourth, raises the count to
        // 4.
        Assert.Equal((3, 130, 4), (store.readInt(PrefKeys.LevelStars(3)), store.readInt(PrefKeys.LevelBestTime(3)), store.readInt(PrefKeys.DayLevelsCompleted)));
        // One batch must hold the four keys together; split over two writes, a stop in between
        // could keep the progress without its record, or the reverse.
        Assert.Contains(f.Run.Backend.Batches, keys => new[] { PrefKeys.LevelStars(3), PrefKeys.LevelBestTime(3), PrefKeys.LevelsCompleted, PrefKeys.DayLevelsCompleted }.All(keys.Contains));

        // Back in the menu, the level's button shows the record.
        f.Run.Script("""
            click Canvas/LevelComplete/Card/Menu
            """);
        f.WaitForTheMenu();
        f.Run.Script("""
            call sceneSwitchManager.turnOnModule 3
            frames 2
            """);
        Assert.Equal(new[] { 1, 1, 1 }, Earned(f.Run, "Canvas/LevelSelection/DayLevels/Level4/Stars"));
        Assert.Equal("2:10 left", Text(f.Run, "Canvas/LevelSelection/DayLevels/Level4/Best"));
    }

    /// <summary>
    /// Stars and time are judged against the stored 3 stars and 130 seconds. With 70.9 left the
    /// panel shows the two stars of this finish but the store keeps 3 and 130; 140 beats the old
    /// time and replaces it.
    /// </summary>
    [Theory]
    [InlineData(70.9f, 2, "Best: 2:10 left", 130)]
    [InlineData(5f, 1, "Best: 2:10 left", 130)]
    [InlineData(140f, 3, "New best!", 140)]
    public void A_replay_keeps_the_better_of_the_two_finishes(float secondsLeft, int stars, string news, int kept)
    {
        using var f = new FlowRun(3, more: new[] { (PrefKeys.DayLevelsCompleted, 5), (PrefKeys.LevelStars(3), 3), (PrefKeys.LevelBestTime(3), 130) });
        f.PlayToTheFinish(() => TimeManager.Live!.totalTime = secondsLeft);
        f.WaitForTheCompletePanel();
        f.Run.Script("seconds 1.5");

        Assert.Equal(stars, Earned(f.Run, Result + "/Stars").Sum());
        Assert.Equal(news, Text(f.Run, Result + "/Best"));
        Assert.Equal((3, kept), (f.Run.Store.readInt(PrefKeys.LevelStars(3)), f.Run.Store.readInt(PrefKeys.LevelBestTime(3))));
        // Index 3 lies below the five levels already done, so playing it again must not raise the
        // count.
        Assert.Equal(5, f.Run.Store.readInt(PrefKeys.DayLevelsCompleted));
    }

    [Fact]
    public void The_level_list_shows_every_number_and_a_record_only_on_finished_levels()
    {
        // The record is stored for index 11 alone, which is Level12 on the list; its 65 seconds
        // read as 1:05. Index 10, Level11, has none, so its stars stay hidden.
        using var run = new GameRun(new Dictionary<string, PrefValue>
        {
            [PrefKeys.FirstTime] = PrefValue.OfInt(1),
            [PrefKeys.AutumnLevelsCompleted] = PrefValue.OfInt(2),
            [PrefKeys.LevelStars(11)] = PrefValue.OfInt(2),
            [PrefKeys.LevelBestTime(11)] = PrefValue.OfInt(65),
        });
        run.Start(GameScenes.Menu);
        // The mode is set before the module is turned on, so the list opens on autumn, mode 1.
        run.Script("""
            frames 2
            pref.int ModeToPlay 1
            call sceneSwitchManager.turnOnModule 3
            frames 2
            """);

        const string levels = "Canvas/LevelSelection/AutumnLevels";
        // The range starts at 11 and has ten entries, so it covers Level11 to Level20; numbering
        // runs on across the modes.
        Assert.All(Enumerable.Range(11, 10), n => Assert.Equal(n.ToString(System.Globalization.CultureInfo.InvariantCulture), Text(run, $"{levels}/Level{n}/Number")));
        Assert.Equal(new[] { 1, 1, 0 }, Earned(run, $"{levels}/Level12/Stars"));
        Assert.Equal("1:05 left", Text(run, $"{levels}/Level12/Best"));
        Assert.False(run.Host.World.FindPath($"{levels}/Level11/Stars")!.ActiveSelf);
        Assert.Equal(string.Empty, Text(run, $"{levels}/Level11/Best"));

        // A locked level still shows its number through its cover.
        Assert.True(run.Host.World.FindPath($"{levels}/Cover20")!.ActiveSelf);
        Assert.True(run.Host.World.FindPath($"{levels}/Level20/Number")!.ActiveInHierarchy);
    }
}
