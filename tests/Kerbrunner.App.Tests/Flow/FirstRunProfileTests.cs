/*
 * Walks a new player through the profile screen: two portraits are clicked in turn, a name is
 * typed and Next is tapped. The choice is then checked in three places: the highlight on the
 * screen, the profile in the main menu and the stored preferences.
 */
using Kerbrunner.App.Tests.Reliability;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.Frontend.MainMenu;
using Kerbrunner.Game.State;

namespace Kerbrunner.App.Tests.Flow;

/// <summary>The first-run profile screen of the real menu scene, from the splash of a fresh save.</summary>
public sealed class FirstRunProfileTests
{
    /// <summary>
    /// Ends in a slash so that child names can be appended; it is trimmed where the screen itself
    /// is meant.
    /// </summary>
    private const string Screen = "Canvas/MainMenu/ProfileScreen/";

    [Fact]
    public void The_chosen_portrait_is_highlighted_and_the_main_menu_shows_it_and_the_name_right_after_Next()
    {
        using var run = new GameRun();
        run.Start();
        run.Script($"""
            seconds 8
            expect.scene 1
            expect.active {Screen.TrimEnd('/')} true
            click @Avatarsel:2
            click @Avatarsel:7
            """);
        // Looks at every portrait from 1 up, so a highlight left on portrait 2 by the first click
        // would fail too.
        var highlighted = Enumerable.Range(1, MainMenuManager.AvatarCount).Where(n => Showing(run, $"{Screen}Avatar{n}/Selected"));
        Assert.Equal(new[] { 7 }, highlighted);

        // Typed into the field and left for Next with the pointer, as a player does.
        var field = run.Host.World.FindPath(Screen + "NameField")!.GetComponent<InputField>()!;
        field.BeginEdit();
        field.Type("Mira");
        // Tapped with the edit still open: nothing here ends it first, so the name must be taken
        // over by the tap.
        Assert.True(run.Tap(Screen + "Next"));

        Assert.False(Showing(run, Screen.TrimEnd('/')));
        var shown = Enumerable.Range(1, MainMenuManager.AvatarCount).Where(n => Showing(run, $"Canvas/MainMenu/Profile/Avatar{n}"));
        Assert.Equal(new[] { 7 }, shown);
        Assert.Equal("Mira", run.Host.World.FindPath("Canvas/MainMenu/Profile/Name")!.GetComponent<Label>()!.Text);
        Assert.Equal((7, "Mira"), (run.Store.readInt(PrefKeys.Avatarr), run.Store.readString(PrefKeys.NameAvatar)));
    }

    private static bool Showing(GameRun run, string path) => run.Host.World.FindPath(path) is { ActiveInHierarchy: true };
}
