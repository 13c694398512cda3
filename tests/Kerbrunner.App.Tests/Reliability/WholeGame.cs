using Kerbrunner.Content;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.Play;
using Kerbrunner.Game.Play.Level;
using Kerbrunner.Game.State;
using Kerbrunner.Game.Vehicle;

namespace Kerbrunner.App.Tests.Reliability;

/// <summary>
/// Every screen of the game, played through the script driver: the main menu and its panels,
/// the garage, mode and level selection of every mode, and levels played to each of their end
/// panels, with driving, pause, settings and the fuel panel on the way. Where a screen depends
/// on the save (a panel only some balances show), the walk takes what is there.
/// </summary>
internal static class WholeGame
{
    /// <summary>
    /// Plays the whole game from the splash. The first two levels start straight from the store
    /// as it was written (the way a level starts that the menu did not just set up), the last one
    /// through the menu.
    /// </summary>
    public static void Play(GameRun run)
    {
        run.Start();
        run.Script("""
            seconds 8
            expect.scene 1
            """);
        FirstRunProfile(run);
        MainMenu(run);

        run.Script("scene 2");
        PlayToCompletion(run);

        run.Script("scene 2");
        PlayToFailure(run);

        Garage(run);
        ModesAndLevels(run);
    }

    private static void FirstRunProfile(GameRun run)
    {
        if (run.TryScript("click @Avatarsel:4"))
        {
            run.Script("click @OnNext");
        }
    }

    private static void MainMenu(GameRun run)
    {
        // Panels are opened and closed without changing a preference, so the stored values reach the level.
        run.Script("""
            click @onSettingsPanelClick
            click @backFromSettingsPanel
            click @onCoinsPanelClick
            click @backFromCoinsPanel
            click @onAboutUsClick
            click @SendEmail
            click @onAboutUsBackClick
            click @OnExitButtonClick
            click @onNoButtonClick
            click @onRateUsButtonClick
            click @onMoreAppsButtonClick
            click @onPrivacyPolicyButtonClick
            seconds 1
            """);
    }

    /// <summary>Drives a little, tries every dashboard control, pause and settings, then takes the level to its end by its three triggers.</summary>
    private static void PlayToCompletion(GameRun run)
    {
        StartLevel(run);
        Drive(run);
        Dashboard(run);
        PauseAndSettings(run);
        FuelPanel(run);

        ToTheFinish(run);
        WaitFor(run, "Canvas/LevelComplete", 6);

        // The rating prompt comes over the panel on some levels; the double reward waits for its video.
        run.Script("seconds 0.85");
        run.TryScript("click @onRateUsNoButtonClick");
        run.Script("seconds 4");
        run.TryScript("click @showRewarded:1");
        run.Script("seconds 8");
        if (!run.TryScript("click @onNextLevelButtonClick"))
        {
            // After a mode's last level the game moves on to the next mode by itself.
            run.Script("seconds 8");
        }

        run.Script("seconds 6");
        Assert.NotEqual(GameScenes.Gameplay, run.Host.Scenes.CurrentIndex);
    }

    /// <summary>
    /// Takes a level whose start objective is answered through its pick-up and drop-off (each
    /// objective answered) into its finish trigger; <paramref name="beforeFinish"/> runs just before.
    /// </summary>
    internal static void ToTheFinish(GameRun run, Action? beforeFinish = null)
    {
        EnterTrigger(run, Tags.FirstTrigger);
        WaitFor(run, "Canvas/FirstObjective", 60);
        run.Script("click @onFirstTriggerObjectiveOkButtonClick");
        EnterTrigger(run, Tags.SecondTrigger);
        WaitFor(run, "Canvas/SecondObjective", 30);
        run.Script("click @onSecondTriggerObjectiveOkButtonClick");
        beforeFinish?.Invoke();
        EnterTrigger(run, Tags.ThirdTrigger);
    }

    /// <summary>Lets the countdown run out: the extra-time offer, declined, then the failed panel's way back to the menu.</summary>
    private static void PlayToFailure(GameRun run)
    {
        StartLevel(run);
        Drive(run);
        if (TimeManager.Live is { } timer)
        {
            timer.totalTime = 3f;
        }

        WaitFor(run, "Canvas/ExtraTime", 5);
        run.Script("click @noButtonAtExtraLifeFunction");
        run.Script("seconds 4");
        run.Script("click Canvas/LevelFailed/Card/Menu");
        run.Script("""
            seconds 6
            expect.scene 1
            """);
    }

    internal static void StartLevel(GameRun run)
    {
        run.Script("""
            seconds 1
            click @onStartObjectiveOkButtonClick
            """);
    }

    /// <summary>Accelerator, steering and brake of whichever layout the save chose, then the keys.</summary>
    private static void Drive(GameRun run)
    {
        foreach (var layout in new[] { "ButtonsLeft", "ButtonsRight", "WheelLeft", "WheelRight" })
        {
            var controls = $"Canvas/Hud/DriveControls/Controls/{layout}";
            if (run.Host.World.FindPath(controls) is not { ActiveInHierarchy: true })
            {
                continue;
            }

            run.Script($"hold {controls}/Accelerator 3");
            run.TryScript($"hold {controls}/Right 1");
            run.TryScript($"hold {controls}/Left 1");
            run.Script($"hold {controls}/Brake 1");
        }

        run.Script("""
            key Up
            key Left
            key Down
            seconds 1
            """);
    }

    private static void Dashboard(GameRun run)
    {
        run.Script("""
            click @TurnOnAndOffHeadLights
            click @TurnOnAndOffHeadLights
            hold Canvas/Hud/Dashboard/Horn 0.5
            click Canvas/Hud/Dashboard/IndicatorLeft
            seconds 1
            click Canvas/Hud/Dashboard/IndicatorRight
            click @radio_on
            click @radi0_off
            """);
    }

    /// <summary>Pause and resume, then the settings panel: both layouts, both steering modes, the volume slider pushed past its ends.</summary>
    private static void PauseAndSettings(GameRun run)
    {
        run.Script("""
            click @onPauseButtonClick
            seconds 1
            click @onResumeButtonClick
            click @Onsettingbuttonclick
            click @onRightDriveRadioClick
            click @onSteeringModeClick
            click @onLeftDriveRadioClick
            click @onArrowsModeClick
            """);
        var slider = run.Host.World.FindPath("Canvas/Settings/Card/Volume")!.GetComponent<Slider>()!;
        foreach (var value in new[] { float.NaN, 5f, -1f, 0.6f })
        {
            slider.Value = value;
            run.Script("frames 1");
        }

        run.Script("""
            click @onsettingclosebutton
            seconds 1
            """);
    }

    /// <summary>Burns the tank low at a standstill and parks at a pump: the fuel panel, paying (or the cannot-pay warning), the free fill.</summary>
    private static void FuelPanel(GameRun run)
    {
        if (carRigidBody.Live is not { } fuel || run.Host.World.FindWithTag(Tags.Fuelpump) is not { } pump)
        {
            return;
        }

        fuel.currentamount = 40f;
        carRigidBody.CurrentFuel = 40f;
        Teleport(run, pump);
        WaitFor(run, "Canvas/FuelPanel", 1);
        run.Script("""
            click @RefillBtnClick
            seconds 4
            """);
        if (run.Host.World.FindPath("Canvas/FuelPanel") is { ActiveInHierarchy: true })
        {
            // Could not pay: the free fill once its video is ready.
            run.Script("seconds 4");
            run.TryScript("click @showRewarded:3");
            run.Script("seconds 8");
        }
    }

    /// <summary>Every vehicle of the garage, a purchase tried at the last and at the first that is not owned, then Play.</summary>
    private static void Garage(GameRun run)
    {
        run.Script("click @turnOnModule:1");
        Arrows(run, "onNextButtonClick");
        TryToBuy(run);
        run.Script("""
            click @onFreeCoinsPanelClick
            click @onFreeCoinsPanelBackClick
            click @onPreviousButtonClick
            click @onPreviousButtonClick
            """);
        TryToBuy(run);
        Arrows(run, "onPreviousButtonClick");
        run.Script("""
            click @onPlayButtonClick
            seconds 1
            """);
    }

    private static void Arrows(GameRun run, string handler)
    {
        while (run.TryScript($"click @{handler}"))
        {
        }
    }

    private static void TryToBuy(GameRun run)
    {
        run.TryScript("click @onBuyButtonClick");
        run.TryScript("click @onUnSuccessfulPanelOkButtonClick");
        run.TryScript("click @onSuccessfulPanelOkButtonClick");
    }

    /// <summary>Each mode's level list (the night's lock first), back and forth, then a level of the last mode open.</summary>
    private static void ModesAndLevels(GameRun run)
    {
        if (run.TryScript("click @openNightModePanel"))
        {
            run.Script("click @OnBuybtnclick");
            run.TryScript("click @Onbackbtn");
        }

        run.Script("""
            click @onFreeCoinsPanelClick
            click @onFreeCoinsPanelBackClick
            """);
        var played = -1;
        for (var mode = 0; mode < 4; mode++)
        {
            if (!run.TryScript($"click @modeToPlay:{mode}"))
            {
                continue;
            }

            played = mode;
            run.Script("""
                seconds 1
                click @onBackButtonClick
                seconds 1
                """);
        }

        Assert.True(played >= 0, "no mode could be chosen");
        run.Script($"""
            click @modeToPlay:{played}
            seconds 1
            click @OnLevelButtonClick:{played * 10}
            seconds 6
            expect.scene 2
            """);
        StartLevel(run);
        Drive(run);
        run.Script("""
            click @onPauseButtonClick
            click Canvas/Pause/Card/Menu
            seconds 6
            expect.scene 1
            """);
    }

    internal static void EnterTrigger(GameRun run, string tag)
    {
        var trigger = run.Host.World.FindWithTag(tag);
        Assert.True(trigger is not null, $"no active \"{tag}\" in level {Prefs.Store.readInt(PrefKeys.LevelToPlay)}");
        Teleport(run, trigger);
    }

    internal static void Teleport(GameRun run, SceneObject target)
    {
        var taxi = GameManager.Live?.Taxi;
        Assert.NotNull(taxi);
        taxi.Transform.Position = target.Transform.Position;
        run.Script("frames 3");
    }

    internal static void WaitFor(GameRun run, string path, double seconds)
    {
        for (var waited = 0.0; waited < seconds; waited += 0.5)
        {
            if (run.Host.World.FindPath(path) is { ActiveInHierarchy: true })
            {
                return;
            }

            run.Script("seconds 0.5");
        }

        Assert.Fail($"{path} did not show within {seconds} s");
    }
}
