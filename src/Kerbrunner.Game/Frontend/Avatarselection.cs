using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.Frontend.MainMenu;
using Kerbrunner.Game.State;

namespace Kerbrunner.Game.Frontend;

/// <summary>
/// The profile screen of the very first start: the player picks one of nine avatars and types a
/// name; the same start grants the starting balance. Later starts skip straight to the main menu.
/// </summary>
public sealed class Avatarselection : Component
{
    public const int StartingCash = 500;

    /// <summary>The longest name the name field takes, in characters as the player sees them.</summary>
    public const int NameLength = 16;

    /// <summary>The name field.</summary>
    public InputField? name;

    public SceneObject? MainMenu;

    /// <summary>The profile screen itself.</summary>
    public SceneObject? Avatarselectionn;

    /// <summary>True while the name field is being edited after a change.</summary>
    public bool CheckIt;

    /// <summary>The last name submitted.</summary>
    public static string namee = string.Empty;

    private Action<string>? _submit;

    static Avatarselection() => Statics.Register(static () => namee = string.Empty);

    protected override void OnStarted()
    {
        var prefs = Prefs.Store;
        if (prefs.readInt(PrefKeys.FirstTime) != 0)
        {
            SceneFields.Show(MainMenu, true);
            SceneFields.Show(Avatarselectionn, false);
            return;
        }

        prefs.writeInt(PrefKeys.FirstTime, 1);
        prefs.writeInt(PrefKeys.TotalCash, StartingCash);
    }

    /// <summary>Once the text has changed, the end of the edit stores it (and every later edit too).</summary>
    protected override void OnUpdate()
    {
        if (CheckIt)
        {
            ListenForName();
        }
    }

    public void Avatarsel(int num)
    {
        if (num is >= 1 and <= MainMenuManager.AvatarCount)
        {
            Prefs.Store.writeInt(PrefKeys.Avatarr, num);
        }
    }

    /// <summary>
    /// Listens at once as well as from the next frame on: a name pasted and confirmed within one
    /// frame ends its edit before the per-frame step could register, and would be lost.
    /// </summary>
    public void SOnValueChange()
    {
        CheckIt = true;
        ListenForName();
    }

    public void OnEndEdit() => CheckIt = false;

    public void OnNext()
    {
        ListenForName();
        SceneFields.Show(Avatarselectionn, false);
        SceneFields.Show(MainMenu, true);
    }

    public void SubmitName(string text)
    {
        namee = text;
        Prefs.Store.writeString(PrefKeys.NameAvatar, namee);
    }

    private void ListenForName()
    {
        if (name is null)
        {
            return;
        }

        _submit ??= SubmitName;
        if (!name.OnEndEdit.HasListener(_submit))
        {
            name.OnEndEdit.AddListener(_submit);
        }
    }
}
