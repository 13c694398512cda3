using System.Globalization;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Rendering;

namespace Kerbrunner.Engine.UI;

/// <summary>
/// A one-line text field. Typing changes the text (up to the character limit) and fires
/// <see cref="OnValueChanged"/>; Enter, or leaving the field, ends the edit and fires <see cref="OnEndEdit"/>.
/// </summary>
public sealed class InputField : Component
{
    private string _text = string.Empty;

    /// <summary>Longest text the field takes, in characters (text elements); 0 means no limit.</summary>
    public int CharacterLimit { get; set; }

    public string Placeholder { get; set; } = string.Empty;

    /// <summary>The placeholder's colour, and the text's and the caret's where no label on the field styles them.</summary>
    public Color PlaceholderColor { get; set; } = new(0.55f, 0.57f, 0.6f, 1f);

    public Color TextColor { get; set; } = new(0.1f, 0.1f, 0.12f, 1f);

    public bool Interactable { get; set; } = true;

    public UiEvent<string> OnValueChanged { get; } = new();

    public UiEvent<string> OnEndEdit { get; } = new();

    public bool IsEditing { get; private set; }

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public void BeginEdit()
    {
        if (IsLive && Interactable && !IsEditing)
        {
            IsEditing = true;
            Runtime.Host.Ui.FocusField(this);
        }
    }

    public void EndEdit()
    {
        if (!IsEditing)
        {
            return;
        }

        IsEditing = false;
        Runtime.Host.Ui.FocusField(null);
        OnEndEdit.Invoke(_text);
    }

    /// <summary>Types text at the end, as the keyboard does.</summary>
    public void Type(string text)
    {
        if (!string.IsNullOrEmpty(text))
        {
            SetText(_text + text, notify: true);
        }
    }

    /// <summary>Removes the last character (one text element, so an emoji goes whole).</summary>
    public void Backspace()
    {
        if (_text.Length == 0)
        {
            return;
        }

        var starts = StringInfo.ParseCombiningCharacters(_text);
        SetText(_text[..starts[^1]], notify: true);
    }

    protected override void OnDeactivated()
    {
        if (IsEditing)
        {
            EndEdit();
        }
    }

    private void SetText(string? value, bool notify)
    {
        value ??= string.Empty;
        value = value.Replace("\r", string.Empty, StringComparison.Ordinal).Replace("\n", string.Empty, StringComparison.Ordinal);
        if (CharacterLimit > 0)
        {
            var info = new StringInfo(value);
            if (info.LengthInTextElements > CharacterLimit)
            {
                value = info.SubstringByTextElements(0, CharacterLimit);
            }
        }

        if (value == _text)
        {
            return;
        }

        _text = value;
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }
}
