using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;

namespace Kerbrunner.Engine.Audio;

/// <summary>Plays one clip at a time with a volume and pitch; the audio backend does the mixing.</summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }

    /// <summary>0 to 1; values outside are clamped.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public float Pitch { get; set; } = 1f;

    public bool Loop { get; set; }

    /// <summary>Starts playing when the component first becomes live.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>True between <see cref="Play"/> and <see cref="Stop"/> (or the end of a clip that does not loop).</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Counts calls to <see cref="Play"/>; the backend restarts the clip when it changes.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Seconds played since the last start (advanced by the mixer).</summary>
    public double PlayTime { get; internal set; }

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
        if (!Loop && PlayTime >= Clip.Length)
        {
            IsPlaying = false;
        }
    }
}
