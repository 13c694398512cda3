using Kerbrunner.Engine.Audio;

namespace Kerbrunner.Raylib.Audio;

/// <summary>
/// A sound device as the mixer's playback needs it: a clip is loaded once, and each source
/// plays it through a voice of its own (so several sources can play one clip at once).
/// </summary>
public interface ISoundDevice : IDisposable
{
    /// <summary>Loads the clip's samples, once; returns the clip's sound.</summary>
    int Load(AudioClip clip);

    /// <summary>A new voice that plays a loaded sound's samples with its own volume and pitch.</summary>
    int CreateVoice(int sound);

    void DestroyVoice(int voice);

    void Play(int voice);

    void Stop(int voice);

    void Pause(int voice);

    void Resume(int voice);

    bool IsPlaying(int voice);

    void SetVolume(int voice, float volume);

    void SetPitch(int voice, float pitch);
}
