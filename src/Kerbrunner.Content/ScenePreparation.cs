using System.Reflection;
using Kerbrunner.Content.Art;
using Kerbrunner.Content.Gameplay;
using Kerbrunner.Content.Menu;
using Kerbrunner.Content.Sound;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Game.Config;

namespace Kerbrunner.Content;

/// <summary>
/// Makes, on a worker thread, the plain data the scenes are built from: every sound, the
/// pictures of the menu and the HUD (the mode cards' seasons among them), the city's layout, its levels and its map. It is all made
/// on first use and kept for the run, behind locks, so a scene built before the worker is done
/// takes what is ready and waits for (or makes) the rest. Started at launch, it does under the
/// splash's bar what would otherwise hold up the menu's first frame and the first level's.
/// Nothing here touches a scene object or the window.
/// </summary>
public static class ScenePreparation
{
    public static Task Start() => Task.Run(Prepare);

    /// <summary>
    /// Everything: the sounds side by side with the pictures and the city, each in the order the
    /// scenes need it (the menu's first, then the gameplay's). Making the sounds takes longer than
    /// the splash shows; one after the other, the menu's city and pictures would wait behind them.
    /// </summary>
    public static void Prepare() => Parallel.Invoke(PrepareSights, PrepareSounds);

    private static void PrepareSights()
    {
        foreach (var icon in typeof(Icons).GetProperties(BindingFlags.Public | BindingFlags.Static))
        {
            if (icon.PropertyType == typeof(Texture))
            {
                _ = icon.GetValue(null);
            }
        }

        for (var avatar = 1; avatar <= 9; avatar++)
        {
            _ = Portraits.Avatar(avatar);
        }

        for (var game = 0; game < PromotedGame.Count; game++)
        {
            _ = GameCovers.Cover(game);
        }

        StartupTrace.Mark("pictures made");

        // The mode cards' pictures, painted on workers of their own while the rest goes on.
        _ = SeasonPicture.ForModes(GameplayWorld.CityLayout);
        _ = GameplayWorld.Levels;
        _ = GameplayWorld.Minimap;
        StartupTrace.Mark("the city and its levels made");
    }

    private static void PrepareSounds()
    {
        SoundBank.Prepare();
        StartupTrace.Mark("sounds made");
    }
}
