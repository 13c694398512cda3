/*
 * Builds the menu twice, once ahead of time under the splash and once by starting its scene
 * directly, then compares the two canvases as flat lists of text. Both runs get the same stored
 * preferences through Run, so a difference can only come from the way of building. For a returning
 * player the menu built ahead must also answer a click.
 */
using Kerbrunner.App.Tests.Reliability;
using Kerbrunner.Content;
using Kerbrunner.Engine.Core;
using Kerbrunner.Game.State;

namespace Kerbrunner.App.Tests;

/// <summary>The menu is built a step a frame under the splash's bar, and shown when the bar is full.</summary>
public sealed class MenuAheadTests
{
    [Theory]
    [InlineData("a first run", false)]
    [InlineData("a returning player", true)]
    public void The_menu_built_under_the_splash_is_the_menu_built_at_once_and_answers_its_buttons(string what, bool returning)
    {
        using var ahead = Run(returning);
        ahead.Start(GameScenes.Splash);
        // Three frames are enough for the building to have begun but not for the menu to be in the
        // world, which the next two checks hold.
        ahead.Script("frames 3");
        Assert.True(ahead.Host.Scenes.BuiltAhead == GameScenes.Menu, $"{what}: the menu is not being built under the splash");
        Assert.Null(ahead.Host.World.FindPath("Canvas/MainMenu"));
        // Once the menu scene has taken over, BuiltAhead must be null again.
        ahead.Script("seconds 0.9\nexpect.scene 1\nframes 2");
        Assert.Null(ahead.Host.Scenes.BuiltAhead);

        using var direct = Run(returning);
        direct.Start(GameScenes.Menu);
        direct.Script("frames 2");

        // List equality also compares order, so siblings built in another sequence fail even if
        // the same objects exist.
        Assert.Equal(Tree(direct.Host.World.FindPath("Canvas")!), Tree(ahead.Host.World.FindPath("Canvas")!));
        if (returning)
        {
            ahead.Script("click @OnPlayButtonClick\nseconds 0.5\nexpect.active Canvas/Garage true");
        }
    }

    private static GameRun Run(bool returning)
    {
        var run = new GameRun();
        if (returning)
        {
            run.Store.writeInt(PrefKeys.FirstTime, 1);
        }

        return run;
    }

    /// <summary>Each object below <paramref name="root"/>: its path, whether it is active, and its components' types.</summary>
    private static List<string> Tree(SceneObject root)
    {
        var lines = new List<string>();
        // A parent is listed before its children, and ActiveSelf is the object's own flag, so an
        // inactive parent doesn't hide differences below it.
        void Walk(SceneObject o, string path)
        {
            lines.Add($"{path} {(o.ActiveSelf ? "on" : "off")} {string.Join(",", o.Components.Select(c => c.GetType().Name))}");
            foreach (var child in o.Children)
            {
                Walk(child, path + "/" + child.Name);
            }
        }

        Walk(root, root.Name);
        return lines;
    }
}
