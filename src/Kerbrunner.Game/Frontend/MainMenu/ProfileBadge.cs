using System.Globalization;
using Kerbrunner.Game.State;
using static Kerbrunner.Game.State.SceneFields;

namespace Kerbrunner.Game.Frontend.MainMenu;

/// <summary>The main menu's profile badge: the stored avatar and name.</summary>
internal sealed class ProfileBadge(MainMenuManager menu)
{
    /// <summary>
    /// The stored name as the badge shows it: no longer than the name field lets a player type.
    /// A longer one (edited into the save) would be laid out again every frame and spill over the
    /// menu; it is cut between whole characters and stays stored as it was.
    /// </summary>
    public static string ShownName(string name)
    {
        var info = new StringInfo(name);
        return info.LengthInTextElements <= Avatarselection.NameLength ? name : info.SubstringByTextElements(0, Avatarselection.NameLength);
    }

    /// <summary>
    /// Avatar 1 is entry 0, already shown by the scene; avatars 2 to 9 show their entry over it.
    /// Any other stored number (0 when none was chosen) leaves the scene's picture.
    /// </summary>
    public void ShowAvatar()
    {
        var avatars = menu.Avatars;
        var a = Prefs.Store.readInt(PrefKeys.Avatarr);
        if (a == 1)
        {
            Show(At(avatars, 0, nameof(menu.Avatars)), true);
        }

        for (var n = 2; n <= MainMenuManager.AvatarCount; n++)
        {
            if (a == n)
            {
                Show(At(avatars, n - 1, nameof(menu.Avatars)), true);
                Show(At(avatars, 0, nameof(menu.Avatars)), false);
            }
        }
    }

    public void ShowName()
    {
        if (menu.TextofAvatar is not null)
        {
            menu.TextofAvatar.Text = ShownName(Prefs.Store.readString(PrefKeys.NameAvatar));
        }
    }
}
