using System.Numerics;
using Kerbrunner.Engine.Audio;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.Scenes;
using Kerbrunner.Engine.Services;
using Kerbrunner.Engine.Storage;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.Config;
using Kerbrunner.Game.Frontend;
using Kerbrunner.Game.Frontend.MainMenu;
using Kerbrunner.Game.Progression;
using Kerbrunner.Game.Progression.Garage;
using Kerbrunner.Game.Progression.Modes;
using Kerbrunner.Game.State;

namespace Kerbrunner.Game.Tests.Fixtures;

/// <summary>
/// The three scenes of the front end, small: 0 a splash with its bar, 1 the menu with the four
/// modules (main menu with the profile screen inside it, garage, mode selection, level
/// selection) and their components wired as the game wires them, 2 a stand-in gameplay scene.
/// The modules come before the switcher, so the main menu starts before any module is forced.
/// </summary>
internal sealed class MenuFixture : IDisposable
{
    /// <summary>
    /// The position here is the number that turnOnModule takes: 1 shows the garage, 2 the modes, 3
    /// the levels. Reordering the names would send the buttons to other modules.
    /// </summary>
    public static readonly string[] ModuleNames = { "MainMenu", "Garage", "ModeSelection", "LevelSelection" };

    public MenuFixture(
        Action<PrefsStore>? prefs = null,
        int startScene = 1,
        Action<SceneBuilder>? before = null,
        Action<MenuFixture>? configure = null,
        Action<SceneBuilder>? gameplay = null,
        float splashSpeed = 50f,
        float splashStart = 0f)
    {
        Store = PrefsStore.InMemory();
        prefs?.Invoke(Store);
        Device = new RecordingDeviceServices();
        // Has to be set before the host starts, because building the menu scene calls it.
        Configure = configure;
        Host = new GameHost(new HostOptions
        {
            Scenes = new ISceneSource[]
            {
                new SceneSource("splash", b => BuildSplash(b, splashSpeed, splashStart)),
                new SceneSource("menu", b => { before?.Invoke(b); BuildMenu(b); }),
                new SceneSource("gameplay", b => { b.Object("World"); gameplay?.Invoke(b); }),
            },
            Prefs = Store,
            Device = Device,
        });
        // No frame is run here, unlike in the gameplay and ads fixtures, so a test takes the first
        // step itself.
        Host.Start(startScene);
    }

    private Action<MenuFixture>? Configure { get; }

    public GameHost Host { get; }

    public PrefsStore Store { get; }

    public RecordingDeviceServices Device { get; }

    /// <summary>
    /// This and the component properties below are assigned while the menu is built. They are null
    /// until then, for instance after starting in scene 0, and each new build replaces them, so a
    /// reference taken before leaving the menu points at the old component.
    /// </summary>
    public MainMenuManager Menu { get; private set; } = null!;

    public Avatarselection Profile { get; private set; } = null!;

    public sceneSwitchManager Switcher { get; private set; } = null!;

    public BusSelection Garage { get; private set; } = null!;

    public ModeSelection Modes { get; private set; } = null!;

    public LevelManager Levels { get; private set; } = null!;

    public loading Loader { get; private set; } = null!;

    public CrossPromotion Promotion { get; private set; } = null!;

    /// <summary>
    /// Assigned only when the splash scene is built, so it stays null in a test that starts in the
    /// menu.
    /// </summary>
    public SplashLoading Splash { get; private set; } = null!;

    public AudioSource Music { get; private set; } = null!;

    /// <summary>
    /// The menu and the garage get different clip objects, so a test can tell which of them the
    /// music source was given.
    /// </summary>
    public AudioClip MenuMusic { get; } = new("menu", new short[441]);

    public AudioClip GarageMusic { get; } = new("garage", new short[441]);

    public dontDestryOnLoad Flags => dontDestryOnLoad.instance!;

    public void Dispose() => Host.Dispose();

    public SceneObject Find(string path) => Host.World.FindPath(path) ?? throw new InvalidOperationException("no object " + path);

    public Button ButtonAt(string path) => Find(path).GetComponent<Button>()!;

    /// <summary>
    /// Fails the test with the path in the message when the button refuses the click, as one that
    /// is not interactable does.
    /// </summary>
    public void Click(string path) => Assert.True(ButtonAt(path).Click(), path + " did not take the click");

    /// <summary>The modules shown, by index.</summary>
    public int[] ActiveModules() => Switcher.allModules.Select((m, i) => (m, i)).Where(p => p.m.ActiveSelf).Select(p => p.i).ToArray();

    /// <summary>Leaves for the stand-in gameplay scene, lets it change the flags and store, then comes back to the menu.</summary>
    public void PlayAndReturn(Action? inGameplay = null)
    {
        // Each load is followed by a frame so that the change of scene has happened before the
        // next step. The callback therefore runs after the menu has gone and before it is built
        // again, and the new menu starts from whatever it changed.
        Host.Scenes.LoadScene(2);
        Host.RunFrame();
        inGameplay?.Invoke();
        Host.Scenes.LoadScene(1);
        Host.RunFrame();
    }

    private void BuildSplash(SceneBuilder b, float speed, float start)
    {
        var bar = b.Object("Bar");
        b.Add<Image>(bar, i => { i.Fill = FillMethod.Horizontal; i.FillAmount = 0f; });
        // The fields are set on the object before it is added, so the component starts with its
        // bar, speed and amount in place.
        Splash = b.Add(b.Object("Splash"), new SplashLoading { loadingbar = bar, speed = speed, currentamount = start });
    }

    private void BuildMenu(SceneBuilder b)
    {
        // Built ahead of the modules, which come later in the same scene.
        b.Add<dontDestryOnLoad>(b.Object("Flags"));
        var musicObject = b.Object("Music");
        musicObject.Tag = Tags.BackgroundMusic;
        Music = b.Add<AudioSource>(musicObject);

        var ui = b.Object("Canvas");
        b.Add<Canvas>(ui);
        // These helpers are handed to the module builders as delegates. A delegate keeps neither
        // optional arguments nor params, which is why the builders spell out each active flag,
        // label text and binding array.
        SceneObject O(string name, SceneObject parent, bool active = true) => b.Object(name, parent, active);
        Label L(string name, SceneObject parent, string text = "") => b.Add<Label>(O(name, parent), l => l.Text = text);
        Button B(string name, SceneObject parent, params Binding[] bindings)
        {
            var button = b.Add<Button>(O(name, parent));
            foreach (var binding in bindings)
            {
                // A button may carry several bindings; they are added in the order given.
                button.OnClick.Bind(binding);
            }

            return button;
        }

        // Only the main menu starts shown.
        var modules = ModuleNames.Select((n, i) => O(n, ui, active: i == 0)).ToArray();
        // The switcher is created before the modules because their buttons bind to it, but it
        // joins the scene only at the end.
        Switcher = new sceneSwitchManager { allModules = modules };

        BuildMainMenu(b, modules, O, L, B);
        BuildGarage(b, modules[1], O, L, B);
        BuildModeSelection(b, modules[2], O, L, B);
        BuildLevelSelection(b, modules[3], O, L, B);

        // At this point the module components are already in the scene and all properties are set,
        // while the switcher has not been added, so a test can still change it before it starts.
        Configure?.Invoke(this);
        b.Add(b.Object("Switcher"), Switcher);
    }

    private void BuildMainMenu(SceneBuilder b, SceneObject[] modules, Func<string, SceneObject, bool, SceneObject> o, Func<string, SceneObject, string, Label> l, Func<string, SceneObject, Binding[], Button> button)
    {
        var main = modules[0];
        // Shortens the shared helper to objects placed directly in the main menu.
        SceneObject O(string name, bool active = true) => o(name, main, active);
        // Both halves of each drive-side and steering pair start active, so the component has to
        // hide the wrong one. Only the sound pair and the nine avatars start in a consistent
        // state, with sound on and avatar 1 shown.
        var m = new MainMenuManager
        {
            settingsPanel = O("Settings", false),
            coinsPanel = O("Coins", false),
            aboutUsPanel = O("AboutUs", false),
            exitConfirmationPanel = O("ExitConfirmation", false),
            Mainmenu = main,
            LevelSlect = modules[3],
            totalCashText = l("Cash", main, "?"),
            totalCashText1 = l("Cash1", main, "?"),
            totalCashText2 = l("Cash2", main, "?"),
            TextofAvatar = l("Name", main, "Player"),
            Avatars = Enumerable.Range(1, 9).Select(n => O($"Avatar{n}", n == 1)).ToArray(),
            MainAudio = MenuMusic,
            selectedLeftDrivePanel = O("LeftOn"),
            unselectedLeftDrivePanel = O("LeftOff"),
            selectedRightDrivePanel = O("RightOn"),
            unselectedRightDrivePanel = O("RightOff"),
            selectedSteering = O("WheelOn"),
            unSelectedSteering = O("WheelOff"),
            selectedArrows = O("ArrowsOn"),
            UnselectedArrows = O("ArrowsOff"),
            soundButtonOn = O("SoundOn"),
            soundButtonOff = O("SoundOff", false),
        };
        // The slider is bound to the component's Sound method, so moving it in a test goes through
        // the same call as a player's drag.
        m.volumeSlider = b.Add<Slider>(O("Volume"));
        m.volumeSlider.OnValueChanged.Bind(Binding<float>.To(m.Sound));
        // Sets the starting position without raising the change event, and no handler is bound to
        // this slider.
        m.fxSlider = b.Add<Slider>(O("Effects"), s => s.SetWithoutNotify(0.5f));
        var coins = m.coinsPanel;
        (m.facebooktext1, m.facebooktext2, m.facebooktext3) = (l("Facebook1", coins, ""), l("Facebook2", coins, ""), l("Facebook3", coins, ""));
        (m.twittertext1, m.twittertext2, m.twittertext3) = (l("Twitter1", coins, ""), l("Twitter2", coins, ""), l("Twitter3", coins, ""));
        (m.sharetext1, m.sharetext2, m.sharetext3) = (l("Share1", coins, ""), l("Share2", coins, ""), l("Share3", coins, ""));
        (m.youtubetext1, m.youtubetext2, m.youtubetext3) = (l("Youtube1", coins, ""), l("Youtube2", coins, ""), l("Youtube3", coins, ""));
        // One click both calls the like handler and opens the page. The address is read from the
        // settings while the menu is built, so changing the settings afterwards does not alter the
        // button.
        button("Facebook", coins, new[] { Binding.To(m.facebookLikeButton), Binding.To(m.linkOpener, GameSettings.Current.FacebookPageUrl) });
        button("Share", coins, new[] { Binding.To(m.shareButton), Binding.To(m.shareGameButton) });
        // The click runs the component's own handler and then shows module 1, the garage.
        button("Play", main, new[] { Binding.To(m.OnPlayButtonClick), Binding.To(Switcher.turnOnModule, 1) });
        button("Exit", main, new[] { Binding.To(m.OnExitButtonClick) });
        button("Yes", m.exitConfirmationPanel, new[] { Binding.To(m.onYesButtonClick) });
        button("No", m.exitConfirmationPanel, new[] { Binding.To(m.onNoButtonClick) });
        // Added only once its fields and buttons are complete.
        b.Add(main, m);
        Menu = m;

        // The profile screen sits inside the main menu, so a module forced at a return is not
        // covered by it and a profile shown over the main menu goes away with it.
        var screen = O("Profile");
        // The field is limited to 12 characters.
        var field = b.Add<InputField>(o("NameField", screen, true), f => f.CharacterLimit = 12);
        var profile = new Avatarselection { name = field, MainMenu = main, Avatarselectionn = screen };
        field.OnValueChanged.Bind(Binding<string>.To(profile.SOnValueChange));
        field.OnEndEdit.Bind(Binding<string>.To(profile.OnEndEdit));
        // Avatars are numbered from 1, and the number is passed on unchanged. The picture under
        // MainMenu/Avatar3 and the button under MainMenu/Profile/Avatar3 share a name but are
        // different objects.
        for (var n = 1; n <= 9; n++)
        {
            button($"Avatar{n}", screen, new[] { Binding.To(profile.Avatarsel, n) });
        }

        button("Next", screen, new[] { Binding.To(profile.OnNext) });
        b.Add(screen, profile);
        Profile = profile;
    }

    private void BuildGarage(SceneBuilder b, SceneObject garage, Func<string, SceneObject, bool, SceneObject> o, Func<string, SceneObject, string, Label> l, Func<string, SceneObject, Binding[], Button> button)
    {
        // The vehicles stand outside the garage panel at the top of the scene, so hiding the
        // module does not hide them by itself.
        var roster = b.Object("Roster");
        // The per-vehicle arrays share one index. Bus 2 costs 6000 and has acceleration 0.6,
        // handling 0.7 and brake 0.3, so adding a vehicle means extending every one of them.
        var g = new BusSelection
        {
            buses = Enumerable.Range(0, 4).Select(i => o($"Bus{i}", roster, true)).ToArray(),
            busesResetPositions = Enumerable.Range(0, 4).Select(i => o($"BusHome{i}", roster, true)).ToArray(),
            busPrices = new[] { "", "3000", "6000", "9000" },
            accelerationSliderValue = new[] { 0.2f, 0.4f, 0.6f, 0.8f },
            handlingSliderValue = new[] { 0.3f, 0.5f, 0.7f, 0.9f },
            brakeSliderValue = new[] { 0.1f, 0.2f, 0.3f, 0.4f },
            successfulPurchasePanel = o("Bought", garage, false),
            UnSuccessfulPurchasePanel = o("CannotBuy", garage, false),
            freeCoinsPanel = o("FreeCoins", garage, false),
            totalCash = l("Cash", garage, "?"),
            totalCash1 = l("Cash1", garage, "?"),
            totalCash2 = l("Cash2", garage, "?"),
            MainAudio = GarageMusic,
        };
        for (var i = 0; i < 4; i++)
        {
            // The home places lie at x = 0, -20, -40 and -60, each turned by 30 degrees, so a test
            // can tell from the position which bus's place was used.
            g.busesResetPositions[i].Transform.Position = new Vector3(-20f * i, 0f, 5f);
            g.busesResetPositions[i].Transform.EulerAngles = new Vector3(0f, 30f, 0f);
        }

        var coins = g.freeCoinsPanel;
        (g.facebooktext1, g.facebooktext2, g.facebooktext3) = (l("Facebook1", coins, ""), l("Facebook2", coins, ""), l("Facebook3", coins, ""));
        (g.twittertext1, g.twittertext2, g.twittertext3) = (l("Twitter1", coins, ""), l("Twitter2", coins, ""), l("Twitter3", coins, ""));
        (g.sharetext1, g.sharetext2, g.sharetext3) = (l("Share1", coins, ""), l("Share2", coins, ""), l("Share3", coins, ""));
        (g.youtubetext1, g.youtubetext2, g.youtubetext3) = (l("Youtube1", coins, ""), l("Youtube2", coins, ""), l("Youtube3", coins, ""));
        // All four buttons call the same handler without an argument, so the purchase depends on
        // the garage's current selection and not on which button was pressed.
        g.buyBusButtons = Enumerable.Range(0, 4).Select(i => button($"Buy{i}", garage, new[] { Binding.To(g.onBuyButtonClick) })).ToArray();
        g.leftArrowButton = button("Left", garage, new[] { Binding.To(g.onPreviousButtonClick) });
        g.rightArrowButton = button("Right", garage, new[] { Binding.To(g.onNextButtonClick) });
        // Three steps in one click: the garage's play handler, the flag that the player came from
        // the garage, then module 2, the mode selection.
        g.playButton = button("Play", garage, new[] { Binding.To(g.onPlayButtonClick), Binding.To(g.setFromGarageBool), Binding.To(Switcher.turnOnModule, 2) });
        button("Back", garage, new[] { Binding.To(Switcher.turnOnModule, 0) });
        button("Ok", g.successfulPurchasePanel, new[] { Binding.To(g.onSuccessfulPanelOkButtonClick) });
        // The lock, the price badge and the sliders all start shown; the component decides what
        // stays visible.
        g.lockImage = b.Add<Image>(o("Lock", garage, true));
        g.busPriceImage = b.Add<Image>(o("PriceBadge", garage, true));
        g.busPriceText = l("Price", garage, "");
        g.accelerationSlider = b.Add<Slider>(o("Acceleration", garage, true));
        g.handlingSlider = b.Add<Slider>(o("Handling", garage, true));
        g.brakeSlider = b.Add<Slider>(o("Brake", garage, true));
        // The module is hidden when this component is added, since only the main menu starts
        // active.
        b.Add(garage, g);
        Garage = g;
    }

    private void BuildModeSelection(SceneBuilder b, SceneObject modes, Func<string, SceneObject, bool, SceneObject> o, Func<string, SceneObject, string, Label> l, Func<string, SceneObject, Binding[], Button> button)
    {
        var m = new ModeSelection
        {
            NightMoodPannal = o("NightPanel", modes, false),
            freeCoinsPanel = o("FreeCoins", modes, false),
            totalCoinsText = l("Cash", modes, "?"),
            totalCoinsText1 = l("Cash1", modes, "?"),
            CrossPromoAds = Enumerable.Range(0, 3).Select(i => o($"Promo{i}", modes, false)).ToArray(),
        };

        // The night mode sits at position 2 of the lists; its button is bound to mode 3.
        var modeNumbers = new[] { 0, 1, 3, 2 };
        // Position and mode number differ in the last two places: modesButtons[2] is Mode3 and
        // modesButtons[3] is Mode2. The number passed to modeToPlay is the mode, while the fixed 3
        // passed to turnOnModule is the level-selection module.
        m.modesButtons = modeNumbers.Select(n => button($"Mode{n}", modes, new[] { Binding.To(m.modeToPlay, n), Binding.To(Switcher.turnOnModule, 3) }).SceneObject).ToArray();
        // Uses the same order as the buttons, so the one lock shown, Lock3, is at index 2.
        m.lockImages = modeNumbers.Select(n => o($"Lock{n}", modes, n == 3)).ToArray();
        // Going back from here calls turnOnModuleFromMode, not the turnOnModule that the other
        // modules use.
        button("Back", modes, new[] { Binding.To(Switcher.turnOnModuleFromMode, 0) });
        button("Buy", m.NightMoodPannal, new[] { Binding.To(m.OnBuybtnclick) });
        button("Facebook", m.freeCoinsPanel, new[] { Binding.To(m.facebookLikeButton) });
        button("Share", m.freeCoinsPanel, new[] { Binding.To(m.shareButton), Binding.To(m.shareGameButton) });

        // Seven pictures, links and buttons go together by index, so the three arrays must keep
        // the same length and order.
        var promo = new CrossPromotion
        {
            ButtonImages = Enumerable.Range(0, 7).Select(g => new Texture($"game{g}", 1, 1, new byte[4])).ToArray(),
            links = Enumerable.Range(0, 7).Select(g => $"https://games.example/{g}").ToArray(),
        };
        promo.Buttons = Enumerable.Range(0, 7).Select(i =>
        {
            // The promotion object already exists here, so each button can bind to OpenUrl with
            // its own position.
            var place = button($"Game{i}", m.CrossPromoAds[0], new[] { Binding.To(promo.OpenUrl, i) });
            b.Add<Image>(place.SceneObject);
            return place.SceneObject;
        }).ToArray();
        // The component sits on the first promotion panel, which starts hidden together with its
        // seven buttons.
        b.Add(m.CrossPromoAds[0], promo);
        Promotion = promo;
        b.Add(modes, m);
        Modes = m;
    }

    private void BuildLevelSelection(SceneBuilder b, SceneObject levels, Func<string, SceneObject, bool, SceneObject> o, Func<string, SceneObject, string, Label> l, Func<string, SceneObject, Binding[], Button> button)
    {
        // The loader is created before the level buttons because each of them binds to it. Its bar
        // and text are children of the hidden loading panel and appear with it.
        var loader = new loading { load = o("Loading", levels, false) };
        loader.slider = b.Add<Slider>(o("LoadingBar", loader.load, true));
        loader.Loadingtext = l("LoadingText", loader.load, "Loading");
        var lm = new LevelManager
        {
            modeTexts = new[] { "Day", "Autumn", "Snow", "Night" },
            ModeTextToShow = l("Title", levels, ""),
            adsLoadingScreen = o("AdsLoading", levels, false),
        };
        lm.levelsBasedOnModes = new SceneObject[4];
        // Indexed by mode and then by position in the mode, and handed to the level manager's
        // separate fields after the loop.
        var lists = new Button[4][];
        var covers = new Button[4][];
        for (var mode = 0; mode < 4; mode++)
        {
            var panel = o($"Panel{mode}", levels, false);
            lm.levelsBasedOnModes[mode] = panel;
            // A copy made for this pass, so the lambdas below keep a fixed mode while the loop
            // variable moves on.
            var modeIndex = mode;
            lists[mode] = Enumerable.Range(0, 10).Select(j =>
            {
                // Ten levels per mode, numbered 0 to 39 throughout: mode 2, position 4 is level
                // 24, found at Panel2/Level24.
                var level = (10 * modeIndex) + j;
                var levelButton = button($"Level{level}", panel, new[] { Binding.To(lm.OnLevelButtonClick, level), Binding.To(loader.load_screen, 2) });
                // Every level starts locked, so a level that takes a click has been opened by the
                // level manager.
                levelButton.Interactable = false;
                return levelButton;
            }).ToArray();
            // Covers are numbered like the levels, so Cover24 is covers[2][4], but they have no
            // bindings and clicking one does nothing more.
            covers[mode] = Enumerable.Range(0, 10).Select(j => button($"Cover{(10 * modeIndex) + j}", panel, Array.Empty<Binding>())).ToArray();
        }

        (lm.dayLevels, lm.autumnLevels, lm.snowLevels, lm.nightLevels) = (lists[0], lists[1], lists[2], lists[3]);
        (lm.dayLevelsPanelShower, lm.autumnLevelsPanelShower, lm.snowLevelsPanelShower, lm.nightLevelsPanelShower) = (covers[0], covers[1], covers[2], covers[3]);
        // Returns to module 2, the mode selection, after the manager's own back handler.
        button("Back", levels, new[] { Binding.To(lm.onBackButtonClick), Binding.To(Switcher.turnOnModule, 2) });
        // The loader and the level manager share the module's object, and the loader is added
        // first.
        b.Add(levels, loader);
        b.Add(levels, lm);
        Levels = lm;
        Loader = loader;
    }
}
