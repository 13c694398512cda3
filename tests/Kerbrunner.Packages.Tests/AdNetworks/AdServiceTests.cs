/*
 * Tests the simulated ad service with its banner and video networks, without a screen. Time moves
 * solely through Advance, so loading delays, close buttons, video lengths and the gap between
 * full-screen ads are checked by running frames. Showing a full-screen ad puts an Overlay on the
 * service until it ends or CloseOverlay succeeds; a video's result is queued and reaches its
 * callback in a later Advance. A network has to be initialised before its loads complete, which
 * Started does for both. AdService.Current is shared by the process, and the last test ties it to
 * the life of a GameHost.
 */
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Scenes;
using Kerbrunner.Engine.UI;
using Kerbrunner.Packages.AdNetworks;

namespace Kerbrunner.Packages.Tests.AdNetworks;

public class AdServiceTests
{
    private const double Frame = 1.0 / 60.0;

    /// <summary>
    /// Initialising the video network is enough to start its loading, whereas an interstitial has
    /// to be created and asked to load by the test.
    /// </summary>
    private static AdService Started(AdServiceMode mode = AdServiceMode.Normal, double interstitialLoad = 1.5, double videoLoad = 3)
    {
        var service = new AdService(new AdServiceOptions { Mode = mode, InterstitialLoadSeconds = interstitialLoad, VideoLoadSeconds = videoLoad });
        service.Banners.Initialize("app");
        service.Video.Initialize("game", testMode: false);
        return service;
    }

    /// <summary>Advances in frames, as the frame hook does, so sums of frame times are what the game sees.</summary>
    private static void Run(AdService service, double seconds)
    {
        // The small margin keeps rounding in the summed frame times from adding a frame: 0.1 s is
        // 6 frames, even if six steps add up to a hair less than 0.1. A time that is no multiple
        // of a frame is rounded up.
        for (var t = 0.0; t < seconds - 1e-9; t += Frame)
        {
            service.Advance(Frame);
        }
    }

    /// <summary>The first full-screen ad opens the gap; inside it neither kind is ready, the rewarded video always is.</summary>
    [Theory]
    [InlineData("interstitial", AdServiceMode.Normal)]
    [InlineData("video", AdServiceMode.Normal)]
    [InlineData("video", AdServiceMode.Instant)]
    [InlineData("rewarded", AdServiceMode.Normal)]
    public void A_full_screen_ad_holds_back_interstitials_and_default_videos_for_the_gap_but_never_a_rewarded_video(string first, AdServiceMode mode)
    {
        var service = new AdService(new AdServiceOptions { Mode = mode, InterstitialLoadSeconds = 0, VideoLoadSeconds = 0, FullScreenGapSeconds = 120 });
        service.Banners.Initialize("app");
        service.Video.Initialize("game", testMode: false);
        var ad = service.Banners.CreateInterstitial("unit");
        ad.LoadAd(new AdRequest());
        // The load times are 0, and these frames let the loads complete before the first ad is
        // shown.
        Run(service, 0.1);
        if (first == "interstitial")
        {
            Assert.True(ad.Show());
            // Showing used up the loaded ad. With a new one loaded, IsLoaded can be false below
            // for one reason, the gap.
            ad.LoadAd(new AdRequest());
        }
        else
        {
            service.Video.Show(first == "video" ? VideoNetwork.DefaultPlacement : VideoNetwork.RewardedPlacement);
        }

        // Six seconds outlast a 5 s video and the 2 s before an interstitial may be closed, so no
        // ad covers the screen afterwards. CloseOverlay's answer is ignored because a video has
        // ended by itself.
        Run(service, 6);
        service.CloseOverlay();
        var heldBack = first != "rewarded";
        Assert.Equal(heldBack, service.FullScreenHeldBack);
        Assert.Equal(!heldBack, ad.IsLoaded());
        Assert.Equal(!heldBack, service.Video.IsReady());
        Assert.True(service.Video.IsReady(VideoNetwork.RewardedPlacement));

        // 6 + 114 = 120 s since the ad was shown, so the gap is counted from the showing and not
        // from the closing.
        Run(service, 114);
        Assert.True(ad.IsLoaded());
        Assert.True(service.Video.IsReady());
    }

    [Fact]
    public void An_interstitial_is_ready_after_its_delay_covers_the_screen_and_offers_its_close_button_after_2_seconds()
    {
        var service = Started(interstitialLoad: 1.5);
        var ad = service.Banners.CreateInterstitial("unit");
        ad.LoadAd(new AdRequest());

        Run(service, 1.4);
        Assert.False(ad.IsLoaded());
        // A show that comes too early is refused and leaves no trace: the count at the end is 1.
        Assert.False(ad.Show());
        Run(service, 0.1);
        Assert.True(ad.IsLoaded());

        Assert.True(ad.Show());
        var overlay = service.Overlay!;
        Assert.Equal(AdKind.Interstitial, overlay.Kind);
        Assert.Contains(overlay.HouseAd, HouseAd.All);
        // One load serves one showing, so the ad is spent as soon as it covers the screen.
        Assert.False(ad.IsLoaded());
        Run(service, 1.95);
        Assert.False(overlay.CanClose);
        // At 1.95 s closing is refused and the overlay stays; three more frames bring it to 2 s.
        Assert.False(service.CloseOverlay());
        Run(service, 0.05);
        Assert.True(overlay.CanClose);

        Assert.True(service.CloseOverlay());
        Assert.Null(service.Overlay);
        Assert.Equal(1, service.InterstitialsShown);
    }

    [Fact]
    public void The_default_video_can_be_skipped_after_2_seconds_and_its_result_arrives_at_the_next_frame_hook()
    {
        var service = Started(videoLoad: 3);
        var results = new List<ShowResult>();
        Run(service, 2.9);
        Assert.False(service.Video.IsReady());
        Run(service, 0.1);
        Assert.True(service.Video.IsReady());

        service.Video.Show(VideoNetwork.DefaultPlacement, results.Add);
        Assert.Equal(5.0, service.Overlay!.SecondsLeft, 3);
        Assert.False(service.Video.IsReady());
        Run(service, 1.95);
        Assert.False(service.CloseOverlay());
        Run(service, 0.05);
        Assert.True(service.CloseOverlay());

        // Closing does not call back by itself. The result waits for the next Advance, so the game
        // hears it in the frame hook and not in the middle of CloseOverlay.
        Assert.Empty(results);
        service.Advance(Frame);
        Assert.Equal(new[] { ShowResult.Skipped }, results);
        Assert.False(service.Video.IsReady());
        Run(service, 3);
        Assert.True(service.Video.IsReady());
    }

    [Fact]
    public void A_rewarded_video_finishes_once_when_watched_to_the_end_and_reports_skipped_when_closed_early()
    {
        var service = Started(videoLoad: 0);
        var watched = new List<ShowResult>();
        service.Video.Show(VideoNetwork.RewardedPlacement, watched.Add);
        Assert.True(service.Overlay!.IsRewarded);
        Run(service, 4.9);
        Assert.Empty(watched);
        Run(service, 0.1);
        // After 5 s the video ends and takes its overlay away without CloseOverlay. The extra
        // second that follows shows that Finished is not reported again.
        Assert.Null(service.Overlay);
        Run(service, 1);
        Assert.Equal(new[] { ShowResult.Finished }, watched);

        var closed = new List<ShowResult>();
        service.Video.Show(VideoNetwork.RewardedPlacement, closed.Add);
        // A rewarded video may be closed from its first moment, unlike the default one with its 2
        // s wait. Closing it at 4 of 5 s costs the reward: the result is Skipped.
        Assert.True(service.Overlay!.CanClose);
        Run(service, 4);
        service.CloseOverlay();
        Run(service, 2);
        Assert.Equal(new[] { ShowResult.Skipped }, closed);
    }

    [Fact]
    public void A_show_that_cannot_play_reports_failed_at_the_next_frame_hook_and_leaves_a_running_ad_alone()
    {
        var service = Started(videoLoad: 1);
        var early = new List<ShowResult>();
        // Nothing is loaded yet, so no overlay appears, but the caller still gets an answer. It
        // comes a frame later, as with a video that played.
        service.Video.Show(VideoNetwork.RewardedPlacement, early.Add);
        Assert.Empty(early);
        service.Advance(Frame);
        Assert.Equal(new[] { ShowResult.Failed }, early);

        Run(service, 1);
        service.Video.Show(VideoNetwork.DefaultPlacement);
        var running = service.Overlay;
        var second = new List<ShowResult>();
        // The default video is on the screen, so this one fails and does not replace it. Failed
        // attempts are left out of VideosShown, which stays at 1.
        service.Video.Show(VideoNetwork.RewardedPlacement, second.Add);
        service.Advance(Frame);

        Assert.Equal(new[] { ShowResult.Failed }, second);
        Assert.Same(running, service.Overlay);
        Assert.Equal(1, service.VideosShown);
        Assert.False(service.Video.IsReady("no such placement"));
    }

    [Fact]
    public void A_result_callback_that_shows_the_next_video_hears_its_result_a_frame_later()
    {
        var service = Started(AdServiceMode.Instant);
        var log = new List<string>();
        service.Video.Show(VideoNetwork.RewardedPlacement, r =>
        {
            log.Add("first " + r);
            // Shown from inside a callback while results are being delivered. Its own result must
            // wait for the next Advance; delivering it in the same pass could keep a chain of
            // videos going without end within one frame.
            service.Video.Show(VideoNetwork.RewardedPlacement, r2 => log.Add("second " + r2));
        });

        service.Advance(Frame);
        Assert.Equal(new[] { "first Finished" }, log);
        service.Advance(Frame);
        Assert.Equal(new[] { "first Finished", "second Finished" }, log);
    }

    [Theory]
    [InlineData(AdServiceMode.Normal, false, false, true)]
    [InlineData(AdServiceMode.Instant, true, true, true)]
    [InlineData(AdServiceMode.Offline, false, false, false)]
    public void Each_mode_decides_what_is_ready_at_once_and_whether_anything_ever_shows(AdServiceMode mode, bool readyAtOnce, bool videoOverAtOnce, bool ever)
    {
        var service = Started(mode);
        var banner = service.Banners.CreateBanner("unit", AdSize.Banner, AdPosition.Top);
        banner.LoadAd(new AdRequest());
        banner.Show();
        var ad = service.Banners.CreateInterstitial("unit");
        ad.LoadAd(new AdRequest());

        Assert.Equal(readyAtOnce, ad.IsLoaded());
        Assert.Equal(readyAtOnce, service.Video.IsReady(VideoNetwork.RewardedPlacement));
        Assert.Equal(ever, banner.IsVisible);

        // Long enough for the default delays of 1.5 s and 3 s, so whatever is still not ready now
        // is not going to be.
        Run(service, 60);
        Assert.Equal(ever, ad.IsLoaded());
        Assert.Equal(ever, service.Video.IsReady(VideoNetwork.RewardedPlacement));
        var results = new List<ShowResult>();
        service.Video.Show(VideoNetwork.RewardedPlacement, results.Add);
        service.Advance(Frame);
        // One frame after the show, instant mode has reported Finished, normal mode is still
        // playing and has reported nothing, and offline mode has reported Failed.
        Assert.Equal(videoOverAtOnce ? new[] { ShowResult.Finished } : ever ? Array.Empty<ShowResult>() : new[] { ShowResult.Failed }, results);
        Assert.Equal(ever && !videoOverAtOnce, service.Overlay is not null);

        // Clears the rewarded video that normal mode still shows, so that the interstitial can
        // take the screen. A rewarded video opens no gap, so the interstitial is not held back.
        service.CloseOverlay();
        Assert.Equal(ever, ad.Show());
        // The instant service counts the interstitial as shown without covering the screen.
        Assert.Equal(mode == AdServiceMode.Normal, service.Overlay is { Kind: AdKind.Interstitial });
    }

    /// <summary>
    /// The positions follow from a canvas of 1280 by 720 and a banner of 320 by 50: centred x is
    /// (1280 − 320) / 2 = 480, the right edge gives 1280 − 320 = 960 and the bottom 720 − 50 = 670.
    /// </summary>
    [Theory]
    [InlineData(AdPosition.Top, 480f, 0f)]
    [InlineData(AdPosition.TopLeft, 0f, 0f)]
    [InlineData(AdPosition.TopRight, 960f, 0f)]
    [InlineData(AdPosition.Bottom, 480f, 670f)]
    [InlineData(AdPosition.BottomLeft, 0f, 670f)]
    [InlineData(AdPosition.BottomRight, 960f, 670f)]
    public void A_standard_banner_sits_in_its_corner_of_the_reference_canvas(AdPosition position, float x, float y)
    {
        var service = Started();
        var view = service.Banners.CreateBanner("unit", AdSize.Banner, position);
        Assert.Equal(new UiRect(x, y, 320f, 50f), view.Rect);
    }

    [Fact]
    public void A_banner_is_visible_only_while_loaded_and_shown_and_loads_asked_for_early_complete_at_initialisation()
    {
        var service = new AdService(new AdServiceOptions());
        var large = service.Banners.CreateBanner("unit", new AdSize(280, 250), AdPosition.BottomRight);
        // Shown and asked to load before the network is initialised: both requests are remembered,
        // and Initialize makes the banner visible without a frame being run. Its place is known
        // from the start, 1280 − 280 = 1000 and 720 − 250 = 470.
        large.Show();
        large.LoadAd(new AdRequest());
        Assert.Equal(new UiRect(1000f, 470f, 280f, 250f), large.Rect);
        Assert.False(large.IsVisible);

        service.Banners.Initialize("app");
        Assert.True(large.IsVisible);
        Assert.Equal(new[] { large }, service.VisibleBanners);
        large.Hide();
        Assert.Empty(service.VisibleBanners);
        large.Show();
        large.Destroy();
        Assert.Empty(service.Banners.Views);
        // A destroyed view has left the network's list, and showing it again must not bring it
        // back.
        large.Show();
        Assert.False(large.IsVisible);
    }

    [Fact]
    public void Networks_keep_the_identifiers_of_their_first_initialisation()
    {
        var service = Started();
        // The second calls differ in each argument, test mode included, so a value taken over from
        // them would show.
        service.Banners.Initialize("other app");
        service.Video.Initialize("other game", testMode: true);

        Assert.Equal("app", service.Banners.AppId);
        Assert.Equal("game", service.Video.GameId);
        Assert.False(service.Video.TestMode);
    }

    [Fact]
    public void Opening_the_service_twice_keeps_the_first_one_and_a_new_run_starts_without_one()
    {
        using (var host = new GameHost(new HostOptions { Scenes = new ISceneSource[] { new SceneSource("empty", _ => { }) } }))
        {
            // The second Open ignores its options and returns the running service, which therefore
            // stays offline.
            var first = AdService.Open(new AdServiceOptions { Mode = AdServiceMode.Offline });
            Assert.Same(first, AdService.Open(new AdServiceOptions { Mode = AdServiceMode.Instant }));
            Assert.Equal(AdServiceMode.Offline, AdService.Current!.Mode);
        }

        // The first host has been disposed by now. With a new one in place Current is null, so a
        // service does not carry over from one run to the next and has to be opened again.
        using var next = new GameHost(new HostOptions { Scenes = new ISceneSource[] { new SceneSource("empty", _ => { }) } });
        Assert.Null(AdService.Current);
    }
}
