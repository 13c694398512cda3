using System.Numerics;
using Kerbrunner.Content.Art;
using Kerbrunner.Content.Options;
using Kerbrunner.Content.Ui;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.Ads;
using Kerbrunner.Game.Frontend;
using Kerbrunner.Game.Play.Level;
using Kerbrunner.Packages.Tweening;

namespace Kerbrunner.Content.Gameplay;

/// <summary>The end-of-level panels, pause and settings, and the rating prompt.</summary>
internal sealed partial class GameplayScreens
{
    /// <summary>Game seconds between the complete panel appearing and the rating prompt over it.</summary>
    public const double RatingPromptDelay = 0.8;

    private void BuildLevelComplete()
    {
        var (panel, card) = _ui.Dialog(_canvas, "LevelComplete", 820, 600, title: "Level complete!");
        _gm.levelCompletePanel = panel;
        BuildLevelResult(panel, card);

        // The rating prompt lets the fare and coins be seen first (and still comes before a
        // mode's last level moves on).
        _b.Add<PanelShown>(panel, p => p.Delay = RatingPromptDelay).OnShown.Bind(Binding.To(_gm.showRatingPanel));

        // After the last level of a mode the panel gives way to the mode-complete screen, then the
        // splash and the new mode's level list. Levels 9, 19 and 29 move on by themselves a second
        // after the panel appears and hide it, which cancels this call; after level 39 this call
        // is the move on (the night's level list again, as no mode follows it).
        _b.Add<PanelShown>(panel, p => p.Delay = 1.5).OnShown.Bind(Binding.To(_gm.hideNextLevelButton));

        var inner = _ui.Group(card, "Inner", UiKit.Center(0, 0, 820, 560));
        _gm.innerPanelOnLevelComplete = inner;
        _ui.Label(inner, "RewardLabel", "Fare", UiKit.Center(-150, -130, 240, 50), 32f, Theme.TextDim);
        _gm.levelRewardText = _ui.Label(inner, "Reward", "0", UiKit.Center(-150, -80, 240, 60), 52f, Theme.Yellow);
        _ui.Label(inner, "CashLabel", "Coins", UiKit.Center(150, -130, 240, 50), 32f, Theme.TextDim);
        _gm.totalCashOnLevelComplete = _ui.Label(inner, "Cash", "0", UiKit.Center(150, -80, 240, 60), 52f, Theme.Text);
        _widgets.Rewarded(inner, _canvas, "DoubleReward", "Double it!", UiKit.Center(0, 10, 360, 76), 1);

        // The same two figures with their captions, and the news where the video's button was.
        var double_ = _ui.Group(card, "DoubleRewardPanel", UiKit.Center(0, 0, 820, 560), active: false);
        _gm.doubleRewardPanel = double_;
        _ui.Label(double_, "RewardLabel", "Fare × 2", UiKit.Center(-150, -130, 240, 50), 32f, Theme.TextDim);
        _gm.newLevelRewardText = _ui.Label(double_, "Reward", "0", UiKit.Center(-150, -80, 240, 60), 52f, Theme.Yellow);
        _ui.Label(double_, "CashLabel", "Coins", UiKit.Center(150, -130, 240, 50), 32f, Theme.TextDim);
        _gm.totalCashTextOnDoubleRewardPanel = _ui.Label(double_, "Cash", "0", UiKit.Center(150, -80, 240, 60), 52f, Theme.Text);
        _ui.Label(double_, "Title", "Fare doubled!", UiKit.Center(0, 10, 500, 50), 36f, Theme.Good);

        // Each way back tells the menu which module to open. A 0 first clears what an earlier
        // return through the garage left set, so Next Level's jump to the level list holds; the
        // mode selection (2) is only opened with the flag that a 1 sets, so Modes sends 1 then 2.
        Button(card, "NextLevel", "Next level", UiKit.Center(0, 110, 360, 76), Theme.Yellow, Icons.Play, true,
            Binding.To(_gm.sendMessageToMainScreen, 0), Binding.To(_gm.onNextLevelButtonClick), Binding.To(_loader.load_screen, GameScenes.Menu));
        Button(card, "Menu", "Menu", UiKit.Center(-250, 210, 220, 64), Theme.PanelLight, null, true, ToMenu(0));
        Button(card, "Garage", "Garage", UiKit.Center(0, 210, 220, 64), Theme.PanelLight, null, true, ToMenu(1));
        Button(card, "SelectMode", "Modes", UiKit.Center(250, 210, 220, 64), Theme.PanelLight, null, true,
            Binding.To(_gm.sendMessageToMainScreen, 1), Binding.To(_gm.sendMessageToMainScreen, 2), Binding.To(_gm.onSelectModeButtonClick));

        var (modeDone, modeCard) = _ui.Dialog(_canvas, "ModeComplete", 760, 340, title: "Mode complete!");
        _gm.modeCompleteScreen = modeDone;
        _ui.Label(modeCard, "Text", "A new season opens in the city.", UiKit.Center(0, 20, 680, 60), 34f);
    }

    /// <summary>Under the title: the time left, the stars it earns, and the news of a new best.</summary>
    private void BuildLevelResult(SceneObject panel, SceneObject card)
    {
        var row = _ui.Group(card, "Result", UiKit.Center(0, -192, 820, 56));
        _b.Add<LevelResultView>(panel, v =>
        {
            v.Game = _gm;
            v.Stars = StarRow.Build(_ui, row, "Stars", 0, 0, 52);
            v.Left = _ui.Label(row, "Left", string.Empty, UiKit.Center(-250, 0, 240, 50), 32f, Theme.Text);
            v.Best = _ui.Label(row, "Best", string.Empty, UiKit.Center(250, 0, 260, 50), 32f, Theme.Good);
        });
    }

    private void BuildFailure()
    {
        var (failed, card) = _ui.Dialog(_canvas, "LevelFailed", 760, 480, title: "Level failed");
        _gm.levelFailedPanel = failed;
        _b.Add<FAilPauseComp>(failed);
        _ui.Label(card, "Text", "The fare got away this time.", UiKit.Center(0, -80, 680, 50), 32f);
        _ui.Label(card, "CashLabel", "Coins", UiKit.Center(-90, -10, 200, 50), 30f, Theme.TextDim);
        _gm.totalCashOnLevelFailedPanel = _ui.Label(card, "Cash", string.Empty, UiKit.Center(90, -10, 200, 50), 40f, Theme.Yellow);

        // The failure sequence writes the balance here; declining the extra time does not, and
        // the panel then shows the balance the level started with.
        var failedCash = _gm.totalCashOnLevelFailedPanel;
        _b.Add<CoinLabel>(_canvas, c =>
        {
            c.Target = failedCash;
            c.EveryFrame = false;
        });
        var inside = _ui.Group(card, "Inside", UiKit.Center(0, 0, 760, 480), active: false);
        _gm.levelFailedInsidePanel = inside;
        _ui.Label(inside, "Hint", "Watch the clock and the fuel gauge.", UiKit.Center(0, 50, 680, 40), 26f, Theme.TextDim);
        Button(card, "Retry", "Try again", UiKit.Center(-130, 150, 240, 70), Theme.Yellow, Icons.Play, true, Binding.To(_loader.load_screen, GameScenes.Gameplay));
        Button(card, "Menu", "Menu", UiKit.Center(130, 150, 240, 70), Theme.PanelLight, null, true, ToMenu(0));

        var (offer, offerCard) = _ui.Dialog(_canvas, "ExtraTime", 720, 400, title: "Out of time!");
        _gm.levelFailed60SecondPanel = offer;
        _ui.Label(offerCard, "Text", "Watch a video to get 60 more seconds.", UiKit.Center(0, -40, 640, 60), 32f, Theme.Text, wrap: true);
        _widgets.Rewarded(offerCard, _canvas, "ExtraLife", "+60 seconds", UiKit.Center(-130, 90, 280, 76), 2);
        Button(offerCard, "No", "No, thanks", UiKit.Center(160, 90, 240, 76), Theme.Bad, null, true, Binding.To(_gm.noButtonAtExtraLifeFunction)).IsBack = true;

        var (modeScreen, modeCard) = _ui.Dialog(_canvas, "ModeSelectionScreen", 500, 160);
        _gm.modeSelectionScreen = modeScreen;
        _ui.Label(modeCard, "Text", "Please wait…", UiKit.Center(0, 0, 460, 60), 32f);
    }

    private void BuildPauseAndSettings()
    {
        // The 3-2-1 after the pause. Presses pass through it: the taxi is held until the count ends,
        // and the pause button stays in reach to stop it.
        var count = _ui.Group(_canvas, "ResumeCountdown", active: false);
        _b.Add<UiGroup>(count, g => g.BlocksPointer = false);
        _ui.Box(count, "Disc", UiKit.Center(0, -40, 180, 180), Theme.Panel, 90f);
        var number = _ui.Label(count, "Number", "3", UiKit.Center(0, -40, 180, 180), 120f, Theme.Yellow);
        number.Bold = true;
        _gm.ResumeCount = _b.Add<ResumeCountdown>(count, c => c.Number = number);

        var (pause, card) = _ui.Dialog(_canvas, "Pause", 620, 460, title: "Paused");
        _gm.pausePanel = pause;
        _b.Add<Pauseadds>(pause);
        _b.Add<FAilPauseComp>(pause);
        Button(card, "Resume", "Resume", UiKit.Center(0, -30, 320, 80), Theme.Yellow, Icons.Play, true, Binding.To(_gm.onResumeButtonClick)).IsBack = true;
        Button(card, "Restart", "Restart", UiKit.Center(-120, 80, 220, 64), Theme.PanelLight, null, true, Binding.To(_loader.load_screen, GameScenes.Gameplay));
        Button(card, "Menu", "Menu", UiKit.Center(120, 80, 220, 64), Theme.PanelLight, null, true, ToMenu(0));

        var (settings, settingsCard) = _ui.Dialog(_canvas, "Settings", 760, 540, title: "Settings");
        _gm.settingpannel = settings;
        _b.Add<ExitSetingAds>(settings);
        var panel = new Setting();
        _widgets.DrivingPreferences(settingsCard, panel, -120);
        _ui.Label(settingsCard, "VolumeLabel", "Volume", UiKit.Center(-230, 70, 200, 40), 28f, Theme.Text, TextAlign.Left);
        panel.volumeSlider = _ui.Slider(settingsCard, "Volume", UiKit.Center(60, 70, 380, 28));
        panel.volumeSlider.OnValueChanged.Bind(Binding<float>.To(_gm.Sound));
        _ui.Label(settingsCard, "EffectsLabel", "Effects", UiKit.Center(-230, 125, 200, 40), 28f, Theme.Text, TextAlign.Left);
        OptionsScreen.EffectsSlider(_ui, settingsCard, UiKit.Center(60, 125, 380, 28));
        Button(settingsCard, "Close", "Done", UiKit.Center(0, 205, 240, 70), Theme.Yellow, null, true,
            Binding.To(_gm.onsettingclosebutton), Binding.To(_gm.checkDrivingModePreference)).IsBack = true;
        OptionsScreen.OpenButton(_ui, _widgets, settingsCard, _options);
        _b.Add(settings, panel);
    }

    private void BuildRateUs()
    {
        var (panel, card) = _ui.Dialog(_canvas, "RateUs", 700, 400, title: "Enjoying the ride?");
        _gm.rateUsPanel = panel;
        _ui.Label(card, "Text", "Give Kerbrunner a rating in the store.", UiKit.Center(0, -60, 640, 50), 30f);
        var stars = new List<SceneObject>();
        for (var i = 0; i < 5; i++)
        {
            var star = Button(card, $"Star{i + 1}", null, UiKit.Center((i - 2) * 90, 20, 80, 80), Color.Clear, Icons.Star, true, Binding.To(_gm.rateUsAnimation, i));
            var icon = star.SceneObject.Find("Icon")!;
            icon.GetComponent<Image>()!.Color = Theme.Yellow;
            _b.Add<Tween>(icon, t => t.Duration = 0.4f);
            stars.Add(icon);
        }

        _gm.stars = stars.ToArray();
        Button(card, "Yes", "Rate now", UiKit.Center(-130, 130, 240, 70), Theme.Yellow, null, true, Binding.To(_gm.onRateUsYesButtonClick));
        Button(card, "No", "Later", UiKit.Center(130, 130, 240, 70), Theme.PanelLight, null, true, Binding.To(_gm.onRateUsNoButtonClick)).IsBack = true;
        var shown = _b.Add<PanelShown>(panel);
        shown.OnShown.Bind(Binding.To(_gm.resetAllStarsColor));
    }
}
