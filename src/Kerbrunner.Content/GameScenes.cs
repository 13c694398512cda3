using Kerbrunner.Content.Gameplay;
using Kerbrunner.Content.Menu;
using Kerbrunner.Content.Splash;
using Kerbrunner.Engine;

namespace Kerbrunner.Content;

/// <summary>The game's scenes in build order: 0 splash, 1 menu, 2 gameplay.</summary>
public static class GameScenes
{
    public const int Splash = 0;
    public const int Menu = 1;
    public const int Gameplay = 2;

    public static IReadOnlyList<ISceneSource> All() => new ISceneSource[]
    {
        new SceneSource("splash", SplashScene.Build),
        new SceneSource("menu", MenuScene.Build),
        new SceneSource("gameplay", GameplayScene.Build),
    };
}
