namespace Kerbrunner.Engine.Audio;

/// <summary>A sound as mono 16-bit PCM samples, made by our own code.</summary>
public sealed class AudioClip
{
    /// <param name="loopStart">For a clip made to loop, where its loop begins; none for a clip made to play once.</param>
    public AudioClip(string name, short[] samples, int sampleRate = 44100, AudioCategory category = AudioCategory.Effects, int? loopStart = null)
    {
        Name = name;
        Samples = samples ?? throw new ArgumentNullException(nameof(samples));
        SampleRate = sampleRate;
        Category = category;
        IsLoop = loopStart is not null;
        LoopStart = Math.Clamp(loopStart ?? 0, 0, Math.Max(0, samples.Length - 1));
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

    /// <summary>Whether the clip was made to loop (its end runs on into its loop's start); a looping source plays any clip round from <see cref="LoopStart"/>.</summary>
    public bool IsLoop { get; }

    public double Length => (double)Samples.Length / SampleRate;

    /// <summary>Set by an audio backend that has uploaded the clip.</summary>
    public object? BackendHandle { get; set; }

    public override string ToString() => Name;
}
