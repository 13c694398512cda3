namespace Kerbrunner.Engine.Audio;

/// <summary>A sound as mono 16-bit PCM samples, made by our own code.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int sampleRate = 44100, AudioCategory category = AudioCategory.Effects, int loopStart = 0)
    {
        Name = name;
        Samples = samples ?? throw new ArgumentNullException(nameof(samples));
        SampleRate = sampleRate;
        Category = category;
        LoopStart = Math.Clamp(loopStart, 0, Math.Max(0, samples.Length - 1));
    }

    public string Name { get; }

    public short[] Samples { get; }

    public int SampleRate { get; }

    /// <summary>Music, an effect or the engine: which loudness the clip was made at and which of the player's volumes it follows.</summary>
    public AudioCategory Category { get; }

    /// <summary>
    /// Where a looping source goes back to after the last sample: the part before it (a horn's
    /// attack, a piece's first bars without the ring of its last) is heard once, at the start.
    /// </summary>
    public int LoopStart { get; }

    public double Length => (double)Samples.Length / SampleRate;

    /// <summary>Set by an audio backend that has uploaded the clip.</summary>
    public object? BackendHandle { get; set; }

    public override string ToString() => Name;
}
