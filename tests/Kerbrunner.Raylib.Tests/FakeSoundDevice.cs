/*
 * Stands in for the sound device in tests: it plays nothing, but keeps each voice's state in a
 * dictionary and writes the calls that start, stop or destroy a voice to a log. Code under test
 * drives it through ISoundDevice, and the test then reads Log, Loaded, Voices and State. Nothing
 * ends by itself, so a test calls RunOut when a sound should be over.
 */
using Kerbrunner.Engine.Audio;
using Kerbrunner.Raylib.Audio;

namespace Kerbrunner.Raylib.Tests;

/// <summary>A sound device that keeps a log and lets a test say when a voice has run out.</summary>
internal sealed class FakeSoundDevice : ISoundDevice
{
    private readonly Dictionary<int, (int Sound, bool Playing, bool Paused, float Volume, float Pitch)> _voices = new();
    /// <summary>
    /// Sounds and voices draw from this one counter, so a sound's number passed where a voice is
    /// wanted finds no voice. The first handle is 1.
    /// </summary>
    private int _next;

    public List<string> Loaded { get; } = new();

    public List<string> Log { get; } = new();

    public IReadOnlyCollection<int> Voices => _voices.Keys;

    public bool Disposed { get; private set; }

    public int Load(AudioClip clip)
    {
        // The handle is kept on the clip itself, so loading the clip again returns the same number
        // and adds nothing to Loaded.
        if (clip.BackendHandle is int sound)
        {
            return sound;
        }

        Loaded.Add(clip.Name);
        clip.BackendHandle = ++_next;
        return _next;
    }

    public int CreateVoice(int sound)
    {
        _voices[++_next] = (sound, false, false, 1f, 1f);
        return _next;
    }

    /// <summary>
    /// Remove tells whether the voice existed, so destroying one twice does not throw but logs
    /// "destroy 2?".
    /// </summary>
    public void DestroyVoice(int voice) => Note(voice, "destroy", _voices.Remove(voice));

    public void Play(int voice) => Set(voice, "play", v => v with { Playing = true, Paused = false });

    public void Stop(int voice) => Set(voice, "stop", v => v with { Playing = false, Paused = false });

    public void Pause(int voice) => Set(voice, "pause", v => v with { Playing = false, Paused = true });

    public void Resume(int voice) => Set(voice, "resume", v => v with { Playing = true, Paused = false });

    public bool IsPlaying(int voice) => _voices[voice].Playing;

    public void SetVolume(int voice, float volume) => _voices[voice] = _voices[voice] with { Volume = volume };

    public void SetPitch(int voice, float pitch) => _voices[voice] = _voices[voice] with { Pitch = pitch };

    public (bool Playing, bool Paused, float Volume, float Pitch) State(int voice) => (_voices[voice].Playing, _voices[voice].Paused, _voices[voice].Volume, _voices[voice].Pitch);

    /// <summary>The voice came to the end of its samples.</summary>
    public void RunOut(int voice) => _voices[voice] = _voices[voice] with { Playing = false };

    public void Dispose() => Disposed = true;

    private void Set(int voice, string what, Func<(int Sound, bool Playing, bool Paused, float Volume, float Pitch), (int, bool, bool, float, float)> change)
    {
        // An unknown voice throws here, before the log is written, so the log holds only calls
        // that took effect.
        _voices[voice] = change(_voices[voice]);
        Note(voice, what, true);
    }

    private void Note(int voice, string what, bool known) => Log.Add(known ? $"{what} {voice}" : $"{what} {voice}?");
}
