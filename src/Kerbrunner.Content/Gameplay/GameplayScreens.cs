using System.Numerics;
using Kerbrunner.Content.Art;
using Kerbrunner.Content.Options;
using Kerbrunner.Content.Ui;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Input;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.Scenes;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.Frontend;
using Kerbrunner.Game.Play;
using Kerbrunner.Game.Play.Guidance;
using Kerbrunner.Game.Play.Level;
using Kerbrunner.Packages.Tweening;

namespace Kerbrunner.Content.Gameplay;

/// <summary>
/// The gameplay scene's screens: the HUD and driving controls, the objective panels, level
/// complete and double reward, mode complete, level failed and the extra-time offer, pause and
/// settings, the fuel panel and its warnings, the rating prompt.
/// </summary>
internal sealed partial class GameplayScreens
{
    private readonly SceneBuilder _b;
    private readonly UiKit _ui;
    private readonly GameManager _gm;
    private readonly SceneObject _canvas;
    private readonly loading _loader;
    private readonly GameWidgets _widgets;
    private readonly OptionsMenu _options;

    /// <summary>The dashboard's column and row, built with the HUD, told of the pedals' presence with the controls.</summary>
    private CompactDashboard? _dashboard;

    /// <summary>The HUD's fade, which the cut-scenes turn down.</summary>
    private UiGroup? _hud;

    public GameplayScreens(SceneBuilder b, GameManager gm)
    {
        _b = b;
        _ui = new UiKit(b);
        _gm = gm;
        _canvas = _ui.Canvas("Canvas");
        _loader = new loading();
        _widgets = new GameWidgets(_ui, Binding.To(gm.playButtonClickSound));
        _options = OptionsScreen.Build(_ui, _widgets);
    }

    /// <summary>Centre height of the HUD's top-right row: clear of the 50-unit top banner slots.</summary>
    private const float TopRowY = 98f;

    public SceneObject Canvas => _canvas;

    /// <summary>Builds the HUD and fuel parts first (the taxis need them), the panels after.</summary>
    public FuelUi BuildHud(TimeManager timer, GameplayWorld world, RouteGuidance guidance)
    {
        var hud = _ui.Group(_canvas, "Hud");
        _hud = _b.Add<UiGroup>(hud);
        _gm.driveControls = _ui.Group(hud, "DriveControls");
        var timerPill = _ui.Box(hud, "TimerPill", UiKit.At(0.5f, 0f, 0, 50, 260, 72), Theme.Panel, 36f);
        var timerLabel = _ui.Label(timerPill, "Timer", "03 : 00", UiKit.Center(0, 0, 240, 64), 44f, Theme.Text);
        _b.Add<Tween>(timerLabel.SceneObject, t =>
        {
            t.Duration = 1f;
            t.Loop = true;
        }).Play();
        timer.timer = timerLabel;
        _gm.levelNumberText = _ui.Label(hud, "LevelCaption", string.Empty, UiKit.At(0.5f, 0f, 0, 104, 400, 34), 26f, Theme.Text);
        _gm.levelNumberText.Shadow = true;

        // The pause, settings and coins sit below the top banner slots, which the level keeps from the level list.
        PauseButton(hud);
        Button(hud, "Settings", null, UiKit.At(1f, 0f, -150, TopRowY, 76, 76), Theme.Panel, Icons.Settings, true, Binding.To(_gm.Onsettingbuttonclick));

        var coins = _ui.Box(hud, "Coins", UiKit.At(1f, 0f, -310, TopRowY, 190, 60), Theme.Panel, 30f);
        _ui.Picture(coins, "Coin", UiKit.At(0f, 0.5f, 30, 0, 48, 48), Icons.Coin);
        var coinLabel = _ui.Label(coins, "Amount", "0", UiKit.Center(20, 0, 140, 50), 32f, Theme.Yellow);
        _b.Add<CoinLabel>(coinLabel.SceneObject);

        BuildDashboardButtons(hud);
        var fuel = BuildFuelGauge(hud);
        HudCues.Build(_ui, timerPill, fuel.Gauge.Parent!);
        BuildMiniMap(hud, world, guidance);
        return fuel;
    }

    public void BuildPanels()
    {
        BuildCutSceneScreen();
        BuildFullMap();
        BuildObjectives();
        BuildLevelComplete();
        BuildFailure();
        BuildPauseAndSettings();
        BuildRateUs();
        BuildLoadingPanel();
    }

    /// <summary>
    /// What a cut-scene shows over the HUD, which steps back: letterbox bars, the fast-forward
    /// button with its key, and a pause button (Escape). Built under the panels, so a pause during
    /// a cut-scene comes over it. It takes every press, so no pedal or dashboard button is reached.
    /// </summary>
    private void BuildCutSceneScreen()
    {
        const float Bar = 96f;
        var screen = _ui.Group(_canvas, "ControlOff", active: false);
        _gm.control_off = screen;
        _b.Add<UiPanel>(screen);
        _b.Add<Image>(screen, i => i.Color = new Color(0f, 0f, 0f, 0.02f));
        _ui.Box(screen, "Shade", UiKit.At(0.5f, 1f, 0, -Bar / 2f, 4000, Bar), Color.Black, 0f);
        _ui.Box(screen, "TopShade", UiKit.At(0.5f, 0f, 0, Bar / 2f, 4000, Bar), Color.Black, 0f);
        // The fast-forward comes first, so the focus that Enter (its key too) gives lands on it and
        // a second press of Enter does not pause.
        var hurry = _ui.Button(screen, "FastForward", "Fast-forward", UiKit.At(1f, 1f, -170, -Bar / 2f, 280, 64), Theme.PanelLight, Icons.FastForward);
        hurry.HintAction = InputAction.FastForward;

        // In the bottom bar: the top one lies under the top banner slots.
        var pause = PauseButton(screen).GetComponent<RectTransform>()!;
        pause.AnchorMin = pause.AnchorMax = new Vector2(0.5f, 1f);
        pause.Position = new Vector2(-380, -Bar / 2f);
        var prompt = _ui.Label(screen, "Prompt", string.Empty, UiKit.At(0.5f, 1f, 0, -Bar / 2f, 560, 40), 26f, Theme.TextDim);
        _b.Add<KeyPrompt>(prompt.SceneObject, p =>
        {
            p.Format = "Hold {0} to fast-forward";
            p.Action = InputAction.FastForward;
        });
        _b.Add<CutSceneScreen>(screen, c =>
        {
            c.FastForwardButton = hurry;
            c.Hud = _hud;
        });
    }

    /// <summary>
    /// The pause button at the top right. Escape (or the gamepad's B) presses it while driving, as
    /// the pause panel's Resume resumes.
    /// </summary>
    private Button PauseButton(SceneObject parent)
    {
        var button = Button(parent, "Pause", null, UiKit.At(1f, 0f, -60, TopRowY, 76, 76), Theme.Panel, Icons.Pause, true, Binding.To(_gm.onPauseButtonClick));
        button.IsBack = true;
        return button;
    }

    /// <summary>A level button: a click sound, then the handlers in order.</summary>
    private Button Button(SceneObject parent, string name, string? caption, Place place, Color? color = null, Texture? icon = null, bool active = true, params Binding[] bindings)
        => _widgets.Button(parent, name, caption, place, color, icon, active, bindings);

    /// <summary>The buttons that leave the level: tell the menu which module to open, then load it behind the loading panel.</summary>
    private Binding[] ToMenu(int module) => new[] { Binding.To(_gm.sendMessageToMainScreen, module), Binding.To(_loader.load_screen, GameScenes.Menu) };

    private void BuildObjectives()
    {
        (SceneObject Panel, Label Text) Objective(string name, string title, Action ok)
        {
            var (panel, card) = _ui.Dialog(_canvas, name, 700, 340, title: title);
            var text = _ui.Label(card, "Text", string.Empty, UiKit.Center(0, -20, 620, 100), 32f, Theme.Text, wrap: true);
            var prompt = _ui.Label(card, "Prompt", string.Empty, UiKit.Center(0, 52, 600, 30), 24f, Theme.TextDim);
            _b.Add<KeyPrompt>(prompt.SceneObject, p => p.Format = "Press {0} to drive on");
            Button(card, "Ok", "OK", UiKit.Center(0, 110, 240, 76), Theme.Yellow, Icons.Play, true, Binding.To(ok)).IsBack = true;
            return (panel, text);
        }

        (_gm.startObjectivePanel, _gm.startObjectiveText) = Objective("StartObjective", "Your fare", _gm.onStartObjectiveOkButtonClick);
        (_gm.onFirstTriggerObjectivePanel, _gm.firstTriggerObjectiveText) = Objective("FirstObjective", "Passenger on board", _gm.onFirstTriggerObjectiveOkButtonClick);
        (_gm.onSecondTriggerObjectivePanel, _gm.secondTriggerObjectiveText) = Objective("SecondObjective", "Passenger dropped off", _gm.onSecondTriggerObjectiveOkButtonClick);
    }

    private void BuildLoadingPanel()
    {
        var panel = _ui.Box(_canvas, "LoadingPanel", UiKit.Center(0, 0, 1280, 720), new Color(0.08f, 0.1f, 0.14f, 1f), 0f, active: false);
        panel.GetComponent<RectTransform>()!.Stretch();
        _b.Add<UiPanel>(panel);
        _ui.Label(panel, "Title", "KERBRUNNER", UiKit.Center(0, -120, 800, 100), 80f, Theme.Yellow);
        var icon = _ui.Picture(panel, "Icon", UiKit.Center(0, 20, 96, 96), Icons.SteeringWheel, Theme.Yellow);
        _b.Add<loadingIconRotator>(icon);
        _loader.load = panel;
        _loader.slider = _ui.Slider(panel, "Bar", UiKit.Center(0, 130, 600, 26), interactable: false);
        _loader.Loadingtext = _ui.Label(panel, "Percent", "Loading…", UiKit.Center(0, 180, 300, 50), 32f);
        _b.Add(_b.Object("Loader"), _loader);
    }
}
