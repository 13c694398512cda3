namespace Kerbrunner.Engine.Audio;

/// <summary>The live audio sources and the listener's master volume.</summary>
public sealed class AudioMixer
{
    private readonly List<AudioSource> _sources = new();
    private float _listenerVolume = 1f;

    /// <summary>Master volume applied to every source, 0 to 1 (NaN counts as 0).</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set => _listenerVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>True while the window is minimised: the backend stays silent.</summary>
    public bool Paused { get; set; }

    public IReadOnlyList<AudioSource> Sources => _sources;

    internal void Add(AudioSource source)
    {
        if (!_sources.Contains(source))
        {
            _sources.Add(source);
        }
    }

    internal void Remove(AudioSource source) => _sources.Remove(source);

    internal void Advance(double realSeconds)
    {
        for (var i = 0; i < _sources.Count; i++)
        {
            _sources[i].Advance(realSeconds);
        }
    }
}

/// <summary>Plays what the mixer says (a sound device, or nothing).</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Frame step 8: start, stop and adjust the device's voices to match the mixer.</summary>
    void Update(AudioMixer mixer);
}

/// <summary>An audio backend that plays nothing.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public void Update(AudioMixer mixer) { }

    public void Dispose() { }
}
