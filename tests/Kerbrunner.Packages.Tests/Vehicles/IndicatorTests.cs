/*
 * Checks the blinking lamps, the relay's click and the dashboard's report against the indicator
 * state set on a scene's VehicleController. Lamps and dashboard report through static hooks, into
 * which the tests put a list's Add method to record the calls. Starting a new GameHost clears
 * those hooks, so they have to be set after the scene is built. From then on the tests advance
 * frames and compare what was recorded with the controller's timer or with a fixed list.
 */
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Scenes;
using Kerbrunner.Engine.UI;
using Kerbrunner.Packages.Vehicles;

namespace Kerbrunner.Packages.Tests.Vehicles;

public class IndicatorTests
{
    /// <summary>
    /// Pairs the four states with both sides. All lights either side, and Off neither.
    /// </summary>
    public static TheoryData<IndicatorState, IndicatorSide, bool> LampCases => new()
    {
        { IndicatorState.Left, IndicatorSide.Left, true },
        { IndicatorState.Left, IndicatorSide.Right, false },
        { IndicatorState.Right, IndicatorSide.Right, true },
        { IndicatorState.Right, IndicatorSide.Left, false },
        { IndicatorState.All, IndicatorSide.Left, true },
        { IndicatorState.All, IndicatorSide.Right, true },
        { IndicatorState.Off, IndicatorSide.Left, false },
        { IndicatorState.Off, IndicatorSide.Right, false },
    };

    [Theory]
    [MemberData(nameof(LampCases))]
    public void A_lamp_of_a_blinking_side_lights_and_reports_true_in_the_first_half_second_and_false_in_the_second(
        IndicatorState state, IndicatorSide side, bool blinks)
    {
        using var scene = new DriveScene();
        var image = SceneObject.Create("Lamp").AddComponent<Image>();
        var lamp = image.SceneObject.AddComponent<IndicatorLamp>(l => { l.Side = side; l.Vehicle = scene.Controller; l.Image = image; });
        var calls = new List<bool>();
        IndicatorLamp.LampReport = calls.Add;
        scene.Controller.Indicators = state;

        var litFrames = 0;
        var darkFrames = 0;
        for (var frame = 0; frame < 120; frame++)
        {
            // Emptied before each frame, so the comparison below demands exactly one report per
            // frame and not merely a correct latest value.
            calls.Clear();
            scene.Host.RunFrames(1);
            var firstHalf = scene.Controller.IndicatorTimer < 0.5f;
            if (blinks)
            {
                Assert.Equal(new[] { firstHalf }, calls);
                Assert.Equal(firstHalf, lamp.IsLit);
                Assert.Equal(firstHalf ? lamp.LitColor : lamp.DarkColor, image.Color);
            }
            else
            {
                // A side that does not blink stays silent: it does not report false.
                Assert.Empty(calls);
                Assert.False(lamp.IsLit);
            }

            if (firstHalf)
            {
                litFrames++;
            }
            else
            {
                darkFrames++;
            }
        }

        // A one-second blink, half lit: 60 frames of each over two seconds (none while off).
        if (state != IndicatorState.Off)
        {
            // Two frames of tolerance either way absorb the rounding at the half-second
            // boundaries.
            Assert.InRange(litFrames, 58, 62);
            Assert.InRange(darkFrames, 58, 62);
        }
    }

    [Fact]
    public void The_relay_clicks_on_and_off_once_each_per_blink()
    {
        using var scene = new DriveScene();
        scene.Host.RunFrames(1);
        var relay = scene.Controller.IndicatorAudio!;
        // Taken as a baseline, so anything played before the indicator is switched on does not
        // count.
        var starts = relay.PlayCount;
        scene.Controller.Indicators = IndicatorState.Right;
        // Stops just short of 3 s, where the next blink would add a seventh click.
        scene.Host.RunSeconds(2.9);

        // On at 0, 1 and 2 s, off at 0.5, 1.5 and 2.5 s.
        Assert.Equal(6, relay.PlayCount - starts);
    }

    public enum Panel
    {
        Complete,
        NoLeftImage,
        NoRightImage,
        Inactive,
    }

    /// <summary>
    /// The expected lists have three entries because the test runs three frames. Off still reports,
    /// with false, while a missing image or an inactive panel gives no report at all.
    /// </summary>
    public static TheoryData<Panel, IndicatorState, bool[]> DashboardCases => new()
    {
        { Panel.Complete, IndicatorState.Left, new[] { true, true, true } },
        { Panel.Complete, IndicatorState.All, new[] { true, true, true } },
        { Panel.Complete, IndicatorState.Off, new[] { false, false, false } },
        { Panel.NoLeftImage, IndicatorState.Left, Array.Empty<bool>() },
        { Panel.NoRightImage, IndicatorState.Right, Array.Empty<bool>() },
        { Panel.Inactive, IndicatorState.Left, Array.Empty<bool>() },
    };

    [Theory]
    [MemberData(nameof(DashboardCases))]
    public void The_dashboard_reports_every_frame_whether_any_indicator_is_on_once_it_has_both_images(Panel panel, IndicatorState state, bool[] expected)
    {
        using var scene = new DriveScene();
        var o = SceneObject.Create("Dashboard");
        var left = SceneObject.Create("Left", o).AddComponent<Image>();
        var right = SceneObject.Create("Right", o).AddComponent<Image>();
        o.AddComponent<Dashboard>(d =>
        {
            d.Vehicle = scene.Controller;
            d.LeftIndicatorImage = panel == Panel.NoLeftImage ? null : left;
            d.RightIndicatorImage = panel == Panel.NoRightImage ? null : right;
        });
        if (panel == Panel.Inactive)
        {
            // Deactivated only after the component is added and wired, so its inactivity is the
            // one reason for the silence.
            o.SetActive(false);
        }

        var reports = new List<bool>();
        Dashboard.IndicatorReport = reports.Add;
        scene.Controller.Indicators = state;
        scene.Host.RunFrames(3);

        Assert.Equal(expected, reports);
    }

    /// <summary>
    /// Gives the static members values other than their defaults, then builds a host with an empty
    /// scene. The assertions follow without a frame being run, so the reset has to happen during
    /// construction.
    /// </summary>
    [Fact]
    public void The_hooks_are_cleared_for_each_new_run()
    {
        Dashboard.IndicatorReport = _ => { };
        IndicatorLamp.LampReport = _ => { };
        DashboardButton.soundisplaying = true;
        VehicleController.ControllerType = OnScreenControllerType.SteeringWheel;

        using var host = new GameHost(new HostOptions { Scenes = new[] { new SceneSource("empty", static _ => { }) } });

        Assert.Null(Dashboard.IndicatorReport);
        Assert.Null(IndicatorLamp.LampReport);
        Assert.False(DashboardButton.soundisplaying);
        Assert.Equal(OnScreenControllerType.Buttons, VehicleController.ControllerType);
    }
}
