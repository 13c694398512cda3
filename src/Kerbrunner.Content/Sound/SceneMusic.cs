using Kerbrunner.Engine.Audio;
using Kerbrunner.Engine.Scenes;
using Kerbrunner.Game.State;

namespace Kerbrunner.Content.Sound;

/// <summary>A scene's background music: one looped source on an object tagged for the game's components to find.</summary>
internal static class SceneMusic
{
    public static AudioSource Add(SceneBuilder b, float volume)
    {
        var music = b.Object("Music");
        music.Tag = Tags.BackgroundMusic;
        return b.Add<AudioSource>(music, s =>
        {
            s.Loop = true;
            s.Volume = volume;
        });
    }
}
