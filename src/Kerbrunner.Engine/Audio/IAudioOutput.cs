namespace Kerbrunner.Engine.Audio;

/// <summary>
/// A sound device as the game's own mixer needs it: once started, it asks the mixer for samples
/// (mono, ±1) whenever it needs them, on a thread of its own.
/// </summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>Samples a second the device asks for.</summary>
    int SampleRate { get; }

    /// <summary>Starts asking <paramref name="mixer"/> for samples.</summary>
    void Start(VoiceMixer mixer);

    /// <summary>A failure the device's thread met, once (the main thread logs it); null when there is none.</summary>
    Exception? TakeFault();
}
