/*
 * Plays clips through raylib, handing out integer ids for the sounds and voices it holds. Load
 * records a sound's id on its clip, CreateVoice turns that id into an alias, and the playback
 * calls look the alias up by voice id. The audio device must already be open before the first
 * Load; Dispose closes it.
 */
using Kerbrunner.Engine.Audio;
using Raylib_cs;

namespace Kerbrunner.Raylib.Audio;

/// <summary>raylib's audio device: a clip becomes one sound, each voice an alias that shares its samples.</summary>
internal sealed class RaylibSoundDevice : ISoundDevice
{
    private static int _deviceCount;

    private readonly Dictionary<int, Sound> _sounds = new();
    private readonly Dictionary<int, Sound> _voices = new();
    private readonly List<AudioClip> _clips = new();
    private readonly int _context;
    private int _next;

    public RaylibSoundDevice() => _context = ++_deviceCount;

    public unsafe int Load(AudioClip clip)
    {
        // A handle from another instance carries a different context, and its id means nothing in
        // this one's tables, so the clip is loaded again.
        if (clip.BackendHandle is ClipSound loaded && loaded.Context == _context)
        {
            return loaded.Sound;
        }

        Sound sound;
        // The samples need pinning only for this call, as raylib copies them into its own buffer.
        fixed (short* samples = clip.Samples)
        {
            var wave = new Wave { SampleCount = (uint)clip.Samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = samples };
            sound = Raylib_cs.Raylib.LoadSoundFromWave(wave);
        }

        var id = ++_next;
        _sounds[id] = sound;
        clip.BackendHandle = new ClipSound { Sound = id, Context = _context };
        _clips.Add(clip);
        return id;
    }

    public int CreateVoice(int sound)
    {
        var id = ++_next;
        _voices[id] = Raylib_cs.Raylib.LoadSoundAlias(_sounds[sound]);
        return id;
    }

    public void DestroyVoice(int voice)
    {
        // An unknown or already destroyed id is ignored here, whereas the playback calls throw on
        // one.
        if (_voices.Remove(voice, out var s))
        {
            Raylib_cs.Raylib.UnloadSoundAlias(s);
        }
    }

    public void Play(int voice) => Raylib_cs.Raylib.PlaySound(_voices[voice]);

    public void Stop(int voice) => Raylib_cs.Raylib.StopSound(_voices[voice]);

    public void Pause(int voice) => Raylib_cs.Raylib.PauseSound(_voices[voice]);

    public void Resume(int voice) => Raylib_cs.Raylib.ResumeSound(_voices[voice]);

    public bool IsPlaying(int voice) => Raylib_cs.Raylib.IsSoundPlaying(_voices[voice]);

    public void SetVolume(int voice, float volume) => Raylib_cs.Raylib.SetSoundVolume(_voices[voice], volume);

    public void SetPitch(int voice, float pitch) => Raylib_cs.Raylib.SetSoundPitch(_voices[voice], pitch);

    public void Dispose()
    {
        // Aliases go before the sounds because they point into the sounds' sample data.
        foreach (var v in _voices.Values)
        {
            Raylib_cs.Raylib.UnloadSoundAlias(v);
        }

        foreach (var s in _sounds.Values)
        {
            Raylib_cs.Raylib.UnloadSound(s);
        }

        // A clip can outlive the device, so it must not keep the id of an unloaded sound.
        foreach (var c in _clips)
        {
            c.BackendHandle = null;
        }

        _voices.Clear();
        _sounds.Clear();
        _clips.Clear();
        Raylib_cs.Raylib.CloseAudioDevice();
    }
}
