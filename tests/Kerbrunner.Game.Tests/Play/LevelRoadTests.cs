/*
 * Plays whole levels in a GameplayFixture, from the start objective over pick-up, drop-off and
 * finish to the reward, the stored progress and the change of mode. Level seeds the store before
 * the scene is built, DriveTo puts the taxi on a marker, and the host then runs the seconds that
 * the timed sequences need. The three markers open one another in order, so tests about the finish
 * switch the third one on by hand and skip the rest. Results are read from the scene, the
 * preference store and the index of the loaded scene.
 */
using Kerbrunner.Engine.Animation;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Physics;
using Kerbrunner.Engine.Storage;
using Kerbrunner.Game.Play.Level;
using Kerbrunner.Game.State;
using Kerbrunner.Game.Tests.Fixtures;
using Kerbrunner.Packages.Minimap;
using Kerbrunner.Packages.Vehicles;

namespace Kerbrunner.Game.Tests.Play;

/// <summary>A level from the start objective to the reward, as a player plays it.</summary>
public class LevelRoadTests
{
    /// <summary>
    /// The extra callback runs last, so it can add keys or replace the ones written here. The
    /// indices are stored as given, without a range check, which the test with out-of-range values
    /// relies on.
    /// </summary>
    private static GameplayFixture Level(int level, int mode, int vehicle = 0, int cash = 0, Action<PrefsStore>? more = null)
        => new(p =>
        {
            p.writeInt("LevelToPlay", level);
            p.writeInt("ModeToPlay", mode);
            p.writeInt("BusToPlayInGame", vehicle);
            p.writeInt("TotalCash", cash);
            p.writeFloat("volume", 0.8f);
            more?.Invoke(p);
        });

    [Fact]
    public void Scene_start_builds_the_chosen_level_and_waits_for_the_start_objective()
    {
        // Level, mode and vehicle all differ from 0, so a stored choice that was ignored would be
        // noticed.
        using var f = Level(12, 1, vehicle: 2);

        Assert.True(f.Game.levels[12].ActiveSelf);
        Assert.False(f.Game.levels[11].ActiveSelf);
        Assert.True(f.Game.modesToPlay[1].ActiveSelf);
        Assert.True(f.Game.arrowPrintsOnEachLevel[12].GetChild(0).ActiveSelf);
        Assert.True(f.Taxi.ActiveSelf);
        Assert.Equal("Taxi2", f.Taxi.Name);
        Assert.Equal(GameplayFixture.LevelOrigin(12).X, f.Taxi.Transform.Position.X, 3);
        Assert.Equal(90f, f.Taxi.Transform.EulerAngles.Y, 2);
        // Indices count from 0 and labels from 1, so level 12 is shown as 13.
        Assert.Equal("Level 13", f.Game.levelNumberText!.Text);
        Assert.Equal("Pick up the passenger of level 13", f.Game.startObjectiveText!.Text);
        Assert.True(f.Game.startObjectivePanel!.ActiveSelf);
        Assert.Equal(0.8f, Runtime.Audio.ListenerVolume);
        Assert.Same(f.Taxi.GetComponent<VehicleController>(), f.Game.driveCamera!.GetComponent<ChaseCamera>()!.Target);
        Assert.Same(f.Taxi, f.Game.miniMap!.GetComponent<MinimapMap>()!.Target);
        Assert.True(f.Device.ScreenAwake);
        Assert.False(f.Timer.istimerstart);
        Assert.InRange(f.Timer.totalTime, 180f, 239f);
        // The given time is a whole number of seconds from 180 to 239. The label still reads three
        // minutes because it is not written until the countdown runs.
        Assert.Equal(MathF.Round(f.Timer.totalTime), f.Timer.totalTime);
        Assert.Equal("03 : 00", f.Timer.timer!.Text);
    }

    [Fact]
    public void The_main_road_from_start_to_reward_with_its_timings()
    {
        // Day progress counts when the counter equals the level index; with both at 3, this finish
        // has to raise it to 4.
        using var f = Level(3, 0, cash: 100, more: p => p.writeInt("DayLevelsCompleted", 3));
        var level = 3;
        f.Click(f.Find("Canvas/StartObjective/Ok"));
        Assert.True(f.Timer.istimerstart);
        // Lets the countdown run, so the time compared after the boarding is not just the starting
        // value.
        f.Host.RunSeconds(10);
        var timeLeftBefore = f.Timer.totalTime;

        // Pick-up: parked on the marker, held, cut-scene camera, passenger shown; the timer stops.
        f.DriveTo(f.Game.firstTriggerCube[level]);
        var pickUpAt = f.Host.Clock.ScaledTime;
        Assert.False(f.Timer.istimerstart);
        Assert.True(f.Taxi.GetComponent<RigidBody>()!.IsKinematic);
        Assert.Equal(0.3f, f.Taxi.Transform.Position.Y, 3);
        Assert.True(f.Game.carAnimationCamera[0].ActiveSelf);
        Assert.False(f.Game.driveCamera!.ActiveSelf);
        Assert.True(f.Game.control_off!.ActiveSelf);
        Assert.False(f.Game.firstTriggerCube[level].ActiveSelf);
        Assert.True(f.Game.secondTriggerCube[level].ActiveSelf);
        // The marker leaves the minimap as well as the road, so the map no longer points at a
        // finished stop.
        Assert.True(f.Game.firstTriggerCube[level].GetComponent<MinimapMarker>()!.Removed);
        var passenger = f.Game.characterOnEachLevel[level];
        Assert.True(passenger.ActiveSelf);
        Assert.Equal("Drive to the drop-off 4", f.Game.firstTriggerObjectiveText!.Text);

        // 3 s later the passenger walks; on reaching the door the boarding takes 7 s.
        f.Host.RunSeconds(2.9);
        Assert.False(passenger.GetComponent<Animator>()!.GetBool("Idle To Walk"));
        f.Host.RunSeconds(0.2);
        Assert.True(passenger.GetComponent<Animator>()!.GetBool("Idle To Walk"));
        Assert.True(f.Game.arrowPrintsOnEachLevel[level].GetChild(1).ActiveSelf);
        f.Host.RunSeconds(3);
        Assert.True(f.Game.carRightDoorOnEachLevel[0].GetComponent<Animator>()!.GetBool("Open Car Door"));
        // The taxi's own door is hidden while the separate, animated door stands in for it.
        Assert.False(f.Taxi.Find("Car Door")!.ActiveSelf);
        Assert.False(f.Game.onFirstTriggerObjectivePanel!.ActiveSelf);
        f.Host.RunSeconds(7);
        Assert.True(f.Game.onFirstTriggerObjectivePanel.ActiveSelf);
        Assert.False(passenger.ActiveSelf);
        Assert.False(f.Taxi.GetComponent<RigidBody>()!.IsKinematic);
        Assert.True(f.Game.driveCamera.ActiveSelf);
        // The taxi is free again, yet the countdown still rests while the objective panel is up.
        // The next line shows that nothing was lost between the arrival and this point.
        Assert.False(f.Timer.istimerstart);
        Assert.Equal(timeLeftBefore, f.Timer.totalTime);
        Assert.Equal(1.65f, f.Taxi.GetComponent<VehicleController>()!.MaxEnginePitch);

        // Drop-off: 5.6 s; the panel shows in the frame the exit passenger is hidden.
        f.Click(f.Find("Canvas/FirstObjective/Ok"));
        f.DriveTo(f.Game.secondTriggerCube[level]);
        var exitPassenger = f.Game.characterToExitFromCar1[level];
        Assert.True(exitPassenger.ActiveSelf);
        Assert.True(f.Game.exitDoor[0].GetComponent<Animator>()!.GetBool("Open Exit Car Door"));
        Assert.True(f.Game.thirdTriggerCube[level].ActiveSelf);
        f.Host.RunSeconds(5.55);
        Assert.False(f.Game.onSecondTriggerObjectivePanel!.ActiveSelf);
        // Four frames carry the sequence from just before to just past its 5.6 seconds.
        f.Host.RunFrames(4);
        Assert.True(f.Game.onSecondTriggerObjectivePanel.ActiveSelf);
        Assert.False(exitPassenger.ActiveSelf);
        Assert.True(exitPassenger.GetComponent<Animator>()!.GetBool("Exit To Idle"));
        Assert.True(f.Game.arrowPrintsOnEachLevel[level].GetChild(2).ActiveSelf);

        // Finish: reward of ten coins a whole second, panel 3 s later, progress 1 s after that.
        f.Click(f.Find("Canvas/SecondObjective/Ok"));
        f.Host.RunSeconds(1);
        f.DriveTo(f.Game.thirdTriggerCube[level]);
        var left = f.Timer.totalTime;
        // The fraction is cut off before multiplying: 175.9 seconds would give 1750 coins, not
        // 1759.
        var reward = (int)MathF.Truncate(left) * 10;
        Assert.Equal(reward, f.Game.levelReward);
        // The coins are in the store at the finish itself, before the complete panel appears, so
        // leaving early does not lose them.
        Assert.Equal(100 + reward, f.Store.readInt("TotalCash"));
        Assert.Equal((100 + reward).ToString(), f.Game.totalCashOnLevelComplete!.Text);
        Assert.False(f.Timer.istimerstart);
        Assert.False(f.Taxi.GetComponent<VehicleController>()!.PlayerInput);
        Assert.True(f.Game.levelCompleteCameras[0].ActiveSelf);
        Assert.False(f.Game.driveControls!.ActiveSelf);
        f.Host.RunSeconds(2.95);
        Assert.False(f.Game.levelCompletePanel!.ActiveSelf);
        f.Host.RunSeconds(0.1);
        Assert.True(f.Game.levelCompletePanel.ActiveSelf);
        // The panel is up but the counter has not moved yet; the sequence must run one more second
        // before progress is stored.
        Assert.Equal(3, f.Store.readInt("DayLevelsCompleted"));
        f.Host.RunSeconds(1);
        Assert.Equal(4, f.Store.readInt("DayLevelsCompleted"));
        Assert.Equal(1, f.Store.readInt("LevelsCompleted"));
        f.Host.RunSeconds(5);
        // Level 3 does not end a mode, so the gameplay scene stays loaded and the panel waits for
        // the player.
        Assert.Equal(2, f.Host.Scenes.CurrentIndex);
        Assert.True(f.Game.levelCompletePanel.ActiveSelf);
        _ = pickUpAt;
    }

    /// <summary>
    /// Dividing the level by ten gives the mode it belongs to: 9 lies in mode 0, 19 in 1 and 29 in
    /// 2. The second number is the mode expected afterwards.
    /// </summary>
    [Theory]
    [InlineData(9, 1)]
    [InlineData(19, 2)]
    [InlineData(29, 3)]
    public void The_last_level_of_a_mode_moves_on_to_the_next_mode_6_seconds_after_the_finish(int level, int nextMode)
    {
        using var f = Level(level, level / 10);
        // The flag checked at the end lives on this instance, so one has to exist before the
        // sequence sets it.
        dontDestryOnLoad.instance = f.Host.World.Roots[0].AddComponent<dontDestryOnLoad>();
        // The drop-off normally switches this marker on; doing it by hand makes the finish
        // reachable without the passenger.
        f.Game.thirdTriggerCube[level].SetActive(true);
        f.DriveTo(f.Game.thirdTriggerCube[level]);

        // Four seconds after the finish the complete panel has already given way to the
        // mode-complete screen.
        f.Host.RunSeconds(4.05);
        Assert.False(f.Game.levelCompletePanel!.ActiveSelf);
        Assert.True(f.Game.modeCompleteScreen!.ActiveSelf);
        // This adds up to 5.95 seconds, just short of the scene change; the 0.15 below passes the
        // six-second mark.
        f.Host.RunSeconds(1.9);
        Assert.Equal(2, f.Host.Scenes.CurrentIndex);
        f.Host.RunSeconds(0.15);

        Assert.Equal(0, f.Host.Scenes.CurrentIndex);
        Assert.Equal(nextMode, f.Store.readInt("ModeToPlay"));
        Assert.True(dontDestryOnLoad.instance!.comingFromGamePlayAfterCompletingMode);
    }

    [Fact]
    public void The_last_level_of_the_night_changes_no_mode_and_moves_on_through_hide_next_level_button()
    {
        using var f = Level(39, 3);
        dontDestryOnLoad.instance = f.Host.World.Roots[0].AddComponent<dontDestryOnLoad>();
        f.Game.thirdTriggerCube[39].SetActive(true);
        f.DriveTo(f.Game.thirdTriggerCube[39]);

        // The sequence itself does not move on after 39; the scene calls hideNextLevelButton
        // once the panel has been up a moment, which leaves through the mode-complete screen.
        f.Host.RunSeconds(4.5);
        Assert.True(f.Game.levelCompletePanel!.ActiveSelf);
        f.Game.hideNextLevelButton();
        Assert.False(f.Game.levelCompletePanel.ActiveSelf);
        Assert.True(f.Game.modeCompleteScreen!.ActiveSelf);
        f.Host.RunSeconds(2.1);

        Assert.Equal(0, f.Host.Scenes.CurrentIndex);
        // The night is the last mode, so the stored mode stays at 3 while the flag for the menu is
        // still set.
        Assert.Equal(3, f.Store.readInt("ModeToPlay"));
        Assert.True(dontDestryOnLoad.instance!.comingFromGamePlayAfterCompletingMode);
    }

    /// <summary>
    /// In the day, level 2 and level 4 both leave a counter of 3 alone, since neither equals it. In
    /// the other modes a level counts while the counter is not above it: level 17 raises 3 to 4,
    /// but level 10 no longer raises 11.
    /// </summary>
    public static TheoryData<int, int, int, int, int> CountingCases => new()
    {
        // mode, level, counter before, counter after, total added
        { 0, 3, 3, 4, 1 },
        { 0, 2, 3, 3, 0 },
        { 0, 4, 3, 3, 0 },
        { 1, 10, 3, 4, 1 },
        { 1, 17, 3, 4, 1 },
        { 1, 10, 11, 11, 0 },
        { 2, 25, 25, 26, 1 },
        { 3, 30, 30, 31, 1 },
        { 3, 39, 40, 40, 0 },
    };

    [Theory]
    [MemberData(nameof(CountingCases))]
    public void Progress_counts_by_equality_in_the_day_and_by_at_most_the_level_in_the_other_modes(int mode, int level, int before, int after, int added)
    {
        var key = new[] { "DayLevelsCompleted", "AutumnLevelsCompleted", "SnowLevelsCompleted", "NightLevelsCompleted" }[mode];
        using var f = Level(level, mode, more: p =>
        {
            p.writeInt(key, before);
            // The total starts at 7, apart from the mode's counter, so the two cannot be mistaken
            // for each other.
            p.writeInt("LevelsCompleted", 7);
        });
        f.Game.thirdTriggerCube[level].SetActive(true);
        f.DriveTo(f.Game.thirdTriggerCube[level]);

        // Progress is stored four seconds after the finish, so the check waits slightly longer.
        f.Host.RunSeconds(4.1);

        Assert.Equal(after, f.Store.readInt(key));
        Assert.Equal(7 + added, f.Store.readInt("LevelsCompleted"));
    }

    [Fact]
    public void Completing_autumn_level_10_eleven_times_unlocks_every_autumn_level()
    {
        // Each round builds and disposes its own fixture, so this store carries the progress from
        // one round to the next.
        var store = PrefsStore.InMemory();
        for (var i = 0; i < 11; i++)
        {
            using var f = new GameplayFixture(p =>
            {
                foreach (var (k, v) in store.Entries)
                {
                    p.writeInt(k, v.Int);
                }

                p.writeInt("LevelToPlay", 10);
                p.writeInt("ModeToPlay", 1);
            });
            // Level 10 counts while the autumn counter is at most 10. Starting from 0, that allows
            // exactly eleven rounds, and the last one takes the counter from 10 to 11.
            f.Game.thirdTriggerCube[10].SetActive(true);
            f.DriveTo(f.Game.thirdTriggerCube[10]);
            f.Host.RunSeconds(4.1);
            // The two counters are all that is carried over; coins and the rest start afresh each
            // round.
            store.writeInt("AutumnLevelsCompleted", f.Store.readInt("AutumnLevelsCompleted"));
            store.writeInt("LevelsCompleted", f.Store.readInt("LevelsCompleted"));
        }

        Assert.Equal(11, store.readInt("AutumnLevelsCompleted"));
        Assert.Equal(11, store.readInt("LevelsCompleted"));
    }

    /// <summary>
    /// Truncation goes towards zero: 179.9 gives 179 and so 1790, and -0.02 gives 0. Rounding down
    /// would make that -1 and take ten coins away.
    /// </summary>
    [Theory]
    [InlineData(179.9f, 1790)]
    [InlineData(0.9f, 0)]
    [InlineData(-0.02f, 0)]
    [InlineData(60f, 600)]
    public void The_reward_is_ten_coins_per_whole_second_left(float left, int reward)
    {
        using var f = Level(5, 0);
        // The countdown has not been started in this test, so the value set here is still there at
        // the finish.
        f.Timer.totalTime = left;
        f.Game.thirdTriggerCube[5].SetActive(true);

        f.DriveTo(f.Game.thirdTriggerCube[5]);

        Assert.Equal(reward, f.Game.levelReward);
        Assert.Equal(reward, f.Store.readInt("TotalCash"));
        Assert.Equal(reward.ToString(), f.Game.levelRewardText!.Text);
    }

    [Fact]
    public void The_double_reward_pays_the_level_reward_once_more_and_shows_twice_it()
    {
        using var f = Level(5, 0, cash: 50);
        f.Timer.totalTime = 120.5f;
        f.Game.thirdTriggerCube[5].SetActive(true);
        f.DriveTo(f.Game.thirdTriggerCube[5]);
        f.Host.RunSeconds(4);

        // 120.5 seconds earned 1200 at the finish, which made 50 into 1250. This call adds the
        // same 1200 again, giving 2450, while the reward label shows the doubled 2400.
        f.Game.doubleCoinsOnRewardedAd();

        Assert.Equal(50 + 2400, f.Store.readInt("TotalCash"));
        Assert.Equal("2400", f.Game.newLevelRewardText!.Text);
        Assert.Equal("2450", f.Game.totalCashTextOnDoubleRewardPanel!.Text);
        Assert.False(f.Game.innerPanelOnLevelComplete!.ActiveSelf);
        Assert.True(f.Game.doubleRewardPanel!.ActiveSelf);
    }

    [Fact]
    public void Next_level_stores_the_next_index_without_bound_and_sets_the_flag()
    {
        using var f = Level(39, 3);

        f.Game.onNextLevelButtonClick();

        // 39 is the last level that can be built. The 40 is stored as it is, and the next scene
        // start brings it back to 39.
        Assert.Equal(40, f.Store.readInt("LevelToPlay"));
        Assert.True(GameManager.nextbtn);
    }

    /// <summary>
    /// Each index is brought into range separately: level 40 becomes 39 while mode 0 and vehicle 0
    /// stay. Too high a mode or vehicle becomes 3, and a negative one becomes 0.
    /// </summary>
    [Theory]
    [InlineData(40, 0, 0, 39, 0, 0)]
    [InlineData(-5, 7, 4, 0, 3, 3)]
    [InlineData(99, -1, -2, 39, 0, 0)]
    public void A_stored_index_outside_its_range_builds_the_nearest_valid_one(int level, int mode, int vehicle, int builtLevel, int builtMode, int builtVehicle)
    {
        var lines = new List<string>();
        // The message is written while the fixture builds the scene, so the listener has to be
        // attached before that.
        Log.DebugLine += lines.Add;
        try
        {
            using var f = Level(level, mode, vehicle);

            Assert.True(f.Game.levels[builtLevel].ActiveSelf);
            Assert.True(f.Game.modesToPlay[builtMode].ActiveSelf);
            Assert.Equal($"Taxi{builtVehicle}", f.Taxi.Name);
            Assert.Contains(lines, l => l.StartsWith("LevelToPlay", StringComparison.Ordinal));
        }
        finally
        {
            // The event outlives this test, so the listener is removed even when an assertion
            // fails. A second delegate made from the same list's Add equals the first, which is
            // why this removal works.
            Log.DebugLine -= lines.Add;
        }
    }

    [Fact]
    public void Mode_completed_screen_loads_the_splash_and_moves_the_mode_only_at_9_19_and_29_completions()
    {
        foreach (var (completed, mode) in new[] { (9, 1), (19, 2), (29, 3), (10, 0) })
        {
            // Level and mode are the same in each round, so the new mode can come only from the
            // total of completed levels. With 10 the scene still changes, but the mode stays 0.
            using var f = Level(9, 0, more: p => p.writeInt("LevelsCompleted", completed));
            f.Game.levelCompletePanel!.SetActive(true);
            f.Game.hideNextLevelButton();
            Assert.True(f.Game.modeCompleteScreen!.ActiveSelf);
            Assert.False(f.Game.levelCompletePanel.ActiveSelf);

            // The mode-complete screen stays for two seconds before the scene changes.
            f.Host.RunSeconds(2.1);

            Assert.Equal(0, f.Host.Scenes.CurrentIndex);
            Assert.Equal(mode, f.Store.readInt("ModeToPlay"));
        }
    }

    [Fact]
    public void Hide_next_level_does_nothing_on_a_level_that_does_not_end_a_mode()
    {
        // Index 8 is the level before the day's last one, the nearest case that must not end the
        // mode.
        using var f = Level(8, 0);
        f.Game.levelCompletePanel!.SetActive(true);
        f.Game.hideNextLevelButton();
        // Longer than the two seconds a change of scene would take, so a wrongly started one would
        // be seen.
        f.Host.RunSeconds(3);
        Assert.True(f.Game.levelCompletePanel.ActiveSelf);
        Assert.Equal(2, f.Host.Scenes.CurrentIndex);
    }
}
