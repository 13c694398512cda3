using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Timing;

namespace Kerbrunner.Packages.AdNetworks;

/// <summary>
/// Runs the ad service's clock from the frame loop in real time, late in the frame so that
/// everything the game asked for this frame is already there. Video results reach the game
/// from here, on the main thread.
/// </summary>
public sealed class AdServiceDriver : Component
{
    protected override void OnLateUpdate()
    {
        if (AdService.Current is not { } service || service.DrivenFrame == Time.FrameCount)
        {
            return;
        }

        service.DrivenFrame = Time.FrameCount;
        service.Advance(Time.UnscaledDeltaTime);
    }
}
