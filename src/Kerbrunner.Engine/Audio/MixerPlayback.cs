using Kerbrunner.Engine.Hosting;

namespace Kerbrunner.Engine.Audio;

/// <summary>
/// Frame step 8, after drawing: brings the game's own mixer in line with the audio sources. A
/// source whose play count has moved starts its clip again (where its time says, the top unless
/// it was moved); a moved time moves the sound; a stop fades over the source's fade-out; a source
/// that leaves the mixer fades and gives its voice back. A loop needs nothing here: the mixer
/// plays it round without a gap. What a source is heard at is its volume, its category's volume
/// and the master volume. While the mixer is paused (the window minimised) every voice holds its
/// place and the output is silent.
/// </summary>
public sealed class MixerPlayback : IAudioBackend
{
    private const float MinPitch = 0.05f;
    private const float MaxPitch = 4f;

    private readonly IAudioOutput _output;
    private readonly Dictionary<AudioSource, Channel> _channels = new();
    private readonly List<AudioSource> _gone = new();
    private long _frame;
    private bool _faultLogged;

    public MixerPlayback(IAudioOutput output)
    {
        _output = output;
        Mixer = new VoiceMixer(output.SampleRate);
        output.Start(Mixer);
    }

    /// <summary>The sample mixer the device pulls from.</summary>
    public VoiceMixer Mixer { get; }

    /// <summary>Sources the playback follows now (one voice each).</summary>
    public int VoiceCount => _channels.Count;

    /// <summary>The mixer's voice for a source, or null while it has none.</summary>
    public VoiceMixer.Voice? VoiceOf(AudioSource source) => _channels.TryGetValue(source, out var c) ? c.Voice : null;

    public void Update(AudioMixer mixer)
    {
        _frame++;
        if (_output.TakeFault() is { } fault && !_faultLogged)
        {
            _faultLogged = true;
            Log.Warn($"the sound device's thread failed, sound may stop: {fault.GetType().Name}: {fault.Message}");
        }

        lock (Mixer.Sync)
        {
            Mixer.Paused = mixer.Paused;
            foreach (var source in mixer.Sources)
            {
                if (!_channels.TryGetValue(source, out var channel))
                {
                    channel = new Channel { Voice = Mixer.CreateVoice() };
                    _channels.Add(source, channel);
                }

                channel.SeenFrame = _frame;
                Follow(source, channel, mixer.HeardVolume(source));
            }

            foreach (var (source, channel) in _channels)
            {
                if (channel.SeenFrame != _frame)
                {
                    _gone.Add(source);
                    Mixer.Release(channel.Voice, source.FadeOut);
                }
            }
        }

        foreach (var source in _gone)
        {
            _channels.Remove(source);
        }

        _gone.Clear();
    }

    public void Dispose()
    {
        _output.Dispose();
        _channels.Clear();
    }

    private void Follow(AudioSource source, Channel channel, float gain)
    {
        var voice = channel.Voice;
        var pitch = MathF.Abs(source.Pitch);
        pitch = float.IsNaN(pitch) ? 1f : Math.Clamp(pitch, MinPitch, MaxPitch);
        var clip = source.Clip is { Samples.Length: > 0 } c ? c : null;
        var start = false;
        if (clip != channel.Clip)
        {
            // A clip swapped under a playing source carries on with the new one.
            Mixer.Stop(voice, source.FadeOut);
            channel.Clip = clip;
            start = source.IsPlaying;
        }
        else if (source.IsPlaying && (source.PlayCount != channel.PlayCount || source.SeekCount != channel.SeekCount))
        {
            start = true;
        }

        channel.PlayCount = source.PlayCount;
        channel.SeekCount = source.SeekCount;
        if (clip is null)
        {
            return;
        }

        if (start)
        {
            Mixer.Start(voice, clip, source.PlayTime, gain, pitch, source.LowPass, source.Loop);
        }
        else
        {
            Mixer.Set(voice, gain, pitch, source.LowPass, source.Loop);
            if (!source.IsPlaying && source.PlayTime < clip.Length)
            {
                // Stopped by a call (a clip that ran to its end finishes on its own).
                Mixer.Stop(voice, source.FadeOut);
            }
        }
    }

    /// <summary>What the mixer is doing for one audio source.</summary>
    private sealed class Channel
    {
        public required VoiceMixer.Voice Voice;
        public AudioClip? Clip;
        public int PlayCount;
        public int SeekCount;
        public long SeenFrame;
    }
}
