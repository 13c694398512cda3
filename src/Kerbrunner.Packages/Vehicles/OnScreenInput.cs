using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Input;
using Kerbrunner.Engine.Timing;
using Kerbrunner.Engine.UI;

namespace Kerbrunner.Packages.Vehicles;

/// <summary>
/// The on-screen driving controls' slots: the controls assigned to accelerate, brake, steer left,
/// steer right and the steering wheel. Keyboard and gamepad feed the same slots: a key or trigger
/// presses the slot's button (and lets it go), so whatever is bound to that button runs the same
/// whichever device pressed it. <see cref="VehicleController.ControllerType"/> decides which
/// steering is read: the two arrow buttons or the wheel.
/// </summary>
/// <remarks>
/// Keys: W or Up accelerate, S or Down brake and reverse, A/D or Left/Right steer. Gamepad: the
/// right trigger accelerates, the left trigger brakes, the left stick steers. While these controls
/// are live the arrow keys drive instead of moving the UI focus. A key or stick reaches a control
/// only where a click would: under a panel's shade (the fuel panel, the pause panel) it presses
/// nothing until it is let go and pressed again with the control in the open.
/// </remarks>
public sealed class OnScreenInput : Component
{
    private const float PressAt = 0.5f;
    private const float ReleaseBelow = 0.3f;
    private const float StickDeadZone = 0.15f;

    /// <summary>A trigger presses its pedal from this far down, and lets go below the lower figure.</summary>
    private const float TriggerPressAt = 0.08f;
    private const float TriggerReleaseBelow = 0.04f;

    /// <summary>Seconds a key takes to bring its pedal all the way down.</summary>
    public const float KeyRampSeconds = 0.25f;

    private Feed _accelerator = new();
    private Feed _brake = new();
    private Feed _steerRight = new();
    private Feed _steerLeft = new();
    private bool _wheelSteering;
    private bool _wheelReached;
    private float _acceleratorKey;
    private float _brakeKey;
    private float _acceleratorPad;
    private float _brakePad;
    private float _stick;

    public SceneObject? Accelerator { get; set; }

    public SceneObject? Brake { get; set; }

    public SceneObject? SteerRight { get; set; }

    public SceneObject? SteerLeft { get; set; }

    public SceneObject? SteeringWheel { get; set; }

    public bool AcceleratorHeld => Held(Accelerator);

    public bool BrakeHeld => Held(Brake);

    /// <summary>
    /// How far the accelerator is down, 0 to 1, while its slot is held: the trigger's own travel,
    /// a key's ramp, or all the way for a finger or a click.
    /// </summary>
    public float AcceleratorValue => PedalValue(Accelerator, _acceleratorPad, _acceleratorKey);

    public float BrakeValue => PedalValue(Brake, _brakePad, _brakeKey);

    /// <summary>Steering from -1 to 1 as the stick gives it, past its dead zone; otherwise as <see cref="Steering"/>.</summary>
    public float SteeringValue => VehicleController.ControllerType != OnScreenControllerType.SteeringWheel && MathF.Abs(_stick) > StickDeadZone
        ? MathF.Sign(_stick) * Math.Clamp((MathF.Abs(_stick) - StickDeadZone) / (1f - StickDeadZone), 0f, 1f)
        : Steering;

    /// <summary>Steering from -1 (left) to 1 (right), from the arrow buttons or the wheel as the controller type says.</summary>
    public float Steering => VehicleController.ControllerType == OnScreenControllerType.SteeringWheel
        ? Wheel is { IsLive: true } wheel ? wheel.Value : 0f
        : (Held(SteerRight) ? 1f : 0f) - (Held(SteerLeft) ? 1f : 0f);

    public SteeringWheelControl? Wheel => SteeringWheel is { IsAlive: true } o ? o.GetComponent<SteeringWheelControl>() : null;

    protected override void OnActivated() => Runtime.Host.Ui.ArrowNavigation = false;

    protected override void OnDeactivated()
    {
        Runtime.Host.Ui.ArrowNavigation = true;
        foreach (var (feed, slot) in Slots())
        {
            feed.Set(slot, false);
        }
    }

    protected override void OnUpdate()
    {
        var controls = Runtime.Controls;
        var stick = controls.PadValue(InputAction.SteerRight) - controls.PadValue(InputAction.SteerLeft);
        _stick = stick;
        var dt = Time.DeltaTime;
        _acceleratorPad = controls.PadValue(InputAction.Accelerate);
        _brakePad = controls.PadValue(InputAction.Brake);
        _acceleratorKey = Ramp(_acceleratorKey, controls.KeyHeld(InputAction.Accelerate), dt);
        _brakeKey = Ramp(_brakeKey, controls.KeyHeld(InputAction.Brake), dt);
        _accelerator.Set(Accelerator, controls.KeyHeld(InputAction.Accelerate) || Pedal(_acceleratorPad, _accelerator));
        _brake.Set(Brake, controls.KeyHeld(InputAction.Brake) || Pedal(_brakePad, _brake));

        var right = controls.KeyHeld(InputAction.SteerRight);
        var left = controls.KeyHeld(InputAction.SteerLeft);
        if (VehicleController.ControllerType == OnScreenControllerType.SteeringWheel)
        {
            _steerRight.Set(SteerRight, false);
            _steerLeft.Set(SteerLeft, false);
            var steering = MathF.Abs(stick) > StickDeadZone || right != left;
            if (steering && !_wheelSteering)
            {
                // Asked once a turn of the wheel, when the keys or the stick start steering.
                _wheelReached = SteeringWheel is { IsAlive: true } o && Reaches(o);
            }

            _wheelSteering = steering;
            if (steering && _wheelReached && Wheel is { IsLive: true } wheel)
            {
                if (MathF.Abs(stick) > StickDeadZone)
                {
                    wheel.Drive(stick, analog: true);
                }
                else
                {
                    wheel.Drive(right ? 1f : -1f);
                }
            }

            return;
        }

        _steerRight.Set(SteerRight, right || Trigger(stick, _steerRight));
        _steerLeft.Set(SteerLeft, left || Trigger(-stick, _steerLeft));
    }

    protected override void OnCloned()
    {
        // A copy presses nothing yet.
        _accelerator = new Feed();
        _brake = new Feed();
        _steerRight = new Feed();
        _steerLeft = new Feed();
        _wheelSteering = false;
        _acceleratorKey = 0f;
        _brakeKey = 0f;
        _acceleratorPad = 0f;
        _brakePad = 0f;
        _stick = 0f;
    }

    private static bool Held(SceneObject? slot) => ButtonOf(slot) is { IsHeld: true };

    private static bool Reaches(SceneObject control) => Runtime.Host.Ui.Reaches(Runtime.Host.World, control);

    private static Button? ButtonOf(SceneObject? slot) => slot is { IsAlive: true } o ? o.GetComponent<Button>() : null;

    /// <summary>An analog axis as a held button, with a gap between pressing and letting go so it does not chatter.</summary>
    private static bool Trigger(float value, Feed feed) => value >= (feed.Owned ? ReleaseBelow : PressAt);

    /// <summary>A trigger presses its pedal's slot as soon as it is pressed at all (the pedal's value is the trigger's travel).</summary>
    private static bool Pedal(float value, Feed feed) => value >= (feed.Owned ? TriggerReleaseBelow : TriggerPressAt);

    private static float Ramp(float value, bool held, float dt) => held ? MathF.Min(1f, value + (dt / KeyRampSeconds)) : 0f;

    /// <summary>A pedal slot's travel: nothing unless its button is held; then a key's ramp, else the trigger's travel, else full (a finger).</summary>
    private static float PedalValue(SceneObject? slot, float pad, float key)
    {
        if (!Held(slot))
        {
            return 0f;
        }

        if (key > 0f)
        {
            return MathF.Max(key, pad);
        }

        return pad >= TriggerReleaseBelow ? pad : 1f;
    }

    private IEnumerable<(Feed Feed, SceneObject? Slot)> Slots()
    {
        yield return (_accelerator, Accelerator);
        yield return (_brake, Brake);
        yield return (_steerRight, SteerRight);
        yield return (_steerLeft, SteerLeft);
    }

    /// <summary>
    /// A slot as keys and pads hold it. It presses the slot's button when they start holding it,
    /// if a click could reach the button then, lets go when a panel comes over the button, and
    /// lets go only of a press it made itself, so a finger on the same button is not cut off.
    /// </summary>
    private sealed class Feed
    {
        private Button? _pressed;
        private bool _refused;

        public bool Owned => _pressed is not null;

        public void Set(SceneObject? slot, bool held)
        {
            var button = ButtonOf(slot);
            if (_pressed is not null && (!held || _pressed != button))
            {
                var was = _pressed;
                _pressed = null;
                if (was.IsHeld)
                {
                    was.Release(click: false);
                }
            }

            if (!held)
            {
                _refused = false;
                return;
            }

            if (_pressed is not null && !Reaches(_pressed.SceneObject))
            {
                // A panel opened over the control (the pause panel): let go, as a finger lifts to
                // press pause, so that a key still held neither drives nor burns fuel behind it.
                var was = _pressed;
                _pressed = null;
                _refused = true;
                if (was.IsHeld)
                {
                    was.Release(click: false);
                }

                return;
            }

            if (_pressed is null && !_refused && button is { CanPress: true, IsHeld: false })
            {
                if (!Reaches(button.SceneObject))
                {
                    // Like a finger on a panel's shade: nothing until the key is let go.
                    _refused = true;
                    return;
                }

                button.Press();
                _pressed = button;
            }
        }
    }
}
