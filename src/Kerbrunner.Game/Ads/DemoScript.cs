/*
 * Passes each button press to the ads facade, looked up anew every time; without a facade the
 * press does nothing.
 */
using Kerbrunner.Engine.Core;

namespace Kerbrunner.Game.Ads;

/// <summary>Buttons for trying the ads out by hand.</summary>
public sealed class DemoScript : Component
{
    public void ShowInterstitial() => AdsManager.Instance?.ShowInterstitial();

    public void ShowBanner() => AdsManager.Instance?.ShowBannerTopLeft();

    /// <summary>
    /// Uses the top-right slot, a different corner from the small banner's top left.
    /// </summary>
    public void ShowBannerLarge() => AdsManager.Instance?.ShowBannerTopRightLarge();

    public void HideBanner() => AdsManager.Instance?.HideBannerTopLeft();

    public void HideBannerLarge() => AdsManager.Instance?.HideBannerTopRightLarge();
}
