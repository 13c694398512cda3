/*
 * Takes one level through five pauses and checks that the ad service counts a single full-screen
 * ad over all of them. Each round opens the pause panel, clears any overlay, resumes by the button
 * and lets the level run on.
 */
using Kerbrunner.App.Tests.Reliability;
using Kerbrunner.Content;
using Kerbrunner.Packages.AdNetworks;

namespace Kerbrunner.App.Tests.Flow;

/// <summary>The gap between full-screen ads over a real level, with the ad service's real delays.</summary>
public sealed class AdGapTests
{
    [Fact]
    public void Five_pauses_in_two_minutes_show_one_full_screen_ad_and_each_pause_panel_still_opens_and_closes()
    {
        using var flow = new FlowRun(0, ads: "normal");
        flow.Run.Start(GameScenes.Gameplay);
        WholeGame.StartLevel(flow.Run);
        flow.Run.Script("seconds 4"); // the default video becomes ready
        var service = AdService.Current!;

        for (var pause = 0; pause < 5; pause++)
        {
            flow.Run.Script("""
                key Escape
                expect.active Canvas/Pause true
                seconds 2.5
                """);
            // Closed before the resume click, so that an ad that came up during the 2.5 s is gone
            // by then.
            service.CloseOverlay();
            flow.Run.Script("""
                click @onResumeButtonClick
                seconds 18
                """);
            Assert.Null(service.Overlay);
        }

        // The scripted waits come to 4 + 5 × (2.5 + 18) = 106.5 s, under the 120 s limit.
        Assert.True(service.Now < 120, $"the five pauses took {service.Now:0} s");
        Assert.Equal(1, service.InterstitialsShown + service.VideosShown);
    }
}
