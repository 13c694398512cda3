using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Game.Config;
using Kerbrunner.Game.Play.Level;
using Kerbrunner.Game.State;
using Kerbrunner.Game.Vehicle;
using Kerbrunner.Packages.AdNetworks;

namespace Kerbrunner.Game.Ads;

/// <summary>
/// The one entry point through which the game shows advertisements: nine banner slots and an
/// interstitial on the banner network, a default and a rewarded placement on the video network.
/// It lives on an object that survives every scene load, and it pays the rewarded videos,
/// by the slot the reward button stored just before it asked for the video.
/// </summary>
public sealed class AdsManager : Component
{
    /// <summary>The video placement whose watched videos pay a reward.</summary>
    public const string RewardedPlacement = VideoNetwork.RewardedPlacement;

    /// <summary>What a watched video of reward slot 0 pays.</summary>
    public const int RewardedCoins = 100;

    private static AdsManager? _instance;

    public InterstitialAd? interstitial;

    public BannerView? bannerViewSmart;
    public BannerView? bannerViewTopLeft;
    public BannerView? bannerViewTopRight;
    public BannerView? bannerViewBottomLeft;
    public BannerView? bannerViewBottomRight;
    public BannerView? bannerViewTopLeftLarge;
    public BannerView? bannerViewTopRightLarge;
    public BannerView? bannerViewBottomLeftLarge;
    public BannerView? bannerViewBottomRightLarge;

    public string bannerTopL = string.Empty;
    public string bannerTopR = string.Empty;
    public string bannerBottomL = string.Empty;
    public string bannerBottomR = string.Empty;
    public string interstitialID = string.Empty;
    public string videoGameId = string.Empty;

    public int largeBannerWidth = 280;
    public int largeBannerHeight = 250;

    /// <summary>Set in the scene: the banner slots and the interstitial use the network's test units.</summary>
    public bool isTest;

    private bool _duplicate;

    static AdsManager() => Statics.Register(static () => _instance = null);

    /// <summary>The registered facade, or the first one in the loaded world (registered and kept across loads); null where there is none.</summary>
    public static AdsManager? Instance
    {
        get
        {
            if (_instance is { IsAlive: true })
            {
                return _instance;
            }

            _instance = SceneObject.FindComponent<AdsManager>();
            if (_instance is not null)
            {
                SceneObject.DontDestroyOnLoad(_instance.SceneObject);
            }

            return _instance;
        }
    }

    /// <summary>A rewarded video covers the screen; what it pays may need the scene behind it.</summary>
    public static bool RewardedVideoShowing => AdService.Current?.Overlay is { IsRewarded: true };

    /// <summary>True when this copy found a registered facade and removed itself.</summary>
    public bool IsDuplicate => _duplicate;

    /// <summary>The ad service of this run, opened with the game's settings on first use.</summary>
    private static AdService Service => AdService.Current ?? AdService.Open(GameSettings.Current.Ads.ServiceOptions());

    private static AdSettings Settings => GameSettings.Current.Ads;

    protected override void OnCreated()
    {
        if (_instance is not { IsAlive: true })
        {
            _instance = this;
            SceneObject.DontDestroyOnLoad(SceneObject);
        }
        else if (_instance != this)
        {
            _duplicate = true;
            SceneObject.Destroy(SceneObject);
        }

        Service.Banners.Initialize(Settings.AppId);
        if (!_duplicate)
        {
            // The service's clock and its view travel with the facade across scene loads.
            if (GetComponent<AdServiceDriver>() is null)
            {
                SceneObject.AddComponent<AdServiceDriver>();
            }

            if (GetComponent<AdServiceView>() is null)
            {
                SceneObject.AddComponent<AdServiceView>();
            }
        }
    }

    protected override void OnStarted()
    {
        // A copy on its way out must not open a second set of banner slots: its destroy only
        // lands at the end of the frame in which it starts.
        if (_duplicate)
        {
            return;
        }

        var settings = Settings;
        var bannerUnit = isTest ? settings.TestBannerUnitId : settings.BannerUnitId;
        bannerTopL = bannerUnit;
        bannerTopR = bannerUnit;
        bannerBottomL = bannerUnit;
        bannerBottomR = bannerUnit;
        interstitialID = isTest ? settings.TestInterstitialUnitId : settings.InterstitialUnitId;
        videoGameId = settings.VideoGameId;

        InitializeBannerNetwork();
        InitializeVideoNetwork();
        RequestInterstitial();
    }

    protected override void OnDestroyed()
    {
        if (_duplicate)
        {
            return;
        }

        // A facade that is gone must not leave its banners on screen.
        foreach (var view in new[] { bannerViewSmart, bannerViewTopLeft, bannerViewTopRight, bannerViewBottomLeft, bannerViewBottomRight, bannerViewTopLeftLarge, bannerViewTopRightLarge, bannerViewBottomLeftLarge, bannerViewBottomRightLarge })
        {
            view?.Destroy();
        }

        interstitial?.Destroy();
    }

    private void InitializeBannerNetwork()
    {
        var large = new AdSize(largeBannerWidth, largeBannerHeight);
        bannerViewSmart = Slot(bannerTopL, AdSize.Banner, AdPosition.Top);
        bannerViewTopLeft = Slot(bannerTopL, AdSize.Banner, AdPosition.TopLeft);
        bannerViewTopRight = Slot(bannerTopR, AdSize.Banner, AdPosition.TopRight);
        bannerViewBottomLeft = Slot(bannerBottomL, AdSize.Banner, AdPosition.BottomLeft);
        bannerViewBottomRight = Slot(bannerBottomR, AdSize.Banner, AdPosition.BottomRight);
        bannerViewTopLeftLarge = Slot(bannerTopL, large, AdPosition.TopLeft);
        bannerViewTopRightLarge = Slot(bannerTopR, large, AdPosition.TopRight);
        bannerViewBottomLeftLarge = Slot(bannerBottomL, large, AdPosition.BottomLeft);
        bannerViewBottomRightLarge = Slot(bannerBottomR, large, AdPosition.BottomRight);
        interstitial = Service.Banners.CreateInterstitial(interstitialID);
        interstitial.LoadAd(createAdRequest());
    }

    private BannerView Slot(string unitId, AdSize size, AdPosition position)
    {
        var view = Service.Banners.CreateBanner(unitId, size, position);
        view.LoadAd(createAdRequest());
        view.Hide();
        return view;
    }

    private void InitializeVideoNetwork() => Service.Video.Initialize(videoGameId, testMode: false);

    public AdRequest createAdRequest() => new();

    public void RequestInterstitial() => interstitial?.LoadAd(createAdRequest());

    /// <summary>Shows the interstitial if it has loaded; either way a new one is asked for.</summary>
    public void ShowInterstitial()
    {
        if (interstitial is not null && interstitial.IsLoaded())
        {
            interstitial.Show();
        }

        RequestInterstitial();
    }

    public void DestroyInterstitial()
    {
        interstitial?.Destroy();
        interstitial = null;
    }

    /// <summary>The interstitial first; without one the default video, ready or not.</summary>
    public void GamePlay()
    {
        if (interstitial is not null && interstitial.IsLoaded())
        {
            ShowInterstitial();
        }
        else
        {
            Service.Video.Show();
        }
    }

    /// <summary>The default video first; without one the interstitial.</summary>
    public void GamePlay1()
    {
        if (Service.Video.IsReady())
        {
            Service.Video.Show();
        }
        else
        {
            ShowInterstitial();
        }
    }

    public void Exit()
    {
        if (Service.Video.IsReady())
        {
            Service.Video.Show();
        }
    }

    public void ShowRewarded()
    {
        if (Service.Video.IsReady(RewardedPlacement))
        {
            Service.Video.Show(RewardedPlacement, RewardedVideoEvent);
        }
    }

    /// <summary>The rewarded video's result: a video watched to the end pays the slot stored under "RewardedIndex".</summary>
    public void RewardedVideoEvent(ShowResult result)
    {
        if (result != ShowResult.Finished)
        {
            return;
        }

        var store = Prefs.Store;
        if (store.readInt(PrefKeys.RewardedIndex) == 0)
        {
            CoinBalance.Add(RewardedCoins);
        }
        else if (store.readInt(PrefKeys.RewardedIndex) == 1)
        {
            GameManager.Live?.doubleCoinsOnRewardedAd();
        }
        else if (store.readInt(PrefKeys.RewardedIndex) == 2)
        {
            GameManager.Live?.lifeAfterLevelFailed();
        }
        else if (store.readInt(PrefKeys.RewardedIndex) == 3)
        {
            carRigidBody.Live?.RefilFuel();
        }
    }

    public void ShowBannerSmart() => bannerViewSmart?.Show();
    public void HideBannerSmart() => bannerViewSmart?.Hide();
    public void ShowBannerTopLeft() => bannerViewTopLeft?.Show();
    public void HideBannerTopLeft() => bannerViewTopLeft?.Hide();
    public void ShowBannerTopRight() => bannerViewTopRight?.Show();
    public void HideBannerTopRight() => bannerViewTopRight?.Hide();
    public void ShowBannerBottomLeft() => bannerViewBottomLeft?.Show();
    public void HideBannerBottomLeft() => bannerViewBottomLeft?.Hide();
    public void ShowBannerBottomRight() => bannerViewBottomRight?.Show();
    public void HideBannerBottomRight() => bannerViewBottomRight?.Hide();
    public void ShowBannerTopLeftLarge() => bannerViewTopLeftLarge?.Show();
    public void HideBannerTopLeftLarge() => bannerViewTopLeftLarge?.Hide();
    public void ShowBannerTopRightLarge() => bannerViewTopRightLarge?.Show();
    public void HideBannerTopRightLarge() => bannerViewTopRightLarge?.Hide();
    public void ShowBannerBottomLeftLarge() => bannerViewBottomLeftLarge?.Show();
    public void HideBannerBottomLeftLarge() => bannerViewBottomLeftLarge?.Hide();
    public void ShowBannerBottomRightLarge() => bannerViewBottomRightLarge?.Show();
    public void HideBannerBottomRightLarge() => bannerViewBottomRightLarge?.Hide();
}
