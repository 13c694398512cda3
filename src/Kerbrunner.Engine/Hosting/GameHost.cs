using Kerbrunner.Engine.Audio;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Input;
using Kerbrunner.Engine.Options;
using Kerbrunner.Engine.Physics;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.Scenes;
using Kerbrunner.Engine.Sequences;
using Kerbrunner.Engine.Services;
using Kerbrunner.Engine.Storage;
using Kerbrunner.Engine.Timing;
using Kerbrunner.Engine.UI;

namespace Kerbrunner.Engine.Hosting;

/// <summary>
/// The frame loop, the same for a window and for headless runs. Each frame, in order:
/// <list type="number">
/// <item>Poll input (window or script), then <see cref="AfterInput"/> (input held by a script, the soak run or the bench),
///   then the <see cref="Controls"/> note the device the player used.</item>
/// <item>Apply a scene change requested during the previous frame.</item>
/// <item>Physics in fixed steps of 1/60 s of scaled time (at most 5 steps a frame, the frame time
///   clamped); before each step the fixed hooks, after each step the trigger enter / stay / leave callbacks.</item>
/// <item>Pending start hooks, UI events (clicks, drags, typing), then every live component's
///   per-frame hook, in creation order.</item>
/// <item>Timed sequences whose wait has elapsed resume.</item>
/// <item>Late per-frame hooks (cameras follow their targets).</item>
/// <item>Deferred destroys are applied.</item>
/// <item>Draw (3D world, then UI, then overlays such as ads), then audio update; a window's close
///   button asks to quit.</item>
/// <item>Store writes the disk refused are retried, once a second while any is waiting, and the
///   notice that progress cannot be saved is held up or taken down.</item>
/// <item>End of frame: options changed in the frame are written, then <see cref="FrameEnded"/> (the stats, tests and tooling watch here).</item>
/// </list>
/// </summary>
public sealed class GameHost : IDisposable
{
    private const int MaxPhysicsSteps = 5;

    private readonly IFrameClock _frameClock;
    private readonly IInputSource _input;
    private readonly bool _askBeforeQuittingUnsaved;
    private double _physicsAccumulator;
    private bool _disposed;
    private double _retryTimer;
    private int _lastDrawnScene = -1;

    public GameHost(HostOptions options)
    {
        Statics.ResetAll();
        Runtime.Attach(this);
        Clock = new Clock();
        Sequences = new SequenceRunner(Clock);
        Components = new ComponentRegistry();
        World = new World();
        Physics = new PhysicsWorld();
        Ui = new UiSystem();
        Audio = new AudioMixer();
        RenderSettings = new RenderSettings();
        Screen = new Screen();
        Notices = new NoticeBoard();
        Faults = new FaultLog(options.Faults, Notices);
        Options = options.PlayerOptions ?? PlayerOptions.InMemory();
        Screen.UiScale = Options.Get(AccessibilityOptions.UiScale);
        Options.Changed += o => Screen.UiScale = o == AccessibilityOptions.UiScale ? Options.Get(AccessibilityOptions.UiScale) : Screen.UiScale;
        Audio.Options = Options;
        Input = new InputState();
        Controls = new ControlMap(Input, Options);
        Random = new GameRandom(options.Seed);
        Prefs = options.Prefs ?? PrefsStore.InMemory();
        Renderer = options.Renderer ?? new NullRenderBackend();
        AudioBackend = options.Audio ?? new NullAudioBackend();
        Device = options.Device ?? new RecordingDeviceServices();
        _input = options.Input ?? new NullInputSource();
        _frameClock = options.Clock ?? new DrivenClock();
        _askBeforeQuittingUnsaved = options.AskBeforeQuittingUnsaved;
        Scenes = new SceneManager(this, options.Scenes);
        ShowSaveProblem();
    }

    public Clock Clock { get; }

    public SequenceRunner Sequences { get; }

    public ComponentRegistry Components { get; }

    public World World { get; }

    public PhysicsWorld Physics { get; }

    public UiSystem Ui { get; }

    public AudioMixer Audio { get; }

    public RenderSettings RenderSettings { get; }

    public Screen Screen { get; }

    public NoticeBoard Notices { get; }

    /// <summary>The faults of components contained so far.</summary>
    public FaultLog Faults { get; }

    public InputState Input { get; }

    /// <summary>The driving and dashboard actions as the player has bound them, read from <see cref="Input"/>.</summary>
    public ControlMap Controls { get; }

    public GameRandom Random { get; }

    public PrefsStore Prefs { get; }

    /// <summary>The player's options; a change is written at the end of its frame.</summary>
    public PlayerOptions Options { get; }

    public IRenderBackend Renderer { get; }

    /// <summary>While set, each frame's stages are timed into it (the bench's profile of a drawn frame); off otherwise.</summary>
    public FrameStages? Stages { get; set; }

    public IAudioBackend AudioBackend { get; }

    public IDeviceServices Device { get; }

    public SceneManager Scenes { get; }

    /// <summary>Set by a quit request (the game, or the window closing); the loop ends after the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Runs between frame steps 1 and 2 (scripted input that presses held controls).</summary>
    public event Action? AfterInput;

    /// <summary>Runs at the end of every frame (the stats, tests and tooling watch here).</summary>
    public event Action? FrameEnded;

    /// <summary>
    /// Quits after the frame; in a window, while progress cannot be saved, it asks first
    /// (Retry, Quit without saving, Keep playing).
    /// </summary>
    public void RequestQuit()
    {
        if (_askBeforeQuittingUnsaved && Prefs.HasUnsavedWrites)
        {
            Prefs.RetryPendingWrites();
            if (Prefs.HasUnsavedWrites)
            {
                UnsavedQuitPrompt.Show(this);
                return;
            }
        }

        QuitRequested = true;
    }

    /// <summary>Quits after the frame, whatever has not been saved.</summary>
    public void QuitWithoutSaving() => QuitRequested = true;

    /// <summary>Loads the first scene at once, as at launch.</summary>
    public void Start(int sceneIndex) => Scenes.LoadNow(sceneIndex);

    /// <summary>Runs one frame of the length the frame clock gives.</summary>
    public void RunFrame() => RunFrame(_frameClock.NextFrameSeconds());

    /// <summary>Runs one frame that lasted <paramref name="realSeconds"/>.</summary>
    public void RunFrame(double realSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        FaultInjection.CheckHost(Clock.ScaledTime);
        Clock.BeginFrame(realSeconds);
        Stages?.BeginFrame();

        // 1. input
        Input.BeginFrame();
        _input.Poll(Input);
        AfterInput?.Invoke();
        Controls.Update();

        // 2. scene change
        Scenes.ApplyPending();
        Stages?.Mark(FrameStage.Input);

        // 3. physics
        StepPhysics();
        Stages?.Mark(FrameStage.Physics);

        // 4. starts, UI, per-frame hooks
        Components.RunPendingStarts();
        Ui.Process(Input, World);
        Components.RunUpdates();
        Stages?.Mark(FrameStage.Updates);

        // 5. sequences
        Sequences.ResumeDue();

        // 6. late hooks
        Components.RunLateUpdates();

        // 7. destroys
        World.ApplyDestroys();
        Components.Sweep();
        Stages?.Mark(FrameStage.LateUpdates);

        // 8. draw, audio
        Renderer.Render(this);
        Audio.Advance(Clock.UnscaledDeltaTime);
        AudioBackend.Update(Audio);
        if (Renderer.CloseRequested)
        {
            RequestQuit();
        }

        // 9. store-write retry
        RetryStoreWrites();

        // 10. options written, end of frame
        Options.SaveIfChanged();
        if (_lastDrawnScene != Scenes.CurrentIndex)
        {
            _lastDrawnScene = Scenes.CurrentIndex;
            StartupTrace.Mark($"first frame of scene {_lastDrawnScene} drawn");
        }

        FrameEnded?.Invoke();
        Stages?.Mark(FrameStage.FrameEnd);
    }

    public void RunFrames(int count)
    {
        for (var i = 0; i < count && !QuitRequested; i++)
        {
            RunFrame();
        }
    }

    /// <summary>Runs frames until this much scaled game time has passed (real time if the game is paused).</summary>
    public void RunSeconds(double seconds)
    {
        var end = Clock.ScaledTime + seconds - 1e-9;
        var realEnd = Clock.RealTime + seconds - 1e-9;
        while (!QuitRequested && Clock.ScaledTime < end)
        {
            if (Clock.TimeScale == 0f && Clock.RealTime >= realEnd)
            {
                break;
            }

            RunFrame();
        }
    }

    /// <summary>Destroys every object of the loaded scene that is not kept across loads.</summary>
    internal void UnloadSceneObjects()
    {
        World.UnloadScene();
        Ui.ForgetScene();
        Physics.RenewIfEmpty();
        Components.Sweep();
        RenderSettings.Reset();
        _physicsAccumulator = 0;
    }

    private void StepPhysics()
    {
        _physicsAccumulator += Clock.DeltaTime;
        var frameDelta = Clock.DeltaTime;
        var steps = 0;
        while (_physicsAccumulator >= Clock.FixedStep - 1e-9 && steps < MaxPhysicsSteps)
        {
            _physicsAccumulator -= Clock.FixedStep;
            steps++;
            Clock.DeltaTime = (float)Clock.FixedStep;
            Components.RunFixedUpdates();
            Physics.Step((float)Clock.FixedStep);
        }

        if (steps == MaxPhysicsSteps && _physicsAccumulator > Clock.FixedStep)
        {
            // Behind by more than the cap allows: drop the rest instead of spiralling.
            _physicsAccumulator = 0;
        }

        Clock.DeltaTime = frameDelta;
    }

    private void RetryStoreWrites()
    {
        if (Prefs.HasUnsavedWrites)
        {
            _retryTimer += Clock.UnscaledDeltaTime;
            if (_retryTimer >= 1.0)
            {
                _retryTimer = 0;
                Prefs.RetryPendingWrites();
            }
        }

        ShowSaveProblem();
    }

    /// <summary>While progress cannot be saved the player is told so, and why, until a write succeeds.</summary>
    private void ShowSaveProblem()
        => Notices.Hold(nameof(PrefsStore.SaveProblem), Prefs.SaveProblemNotice);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Faults.WriteSummary();
        Options.SaveIfChanged();
        Sequences.Clear();
        Renderer.Dispose();
        AudioBackend.Dispose();
        Prefs.Dispose();
        Runtime.Detach(this);
    }
}
