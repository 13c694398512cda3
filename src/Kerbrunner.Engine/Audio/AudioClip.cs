namespace Kerbrunner.Engine.Audio;

/// <summary>A sound as mono 16-bit PCM samples, made by our own code.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int sampleRate = 44100)
    {
        Name = name;
        Samples = samples ?? throw new ArgumentNullException(nameof(samples));
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public short[] Samples { get; }

    public int SampleRate { get; }

    public double Length => (double)Samples.Length / SampleRate;

    /// <summary>Set by an audio backend that has uploaded the clip.</summary>
    public object? BackendHandle { get; set; }

    public override string ToString() => Name;
}
