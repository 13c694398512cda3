/*
 * Starts a host with two small scenes in which ad behaviour can be tested without a level. The
 * constructor changes the ad settings, fills an in-memory store, builds the scenes and runs one
 * frame; tests then open and close panels, press reward buttons and read the facade and the
 * service through their static instances. Dispose must run, since the changed settings are global
 * to the process.
 */
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Scenes;
using Kerbrunner.Engine.Storage;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.Ads;
using Kerbrunner.Packages.AdNetworks;

namespace Kerbrunner.Game.Tests.Fixtures;

/// <summary>
/// A menu-like pair of scenes with the ad facade in each (0 stands in for the splash, 1 for the
/// menu) and, in the menu, a panel for every placement (and a pause panel carrying both of its
/// placements) and a free-coins panel whose two reward
/// buttons (slots 0 and 1) start not interactable.
/// </summary>
internal sealed class AdsFixture : IDisposable
{
    /// <summary>
    /// Holds the settings to restore; it lives exactly as long as the host.
    /// </summary>
    private readonly AdSettingsScope _settings;

    public AdsFixture(string mode = "normal", double interstitialLoad = 1.5, double videoLoad = 3, bool isTest = false, int startScene = 1, Action<PrefsStore>? prefs = null)
    {
        // This comes before the host is created, so the facade and its service start under the
        // chosen mode and load times.
        _settings = new AdSettingsScope(mode, interstitialLoad, videoLoad);
        Store = PrefsStore.InMemory();
        prefs?.Invoke(Store);
        // Both scenes call this, so loading the other scene brings in a second AdsManager object.
        void Facade(SceneBuilder b) => b.Add<AdsManager>(b.Object("Ads"), a => a.isTest = isTest);
        Host = new GameHost(new HostOptions
        {
            Scenes = new ISceneSource[]
            {
                new SceneSource("splash", Facade),
                new SceneSource("menu", b =>
                {
                    Facade(b);
                    BuildMenu(b);
                }),
            },
            Prefs = Store,
        });
        Host.Start(startScene);
        Host.RunFrame();
    }

    public GameHost Host { get; }

    public PrefsStore Store { get; }

    /// <summary>
    /// Looked up on each access, so a test gets whichever facade is current after a scene change.
    /// </summary>
    public AdsManager Ads => AdsManager.Instance!;

    public AdService Service => AdService.Current!;

    public Button Coins => Find("Canvas/FreeCoins/Coins").GetComponent<Button>()!;

    public Button Double => Find("Canvas/FreeCoins/Double").GetComponent<Button>()!;

    /// <summary>
    /// A wrong path fails here with its name, not later as a null reference.
    /// </summary>
    public SceneObject Find(string path) => Host.World.FindPath(path) ?? throw new InvalidOperationException("no object " + path);

    public void Open(string panel) => Find("Canvas/" + panel).SetActive(true);

    public void Close(string panel) => Find("Canvas/" + panel).SetActive(false);

    public IReadOnlyList<string> VisibleSlots() => VisibleSlots(Ads);

    /// <summary>The facade's banner slots on screen, by the name of their show operation.</summary>
    public static IReadOnlyList<string> VisibleSlots(AdsManager ads) => new (string Name, BannerView? View)[]
    {
        ("Smart", ads.bannerViewSmart),
        ("TopLeft", ads.bannerViewTopLeft),
        ("TopRight", ads.bannerViewTopRight),
        ("BottomLeft", ads.bannerViewBottomLeft),
        ("BottomRight", ads.bannerViewBottomRight),
        ("TopLeftLarge", ads.bannerViewTopLeftLarge),
        ("TopRightLarge", ads.bannerViewTopRightLarge),
        ("BottomLeftLarge", ads.bannerViewBottomLeftLarge),
        ("BottomRightLarge", ads.bannerViewBottomRightLarge),
    }.Where(static s => s.View is { IsVisible: true }).Select(static s => s.Name).ToList();

    public void Dispose()
    {
        // The host is torn down while its own settings still apply, and only then are the earlier
        // ones put back.
        Host.Dispose();
        _settings.Dispose();
    }

    private static void BuildMenu(SceneBuilder b)
    {
        var canvas = b.Object("Canvas");
        b.Add<Canvas>(canvas);
        b.Add<LoadingGamepLayAds>(b.Object("Loading", canvas, active: false));
        b.Add<Pauseadds>(b.Object("Pause", canvas, active: false));
        b.Add<FAilPauseComp>(b.Object("Failed", canvas, active: false));
        b.Add<ExitSetingAds>(b.Object("Exit", canvas, active: false));
        b.Add<SidePannal>(b.Object("Side", canvas, active: false));
        var pauseWithFail = b.Object("PauseWithFail", canvas, active: false);
        b.Add<Pauseadds>(pauseWithFail);
        b.Add<FAilPauseComp>(pauseWithFail);

        // The reward component is created before its buttons, because each binds to its
        // showRewarded, and is added to the panel only after rewardedButton has been filled.
        var free = b.Object("FreeCoins", canvas);
        var reward = new RewardedAdButton { WaitForAdpanel = b.Object("Wait", free, active: false) };
        SceneObject RewardButton(string name, int slot)
        {
            var o = b.Object(name, free);
            // A button that later turns interactable therefore shows that something enabled it,
            // which is how tests see that a video is ready.
            b.Add<Button>(o, button => button.Interactable = false).OnClick.Bind(Binding.To(reward.showRewarded, slot));
            return o;
        }

        // Array position and slot agree: Coins is 0 and Double is 1.
        reward.rewardedButton = new[] { RewardButton("Coins", 0), RewardButton("Double", 1) };
        b.Add(free, reward);
    }
}
