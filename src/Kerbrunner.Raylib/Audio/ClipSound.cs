namespace Kerbrunner.Raylib.Audio;

/// <summary>A clip loaded into the sound device, kept in the clip's backend handle.</summary>
internal sealed class ClipSound
{
    public required int Sound;

    public required int Context;
}
