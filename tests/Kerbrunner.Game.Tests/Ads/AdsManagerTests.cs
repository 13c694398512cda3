/*
 * Checks the ad facade, AdsManager, against simulated ad networks that become ready after delays
 * set by each test. AdsFixture supplies the host, the facade and the service behind it; a test
 * runs simulated time, calls the facade and then reads the banner views, the load counter or the
 * overlay to see what it did. The last two tests cover its lifetime across scene loads, where a
 * single facade and a single set of nine slots must remain.
 */
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Scenes;
using Kerbrunner.Game.Ads;
using Kerbrunner.Game.Config;
using Kerbrunner.Game.Tests.Fixtures;
using Kerbrunner.Packages.AdNetworks;

namespace Kerbrunner.Game.Tests.Ads;

public class AdsManagerTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Start_up_opens_the_nine_slots_hidden_on_the_chosen_units_and_never_logs_an_identifier(bool isTest)
    {
        var lines = new List<string>();
        var sink = Log.Sink;
        // Both log outputs are static and shared with other tests, so they are captured before the
        // fixture starts anything and given back in the finally block, even when an assertion
        // fails.
        Log.Sink = lines.Add;
        Log.DebugLine += lines.Add;
        try
        {
            using var f = new AdsFixture(isTest: isTest);
            var ads = f.Ads;
            var s = GameSettings.Current.Ads;
            var unit = isTest ? s.TestBannerUnitId : s.BannerUnitId;
            var interstitialUnit = isTest ? s.TestInterstitialUnitId : s.InterstitialUnitId;

            Assert.Equal(new[] { unit, unit, unit, unit }, new[] { ads.bannerTopL, ads.bannerTopR, ads.bannerBottomL, ads.bannerBottomR });
            var standard = AdSize.Banner;
            var large = new AdSize(280, 250);
            // The order matters as well as the content: the facade's fields are matched to views
            // by index below, from 0 for the smart banner to 8 for the large bottom-right one.
            Assert.Equal(
                new[]
                {
                    (standard, AdPosition.Top), (standard, AdPosition.TopLeft), (standard, AdPosition.TopRight),
                    (standard, AdPosition.BottomLeft), (standard, AdPosition.BottomRight), (large, AdPosition.TopLeft),
                    (large, AdPosition.TopRight), (large, AdPosition.BottomLeft), (large, AdPosition.BottomRight),
                },
                f.Service.Banners.Views.Select(static v => (v.Size, v.Position)));
            Assert.All(f.Service.Banners.Views, v =>
            {
                Assert.Equal(unit, v.UnitId);
                Assert.True(v.IsLoaded);
                Assert.False(v.IsShown);
            });
            Assert.Same(f.Service.Banners.Views[0], ads.bannerViewSmart);
            Assert.Same(f.Service.Banners.Views[8], ads.bannerViewBottomRightLarge);
            Assert.Equal(interstitialUnit, ads.interstitialID);
            Assert.Equal(interstitialUnit, ads.interstitial!.UnitId);
            Assert.True(ads.interstitial.IsLoading);
            Assert.Equal(s.AppId, f.Service.Banners.AppId);
            Assert.Equal(s.VideoGameId, f.Service.Video.GameId);
            // Holds in both rows: isTest picks other unit identifiers but does not switch the
            // video network to its test mode.
            Assert.False(f.Service.Video.TestMode);

            // Loads and shows ads before the log is searched, so that lines written after start-up
            // are covered too.
            f.Host.RunSeconds(3.5);
            ads.ShowInterstitial();
            ads.ShowRewarded();
            f.Host.RunFrame();
            var ids = new[] { s.AppId, s.BannerUnitId, s.InterstitialUnitId, s.TestBannerUnitId, s.TestInterstitialUnitId, s.VideoGameId };
            Assert.DoesNotContain(lines, l => ids.Any(id => l.Contains(id, StringComparison.Ordinal)));
        }
        finally
        {
            Log.Sink = sink;
            Log.DebugLine -= lines.Add;
        }
    }

    /// <summary>
    /// The interstitial and the video become ready after their delays; 1.5 s into the menu the
    /// row's delays decide which of them is there when the operation runs.
    /// </summary>
    [Theory]
    [InlineData("GamePlay", 1, 3, "interstitial", 1)]
    [InlineData("GamePlay", 5, 1, "video", 0)]
    [InlineData("GamePlay", 5, 5, null, 0)]
    [InlineData("GamePlay1", 5, 1, "video", 0)]
    [InlineData("GamePlay1", 1, 3, "interstitial", 1)]
    [InlineData("GamePlay1", 5, 5, null, 1)]
    [InlineData("ShowInterstitial", 1, 3, "interstitial", 1)]
    [InlineData("ShowInterstitial", 5, 5, null, 1)]
    [InlineData("Exit", 5, 1, "video", 0)]
    [InlineData("Exit", 1, 3, null, 0)]
    public void Each_operation_shows_its_first_choice_falls_back_as_it_should_and_asks_for_a_new_interstitial_after_every_try(
        string operation, double interstitialLoad, double videoLoad, string? shown, int newRequests)
    {
        using var f = new AdsFixture(interstitialLoad: interstitialLoad, videoLoad: videoLoad);
        // Falls between the delays used in the rows: an ad with a delay of 1 is ready, one with 3
        // or 5 is not.
        f.Host.RunSeconds(1.5);
        var ads = f.Ads;
        // Start-up has already asked for an interstitial, so only requests beyond this count
        // belong to the operation.
        var requests = ads.interstitial!.LoadRequests;

        Action call = operation switch
        {
            "GamePlay" => ads.GamePlay,
            "GamePlay1" => ads.GamePlay1,
            "ShowInterstitial" => ads.ShowInterstitial,
            _ => ads.Exit,
        };
        call();

        var overlay = f.Service.Overlay;
        Assert.Equal(shown, overlay switch
        {
            null => null,
            { Kind: AdKind.Interstitial } => "interstitial",
            _ => overlay.Placement,
        });
        // With nothing ready, GamePlay asks for no new interstitial while GamePlay1 and
        // ShowInterstitial ask for one. Exit shows the video only: a ready interstitial is left
        // alone and not requested again.
        Assert.Equal(newRequests, ads.interstitial.LoadRequests - requests);
        if (shown == "interstitial")
        {
            // Showing uses the interstitial up, and its replacement is already on the way.
            Assert.False(ads.interstitial.IsLoaded());
            Assert.True(ads.interstitial.IsLoading);
        }
    }

    [Fact]
    public void The_facade_survives_scene_loads_and_a_reloaded_copy_removes_itself_without_opening_more_slots()
    {
        using var f = new AdsFixture(startScene: 0);
        var first = f.Ads;
        first.ShowBannerSmart();

        // Leaving scene 0 and coming back builds the scene's own AdsManager a second time, next to
        // the first, which outlived both loads.
        f.Host.Scenes.LoadScene(1);
        f.Host.RunFrame();
        f.Host.Scenes.LoadScene(0);
        f.Host.RunFrame();
        f.Host.RunFrame();

        Assert.Same(first, AdsManager.Instance);
        Assert.True(first.IsAlive);
        Assert.Single(f.Host.Components.Live<AdsManager>());
        Assert.Single(f.Host.Components.Live<AdServiceView>());
        Assert.Single(f.Host.Components.Live<AdServiceDriver>());
        // Nine and not eighteen: the copy opened no slots. The smart banner shown before the loads
        // is still up as well.
        Assert.Equal(9, f.Service.Banners.Views.Count);
        Assert.Equal(new[] { "Smart" }, f.VisibleSlots());
    }

    [Fact]
    public void A_facade_asked_for_before_its_object_is_active_is_kept_and_is_not_taken_for_a_copy_when_it_comes_alive()
    {
        // Declared before the host, so it is disposed after it and the settings stay in force for
        // the host's whole life.
        using var settings = new AdSettingsScope("instant");
        using var host = new GameHost(new HostOptions
        {
            Scenes = new ISceneSource[]
            {
                new SceneSource("menu", b => b.Add<AdsManager>(b.Object("Ads", active: false))),
                new SceneSource("other", _ => { }),
            },
        });
        host.Start(0);

        // Asking for Instance finds the facade while its object is still inactive. That alone must
        // keep it through the load of the other scene, which has no facade of its own.
        var ads = AdsManager.Instance!;
        host.Scenes.LoadScene(1);
        host.RunFrame();
        ads.SceneObject.SetActive(true);
        host.RunFrame();

        Assert.True(ads.IsAlive);
        // Instance already refers to this facade when it wakes, so its check for copies must
        // compare identity and not just whether an instance exists.
        Assert.False(ads.IsDuplicate);
        Assert.Same(ads, AdsManager.Instance);
        Assert.Equal(9, AdService.Current!.Banners.Views.Count);
    }
}
