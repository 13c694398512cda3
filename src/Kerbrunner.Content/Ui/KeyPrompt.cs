using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Input;
using Kerbrunner.Engine.UI;

namespace Kerbrunner.Content.Ui;

/// <summary>
/// A label that names a key for the device in hand ("Press Enter to drive on", "Press A …"):
/// an action's key or pad control, or the UI's own press key, Enter or A. It follows the player
/// turning from the keyboard to the gamepad and back.
/// </summary>
public sealed class KeyPrompt : Component
{
    private string? _shownKey;

    /// <summary>The text, with {0} where the key's name goes.</summary>
    public string Format { get; set; } = "{0}";

    /// <summary>The action whose key is named; none names the UI's press key.</summary>
    public InputAction? Action { get; set; }

    /// <summary>The key's name as the prompt shows it now.</summary>
    public string Key => Action is { } action ? Runtime.Controls.Hint(action) : UiKeys.Hint(UiKeyRole.Press, Runtime.Controls.LastDevice);

    protected override void OnActivated() => Show();

    protected override void OnUpdate() => Show();

    private void Show()
    {
        var key = Key;
        if (key == _shownKey || GetComponent<Label>() is not { } label)
        {
            return;
        }

        _shownKey = key;
        label.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, Format, key);
    }
}
