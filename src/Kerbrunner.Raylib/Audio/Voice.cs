using Kerbrunner.Engine.Audio;

namespace Kerbrunner.Raylib.Audio;

/// <summary>What the device is doing for one audio source.</summary>
internal sealed class Voice
{
    public AudioClip? Clip;
    public int Handle;
    public int PlayCount;
    public bool Started;
    public bool PausedByMixer;
    public float Volume = float.NaN;
    public float Pitch = float.NaN;
    public long SeenFrame;
}
