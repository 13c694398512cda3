/*
 * Plays the profile screen inside a MenuFixture and reads the results back from the fixture's
 * preference store. The callback given to the fixture seeds that store, so a test can start from a
 * bare or a prepared install. Avatar choices are stored at once, while a name goes through the
 * field's BeginEdit, Type and EndEdit and is stored when the edit ends.
 */
using Kerbrunner.Game.Frontend;
using Kerbrunner.Game.Tests.Fixtures;

namespace Kerbrunner.Game.Tests.Frontend;

public class ProfileTests
{
    [Fact]
    public void The_first_start_shows_the_profile_and_grants_500_coins_and_a_later_start_skips_it()
    {
        using var f = new MenuFixture(p => p.writeInt("TotalCash", 70));
        Assert.True(f.Profile.Avatarselectionn!.ActiveSelf);
        // The grant sets the total instead of adding to it: the seeded 70 becomes 500, not 570.
        Assert.Equal((1, 500), (f.Store.readInt("FirstTime"), f.Store.readInt("TotalCash")));

        f.Click("Canvas/MainMenu/Profile/Next");
        Assert.False(f.Profile.Avatarselectionn.ActiveSelf);
        Assert.True(f.Menu.Mainmenu!.ActiveSelf);

        // With 80 in the store, a second grant would show up as 500.
        f.Store.writeInt("TotalCash", 80);
        f.PlayAndReturn();
        Assert.False(f.Find("Canvas/MainMenu/Profile").ActiveSelf);
        Assert.Equal(80, f.Store.readInt("TotalCash"));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(9, 9)]
    [InlineData(10, 0)]
    public void Only_avatars_1_to_9_are_stored(int pressed, int stored)
    {
        using var f = new MenuFixture();

        f.Profile.Avatarsel(pressed);

        Assert.Equal(stored, f.Store.readInt("Avatarr"));
    }

    [Fact]
    public void The_name_is_not_stored_when_the_field_was_never_changed()
    {
        using var f = new MenuFixture();
        var field = f.Profile.name!;

        field.BeginEdit();
        field.EndEdit();
        f.Click("Canvas/MainMenu/Profile/Next");
        field.BeginEdit();
        field.EndEdit();

        // HasKey tells a name that was not written from a stored empty one.
        Assert.False(f.Store.HasKey("NameAvatar"));
    }

    [Theory]
    [InlineData("Zoë 🚕 O'Brien", "Zoë 🚕 O'Brie")]
    [InlineData("", "")]
    public void A_changed_name_is_stored_when_its_edit_ends_even_within_the_same_frame(string typed, string stored)
    {
        using var f = new MenuFixture();
        var field = f.Profile.name!;

        // Typing and deleting one letter marks the field as changed, so the row with the empty
        // name still expects the key to exist.
        field.BeginEdit();
        field.Type("x");
        field.Backspace();
        field.Type(typed);
        field.EndEdit();

        Assert.Equal(stored, f.Store.readString("NameAvatar"));
        Assert.True(f.Store.HasKey("NameAvatar"));
        Assert.Equal(stored, Avatarselection.namee);
        Assert.False(f.Profile.CheckIt);
    }

    [Fact]
    public void Every_later_edit_is_stored_with_one_listener()
    {
        using var f = new MenuFixture();
        var field = f.Profile.name!;
        field.Type("Al");
        f.Host.RunFrames(3);

        field.BeginEdit();
        field.EndEdit();
        // The text changes after the first edit was stored, so the second EndEdit has to bring it
        // in.
        field.Text = "Bo";
        f.Host.RunFrame();
        field.BeginEdit();
        field.EndEdit();

        Assert.Equal("Bo", f.Store.readString("NameAvatar"));
        Assert.Equal(1, field.OnEndEdit.ListenerCount);
    }
}
