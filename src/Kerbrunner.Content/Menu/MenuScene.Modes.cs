using Kerbrunner.Content.Art;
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

    private void BuildModeSelection(SceneObject modes)
    {
        Backdrop(modes, new Color(0.3f, 0.5f, 0.8f), new Color(0.18f, 0.2f, 0.28f));
        var m = new ModeSelection();
        _ui.Label(modes, "Title", "SELECT MODE", UiKit.At(0.5f, 0f, 0, 60, 700, 80), 60f, Theme.Yellow);
        Back(modes, Binding.To(_switcher.turnOnModuleFromMode, sceneSwitchManager.MainMenu));
        // Below the top banner slots, which the mode selection shows.
        m.totalCoinsText = CoinsPill(modes, "Coins", UiKit.At(1f, 0f, -150, 95, 240, 70));
        Button(modes, "FreeCoinsButton", "Free coins", UiKit.At(1f, 0f, -150, 170, 240, 60), Theme.Blue, Icons.Coin, true, Binding.To(m.onFreeCoinsPanelClick));

        // The lists keep the night mode at position 2; on screen the seasons run in their order.
        var positionOfMode = new[] { 0, 1, 3, 2 };
        m.modesButtons = new SceneObject[4];
        m.lockImages = new SceneObject[4];
        for (var mode = 0; mode < 4; mode++)
        {
            var (name, color) = Modes[mode];
            var x = (mode - 1.5f) * 250;
            var button = Button(modes, name, name, UiKit.Center(x, -30, 220, 260), color, null, true,
                Binding.To(m.modeToPlay, mode), Binding.To(_switcher.turnOnModule, sceneSwitchManager.LevelSelection));
            if (mode == 2)
            {
                button.SceneObject.GetComponentInChildren<Label>(includeInactive: true)!.Color = Theme.Ink;
            }

            var position = positionOfMode[mode];
            m.modesButtons[position] = button.SceneObject;

            // Over the locked night button sits its lock, which opens the offer to buy the mode.
            var locked = mode == 3;
            var lockButton = Button(modes, name + "Lock", null, UiKit.Center(x, -30, 220, 260), Theme.Shade, Icons.Lock, locked, Binding.To(m.openNightModePanel));
            m.lockImages[position] = lockButton.SceneObject;
        }

        var (night, nightCard) = _ui.Dialog(modes, "NightModePanel", 640, 360, title: "Night mode");
        m.NightMoodPannal = night;
        _ui.Label(nightCard, "Text", "Finish the day, autumn and snow levels, or unlock the night now for 10000 coins.", UiKit.Center(0, -20, 560, 120), 28f, Theme.Text, wrap: true);
        Button(nightCard, "Buy", "10000", UiKit.Center(-120, 110, 220, 70), Theme.Good, Icons.Coin, true, Binding.To(m.OnBuybtnclick));
        Button(nightCard, "Close", "Back", UiKit.Center(120, 110, 200, 70), Theme.PanelLight, null, true, Binding.To(m.Onbackbtn)).IsBack = true;

        m.CrossPromoAds = Enumerable.Range(0, 3).Select(i => CrossPromotionPanel(modes, i)).ToArray();
        BuildModeCoinsPanel(modes, m);
        _b.Add(modes, m);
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
