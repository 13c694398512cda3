/*
 * Presses the real menu's buttons by script and checks what their handlers do: pages opened on the
 * device, the ad note shown before a level, and the ad test panel. Menu starts the scene with the
 * first-time preference set, and each test then clicks its own way to the screen it needs. The
 * last test also switches the static debug log setting, which it has to put back.
 */
using Kerbrunner.App.Tests.Reliability;
using Kerbrunner.Content;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.Ads;
using Kerbrunner.Game.Config;
using Kerbrunner.Game.Progression.Modes;
using Kerbrunner.Game.State;

namespace Kerbrunner.App.Tests;

/// <summary>The menu scene's screens reach the handlers of their own components, as a player presses them.</summary>
public sealed class MenuBindingTests
{
    private static GameRun Menu()
    {
        var run = new GameRun();
        run.Store.writeInt(PrefKeys.FirstTime, 1);
        run.Start(GameScenes.Menu);
        run.Script("frames 2");
        return run;
    }

    [Fact]
    public void The_mode_selection_s_social_buttons_open_their_pages_through_its_own_link_opener()
    {
        using var run = Menu();
        run.Script("""
            click @turnOnModule:1
            click Canvas/Garage/Play
            click @onFreeCoinsPanelClick
            """);
        var settings = GameSettings.Current;
        // The addresses come from the current settings, so the test follows a change there without
        // being edited.
        foreach (var (button, url) in new[] { ("Facebook", settings.FacebookPageUrl), ("Twitter", settings.TwitterPageUrl), ("Youtube", settings.YoutubePageUrl) })
        {
            var path = $"Canvas/ModeSelection/FreeCoins/Card/{button}";
            var bindings = run.Host.World.FindPath(path)!.GetComponent<Button>()!.OnClick.Bindings;
            // The binding is checked apart from its effect: the right page could also be opened by
            // some other component, which the check on the opened address alone wouldn't notice.
            Assert.Contains(bindings, b => b.Target is ModeSelection && b.Handler == nameof(ModeSelection.linkOpener) && Equals(b.Argument, url));

            run.Script($"click {path}");
            // OpenedUrls grows with the clicks, so the last entry belongs to the button just
            // pressed.
            Assert.Equal(url, run.Device.OpenedUrls[^1]);
        }
    }

    [Fact]
    public void A_level_button_shows_the_ad_note_over_the_loading_panel_until_the_level_takes_over()
    {
        using var run = Menu();
        run.Script("""
            click @turnOnModule:1
            click Canvas/Garage/Play
            click @modeToPlay:0
            click @OnLevelButtonClick:0
            """);
        var note = run.Host.World.FindPath("Canvas/LevelSelection/AdsLoading")!;
        var loading = run.Host.World.FindPath("Canvas/LevelSelection/LoadingPanel")!;
        var seen = false;
        // At most 600 frames are run, so a level that never loads ends in a failed assertion and
        // not in an endless loop.
        for (var frame = 0; frame < 600 && run.Host.Scenes.CurrentIndex != GameScenes.Gameplay; frame++)
        {
            // Both panels must be visible in the same frame, and one such frame is enough. They
            // are read before the frame runs, while the menu is still the current scene.
            seen |= note.ActiveInHierarchy && loading.ActiveInHierarchy;
            run.Host.RunFrame();
        }

        Assert.True(seen, "the ad-loading note never showed over the loading panel");
        Assert.Equal(GameScenes.Gameplay, run.Host.Scenes.CurrentIndex);
    }

    [Fact]
    public void Only_a_debug_run_leads_from_the_about_panel_to_the_buttons_that_try_the_ads_out()
    {
        // The plain run is disposed before debugging is switched on, so the two hosts don't
        // overlap.
        using (var plain = Menu())
        {
            plain.Script("click @onAboutUsClick");
            Assert.False(plain.Host.World.FindPath("Canvas/MainMenu/AboutPanel/Card/AdTest")!.ActiveSelf);
        }

        var (debug, sink) = (Log.DebugEnabled, Log.Sink);
        // Debug logging is set before Menu() builds the scene, so that the about panel is built
        // under it; the empty sink swallows the log's output.
        Log.DebugEnabled = true;
        Log.Sink = static _ => { };
        try
        {
            using var run = Menu();
            run.Script("""
                click @onAboutUsClick
                click Canvas/MainMenu/AboutPanel/Card/AdTest
                click @ShowBanner
                click @ShowBannerLarge
                """);
            var ads = AdsManager.Instance!;
            // Both banners must show at once: the large one may not replace the small one.
            Assert.True(ads.bannerViewTopLeft!.IsShown && ads.bannerViewTopRightLarge!.IsShown);
            run.Script("""
                click @HideBanner
                click @HideBannerLarge
                click @ShowInterstitial
                click Canvas/MainMenu/AdTestPanel/Card/Back
                expect.active Canvas/MainMenu/AdTestPanel false
                """);
            Assert.False(ads.bannerViewTopLeft.IsShown || ads.bannerViewTopRightLarge.IsShown);
        }
        finally
        {
            (Log.DebugEnabled, Log.Sink) = (debug, sink);
        }
    }
}
