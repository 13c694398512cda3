namespace Kerbrunner.Engine;

/// <summary>What a host is made of: the scenes, the store, the backends and the device services.</summary>
public sealed class HostOptions
{
    public required IReadOnlyList<ISceneSource> Scenes { get; init; }

    public PrefsStore? Prefs { get; init; }

    public IRenderBackend? Renderer { get; init; }

    public IAudioBackend? Audio { get; init; }

    public IInputSource? Input { get; init; }

    public IDeviceServices? Device { get; init; }

    public IFrameClock? Clock { get; init; }

    public int Seed { get; init; } = 1;

    /// <summary>A quit while progress cannot be saved asks first (<see cref="UnsavedQuitPrompt"/>): a window's runs.</summary>
    public bool AskBeforeQuittingUnsaved { get; init; }
}
