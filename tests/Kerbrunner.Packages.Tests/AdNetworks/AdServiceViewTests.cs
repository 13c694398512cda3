/*
 * Runs a game host frame by frame on scripted input to check how banners, interstitials and videos
 * appear above a game scene and how their results come back. xUnit builds the class anew for each
 * test, so each starts with its own host and a click count of zero. A test calls the service
 * directly, runs frames so that the driver and the view in the scene catch up, and then reads the
 * view's objects.
 */
using System.Numerics;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Input;
using Kerbrunner.Engine.Scenes;
using Kerbrunner.Engine.Timing;
using Kerbrunner.Engine.UI;
using Kerbrunner.Packages.AdNetworks;

namespace Kerbrunner.Packages.Tests.AdNetworks;

/// <summary>The service's driver and view on a kept object, above a game canvas with one button in the middle.</summary>
public sealed class AdServiceViewTests : IDisposable
{
    /// <summary>
    /// The host polls this object, so what a test sets here takes effect in the next frame it runs.
    /// </summary>
    private readonly ScriptedInput _input = new();
    private readonly GameHost _host;
    private int _gameClicks;

    public AdServiceViewTests()
    {
        _host = new GameHost(new HostOptions
        {
            Scenes = new ISceneSource[]
            {
                new SceneSource("game", b =>
                {
                    var canvas = b.Object("Canvas");
                    b.Add<Canvas>(canvas);
                    var play = b.Object("Play", canvas);
                    b.Add<RectTransform>(play, r => r.Size = new Vector2(300f, 120f));
                    b.Add<Image>(play);
                    // IsBack ties the button to Escape as well as the pointer, so a count that
                    // stays 0 shows that an overlay held back both.
                    b.Add<Button>(play, p => p.IsBack = true).OnClick.AddListener(() => _gameClicks++);
                    var ads = b.Object("Ads");
                    b.Add<AdServiceDriver>(ads);
                    b.Add<AdServiceView>(ads);
                }),
            },
            Input = _input,
        });
        // Load times of zero let a test show an ad straight after asking for it, with no frames in
        // between. The scene is not handed the service: the driver and the view find it
        // themselves.
        Service = AdService.Open(new AdServiceOptions { Mode = AdServiceMode.Normal, InterstitialLoadSeconds = 0, VideoLoadSeconds = 0 });
        Service.Banners.Initialize("app");
        Service.Video.Initialize("game", testMode: false);
        _host.Start(0);
        _host.RunFrame();
    }

    private AdService Service { get; }

    /// <summary>
    /// Found by path on each use, so the object must stay at the root under the name "Ads".
    /// </summary>
    private AdServiceView View => _host.World.FindPath("Ads")!.GetComponent<AdServiceView>()!;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_shown_banner_is_drawn_over_the_game_where_the_service_places_it_and_goes_when_hidden_or_destroyed()
    {
        var banner = Service.Banners.CreateBanner("unit", new AdSize(280, 250), AdPosition.TopRight);
        banner.LoadAd(new AdRequest());
        banner.Show();
        _host.RunFrame();

        var drawn = View.BannerObject(banner)!;
        Assert.True(drawn.ActiveInHierarchy);
        Assert.Equal(banner.Rect, drawn.GetComponent<RectTransform>()!.Rect);
        Assert.Contains(banner.HouseAd.Title, Texts(drawn));
        Assert.Equal(AdServiceView.CanvasSortOrder, View.Canvas!.SortOrder);
        // The draw order runs from back to front, so the higher index is painted on top.
        var order = _host.Ui.DrawOrder(_host.World).ToList();
        Assert.True(order.IndexOf(drawn) > order.IndexOf(_host.World.FindPath("Canvas/Play")!));

        banner.Hide();
        _host.RunFrame();
        Assert.False(drawn.ActiveInHierarchy);
        banner.Show();
        // Hiding only switches the drawn object off, while destroying the banner must end that
        // same object by the next frame.
        banner.Destroy();
        _host.RunFrame();
        Assert.False(drawn.IsAlive);
    }

    [Fact]
    public void An_interstitial_counts_down_to_its_close_button_takes_the_clicks_meant_for_the_game_and_Escape_closes_it()
    {
        var ad = Service.Banners.CreateInterstitial("unit");
        ad.LoadAd(new AdRequest());
        Assert.True(ad.Show());
        _host.RunFrame();

        Assert.True(View.OverlayObject!.ActiveInHierarchy);
        Assert.Equal("2", View.CountdownText);
        Assert.False(View.CloseButton!.IsLive);
        // The click lands in the middle, where Play sits, and Escape comes before the close button
        // is live. Neither may reach the game or close the ad early.
        Click(new Vector2(640f, 360f));
        Press(Key.Escape);
        Assert.Equal(0, _gameClicks);
        Assert.NotNull(Service.Overlay);

        _host.RunSeconds(2);
        Assert.True(View.CloseButton.IsLive);
        Assert.Equal(string.Empty, View.CountdownText);
        Press(Key.Escape);

        Assert.Null(Service.Overlay);
        Assert.False(View.OverlayObject.ActiveInHierarchy);
        Assert.Equal(0, _gameClicks);
    }

    [Fact]
    public void A_paused_game_still_plays_its_video_out_in_real_time_and_the_result_comes_from_the_frame_loop_on_its_thread()
    {
        // A second driver must not make the service's time run twice as fast.
        _host.World.FindPath("Ads")!.AddComponent<AdServiceDriver>();
        Time.TimeScale = 0f;
        long ended = Time.FrameCount;
        // Holds the number of the last finished frame. A result heard while the frame count is
        // above it came from inside a running frame.
        _host.FrameEnded += () => ended = Time.FrameCount;
        var heard = new List<(ShowResult Result, bool InFrame, int Thread)>();
        Service.Video.Show(VideoNetwork.RewardedPlacement, r => heard.Add((r, Time.FrameCount > ended, Environment.CurrentManagedThreadId)));
        _host.RunFrame();
        Assert.Equal("5", View.CountdownText);

        // With frames of 1/60 s, 151 frames leave just under 2.5 s of 5, shown rounded up as 3.
        // Time running twice as fast would have ended the video here and filled the list.
        _host.RunFrames(150);
        Assert.Equal("3", View.CountdownText);
        Assert.Empty(heard);
        _host.RunFrames(150);

        var (result, inFrame, thread) = Assert.Single(heard);
        Assert.Equal(ShowResult.Finished, result);
        Assert.True(inFrame);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.False(View.OverlayObject!.ActiveInHierarchy);
    }

    [Fact]
    public void The_skip_button_of_the_default_video_appears_after_2_seconds_and_reports_skipped()
    {
        var heard = new List<ShowResult>();
        Service.Video.Show(VideoNetwork.DefaultPlacement, heard.Add);
        _host.RunSeconds(1.9);
        Assert.False(View.CloseButton!.IsLive);
        _host.RunSeconds(0.1);
        Assert.Equal("Skip", View.CloseButton.SceneObject.Find("Label")!.GetComponent<Label>()!.Text);

        Assert.True(View.CloseButton.Click());
        // The click only records the skip; the callback waits for the next frame, as it does for a
        // video played to its end.
        Assert.Empty(heard);
        _host.RunFrame();
        Assert.Equal(new[] { ShowResult.Skipped }, heard);
    }

    private static List<string> Texts(SceneObject obj)
    {
        var labels = new List<Label>();
        obj.GetComponentsInChildren(labels);
        return labels.Select(static l => l.Text).ToList();
    }

    /// <summary>
    /// One frame with the button down and one with it up make a full click. The pointer stays where
    /// it was put.
    /// </summary>
    private void Click(Vector2 at)
    {
        _input.Pointer = at;
        _input.Down = true;
        _host.RunFrame();
        _input.Down = false;
        _host.RunFrame();
    }

    private void Press(Key key)
    {
        _input.Keys.Add(key);
        _host.RunFrame();
        // The key must be released for a frame, or a second press of it would look like one long
        // hold.
        _input.Keys.Clear();
        _host.RunFrame();
    }

    private sealed class ScriptedInput : IInputSource
    {
        public Vector2? Pointer;
        public bool Down;

        public List<Key> Keys { get; } = new();

        public void Poll(InputState state)
        {
            state.SetPointer(Pointer, Down);
            // Each key is set on each poll, the absent ones to up, so no key stays down from an
            // earlier frame.
            foreach (var k in Enum.GetValues<Key>())
            {
                state.SetKey(k, Keys.Contains(k));
            }
        }
    }
}
