/*
 * Builds the main-menu module and wires its widgets to one MainMenuManager. BuildMainMenu lays out
 * the title, badge, Play button and bottom row, then passes the manager to a builder for each
 * small panel, which stores its panel and controls in the manager's fields and binds the buttons
 * to its methods. MenuDialog places those panels above the bottom row, using the same two
 * constants as the row itself. SocialOffers and RewardedCoins also serve the garage's free-coins
 * panel. The profile screen is built last so that it covers the rest.
 */
using System.Numerics;
using Kerbrunner.Content.Art;
using Kerbrunner.Content.Options;
using Kerbrunner.Content.Sound;
using Kerbrunner.Content.Ui;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.Ads;
using Kerbrunner.Game.Config;
using Kerbrunner.Game.Frontend;
using Kerbrunner.Game.Frontend.MainMenu;

namespace Kerbrunner.Content.Menu;

/// <summary>The main-menu module: Play, the small panels, links, coins, the avatar and name, and the first-run profile.</summary>
public sealed partial class MenuScene
{
    /// <summary>The bottom row of buttons: its middle's height above the foot of the window, and its height.</summary>
    private const float BottomRowFromFoot = 80f;
    /// <summary>
    /// Sets the height of the row and its buttons, and through MenuDialog also the space the panels
    /// keep clear, so a change here moves the panels too.
    /// </summary>
    private const float BottomRowHeight = 64f;

    private void BuildMainMenu(SceneObject main)
    {
        // Reads the fourth entry of _modules at once, so the modules must have been created before
        // this method runs.
        var m = new MainMenuManager { Mainmenu = main, LevelSlect = _modules[3], MainAudio = SoundBank.MenuMusic };

        // Over the live city the title keeps a shadow and the tagline a band, so both read on any street.
        _ui.Label(main, "TitleShadow", "KERBRUNNER", UiKit.At(0.5f, 0f, 4, 169, 900, 110), 96f, new Color(0f, 0f, 0f, 0.55f));
        // Added after its shadow, so it is drawn on top. The shadow is the same text 4 units
        // further right and down; the two texts, sizes and places must change together.
        _ui.Label(main, "Title", "KERBRUNNER", UiKit.At(0.5f, 0f, 0, 165, 900, 110), 96f, Theme.Yellow);
        _ui.Box(main, "TaglineBand", UiKit.At(0.5f, 0f, 0, 240, 440, 48), Theme.Panel, 24f);
        // The label is 900 wide but the band behind it only 440, so a longer tagline would run
        // past the band's ends without being cut.
        _ui.Label(main, "Tagline", "The city's favourite taxi", UiKit.At(0.5f, 0f, 0, 240, 900, 40), 30f, Theme.Text);

        // The player's avatar and name, top left; one picture per avatar at the same spot.
        var badge = _ui.Box(main, "Profile", UiKit.At(0f, 0f, 190, 60, 340, 96), Theme.Panel, 48f);
        // Avatars are numbered from 1 but stored from 0: avatar n is at index n - 1. Only the
        // first starts visible, so that the pictures do not lie over each other.
        m.Avatars = Enumerable.Range(1, MainMenuManager.AvatarCount)
            .Select(n => _ui.Picture(badge, $"Avatar{n}", UiKit.At(0f, 0.5f, 48, 0, 84, 84), Portraits.Avatar(n), active: n == 1))
            .ToArray();
        // The label's left edge is at 100 (200 less half its width) and the picture ends at 90,
        // which leaves 10 units between them.
        m.TextofAvatar = _ui.Label(badge, "Name", string.Empty, UiKit.At(0f, 0.5f, 200, 0, 200, 60), 30f, Theme.Text, TextAlign.Left);
        m.totalCashText = CoinsPill(main, "Coins", UiKit.At(1f, 0f, -150, 60, 240, 70));

        Button(main, "Play", "PLAY", UiKit.Center(0, 80, 360, 110), Theme.Yellow, Icons.Play, true,
            Binding.To(m.OnPlayButtonClick), Binding.To(_switcher.turnOnModule, sceneSwitchManager.Garage));

        // The order here is the order on screen, from left to right. Name becomes the button's
        // object name and is also compared in the loop below.
        var row = new (string Name, string Caption, Texture Icon, Action Handler)[]
        {
            ("Settings", "Settings", Icons.Settings, m.onSettingsPanelClick),
            ("FreeCoins", "Free coins", Icons.Coin, m.onCoinsPanelClick),
            ("About", "About us", Icons.Bell, m.onAboutUsClick),
            ("RateUs", "Rate us", Icons.Star, m.onRateUsButtonClick),
            ("MoreGames", "More games", Icons.Video, m.onMoreAppsButtonClick),
            ("Privacy", "Privacy", Icons.Lock, m.onPrivacyPolicyButtonClick),
            ("Exit", "Exit", Icons.Back, m.OnExitButtonClick),
        };
        // Laid out for 16:9; on a squarer window it shrinks to the window's width.
        var bottomRow = _ui.Group(main, "BottomRow", UiKit.At(0.5f, 1f, 0, -BottomRowFromFoot, ((row.Length - 1) * 172) + 160, BottomRowHeight));
        // The 3 is the middle index of seven entries: centres run from -516 to 516 and the outer
        // edges reach 596 either way, exactly the group's width of 1192. Adding or removing an
        // entry means changing the 3 as well.
        for (var i = 0; i < row.Length; i++)
        {
            var (name, caption, icon, handler) = row[i];
            // Opening the free coins also has to check which offers were already taken, so this
            // button gets a second handler after the one that opens the panel. It is found by its
            // name; renaming the entry would drop the check.
            var extra = name == "FreeCoins" ? new[] { Binding.To(handler), Binding.To(m.checkIfOfferAvailedOrNot) } : new[] { Binding.To(handler) };
            Button(bottomRow, name, caption, UiKit.Center((i - 3) * 172, 0, 160, BottomRowHeight), Theme.Panel, icon, true, extra);
        }

        _b.Add<FitToWindow>(bottomRow);

        // These builders fill the manager's panel, slider and caption fields, so they come before
        // it is attached to the main menu.
        BuildSettingsPanel(main, m);
        BuildCoinsPanel(main, m);
        BuildAboutPanel(main, m);
        BuildExitPanel(main, m);
        _b.Add(main, m);
        // Comes after everything else because later children are drawn over earlier ones, and this
        // screen has to hide the whole menu. It sets no field of m, so m can already be attached.
        BuildProfileScreen(main, m);
    }

    /// <summary>
    /// A panel of the main menu: its card in the middle of the space above the bottom row, so
    /// that it covers none of the row's buttons half (smaller on a window too low for it).
    /// </summary>
    private (SceneObject Panel, SceneObject Card) MenuDialog(SceneObject main, string name, float width, float height, string title)
    {
        var (panel, card) = _ui.Dialog(main, name, width, height, title: title);
        // The row's upper edge: 80 + 32 = 112 above the foot. Moving the card up by half of that,
        // 56, centres it in what is left: in a window 720 high the free space is 608, and its
        // middle, 304, is 360 - 56.
        var row = BottomRowFromFoot + (BottomRowHeight / 2f);
        card.GetComponent<RectTransform>()!.Position = new Vector2(0, -row / 2f);
        _b.Add<FitToWindow>(card, f => f.HeightKeptClear = row);
        return (panel, card);
    }

    private void BuildSettingsPanel(SceneObject main, MainMenuManager m)
    {
        var (panel, card) = MenuDialog(main, "SettingsPanel", 760, 520, "Settings");
        m.settingsPanel = panel;
        _b.Add<ExitSetingAds>(panel);
        // The driving preferences take the upper part of the card, around y = -110. The sound
        // controls follow at 90, 140 and 200, within the card's lower edge at 260.
        _widgets.DrivingPreferences(card, m, -110);

        _ui.Label(card, "VolumeLabel", "Volume", UiKit.Center(-230, 90, 200, 40), 28f, Theme.Text, TextAlign.Left);
        m.volumeSlider = _ui.Slider(card, "Volume", UiKit.Center(60, 90, 380, 28));
        // Passes the slider's new value to m.Sound each time it changes. The effects slider below
        // comes from OptionsScreen, and only a reference to it is kept in m.
        m.volumeSlider.OnValueChanged.Bind(Binding<float>.To(m.Sound));
        _ui.Label(card, "EffectsLabel", "Effects", UiKit.Center(-230, 140, 200, 40), 28f, Theme.Text, TextAlign.Left);
        m.fxSlider = OptionsScreen.EffectsSlider(_ui, card, UiKit.Center(60, 140, 380, 28));
        // One click runs the manager's own handler and sets both music and effects volume to 1;
        // its neighbour does the same with 0. Their scene objects, not the buttons, are stored, so
        // m can show or hide each one whole.
        m.soundButtonOn = Button(card, "SoundOn", "Sound on", UiKit.Center(-130, 200, 220, 60), Theme.Good, Icons.SoundOn, true,
            Binding.To(m.onSoundOnButtonClick), Binding.To(m.setMusicVolume, 1), Binding.To(m.setFxVolume, 1)).SceneObject;
        m.soundButtonOff = Button(card, "SoundOff", "Sound off", UiKit.Center(130, 200, 220, 60), Theme.Bad, Icons.SoundOff, true,
            Binding.To(m.onSoundOffButtonClick), Binding.To(m.setMusicVolume, 0), Binding.To(m.setFxVolume, 0)).SceneObject;
        Back(card, Binding.To(m.backFromSettingsPanel));
        // Takes _options as it is now, so the options screen has to be built before this panel.
        OptionsScreen.OpenButton(_ui, _widgets, card, _options);
    }

    private void BuildCoinsPanel(SceneObject main, MainMenuManager m)
    {
        var (panel, card) = MenuDialog(main, "CoinsPanel", 900, 520, "Free coins");
        m.coinsPanel = panel;
        _b.Add<SidePannal>(panel);
        // The garage uses the same builder with its own handlers. Here the rewards, links and
        // captions belong to m, so each panel's owner keeps its own captions up to date.
        var captions = SocialOffers(card, m.facebookLikeButton, m.twitterFollowButton, m.shareButton, m.youtubeSubscribeButton, m.shareGameButton, m.linkOpener);
        (m.facebooktext1, m.facebooktext2, m.facebooktext3) = (captions[0][0], captions[0][1], captions[0][2]);
        (m.twittertext1, m.twittertext2, m.twittertext3) = (captions[1][0], captions[1][1], captions[1][2]);
        (m.sharetext1, m.sharetext2, m.sharetext3) = (captions[2][0], captions[2][1], captions[2][2]);
        (m.youtubetext1, m.youtubetext2, m.youtubetext3) = (captions[3][0], captions[3][1], captions[3][2]);
        RewardedCoins(card, UiKit.Center(0, 190, 440, 70));
        Back(card, Binding.To(m.backFromCoinsPanel));
    }

    /// <summary>The four social offers of a free-coins panel; returns their captions 1 to 3, in the order Facebook, Twitter, Share, YouTube.</summary>
    private Label[][] SocialOffers(SceneObject card, Action facebook, Action twitter, Action share, Action youtube, Action shareGame, Action<string> openLink)
    {
        // The page addresses are read once, while the buttons are built; settings changed later do
        // not reach buttons that already exist.
        var settings = GameSettings.Current;
        var offers = new (string Name, string Caption, Texture Icon, Action Reward, Binding Open)[]
        {
            ("Facebook", "Like us", Icons.Heart, facebook, Binding.To(openLink, settings.FacebookPageUrl)),
            ("Twitter", "Follow us", Icons.Bell, twitter, Binding.To(openLink, settings.TwitterPageUrl)),
            ("Share", "Share", Icons.Share, share, Binding.To(shareGame)),
            ("Youtube", "Subscribe", Icons.Video, youtube, Binding.To(openLink, settings.YoutubePageUrl)),
        };
        // Sized for exactly the four offers above: a fifth would run past the end of the array,
        // and its owners would also need caption fields for it.
        var captions = new Label[4][];
        for (var i = 0; i < offers.Length; i++)
        {
            var (name, caption, icon, reward, open) = offers[i];
            // Shifting by 1.5 centres four buttons: x is -300, -100, 100 and 300. Each is 170
            // wide, which leaves 30 between neighbours.
            var x = (i - 1.5f) * 200;
            // The same click calls the reward handler and then opens the page or the share action,
            // so the reward does not wait for what the player does there.
            Button(card, name, null, UiKit.Center(x, -40, 170, 170), Theme.Blue, icon, true, Binding.To(reward), open);
            // The third caption, at 88, lies across the first two at 70 and 104, so it can only be
            // read in their place. The owner has to show either the first two or the third.
            captions[i] = new[]
            {
                _ui.Label(card, name + "Caption1", caption, UiKit.Center(x, 70, 190, 34), 26f, Theme.Text),
                _ui.Label(card, name + "Caption2", "+100 coins", UiKit.Center(x, 104, 190, 30), 24f, Theme.Yellow),
                _ui.Label(card, name + "Caption3", "Thank you!", UiKit.Center(x, 88, 190, 34), 26f, Theme.Good),
            };
        }

        return captions;
    }

    /// <summary>A "watch a video for 100 coins" button with its wait overlay.</summary>
    private void RewardedCoins(SceneObject card, Place place) => _widgets.Rewarded(card, card, "WatchVideo", "Watch a video: +100", place, 0);

    private void BuildAboutPanel(SceneObject main, MainMenuManager m)
    {
        var (panel, card) = MenuDialog(main, "AboutPanel", 760, 480, "About us");
        m.aboutUsPanel = panel;
        _ui.Label(card, "Text", "Kerbrunner is a taxi game made with care by a small team. Pick up your passengers, mind the traffic, keep an eye on the fuel and beat the clock in four seasons of the city.",
            UiKit.Center(0, -10, 660, 220), 28f, Theme.Text, TextAlign.Center, wrap: true);
        Button(card, "Contact", "Write to us", UiKit.Center(0, 150, 300, 64), Theme.Yellow, null, true, Binding.To(m.SendEmail, "Kerbrunner feedback"));
        Back(card, Binding.To(m.onAboutUsBackClick));
        BuildAdTestPanel(main, card);
    }

    /// <summary>
    /// The buttons for trying the ad service out by hand. The way to them, on the about panel,
    /// is there only in a run with debug lines on (<c>--debug</c>): a player has no use for them.
    /// </summary>
    private void BuildAdTestPanel(SceneObject main, SceneObject aboutCard)
    {
        // Made with the plain Dialog, not MenuDialog, so it is centred on the window rather than
        // above the bottom row. It is a child of the main menu and built after the about card, so
        // it opens over it.
        var (panel, card) = _ui.Dialog(main, "AdTestPanel", 640, 420, title: "Ad test");
        var demo = new DemoScript();
        var tries = new (string Name, string Caption, Action Handler)[]
        {
            ("Interstitial", "Interstitial", demo.ShowInterstitial),
            ("ShowBanner", "Show banner", demo.ShowBanner),
            ("HideBanner", "Hide banner", demo.HideBanner),
            ("ShowBannerLarge", "Show large", demo.ShowBannerLarge),
            ("HideBannerLarge", "Hide large", demo.HideBannerLarge),
        };
        for (var i = 0; i < tries.Length; i++)
        {
            var (name, caption, handler) = tries[i];
            // The first button is wide and has a row to itself. The rest pair up with odd indexes
            // on the left: 1 and 2 at height 30, 3 and 4 at 120, so each Show stands beside its
            // Hide.
            var place = i == 0 ? UiKit.Center(0, -60, 460, 64) : UiKit.Center(i % 2 == 1 ? -120 : 120, i < 3 ? 30 : 120, 220, 64);
            Button(card, name, caption, place, i == 0 ? Theme.Yellow : Theme.PanelLight, null, true, Binding.To(handler));
        }

        Back(card, Binding.To(panel.SetActive, false));
        _b.Add(panel, demo);
        // Log.DebugEnabled is read once, when the menu is built, and decides whether the button is
        // visible. The panel behind it is built in either case.
        Button(aboutCard, "AdTest", "Ad test", UiKit.At(1f, 1f, -100, -50, 160, 56), Theme.PanelLight, null, Log.DebugEnabled, Binding.To(panel.SetActive, true));
    }

    private void BuildExitPanel(SceneObject main, MainMenuManager m)
    {
        var (panel, card) = MenuDialog(main, "ExitPanel", 620, 320, "Leave the city?");
        m.exitConfirmationPanel = panel;
        _b.Add<ExitSetingAds>(panel);
        _ui.Label(card, "Text", "Do you really want to quit?", UiKit.Center(0, -10, 560, 50), 30f);
        Button(card, "Yes", "Yes", UiKit.Center(-130, 90, 200, 70), Theme.Bad, null, true, Binding.To(m.onYesButtonClick));
        // No, rather than Yes, is marked as the back button, so that backing out of the question
        // means staying in the game.
        Button(card, "No", "No", UiKit.Center(130, 90, 200, 70), Theme.Good, null, true, Binding.To(m.onNoButtonClick)).IsBack = true;
    }

    /// <summary>The first-run profile: inside the main menu, covering it until Next, which shows the choice on the menu's badge at once.</summary>
    private void BuildProfileScreen(SceneObject main, MainMenuManager m)
    {
        var screen = _ui.Box(main, "ProfileScreen", new Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1280, 720)), new Color(0.12f, 0.16f, 0.24f, 1f), 0f);
        // The 1280 by 720 given above is only a starting size; stretching makes the screen cover a
        // window of any shape, so no part of the menu shows at its edges.
        screen.GetComponent<RectTransform>()!.Stretch();
        _b.Add<UiPanel>(screen);
        _ui.Label(screen, "Title", "Choose your driver", UiKit.At(0.5f, 0f, 0, 70, 900, 70), Theme.TitleText, Theme.Yellow);
        var profile = new Avatarselection { MainMenu = main, Avatarselectionn = screen };
        var highlight = new ChoiceHighlight();
        var marks = new List<SceneObject>();
        for (var n = 1; n <= MainMenuManager.AvatarCount; n++)
        {
            // Five portraits go in the first row and the rest in the second, which is centred for
            // four. Avatar 7, for example, gets column 1 of row 1, so x = (1 - 1.5) * 170 = -85
            // and y = -150 + 170 = 20.
            var col = (n - 1) % 5;
            var rowIndex = (n - 1) / 5;
            var x = rowIndex == 0 ? (col - 2) * 170 : (col - 1.5f) * 170;
            // One click tells both the profile and the highlight, with the same number counted
            // from 1, so the marked portrait is the one chosen.
            var button = Button(screen, $"Avatar{n}", null, UiKit.Center(x, -150 + (rowIndex * 170), 150, 150), Theme.PanelLight, null, true,
                Binding.To(profile.Avatarsel, n), Binding.To(highlight.Select, n));

            // The chosen portrait's frame turns yellow, under the portrait.
            marks.Add(_ui.Box(button.SceneObject, "Selected", UiKit.Center(0, 0, 162, 162), Theme.Yellow, active: false));
            // The portrait is 136 wide and the frame 162, so 13 units of yellow show on each side.
            // It must be added after the frame, or the frame would cover it.
            _ui.Picture(button.SceneObject, "Portrait", UiKit.Center(0, 0, 136, 136), Portraits.Avatar(n));
        }

        // The marks were added in avatar order, so the mark of avatar n is at index n - 1, while
        // Select is given n itself.
        highlight.Marks = marks.ToArray();
        _b.Add(screen, highlight);

        _ui.Label(screen, "NameLabel", "Your name", UiKit.Center(-260, 170, 240, 50), 30f, Theme.Text, TextAlign.Right);
        // The length limit comes from Avatarselection, which also receives the text, both on each
        // change and when editing ends.
        var field = _ui.Field(screen, "NameField", UiKit.Center(60, 170, 360, 60), "Type your name", Avatarselection.NameLength);
        field.OnValueChanged.Bind(Binding<string>.To(profile.SOnValueChange));
        field.OnEndEdit.Bind(Binding<string>.To(profile.OnEndEdit));
        profile.name = field;
        // The order matters: OnNext deals with the choice first, and ShowProfile then puts it on
        // the menu's badge.
        Button(screen, "Next", "Next", UiKit.Center(0, 270, 280, 76), Theme.Yellow, Icons.Play, true, Binding.To(profile.OnNext), Binding.To(m.ShowProfile));
        _b.Add(screen, profile);
    }
}
