using System.Numerics;
using Kerbrunner.Engine.Audio;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Input;
using Kerbrunner.Engine.Options;
using Kerbrunner.Engine.Physics;
using Kerbrunner.Engine.Timing;

namespace Kerbrunner.Packages.Vehicles;

/// <summary>
/// The car controller of a drivable vehicle: reads the player's input (when its input switch is
/// on), drives the vehicle's rigid body, runs its turn indicators and its engine sound.
/// </summary>
/// <remarks>
/// The pedals and steering come from the <see cref="OnScreenInput"/> slots (which keys and pads
/// feed too); the horn (H), the handbrake (Space) and the indicators (Q left, E right, X all) are
/// read here (H, Q and E only while <see cref="SwitchKeys"/> is on). The brake held at a standstill engages reverse, and then the brake pedal drives
/// backwards while the accelerator brakes. Driving forces are worked out before every physics step
/// by <see cref="VehicleDynamics"/>; the rigid body's own drag still applies on top, as the game sets it.
/// </remarks>
public sealed class VehicleController : Component
{
    /// <summary>One blink of the indicators, on and off, in seconds.</summary>
    public const float IndicatorPeriod = 1f;

    /// <summary>A horn let go dies away over this long, as a real one does, instead of cutting off.</summary>
    public const float HornFadeOut = 0.08f;

    private VehicleSpec _model = VehicleSpec.Cab;
    private VehicleDynamics _dynamics = new(VehicleSpec.Cab);
    private DriverInput _input;
    private bool _indicatorLit;
    private AudioClip? _tick;
    private AudioClip? _tock;
    private OnScreenInput? _foundControls;
    private EngineSound _engineSound = new();

    /// <summary>The package's global choice of on-screen controller.</summary>
    public static OnScreenControllerType ControllerType { get; set; } = OnScreenControllerType.Buttons;

    private static VehicleController? _driven;

    static VehicleController() => Statics.Register(static () =>
    {
        ControllerType = OnScreenControllerType.Buttons;
        RoadGrip = 1f;
        _driven = null;
    });

    /// <summary>The grip of the roads the cars drive on, against dry asphalt (the season sets it).</summary>
    public static float RoadGrip { get; set; } = 1f;

    /// <summary>The player-input switch: while off, the vehicle ignores the controls and rolls to a stop.</summary>
    public bool PlayerInput { get; set; } = true;

    /// <summary>Engine-sound pitch at idle and at full revs.</summary>
    public float MinEnginePitch { get; set; } = 0.65f;

    public float MaxEnginePitch { get; set; } = 1.65f;

    /// <summary>Engine-sound volume at idle and at full throttle.</summary>
    public float MinEngineVolume { get; set; } = 0.05f;

    public float MaxEngineVolume { get; set; } = 0.6f;

    /// <summary>Which indicators blink.</summary>
    public IndicatorState Indicators { get; set; }

    /// <summary>
    /// H sounds the horn and Q / E switch the indicators. A game whose dashboard buttons carry
    /// those keys turns this off, so that a key does what a press of its button does, once.
    /// </summary>
    public bool SwitchKeys { get; set; } = true;

    /// <summary>Seconds into the current blink period (0 to 1); lamps are lit during the first half.</summary>
    public float IndicatorTimer { get; set; }

    /// <summary>
    /// The vehicle being driven: the first live controller, remembered until it stops being live
    /// (a scene holds several drivable vehicles, all but the chosen one switched off).
    /// </summary>
    public static VehicleController? Driven
    {
        get
        {
            if (_driven is { IsLive: true })
            {
                return _driven;
            }

            _driven = null;
            foreach (var c in Runtime.Host.Components.Live<VehicleController>())
            {
                if (c.IsLive)
                {
                    _driven = c;
                    break;
                }
            }

            return _driven;
        }
    }

    public RigidBody? Body => SceneObject is null ? null : GetComponent<RigidBody>();

    /// <summary>The vehicle's figures; setting them gives the body its mass and the engine its gears.</summary>
    public VehicleSpec Model
    {
        get => _model;
        set
        {
            _model = value ?? throw new ArgumentNullException(nameof(value));
            _dynamics = new VehicleDynamics(value);
            ApplyModelToBody();
        }
    }

    /// <summary>The controls read; when unset, the first live <see cref="OnScreenInput"/> in the world.</summary>
    public OnScreenInput? Controls { get; set; }

    public AudioSource? EngineAudio { get; set; }

    public AudioSource? HornAudio { get; set; }

    public AudioSource? IndicatorAudio { get; set; }

    /// <summary>
    /// Whether the relay ticks through <see cref="IndicatorAudio"/>; a game that plays an
    /// indicator sound of its own turns it off while that plays, so one tick is heard, not two.
    /// </summary>
    public bool RelaySound { get; set; } = true;

    // ---- read-outs for the HUD ----

    /// <summary>Speed along the car's heading, in km/h (never negative; see <see cref="IsReversing"/>).</summary>
    public float SpeedKmh => MathF.Abs(_dynamics.ForwardSpeed) * 3.6f;

    /// <summary>Signed speed along the car's heading in m/s (negative when rolling backwards).</summary>
    public float ForwardSpeed => _dynamics.ForwardSpeed;

    /// <summary>1 to 5 forward, -1 reverse.</summary>
    public int Gear => _dynamics.Drivetrain.Gear;

    public string GearLabel => Gear < 0 ? "R" : Gear.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Engine revs from idle (0) to the redline (1).</summary>
    public float Rpm => _dynamics.Drivetrain.RpmFraction;

    /// <summary>How far the driving pedal is down, 0 to 1 (the brake pedal when reversing).</summary>
    public float Throttle => _dynamics.Throttle;

    /// <summary>Steering applied, -1 (left) to 1 (right).</summary>
    public float Steering => _dynamics.Steering;

    public bool IsReversing => _dynamics.Reversing;

    public bool HornHeld => _input.Horn;

    /// <summary>True during the lit half of a blink while any indicator is on.</summary>
    public bool IndicatorLit => Indicators != IndicatorState.Off && IndicatorTimer < IndicatorPeriod / 2f;

    /// <summary>
    /// What an indicator switch does: a side's switch turns that side on (from anything else) or
    /// off again; the hazard switch turns all on or off. Returns the new state.
    /// </summary>
    public IndicatorState ToggleIndicator(IndicatorState which)
    {
        Indicators = which == IndicatorState.Off || Indicators == which ? IndicatorState.Off : which;
        return Indicators;
    }

    protected override void OnStarted()
    {
        ApplyModelToBody();
        EngineAudio ??= SceneObject.AddComponent<AudioSource>();
        IndicatorAudio ??= SceneObject.AddComponent<AudioSource>();
        EngineAudio.Clip ??= VehicleSounds.Engine();
        EngineAudio.Loop = true;
        if (SwitchKeys)
        {
            // The horn key is read here only when the game has no horn of its own.
            HornAudio ??= SceneObject.AddComponent<AudioSource>();
            HornAudio.Clip ??= VehicleSounds.Horn();
            HornAudio.Loop = true;
            HornAudio.FadeOut = HornFadeOut;
        }

        _tick = VehicleSounds.Tick();
        _tock = VehicleSounds.Tock();
        IndicatorAudio.Clip ??= _tick;
        UpdateEngineSound();
    }

    protected override void OnUpdate()
    {
        _input = ReadInput();
        AdvanceIndicators(Time.DeltaTime);
        UpdateEngineSound();
        UpdateHorn();
    }

    protected override void OnFixedUpdate()
    {
        if (Body is { IsLive: true } body)
        {
            _dynamics.RoadGrip = RoadGrip;
            _dynamics.Step(body, _input, Time.DeltaTime);
        }
    }

    protected override void OnDeactivated()
    {
        HornAudio?.Stop();
        EngineAudio?.Stop();
    }

    private DriverInput ReadInput()
    {
        if (!PlayerInput)
        {
            // Hands off: no pedals, a gentle brake until the car stands.
            return new DriverInput(0f, 0f, 0f, 0.3f, false);
        }

        var controls = Controls is { IsAlive: true } c ? c : FoundControls();
        var keys = Runtime.Controls;
        if (SwitchKeys && keys.Pressed(InputAction.IndicatorLeft))
        {
            SwitchIndicator(DashboardButtonKind.LeftIndicator);
        }

        if (SwitchKeys && keys.Pressed(InputAction.IndicatorRight))
        {
            SwitchIndicator(DashboardButtonKind.RightIndicator);
        }

        if (keys.Pressed(InputAction.Hazard))
        {
            SwitchIndicator(DashboardButtonKind.Hazard);
        }

        var live = controls is { IsLive: true };
        var sensitivity = Runtime.Options.Get(ControlOptions.SteeringSensitivity);
        var steering = live ? controls!.SteeringValue : 0f;
        steering = MathF.Sign(steering) * MathF.Pow(Math.Clamp(MathF.Abs(steering), 0f, 1f), 1f / sensitivity);
        _dynamics.SteeringRate = sensitivity;
        _dynamics.StabilityAssist = Runtime.Options.Get(ControlOptions.StabilityAssist);
        return new DriverInput(
            live ? controls!.AcceleratorValue : 0f,
            live ? controls!.BrakeValue : 0f,
            steering,
            keys.Value(InputAction.Handbrake),
            SwitchKeys && keys.Held(InputAction.Horn));
    }

    private OnScreenInput? FoundControls()
    {
        if (_foundControls is not { IsAlive: true })
        {
            _foundControls = SceneObject.FindComponent<OnScreenInput>();
        }

        return _foundControls;
    }

    /// <summary>A key works the dashboard's switch when there is one, so its press rules hold for keys too.</summary>
    private void SwitchIndicator(DashboardButtonKind kind)
    {
        foreach (var button in Runtime.Host.Components.Live<DashboardButton>())
        {
            if (button.IsLive && button.Kind == kind && (button.Vehicle is null || button.Vehicle == this))
            {
                button.Switch();
                return;
            }
        }

        ToggleIndicator(DashboardButton.StateOf(kind));
    }

    private void AdvanceIndicators(float dt)
    {
        if (Indicators == IndicatorState.Off)
        {
            IndicatorTimer = 0f;
            _indicatorLit = false;
            return;
        }

        IndicatorTimer += dt;
        while (IndicatorTimer >= IndicatorPeriod)
        {
            IndicatorTimer -= IndicatorPeriod;
        }

        var lit = IndicatorLit;
        if (lit != _indicatorLit && RelaySound && IndicatorAudio is { } relay)
        {
            // The relay clicks on at the start of each lit half and off at the start of each dark one.
            relay.Clip = lit ? _tick : _tock;
            relay.Loop = false;
            relay.Play();
        }

        _indicatorLit = lit;
    }

    private void UpdateEngineSound()
    {
        if (EngineAudio is { } engine)
        {
            _engineSound.Update(engine, this, Time.DeltaTime);
        }
    }

    private void UpdateHorn()
    {
        if (HornAudio is not { } horn)
        {
            return;
        }

        if (_input.Horn && !horn.IsPlaying)
        {
            horn.Play();
        }
        else if (!_input.Horn && horn.IsPlaying)
        {
            horn.Stop();
        }
    }

    protected override void OnDestroyed()
    {
        // Remembered past its scene, the driven vehicle would keep that whole scene in memory.
        if (_driven == this)
        {
            _driven = null;
        }
    }

    protected override void OnCloned()
    {
        // A copied car gets its own engine and gearbox state.
        _dynamics = new VehicleDynamics(_model);
        _engineSound = new EngineSound();
        _foundControls = null;
        _indicatorLit = false;
    }

    private void ApplyModelToBody()
    {
        if (Body is { } body)
        {
            body.Mass = _model.Mass;
            body.MaxSpeed = MathF.Max(body.MaxSpeed, _model.TopSpeed * 1.25f);
        }
    }
}
