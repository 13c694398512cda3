using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Input;
using Kerbrunner.Engine.Options;
using Kerbrunner.Engine.Timing;
using Kerbrunner.Engine.UI;

namespace Kerbrunner.Packages.Vehicles;

/// <summary>
/// Fades the on-screen driving controls (the <see cref="UiGroup"/> on its object) in and out by
/// <see cref="TouchControlsRule"/> and the player's <see cref="ControlOptions.TouchControls"/>.
/// Faded out they still take the keys and the gamepad (<see cref="OnScreenInput"/> presses them
/// as before) and, in "auto", a press of the mouse or a finger, which brings them back; with
/// "never" a press passes through them to the world. Which layout shows is not its business.
/// </summary>
public sealed class TouchControlsPresence : Component
{
    private readonly TouchControlsRule _rule = new();
    private InputDevice _device;

    /// <summary>Seconds of real time a fade takes.</summary>
    public float FadeSeconds { get; set; } = 0.25f;

    /// <summary>
    /// The controls whose press brings them back (the live layout's pedals, arrows and wheel, the
    /// dashboard's buttons): objects of these trees with a button or a wheel on them.
    /// </summary>
    public List<SceneObject> Watched { get; } = new();

    /// <summary>Whether the controls are on show (or fading in) now.</summary>
    public bool Shown { get; private set; }

    /// <summary>How opaque they are drawn now, 0 to 1.</summary>
    public float Alpha => GetComponent<UiGroup>()?.Alpha ?? 1f;

    protected override void OnActivated()
    {
        _device = Runtime.Controls.LastDevice;
        _rule.Begin(_device);
        Follow(snap: true);
    }

    protected override void OnUpdate()
    {
        var device = Runtime.Controls.LastDevice;
        if (device != _device)
        {
            _device = device;
            _rule.DeviceUsed(device);
        }

        var input = Runtime.Input;
        if (input.PointerPressed && input.Pointer is { } p && PressLandsOnControls(p))
        {
            _rule.PressedOnControls();
        }

        Follow(snap: false);
    }

    private void Follow(bool snap)
    {
        var mode = Runtime.Options.Get(ControlOptions.TouchControls);
        Shown = _rule.Shown(mode);
        if (GetComponent<UiGroup>() is not { } group)
        {
            return;
        }

        group.BlocksPointer = mode != TouchControlsRule.Never;
        var target = Shown ? 1f : 0f;
        var step = FadeSeconds > 0f ? Time.UnscaledDeltaTime / FadeSeconds : 1f;
        group.Alpha = snap ? target : MoveTowards(group.Alpha, target, step);
    }

    private bool PressLandsOnControls(System.Numerics.Vector2 p)
    {
        var ui = Runtime.Host.Ui;
        var world = Runtime.Host.World;
        foreach (var root in Watched)
        {
            if (root is { IsAlive: true, ActiveInHierarchy: true } && Lands(ui, world, root, p))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Lands(UiSystem ui, World world, SceneObject o, System.Numerics.Vector2 p)
    {
        if ((o.GetComponent<Button>() is not null || o.GetComponent<SteeringWheelControl>() is not null)
            && o.GetComponent<RectTransform>() is { } rt && rt.Rect.Contains(p))
        {
            return ui.PointerLandsOn(world, o, p);
        }

        foreach (var child in o.Children)
        {
            if (child.ActiveInHierarchy && Lands(ui, world, child, p))
            {
                return true;
            }
        }

        return false;
    }

    private static float MoveTowards(float from, float to, float step)
        => MathF.Abs(to - from) <= step ? to : from + (MathF.Sign(to - from) * step);
}
