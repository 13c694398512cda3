/*
 * Starts the menu from a prepared save and reads the text, pictures and badges on its cards as a
 * player would see them. Menu turns the stored pairs into preferences before the scene starts, so
 * the cards are built from them, and Text and Showing read the result by path. The mode cards need
 * a wait for their pictures, whereas the garage is walked vehicle by vehicle with the next button.
 */
using Kerbrunner.App.Tests.Reliability;
using Kerbrunner.Content;
using Kerbrunner.Content.Menu;
using Kerbrunner.Engine.Storage;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.State;

namespace Kerbrunner.App.Tests;

/// <summary>What the real menu's cards say: the seasons' pictures and progress, the locked night, the garage's vehicles.</summary>
public sealed class MenuCardTests
{
    private static GameRun Menu(params (string Key, int Value)[] stored)
    {
        // The first-time flag is in the save from the start; a stored pair with the same key would
        // replace it.
        var save = new Dictionary<string, PrefValue> { [PrefKeys.FirstTime] = PrefValue.OfInt(1) };
        foreach (var (key, value) in stored)
        {
            save[key] = PrefValue.OfInt(value);
        }

        var run = new GameRun(save);
        run.Start(GameScenes.Menu);
        run.Script("frames 2");
        return run;
    }

    private static string Text(GameRun run, string path) => run.Host.World.FindPath(path)!.GetComponent<Label>()!.Text;

    /// <summary>
    /// A path that isn't found counts as not showing, whereas Text throws on one.
    /// </summary>
    private static bool Showing(GameRun run, string path) => run.Host.World.FindPath(path) is { ActiveInHierarchy: true };

    [Fact]
    public void Each_mode_card_shows_its_season_s_picture_its_name_and_its_progress_and_the_locked_night_how_it_is_earned()
    {
        using var run = Menu((PrefKeys.DayLevelsCompleted, 7), (PrefKeys.AutumnLevelsCompleted, 2), (PrefKeys.LevelStars(14), 1));
        run.Script("call sceneSwitchManager.turnOnModule 2");
        // The cards are taken in the order of MenuScene.Modes, on which the expected names and
        // progress below depend.
        var cards = MenuScene.Modes.Select(m => run.Host.World.FindPath("Canvas/ModeSelection/" + m.Name)!.GetComponent<ModeCard>()!).ToArray();

        // The pictures are painted on a worker; the cards take them up as they come.
        for (var tries = 0; tries < 1500 && cards.Any(c => c.Picture!.Sprite is null); tries++)
        {
            // Sleeping gives the worker real time, and the frame after it lets the cards take up
            // what is ready. With 1500 tries of 20 ms the wait lasts about 30 seconds or a little
            // more before the checks below fail.
            Thread.Sleep(20);
            run.Script("frames 1");
        }

        // The name is looked up through the card's own Mode number, so a card numbered for another
        // season would show up here as a wrong order.
        Assert.Equal(new[] { "Day", "Autumn", "Snow", "Night" }, cards.Select(c => Text(run, $"Canvas/ModeSelection/{MenuScene.Modes[c.Mode].Name}/Name")));

        // Autumn has two levels counted and one more finished past them (a record from a replay).
        Assert.Equal(new[] { "7 / 10", "3 / 10", "0 / 10", "0 / 10" }, cards.Select(c => c.Progress!.Text));
        var pictures = cards.Select(c => c.Picture!.Sprite).ToArray();
        Assert.All(pictures, Assert.NotNull);
        // Four different sprites are required, so a picture shared by two seasons fails.
        Assert.Equal(4, pictures.Distinct().Count());

        Assert.True(Showing(run, "Canvas/ModeSelection/NightLock"));
        Assert.Equal("Finish 9 levels each of day, autumn and snow", Text(run, "Canvas/ModeSelection/NightLock/HowToEarn"));
        Assert.Equal("10000", Text(run, "Canvas/ModeSelection/NightLock/Price"));
    }

    [Fact]
    public void The_night_card_drops_its_lock_once_the_night_is_bought()
    {
        using var run = Menu((PrefKeys.NightMode, 1));
        run.Script("call sceneSwitchManager.turnOnModule 2");
        Assert.False(Showing(run, "Canvas/ModeSelection/NightLock"));
        // Buying the night lifts the lock but counts no level as finished.
        Assert.Equal("0 / 10", Text(run, "Canvas/ModeSelection/Night/Progress"));
    }

    [Fact]
    public void The_garage_names_each_vehicle_gives_each_gauge_a_caption_and_a_figure_and_says_owned_or_its_price()
    {
        // Only vehicle 2 is stored as bought, counting from zero, so the third one seen is owned.
        // The first is owned without a record.
        using var run = Menu((PrefKeys.BusPurchased(2), 1));
        run.Script("""
            click @turnOnModule:1
            frames 2
            """);
        const string ratings = "Canvas/Garage/Ratings";
        var seen = new List<(string Name, string Owned, string Price, string[] Figures)>();
        for (var vehicle = 0; vehicle < 4; vehicle++)
        {
            Assert.Equal(new[] { "Acceleration", "Top speed", "Handling", "Braking" }, new[] { "Acceleration", "Top speed", "Handling", "Braking" }.Select(n => Text(run, $"{ratings}/{n}Label")));
            var figures = new[] { "Acceleration", "Top speed", "Handling", "Braking" }.Select(n => Text(run, $"{ratings}/{n}Figure")).ToArray();
            // The badges are recorded as text, empty when hidden, so the lists below prove that
            // owned and priced exclude each other: "Owned" with "" or "" with "3000".
            seen.Add((Text(run, "Canvas/Garage/Nameplate/VehicleName"), Showing(run, "Canvas/Garage/OwnedBadge") ? "Owned" : "", Showing(run, "Canvas/Garage/PriceBadge") ? Text(run, "Canvas/Garage/PriceBadge/Price") : "", figures));
            // Three presses lead through four vehicles; a fourth after the last reading would
            // serve nothing.
            if (vehicle < 3)
            {
                run.Script("""
                    click @onNextButtonClick
                    frames 2
                    """);
            }
        }

        Assert.Equal(new[] { "Classic Taxi", "City Cab", "Black Cab", "Minivan" }, seen.Select(s => s.Name));
        Assert.Equal(new[] { "Owned", "", "Owned", "" }, seen.Select(s => s.Owned));
        Assert.Equal(new[] { "", "3000", "", "9000" }, seen.Select(s => s.Price));
        Assert.All(seen, s => Assert.Matches(@"^\d+\.\d$", s.Figures[0]));
        Assert.All(seen, s => Assert.Matches(@"^\d+ km/h$", s.Figures[1]));
        // The four figures are joined into one string per vehicle, so two vehicles may share a
        // figure but not the whole set.
        Assert.Equal(4, seen.Select(s => string.Join(" ", s.Figures)).Distinct().Count());

        // The gauges are not sliders a player could drag.
        Assert.DoesNotContain(run.Host.Components.Live<Slider>(), s => s.SceneObject.ActiveInHierarchy && s.SceneObject.Parent?.Parent?.Name == "Ratings");
    }
}
