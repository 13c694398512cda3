namespace Kerbrunner.Engine.Options;

/// <summary>The options screen's Audio page (under the game's own master volume).</summary>
public static class AudioOptions
{
    public static readonly NumberOption Music = new("audio.music", OptionPage.Audio, "Music", 1f, 0f, 1f, 0.05f);

    public static readonly NumberOption Effects = new("audio.effects", OptionPage.Audio, "Effects", 1f, 0f, 1f, 0.05f);
}
