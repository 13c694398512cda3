#pragma warning disable IDE1006 // the facade's registration keeps its given name
using Kerbrunner.Engine;

namespace Kerbrunner.Game;

/// <summary>
/// The one entry point through which the game shows advertisements. Until the ad service is
/// wired every operation does nothing, which is also what the game does when an ad is not ready.
/// </summary>
public sealed class AdsManager : Component
{
    private static AdsManager? _instance;

    static AdsManager() => Statics.Register(static () => _instance = null);

    /// <summary>The registered facade, or the first one in the loaded world; null where there is none.</summary>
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

    public void ShowBannerSmart() { }
    public void HideBannerSmart() { }
    public void ShowBannerTopLeft() { }
    public void HideBannerTopLeft() { }
    public void ShowBannerTopRight() { }
    public void HideBannerTopRight() { }
    public void ShowBannerBottomLeft() { }
    public void HideBannerBottomLeft() { }
    public void ShowBannerBottomRight() { }
    public void HideBannerBottomRight() { }
    public void ShowBannerTopLeftLarge() { }
    public void HideBannerTopLeftLarge() { }
    public void ShowBannerTopRightLarge() { }
    public void HideBannerTopRightLarge() { }
    public void ShowBannerBottomLeftLarge() { }
    public void HideBannerBottomLeftLarge() { }
    public void ShowBannerBottomRightLarge() { }
    public void HideBannerBottomRightLarge() { }
    public void ShowInterstitial() { }
    public void GamePlay() { }
    public void GamePlay1() { }
    public void ShowRewarded() { }
}
