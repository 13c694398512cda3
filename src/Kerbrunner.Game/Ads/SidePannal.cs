using Kerbrunner.Engine.Core;

namespace Kerbrunner.Game.Ads;

/// <summary>On the side panels: the large bottom-left banner while the panel is open.</summary>
public sealed class SidePannal : Component
{
    protected override void OnActivated() => AdsManager.Instance?.ShowBannerBottomLeftLarge();

    protected override void OnDeactivated() => AdsManager.Instance?.HideBannerBottomLeftLarge();
}
