namespace Kerbrunner.Engine.Audio;

/// <summary>
/// What a clip is, for the mix: each category has its own loudness target, and the player's music
/// and effects volumes scale theirs (the engine goes with the effects).
/// </summary>
public enum AudioCategory
{
    Effects,
    Music,
    Engine,
}
