using Kerbrunner.Engine.Hosting;

namespace Kerbrunner.Game.State;

/// <summary>The master volume, stored under "volume" and applied to all sound.</summary>
public static class MasterVolume
{
    /// <summary>Stores the volume and applies it at once.</summary>
    public static void Set(float volume)
    {
        Prefs.Store.writeFloat(PrefKeys.Volume, volume);
        Runtime.Audio.ListenerVolume = volume;
    }
}
