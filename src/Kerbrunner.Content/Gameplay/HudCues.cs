using Kerbrunner.Content.Art;
using Kerbrunner.Content.Ui;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Options;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.Timing;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.Play;
using Kerbrunner.Game.Vehicle;

namespace Kerbrunner.Content.Gameplay;

/// <summary>
/// The colour-blind cues of the HUD (the Accessibility page's switch): shapes that say what the
/// fuel gauge's and the timer's colours say. The gauge gets a striped band and marks where it
/// turns yellow and red, and a warning sign beside it once it is in the red (blinking from the
/// low-fuel warning on); the timer gets an hourglass and a pulsing outline once it turns red.
/// </summary>
public sealed class HudCues : Component
{
    /// <summary>The gauge turns red here (percent of a tank) and the low-fuel warning comes here.</summary>
    public const float RedFuel = 30f;

    public const float WarningFuel = 25f;

    /// <summary>The timer turns red with this many seconds left.</summary>
    public const float RedSeconds = 20f;

    public SceneObject? FuelMarks { get; set; }

    public SceneObject? FuelWarning { get; set; }

    public SceneObject? TimerIcon { get; set; }

    public Image? TimerOutline { get; set; }

    /// <summary>Shows the cues that apply now; all of them hidden while the option is off.</summary>
    protected override void OnUpdate()
    {
        var on = Runtime.Options.Get(AccessibilityOptions.ColourCues);
        var blink = (Time.RealSeconds % 0.8) < 0.5;
        var fuel = carRigidBody.Live?.currentamount ?? 100f;
        FuelMarks?.SetActive(on);
        FuelWarning?.SetActive(on && fuel <= RedFuel && (fuel > WarningFuel || blink));

        var left = TimeManager.Live?.totalTime ?? float.MaxValue;
        var hurry = on && left <= RedSeconds;
        TimerIcon?.SetActive(hurry);
        if (TimerOutline is not null)
        {
            TimerOutline.SceneObject.SetActive(hurry);
            var pulse = 0.5f + (0.5f * MathF.Sin((float)(Time.RealSeconds * Math.PI * 2.5)));
            TimerOutline.Color = new Color(1f, 1f, 1f, 0.35f + (0.65f * pulse));
        }
    }

    /// <summary>Adds the cues to the timer's pill and the fuel gauge's pill (its track, 170 wide at 135 from its left, 18 high).</summary>
    internal static void Build(UiKit ui, SceneObject timerPill, SceneObject fuelPill)
    {
        var cues = new HudCues();

        // The low band, striped, over the gauge; and the marks where yellow and red begin.
        var marks = ui.Group(fuelPill, "Cues", UiKit.At(0f, 0.5f, 135, 0, 170, 18), active: false);
        ui.Picture(marks, "LowBand", UiKit.At(0f, 0.5f, 170 * RedFuel / 200f, 0, 170 * RedFuel / 100f, 18), CueIcons.Stripes, new Color(0f, 0f, 0f, 0.55f));
        foreach (var (name, at) in new[] { ("RedMark", RedFuel), ("YellowMark", 60f) })
        {
            ui.Box(marks, name, UiKit.At(0f, 0.5f, 170 * at / 100f, 0, 3, 26), Theme.Text, 1f).GetComponent<Image>()!.RaycastTarget = false;
        }

        cues.FuelMarks = marks;
        cues.FuelWarning = ui.Picture(fuelPill, "LowFuelSign", UiKit.At(1f, 0.5f, 24, 0, 38, 38), CueIcons.Warning, Theme.Yellow, active: false);

        cues.TimerIcon = ui.Picture(timerPill, "Hourglass", UiKit.At(0f, 0.5f, 34, 0, 34, 34), CueIcons.Hourglass, Theme.Text, active: false);
        var outline = ui.Picture(timerPill, "Outline", UiKit.Center(0, 0, CueIcons.OutlineWidth, CueIcons.OutlineHeight), CueIcons.PillOutline, Color.White, active: false);
        cues.TimerOutline = outline.GetComponent<Image>();
        ui.Builder.Add(timerPill, cues);
    }
}
