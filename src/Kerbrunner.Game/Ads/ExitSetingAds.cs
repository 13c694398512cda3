using Kerbrunner.Engine.Core;

namespace Kerbrunner.Game.Ads;

/// <summary>On the exit-confirmation and settings panels: the two bottom banners while the panel is open.</summary>
public sealed class ExitSetingAds : Component
{
    protected override void OnActivated()
    {
        AdsManager.Instance?.ShowBannerBottomLeft();
        AdsManager.Instance?.ShowBannerBottomRight();
    }

    protected override void OnDeactivated()
    {
        AdsManager.Instance?.HideBannerBottomLeft();
        AdsManager.Instance?.HideBannerBottomRight();
    }
}
