using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Sequences;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.State;
using Kerbrunner.Packages.AdNetworks;

namespace Kerbrunner.Game.Ads;

/// <summary>
/// Behind every button that offers a reward for a video. The buttons become pressable once the
/// placement is ready and stay so; a press stores its reward slot and asks for the video, and
/// the facade pays that slot when the video has been watched to the end.
/// </summary>
public sealed class RewardedAdButton : Component
{
    /// <summary>The placement whose readiness enables the buttons (the facade always plays "rewardedVideo").</summary>
    public string zoneId = VideoNetwork.RewardedPlacement;

    /// <summary>The reward buttons; their starting state comes from the scene.</summary>
    public SceneObject[] rewardedButton = Array.Empty<SceneObject>();

    /// <summary>Shown for 2 seconds after a press.</summary>
    public SceneObject? WaitForAdpanel;

    protected override void OnUpdate()
    {
        if (AdService.Current is not { } service || !service.Video.IsReady(zoneId))
        {
            return;
        }

        foreach (var entry in rewardedButton)
        {
            if (entry?.GetComponent<Button>() is { } button)
            {
                button.Interactable = true;
            }
        }
    }

    /// <summary>Bound to each reward button with its slot of "RewardedIndex".</summary>
    public void showRewarded(int rewardedIndex)
    {
        StartSequence(WaitPanel());
        Prefs.Store.writeInt(PrefKeys.RewardedIndex, rewardedIndex);
        AdsManager.Instance?.ShowRewarded();
    }

    private IEnumerator<Wait> WaitPanel()
    {
        WaitForAdpanel?.SetActive(true);
        yield return Wait.Seconds(2);
        WaitForAdpanel?.SetActive(false);
    }
}
