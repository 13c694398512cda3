using Kerbrunner.Engine.Core;

namespace Kerbrunner.Game.Ads;

/// <summary>On the pause panel: a video (or else the interstitial) and the large bottom-left banner while it is open.</summary>
public sealed class Pauseadds : Component
{
    protected override void OnActivated()
    {
        AdsManager.Instance?.GamePlay1();
        AdsManager.Instance?.ShowBannerBottomLeftLarge();
    }

    protected override void OnDeactivated() => AdsManager.Instance?.HideBannerBottomLeftLarge();
}
