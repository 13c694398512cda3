using Kerbrunner.Content.City;
using Kerbrunner.Content.Gameplay;
using Kerbrunner.Content.Levels;
using Kerbrunner.Content.Menu;
using Kerbrunner.Content.Splash;
using Kerbrunner.Engine.Scenes;

namespace Kerbrunner.Content;

/// <summary>The game's scenes in build order: 0 splash, 1 menu, 2 gameplay.</summary>
public static class GameScenes
{
    public const int Splash = 0;
    public const int Menu = 1;
    public const int Gameplay = 2;

    /// <summary>How many scenes <see cref="All"/> lists.</summary>
    public const int Count = 3;

    /// <summary>The one city every level is played in (laid out once per run; plain data).</summary>
    public static CityLayout City => GameplayWorld.CityLayout;

    /// <summary>
    /// The scenes, with the levels the game ships with, or those of <paramref name="levelFile"/>.
    /// A level file is read and checked here, before anything opens, so a bad one stops the game
    /// with a message instead of failing when the gameplay scene loads. The game's own levels are
    /// not waited for: they are made on the preparation worker while the window opens.
    /// </summary>
    public static IReadOnlyList<ISceneSource> All(string? levelFile = null)
    {
        var levels = levelFile is null ? null : LevelFile.Load(levelFile, GameplayWorld.CityLayout);
        return new ISceneSource[]
        {
            new SceneSource("splash", SplashScene.Build),
            new SceneSource("menu", MenuScene.BuildInSteps),
            new SceneSource("gameplay", b => GameplayScene.Build(b, levels ?? GameplayWorld.Levels)),
        };
    }
}
