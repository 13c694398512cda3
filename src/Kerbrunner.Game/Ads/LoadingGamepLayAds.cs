using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Sequences;

namespace Kerbrunner.Game.Ads;

/// <summary>
/// On the loading screen before the gameplay scene: the bottom banners at once, the top ones
/// 0.2 seconds later unless the screen has closed by then; all four go when it closes.
/// </summary>
public sealed class LoadingGamepLayAds : Component
{
    protected override void OnActivated()
    {
        StartSequence(TopBanners());
        AdsManager.Instance?.ShowBannerBottomLeft();
        AdsManager.Instance?.ShowBannerBottomRight();
    }

    protected override void OnDeactivated()
    {
        AdsManager.Instance?.HideBannerTopLeft();
        AdsManager.Instance?.HideBannerTopRight();
        AdsManager.Instance?.HideBannerBottomLeft();
        AdsManager.Instance?.HideBannerBottomRight();
    }

    private IEnumerator<Wait> TopBanners()
    {
        yield return Wait.Seconds(0.2);
        AdsManager.Instance?.ShowBannerTopLeft();
        AdsManager.Instance?.ShowBannerTopRight();
    }
}
