using Kerbrunner.Engine.Audio;
using Kerbrunner.Engine.Input;
using Kerbrunner.Engine.Options;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.Scenes;
using Kerbrunner.Engine.Services;
using Kerbrunner.Engine.Storage;

namespace Kerbrunner.Engine.Hosting;

/// <summary>What a host is made of: the scenes, the store, the backends and the device services.</summary>
public sealed class HostOptions
{
    public required IReadOnlyList<ISceneSource> Scenes { get; init; }

    public PrefsStore? Prefs { get; init; }

    /// <summary>The player's options (default: kept in memory only).</summary>
    public PlayerOptions? PlayerOptions { get; init; }

    public IRenderBackend? Renderer { get; init; }

    public IAudioBackend? Audio { get; init; }

    public IInputSource? Input { get; init; }

    public IDeviceServices? Device { get; init; }

    public IFrameClock? Clock { get; init; }

    public int Seed { get; init; } = 1;

    /// <summary>Whether a component's exception is contained or thrown on (default: <see cref="DefaultFaults"/>).</summary>
    public FaultHandling Faults { get; init; } = DefaultFaults;

    /// <summary>
    /// The handling of hosts that do not choose one: contained, as for a player. Test assemblies
    /// switch it to rethrowing at load, so that a fault fails the test where it happens; tests
    /// of the containment itself ask for it.
    /// </summary>
    public static FaultHandling DefaultFaults { get; set; } = FaultHandling.Contain;

    /// <summary>A quit while progress cannot be saved asks first (<see cref="UnsavedQuitPrompt"/>): a window's runs.</summary>
    public bool AskBeforeQuittingUnsaved { get; init; }
}
