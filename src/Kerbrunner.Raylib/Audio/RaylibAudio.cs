using Kerbrunner.Engine.Audio;
using Kerbrunner.Engine.Hosting;

namespace Kerbrunner.Raylib.Audio;

/// <summary>Opens the sound device for the game's mixer, or says once that there is none and plays silently.</summary>
public static class RaylibAudio
{
    public const string NoDeviceMessage = "no sound device: the game plays silently";

    public static IAudioBackend Open()
    {
        // The sound library writes its own complaints straight to stderr when there is no
        // card; the one line below says the same thing once.
        NativeStderr.Muted(Raylib_cs.Raylib.InitAudioDevice);
        if (!Raylib_cs.Raylib.IsAudioDeviceReady())
        {
            Log.Warn(NoDeviceMessage);
            return new NullAudioBackend();
        }

        return new MixerPlayback(new RaylibAudioOutput());
    }
}
