using System.Numerics;
using Kerbrunner.Content.Art;
using Kerbrunner.Content.Ui;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.Ads;
using Kerbrunner.Game.Frontend;
using Kerbrunner.Game.Progression;

namespace Kerbrunner.Content.Menu;

/// <summary>The level selection: ten level buttons per mode behind lock covers, and the loading panel that starts the gameplay scene.</summary>
public sealed partial class MenuScene
{
    /// <summary>Over a locked level: dark enough to say so, light enough to read its number.</summary>
    private static readonly Color LockedShade = new(0.04f, 0.05f, 0.08f, 0.6f);

    private void BuildLevelSelection(SceneObject levels)
    {
        var lm = new LevelManager { modeTexts = Modes.Select(m => m.Name + " levels").ToArray() };
        lm.ModeTextToShow = _ui.Label(levels, "Title", string.Empty, UiKit.At(0.5f, 0f, 0, 60, 700, 80), 60f, Theme.Yellow);
        var loader = BuildLoadingPanel(levels);

        lm.levelsBasedOnModes = new SceneObject[4];
        var buttons = new Button[4][];
        var covers = new Button[4][];
        var records = new LevelRecordsView { Stars = new Image[40][], Best = new Label[40] };
        for (var mode = 0; mode < 4; mode++)
        {
            var panel = _ui.Group(levels, Modes[mode].Name + "Levels", UiKit.Center(0, 20, 1100, 420), active: false);
            lm.levelsBasedOnModes[mode] = panel;
            buttons[mode] = new Button[10];
            covers[mode] = new Button[10];
            var ink = mode == 2 ? Theme.Ink : Theme.Text;
            for (var j = 0; j < 10; j++)
            {
                var level = (10 * mode) + j;
                var place = UiKit.Center(((j % 5) - 2) * 200, ((j / 5) - 0.5f) * 200, 170, 170);
                var button = Button(panel, $"Level{level + 1}", null, place, Modes[mode].Color, null, true,
                    Binding.To(lm.OnLevelButtonClick, level), Binding.To(lm.viewAD), Binding.To(loader.load_screen, GameScenes.Gameplay));
                button.Interactable = false;
                var face = button.SceneObject;
                _ui.Label(face, "Number", (level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), UiKit.Center(0, -30, 160, 80), 64f, ink);
                records.Stars[level] = StarRow.Build(_ui, face, "Stars", 0, 26, 40, active: false);
                records.Best[level] = _ui.Label(face, "Best", string.Empty, UiKit.Center(0, 62, 160, 32), 22f, ink);
                buttons[mode][j] = button;

                // The cover takes the click while the level is locked, so nothing behind it reacts;
                // the level's number shows through it, over a small lock.
                covers[mode][j] = _ui.Button(panel, $"Cover{level + 1}", null, place, LockedShade);
                covers[mode][j].SkipFocus = true;
                _ui.Picture(covers[mode][j].SceneObject, "Lock", UiKit.Center(0, 42, 46, 46), Icons.Lock, Theme.Text);
            }
        }

        (lm.dayLevels, lm.autumnLevels, lm.snowLevels, lm.nightLevels) = (buttons[0], buttons[1], buttons[2], buttons[3]);
        (lm.dayLevelsPanelShower, lm.autumnLevelsPanelShower, lm.snowLevelsPanelShower, lm.nightLevelsPanelShower) = (covers[0], covers[1], covers[2], covers[3]);
        Back(levels, Binding.To(lm.onBackButtonClick), Binding.To(_switcher.turnOnModule, sceneSwitchManager.ModeSelection));

        // Over the loading panel while the ad service is asked for its interstitial: a note at
        // the foot of the screen that leaves the loading bar in sight.
        var (adsLoading, adsCard) = _ui.Dialog(levels, "AdsLoading", 520, 70);
        adsLoading.GetComponent<Image>()!.Color = Color.Clear;
        adsCard.GetComponent<RectTransform>()!.Anchor(0.5f, 1f).Position = new Vector2(0, -70);
        _ui.Label(adsCard, "Text", "Getting an ad ready…", UiKit.Center(0, 0, 500, 50), 28f, Theme.TextDim);
        lm.adsLoadingScreen = adsLoading;
        _b.Add(levels, lm);
        _b.Add(levels, records);
    }

    /// <summary>The loading panel over everything while the gameplay scene loads behind it.</summary>
    private loading BuildLoadingPanel(SceneObject levels)
    {
        var panel = _ui.Box(levels, "LoadingPanel", UiKit.Center(0, 0, 1280, 720), new Color(0.08f, 0.1f, 0.14f, 1f), 0f, active: false);
        panel.GetComponent<RectTransform>()!.Stretch();
        _b.Add<UiPanel>(panel);
        _b.Add<LoadingGamepLayAds>(panel);
        _ui.Label(panel, "Title", "KERBRUNNER", UiKit.Center(0, -140, 800, 100), 80f, Theme.Yellow);
        var icon = _ui.Picture(panel, "Icon", UiKit.Center(0, 0, 96, 96), Icons.SteeringWheel, Theme.Yellow);
        _b.Add<loadingIconRotator>(icon);
        var loader = new loading { load = panel };
        loader.slider = _ui.Slider(panel, "Bar", UiKit.Center(0, 120, 600, 26), interactable: false);
        loader.Loadingtext = _ui.Label(panel, "Percent", "Loading…", UiKit.Center(0, 170, 300, 50), 32f, Theme.Text);
        _b.Add(levels, loader);
        return loader;
    }
}
