using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;

namespace Kerbrunner.Engine.Audio;

/// <summary>Plays one clip at a time with a volume and pitch; the audio backend does the mixing.</summary>
public sealed class AudioSource : Component
{
    /// <summary>A stop fades out over this long unless the source says otherwise: long enough not to click.</summary>
    public const float DefaultFadeOut = 0.006f;

    private float _volume = 1f;
    private float _fadeOut = DefaultFadeOut;
    private float _lowPass;

    public AudioClip? Clip { get; set; }

    /// <summary>0 to 1; values outside are clamped.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public float Pitch { get; set; } = 1f;

    /// <summary>
    /// A looping source plays on from the end of its clip into the clip's looping part, with no
    /// gap (see <see cref="AudioClip.LoopStart"/>).
    /// </summary>
    public bool Loop { get; set; }

    /// <summary>Starts playing when the component first becomes live.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>Seconds over which <see cref="Stop"/> fades the sound out (0 to 2).</summary>
    public float FadeOut
    {
        get => _fadeOut;
        set => _fadeOut = float.IsNaN(value) ? DefaultFadeOut : Math.Clamp(value, 0f, 2f);
    }

    /// <summary>
    /// A low-pass filter's corner in Hz that darkens the sound (an engine coasting); 0, the
    /// default, for none. Changes glide, so a moving corner does not click.
    /// </summary>
    public float LowPass
    {
        get => _lowPass;
        set => _lowPass = float.IsNaN(value) ? 0f : Math.Max(0f, value);
    }

    /// <summary>True between <see cref="Play"/> and <see cref="Stop"/> (or the end of a clip that does not loop).</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Counts calls to <see cref="Play"/>; the backend restarts the clip when it changes.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Counts moves of <see cref="Time"/>; the backend moves the sound when it changes.</summary>
    public int SeekCount { get; private set; }

    /// <summary>Seconds into the clip since the last start (advanced by the mixer), wrapping round a loop.</summary>
    public double PlayTime { get; internal set; }

    /// <summary>Where in the clip the source plays, in seconds; setting it moves the sound there (a play starts from it).</summary>
    public double Time
    {
        get => PlayTime;
        set
        {
            PlayTime = Clip is null || double.IsNaN(value) ? 0 : Math.Clamp(value, 0, Clip.Length);
            SeekCount++;
        }
    }

    public void Play()
    {
        IsPlaying = Clip is not null;
        PlayTime = 0;
        PlayCount++;
    }

    public void Stop() => IsPlaying = false;

    protected override void OnActivated()
    {
        Runtime.Audio.Add(this);
        if (PlayOnAwake && !IsPlaying)
        {
            Play();
        }
    }

    protected override void OnDeactivated()
    {
        IsPlaying = false;
        Runtime.Audio.Remove(this);
    }

    internal void Advance(double seconds)
    {
        if (!IsPlaying || Clip is null)
        {
            return;
        }

        PlayTime += seconds * Math.Abs(Pitch);
        if (PlayTime < Clip.Length)
        {
            return;
        }

        if (!Loop)
        {
            IsPlaying = false;
            return;
        }

        var loopStart = (double)Clip.LoopStart / Clip.SampleRate;
        var loop = Clip.Length - loopStart;
        PlayTime = loop > 0 ? loopStart + ((PlayTime - loopStart) % loop) : 0;
    }
}
