using Kerbrunner.Engine.Audio;
using Kerbrunner.Engine.Core;

namespace Kerbrunner.Game.State;

/// <summary>The scene's music: the audio source of the object tagged "Background Music".</summary>
public static class BackgroundMusic
{
    /// <summary>The music source, looked up afresh (scenes come and go); none where the scene has no such object.</summary>
    public static AudioSource? Find() => SceneObject.FindWithTag(Tags.BackgroundMusic)?.GetComponent<AudioSource>();

    /// <summary>Starts a track on a music source at a volume, where there is one.</summary>
    public static void Play(AudioSource? music, float volume, AudioClip? clip)
    {
        if (music is not null)
        {
            music.Volume = volume;
            music.Clip = clip;
            music.Play();
        }
    }

    /// <summary>Sets the music's volume, where there is music.</summary>
    public static void SetVolume(float volume)
    {
        if (Find() is { } music)
        {
            music.Volume = volume;
        }
    }
}
