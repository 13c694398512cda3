using Kerbrunner.Engine.Audio;

namespace Kerbrunner.Raylib.Audio;

/// <summary>
/// Frame step 8, after drawing: brings the device's voices in line with the mixer. A source
/// whose play count has moved starts its clip again from the top; a looping source that ran
/// out starts again; a stopped or vanished source goes quiet; volume is the source's times the
/// listener's. While the mixer is paused (the window minimised) every voice holds its place.
/// </summary>
public sealed class MixerPlayback : IAudioBackend
{
    private const float MinPitch = 0.05f;
    private const float MaxPitch = 4f;

    private readonly ISoundDevice _device;
    private readonly Dictionary<AudioSource, Voice> _voices = new();
    private readonly List<AudioSource> _gone = new();
    private long _frame;
    private bool _paused;

    public MixerPlayback(ISoundDevice device) => _device = device;

    /// <summary>Voices the device holds now (one per source that has had a clip).</summary>
    public int VoiceCount => _voices.Count;

    public void Update(AudioMixer mixer)
    {
        _frame++;
        if (mixer.Paused != _paused)
        {
            _paused = mixer.Paused;
            foreach (var v in _voices.Values)
            {
                Hold(v, _paused);
            }
        }

        if (_paused)
        {
            return;
        }

        foreach (var source in mixer.Sources)
        {
            if (!_voices.TryGetValue(source, out var voice))
            {
                voice = new Voice();
                _voices.Add(source, voice);
            }

            voice.SeenFrame = _frame;
            Follow(source, voice, mixer.ListenerVolume);
        }

        // Sources that left the mixer (deactivated or destroyed) stop and give their voice back.
        foreach (var (source, voice) in _voices)
        {
            if (voice.SeenFrame != _frame)
            {
                _gone.Add(source);
                Release(voice);
            }
        }

        foreach (var source in _gone)
        {
            _voices.Remove(source);
        }

        _gone.Clear();
    }

    public void Dispose()
    {
        foreach (var v in _voices.Values)
        {
            Release(v);
        }

        _voices.Clear();
        _device.Dispose();
    }

    private void Follow(AudioSource source, Voice voice, float listener)
    {
        var clip = source.Clip;
        if (clip != voice.Clip)
        {
            Release(voice);
            voice.Clip = clip;
            if (clip is null || clip.Samples.Length == 0)
            {
                voice.Clip = null;
                return;
            }

            voice.Handle = _device.CreateVoice(_device.Load(clip));

            // A clip swapped under a playing source carries on with the new one.
            voice.PlayCount = source.IsPlaying ? source.PlayCount - 1 : source.PlayCount;
        }

        if (voice.Clip is null)
        {
            return;
        }

        var volume = source.Volume * listener;
        if (volume != voice.Volume)
        {
            _device.SetVolume(voice.Handle, volume);
            voice.Volume = volume;
        }

        var pitch = Math.Clamp(MathF.Abs(source.Pitch), MinPitch, MaxPitch);
        if (float.IsNaN(pitch))
        {
            pitch = 1f;
        }

        if (pitch != voice.Pitch)
        {
            _device.SetPitch(voice.Handle, pitch);
            voice.Pitch = pitch;
        }

        if (source.IsPlaying && source.PlayCount != voice.PlayCount)
        {
            _device.Stop(voice.Handle);
            _device.Play(voice.Handle);
            voice.PlayCount = source.PlayCount;
            voice.Started = true;
        }
        else if (source.IsPlaying && source.Loop && voice.Started && !_device.IsPlaying(voice.Handle))
        {
            _device.Play(voice.Handle);
        }
        else if (!source.IsPlaying && voice.Started)
        {
            _device.Stop(voice.Handle);
            voice.Started = false;
        }
    }

    private void Hold(Voice v, bool pause)
    {
        if (v.Clip is null || !v.Started)
        {
            return;
        }

        if (pause && _device.IsPlaying(v.Handle))
        {
            _device.Pause(v.Handle);
            v.PausedByMixer = true;
        }
        else if (!pause && v.PausedByMixer)
        {
            _device.Resume(v.Handle);
            v.PausedByMixer = false;
        }
    }

    private void Release(Voice v)
    {
        if (v.Clip is not null)
        {
            _device.Stop(v.Handle);
            _device.DestroyVoice(v.Handle);
        }

        v.Clip = null;
        v.Started = false;
        v.PausedByMixer = false;
        v.Volume = float.NaN;
        v.Pitch = float.NaN;
    }
}
