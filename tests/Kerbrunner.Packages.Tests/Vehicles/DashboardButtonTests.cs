/*
 * Checks how the dashboard's indicator switches change the vehicle's indicators and the static
 * flag soundisplaying, whether they are clicked or worked by key. A table gives the state before,
 * the switch used and the state after, and each row runs once per route in its own DriveScene. The
 * flag is shared by all buttons and outlives a scene, so each test sets it explicitly. A separate
 * test covers the clearing of the flag when a button starts.
 */
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Input;
using Kerbrunner.Engine.UI;
using Kerbrunner.Packages.Vehicles;

namespace Kerbrunner.Packages.Tests.Vehicles;

public class DashboardButtonTests
{
    public enum Via
    {
        Click,
        Key,
    }

    /// <summary>Before, the switch pressed, the flag before; the indicators after and the flag after.</summary>
    public static TheoryData<IndicatorState, DashboardButtonKind, bool, IndicatorState, bool> Presses => new()
    {
        { IndicatorState.Off, DashboardButtonKind.LeftIndicator, false, IndicatorState.Left, true },
        { IndicatorState.Right, DashboardButtonKind.LeftIndicator, false, IndicatorState.Left, true },
        { IndicatorState.All, DashboardButtonKind.LeftIndicator, false, IndicatorState.Left, true },
        { IndicatorState.Left, DashboardButtonKind.LeftIndicator, true, IndicatorState.Off, true },
        { IndicatorState.Left, DashboardButtonKind.LeftIndicator, false, IndicatorState.Off, false },
        { IndicatorState.Off, DashboardButtonKind.RightIndicator, false, IndicatorState.Right, false },
        { IndicatorState.Left, DashboardButtonKind.RightIndicator, true, IndicatorState.Right, true },
        { IndicatorState.Off, DashboardButtonKind.Hazard, false, IndicatorState.All, false },
        { IndicatorState.All, DashboardButtonKind.Hazard, true, IndicatorState.Off, true },
    };

    /// <summary>
    /// Rows that switch the left indicator off appear with the flag both set and clear, and it
    /// keeps its value in each. For example, Left pressed again with the flag true gives Off and
    /// true.
    /// </summary>
    [Theory]
    [MemberData(nameof(Presses))]
    public void A_switch_toggles_its_indicator_and_only_turning_the_left_one_on_sets_soundisplaying(
        IndicatorState before, DashboardButtonKind kind, bool flagBefore, IndicatorState after, bool flagAfter)
    {
        // Each route gets a new scene, because the first press has already changed the indicators.
        foreach (var via in Enum.GetValues<Via>())
        {
            using var scene = new DriveScene();
            // All the switches are present at once, each on its own object, so a key press also
            // has to reach the right one and leave the others alone.
            var buttons = Enum.GetValues<DashboardButtonKind>().ToDictionary(k => k, k =>
            {
                var o = SceneObject.Create(k.ToString());
                o.AddComponent<Button>();
                return o.AddComponent<DashboardButton>(d => { d.Kind = k; d.Vehicle = scene.Controller; });
            });
            scene.Host.RunFrames(1);
            // The starting state is set after the first frame, because the buttons clear the flag
            // when they start and would wipe a value set earlier.
            scene.Controller.Indicators = before;
            DashboardButton.soundisplaying = flagBefore;

            if (via == Via.Click)
            {
                Assert.True(buttons[kind].GetComponent<Button>()!.Click());
                scene.Host.RunFrames(1);
            }
            else
            {
                scene.Input.Keys.Add(kind switch
                {
                    DashboardButtonKind.LeftIndicator => Key.Q,
                    DashboardButtonKind.RightIndicator => Key.E,
                    _ => Key.X,
                });
                // The key is still down when the result is read, so the state must be that of a
                // single press even while it is held.
                scene.Host.RunFrames(3);
            }

            Assert.Equal(after, scene.Controller.Indicators);
            Assert.Equal(flagAfter, DashboardButton.soundisplaying);
        }
    }

    [Fact]
    public void Every_dashboard_button_clears_soundisplaying_when_it_starts()
    {
        using var scene = new DriveScene();
        DashboardButton.soundisplaying = true;
        SceneObject.Create("Hazard").AddComponent<DashboardButton>(d => d.Kind = DashboardButtonKind.Hazard);
        // Adding the component does not clear the flag yet; that happens when the button starts,
        // in the frame run next. This button has neither a Button nor a vehicle, and is not the
        // left switch.
        Assert.True(DashboardButton.soundisplaying);

        scene.Host.RunFrames(1);

        Assert.False(DashboardButton.soundisplaying);
    }
}
