using Kerbrunner.Content.Art;
using Kerbrunner.Content.Gameplay;
using Kerbrunner.Content.Ui;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.Ads;
using Kerbrunner.Game.Config;
using Kerbrunner.Game.Frontend;
using Kerbrunner.Game.Progression.Modes;

namespace Kerbrunner.Content.Menu;

/// <summary>The mode selection: four seasons (night locked until earned or bought), a cross-promotion block and free coins.</summary>
public sealed partial class MenuScene
{
    /// <summary>Mode names and colours, by mode number.</summary>
    public static readonly (string Name, Color Color)[] Modes =
    {
        ("Day", new Color(0.35f, 0.7f, 1f, 1f)),
        ("Autumn", new Color(0.95f, 0.55f, 0.2f, 1f)),
        ("Snow", new Color(0.85f, 0.92f, 1f, 1f)),
        ("Night", new Color(0.2f, 0.2f, 0.45f, 1f)),
    };

    /// <summary>The locked night card's texts.</summary>
    public static readonly string NightEarnText = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Finish {ModeSelection.EarnedUnlockCount} levels each of day, autumn and snow");

    /// <summary>Over the locked night card: dark enough for its texts, with a hint of the night behind.</summary>
    private static readonly Color NightCover = new(0.03f, 0.04f, 0.08f, 0.93f);

    public static readonly string NightPriceText = ModeSelection.NightModePrice.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void BuildModeSelection(SceneObject modes)
    {
        var m = new ModeSelection();
        _ui.Label(modes, "Title", "SELECT MODE", UiKit.At(0.5f, 0f, 0, 60, 700, 80), 60f, Theme.Yellow);
        Back(modes, Binding.To(_switcher.turnOnModuleFromMode, sceneSwitchManager.MainMenu));
        // Below the top banner slots, which the mode selection shows.
        m.totalCoinsText = CoinsPill(modes, "Coins", UiKit.At(1f, 0f, -150, 95, 240, 70));

        // The lists keep the night mode at position 2; on screen the seasons run in their order.
        var positionOfMode = new[] { 0, 1, 3, 2 };
        m.modesButtons = new SceneObject[4];
        m.lockImages = new SceneObject[4];
        var pictures = SeasonPicture.ForModes(GameplayWorld.CityLayout);
        for (var mode = 0; mode < 4; mode++)
        {
            var (name, color) = Modes[mode];
            // The row fits a 4:3 window too (about 1110 units wide there).
            var place = UiKit.Center((mode - 1.5f) * 258, -20, 246, 300);
            var button = Button(modes, name, null, place, color, null, true,
                Binding.To(m.modeToPlay, mode), Binding.To(_switcher.turnOnModule, sceneSwitchManager.LevelSelection));
            ModeFace(button.SceneObject, mode, pictures[mode]);
            var position = positionOfMode[mode];
            m.modesButtons[position] = button.SceneObject;

            // Over the locked night button sits its lock, which opens the offer to buy the mode.
            var locked = mode == 3;
            var lockButton = Button(modes, name + "Lock", null, place, NightCover, null, locked, Binding.To(m.openNightModePanel));
            if (locked)
            {
                NightLockFace(lockButton.SceneObject);
            }

            m.lockImages[position] = lockButton.SceneObject;
        }

        // After the cards, so the keys and the pad reach the seasons first.
        Button(modes, "FreeCoinsButton", "Free coins", UiKit.At(1f, 0f, -150, 170, 240, 60), Theme.Blue, Icons.Coin, true, Binding.To(m.onFreeCoinsPanelClick));

        var (night, nightCard) = _ui.Dialog(modes, "NightModePanel", 640, 360, title: "Night mode");
        m.NightMoodPannal = night;
        _ui.Label(nightCard, "Text", NightEarnText + ", or unlock the night now for " + NightPriceText + " coins.", UiKit.Center(0, -20, 560, 120), 28f, Theme.Text, wrap: true);
        Button(nightCard, "Buy", "10000", UiKit.Center(-120, 110, 220, 70), Theme.Good, Icons.Coin, true, Binding.To(m.OnBuybtnclick));
        Button(nightCard, "Close", "Back", UiKit.Center(120, 110, 200, 70), Theme.PanelLight, null, true, Binding.To(m.Onbackbtn)).IsBack = true;

        m.CrossPromoAds = Enumerable.Range(0, 3).Select(i => CrossPromotionPanel(modes, i)).ToArray();
        BuildModeCoinsPanel(modes, m);
        _b.Add(modes, m);
    }

    /// <summary>A mode card's face: its season's picture, its name and its progress.</summary>
    private void ModeFace(SceneObject card, int mode, Task<Texture> painting)
    {
        var ink = mode == 2 ? Theme.Ink : Theme.Text;
        var picture = _ui.Box(card, "Picture", UiKit.Center(0, -56, 230, 144), Modes[mode].Color * 0.8f, radius: 0f);
        picture.GetComponent<Image>()!.RaycastTarget = false;
        _ui.Label(card, "Name", Modes[mode].Name, UiKit.Center(0, 60, 230, 50), 40f, ink);
        var progress = _ui.Label(card, "Progress", string.Empty, UiKit.Center(0, 108, 230, 40), 28f, ink);
        _b.Add<ModeCard>(card, c =>
        {
            c.Mode = mode;
            c.Picture = picture.GetComponent<Image>();
            c.Painting = painting;
            c.Progress = progress;
        });
    }

    /// <summary>What the locked night card says: how the night is earned, and its price.</summary>
    private void NightLockFace(SceneObject cover)
    {
        _ui.Label(cover, "Name", Modes[3].Name, UiKit.Center(0, -110, 230, 50), 36f, Theme.Text);
        _ui.Picture(cover, "Lock", UiKit.Center(0, -50, 60, 60), Icons.Lock, Theme.Text);
        _ui.Label(cover, "HowToEarn", NightEarnText, UiKit.Center(0, 25, 226, 80), 22f, Theme.Text, wrap: true);
        _ui.Label(cover, "Or", "or", UiKit.Center(0, 72, 226, 30), 22f, Theme.TextDim);
        _ui.Picture(cover, "Coin", UiKit.Center(-62, 112, 40, 40), Icons.Coin);
        _ui.Label(cover, "Price", NightPriceText, UiKit.Center(18, 112, 130, 44), 32f, Theme.Yellow);
    }

    /// <summary>A strip of seven of our other games under the mode buttons; three layouts exist, one shows per visit.</summary>
    private SceneObject CrossPromotionPanel(SceneObject modes, int variant)
    {
        var strip = _ui.Box(modes, $"CrossPromotion{variant}", UiKit.At(0.5f, 1f, 0, -95, 1160, 150), Theme.Panel, active: false);
        _b.Add<FitToWindow>(strip);
        var caption = variant switch
        {
            0 => "More games from us",
            1 => "Try these next",
            _ => "Our other rides",
        };
        _ui.Label(strip, "Caption", caption, UiKit.At(0f, 0.5f, 110, 0, 200, 120), 26f, Theme.Yellow, wrap: true);
        var games = GameSettings.Current.PromotedGames;
        var promo = new CrossPromotion
        {
            ButtonImages = Enumerable.Range(0, PromotedGame.Count).Select(GameCovers.Cover).ToArray(),
            links = games.Select(g => g.Url).ToArray(),
        };
        promo.Buttons = Enumerable.Range(0, CrossPromotion.Positions).Select(i =>
        {
            var size = variant == 1 ? 104f : 118f;
            var button = Button(strip, $"Game{i}", null, UiKit.At(0f, 0.5f, 290 + (i * 126), 0, size, size), Color.White, null, true, Binding.To(promo.OpenUrl, i));
            return button.SceneObject;
        }).ToArray();
        _b.Add(strip, promo);
        return strip;
    }

    private void BuildModeCoinsPanel(SceneObject modes, ModeSelection m)
    {
        var (panel, card) = _ui.Dialog(modes, "FreeCoins", 900, 460, title: "Free coins");
        m.freeCoinsPanel = panel;
        _b.Add<SidePannal>(panel);
        var settings = GameSettings.Current;
        var offers = new (string Name, Texture Icon, Action Reward, Binding Open)[]
        {
            ("Facebook", Icons.Heart, m.facebookLikeButton, Binding.To(m.linkOpener, settings.FacebookPageUrl)),
            ("Twitter", Icons.Bell, m.twitterFollowButton, Binding.To(m.linkOpener, settings.TwitterPageUrl)),
            ("Share", Icons.Share, m.shareButton, Binding.To(m.shareGameButton)),
            ("Youtube", Icons.Video, m.youtubeSubscribeButton, Binding.To(m.linkOpener, settings.YoutubePageUrl)),
        };
        for (var i = 0; i < offers.Length; i++)
        {
            var (name, icon, reward, open) = offers[i];
            Button(card, name, null, UiKit.Center((i - 1.5f) * 200, -20, 170, 170), Theme.Blue, icon, true, Binding.To(reward), open);
        }

        RewardedCoins(card, UiKit.Center(0, 130, 440, 70));
        Back(card, Binding.To(m.onFreeCoinsPanelBackClick));
    }
}
