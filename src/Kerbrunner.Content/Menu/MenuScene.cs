using System.Numerics;
using Kerbrunner.Content.Gameplay;
using Kerbrunner.Content.Options;
using Kerbrunner.Content.Sound;
using Kerbrunner.Content.Ui;
using Kerbrunner.Engine.Audio;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.Scenes;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.Frontend;
using Kerbrunner.Game.State;

namespace Kerbrunner.Content.Menu;

/// <summary>
/// The menu scene: four modules shown one at a time (0 main menu with the first-run profile
/// inside it, 1 garage, 2 mode selection, 3 level selection) and the switcher between them.
/// The modules are built before the switcher so the main menu's start runs first.
/// </summary>
public sealed partial class MenuScene
{
    private readonly SceneBuilder _b;
    private readonly UiKit _ui;
    private readonly sceneSwitchManager _switcher = new();
    private readonly GameWidgets _widgets;
    private SceneObject _canvas = null!;
    private SceneObject[] _modules = null!;
    private AudioSource _click = null!;
    private OptionsMenu _options = null!;

    private MenuScene(SceneBuilder b)
    {
        _b = b;
        _ui = new UiKit(b);
        _widgets = new GameWidgets(_ui, Binding.To(_switcher.playButtonClickSound));
    }

    /// <summary>
    /// The build in steps of a few milliseconds each, for the menu built a step a frame under the
    /// splash's bar; a step that needs music or pictures the preparation worker is still making
    /// says so, and waits for them without holding a frame up.
    /// </summary>
    public static IEnumerable<Task?> BuildInSteps(SceneBuilder b) => new MenuScene(b).BuildAll();

    private IEnumerable<Task?> BuildAll()
    {
        SharedObjects.AddPersistent(_b);
        SceneMusic.Add(_b, volume: 0.5f);
        _click = _b.Add<AudioSource>(_b.Object("ClickSound"), s => s.Clip = SoundBank.ButtonClick);

        _canvas = _ui.Canvas("Canvas");
        _modules = new[]
        {
            _ui.Group(_canvas, "MainMenu"),
            _ui.Group(_canvas, "Garage", active: false),
            _ui.Group(_canvas, "ModeSelection", active: false),
            _ui.Group(_canvas, "LevelSelection", active: false),
        };
        _switcher.allModules = _modules;
        _switcher.buttonClickSound = _click;
        yield return null;
        _options = OptionsScreen.Build(_ui, _widgets);
        yield return Made(() => SoundBank.MenuMusic);

        BuildMainMenu(_modules[0]);
        yield return Made(() => SoundBank.GarageMusic);
        BuildGarage(_modules[1]);
        yield return Made(() => GameplayWorld.CityLayout);
        BuildModeSelection(_modules[2]);
        yield return null;
        BuildLevelSelection(_modules[3]);
        yield return null;
        BuildWorld(_modules[1]);
        _b.Add(_b.Object("ScreenSwitcher"), _switcher);
    }

    /// <summary>Done once <paramref name="make"/> has what it makes (made on the preparation worker, or here on a worker of its own).</summary>
    private static Task Made<T>(Func<T> make) => Task.Run(() => _ = make());

    /// <summary>A button that clicks, then runs its bindings.</summary>
    private Button Button(SceneObject parent, string name, string? caption, Place place, Color? color = null, Texture? icon = null, bool active = true, params Binding[] bindings)
        => _widgets.Button(parent, name, caption, place, color, icon, active, bindings);

    /// <summary>A back button: Escape and the gamepad's B press it.</summary>
    private Button Back(SceneObject parent, params Binding[] bindings)
    {
        var button = Button(parent, "Back", null, UiKit.At(0f, 0f, 60, 100, 80, 80), Theme.PanelLight, Art.Icons.Back, true, bindings);
        button.IsBack = true;
        return button;
    }

    /// <summary>A coin balance pill at the top right.</summary>
    private Label CoinsPill(SceneObject parent, string name, Place place)
    {
        var pill = _ui.Box(parent, name, place, Theme.Panel, place.Size.Y / 2f);
        _ui.Picture(pill, "Coin", UiKit.At(0f, 0.5f, place.Size.Y / 2f, 0, place.Size.Y * 0.8f, place.Size.Y * 0.8f), Art.Icons.Coin);
        return _ui.Label(pill, "Amount", "0", UiKit.At(0.5f, 0.5f, place.Size.Y / 3f, 0, place.Size.X - place.Size.Y, place.Size.Y), place.Size.Y * 0.55f, Theme.Yellow);
    }
}
