using Kerbrunner.Engine.Options;

namespace Kerbrunner.Engine.Audio;

/// <summary>
/// The live audio sources, the listener's master volume and the player's volume of each
/// category: what a source is heard at is its own volume times its category's times the master.
/// </summary>
public sealed class AudioMixer
{
    private readonly List<AudioSource> _sources = new();
    private float _listenerVolume = 1f;

    /// <summary>The player's options the category volumes are read from; none means full volume.</summary>
    public PlayerOptions? Options { get; set; }

    /// <summary>Master volume applied to every source, 0 to 1 (NaN counts as 0).</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set => _listenerVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>True while the window is minimised: the backend stays silent.</summary>
    public bool Paused { get; set; }

    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>The player's volume for a category, 0 to 1: the music's own, and the effects' for effects and the engine alike.</summary>
    public float CategoryVolume(AudioCategory category)
    {
        if (Options is null)
        {
            return 1f;
        }

        return category == AudioCategory.Music ? Options.Get(AudioOptions.Music) : Options.Get(AudioOptions.Effects);
    }

    /// <summary>What a source is heard at: its volume, its clip's category volume and the master volume.</summary>
    public float HeardVolume(AudioSource source)
        => source.Volume * ListenerVolume * CategoryVolume(source.Clip?.Category ?? AudioCategory.Effects);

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
