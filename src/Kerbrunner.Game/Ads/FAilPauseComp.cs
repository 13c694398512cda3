using Kerbrunner.Engine.Core;

namespace Kerbrunner.Game.Ads;

/// <summary>
/// On the level-failed and pause panels: the large bottom-left banner and an interstitial (or
/// else a video). It leaves the banner up when its panel closes; the pause panel's own
/// placement, a side panel or the loading screen takes it down.
/// </summary>
public sealed class FAilPauseComp : Component
{
    protected override void OnActivated()
    {
        AdsManager.Instance?.ShowBannerBottomLeftLarge();
        AdsManager.Instance?.GamePlay();
    }
}
