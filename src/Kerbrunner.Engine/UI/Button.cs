using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Input;
using Kerbrunner.Engine.Rendering;

namespace Kerbrunner.Engine.UI;

/// <summary>
/// A pressable control. A click (press and release over it) runs <see cref="OnClick"/>'s bindings
/// in order; <see cref="OnPress"/> and <see cref="OnRelease"/> serve controls that are held
/// (pedals, the horn). A button that is not interactable ignores the pointer, keys and scripts.
/// </summary>
public sealed class Button : Component
{
    private bool _interactable = true;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
            {
                return;
            }

            _interactable = value;
            if (!value && IsHeld)
            {
                Release(click: false);
            }
        }
    }

    /// <summary>Escape or the gamepad's B presses this button when its panel is in front.</summary>
    public bool IsBack { get; set; }

    /// <summary>Left out of keyboard focus (driving pedals, which have their own keys).</summary>
    public bool SkipFocus { get; set; }

    /// <summary>The driving or dashboard action this button stands for: its hint shows the action's key or pad control.</summary>
    public InputAction? HintAction { get; set; }

    /// <summary>Whether the button's key is drawn on it; off for a button that only holds the focus (a full-screen ad).</summary>
    public bool ShowsHint { get; set; } = true;

    /// <summary>Which of the UI's keys would press the button now (set by the UI each frame).</summary>
    public UiKeyRole KeyRole { get; internal set; }

    /// <summary>
    /// The key or gamepad button that presses this button, named for the device the player used
    /// last ("L", "Esc", "Enter", "Y", "B"); empty when none does.
    /// </summary>
    public string Hint => HintAction is { } action
        ? Runtime.Controls.Hint(action)
        : UiKeys.Hint(KeyRole, Runtime.Controls.LastDevice);

    /// <summary>The ring drawn round the button while it has the keyboard's focus.</summary>
    public Color FocusColor { get; set; } = new(1f, 0.92f, 0.45f, 1f);

    public UiEvent OnClick { get; } = new();

    public UiEvent OnPress { get; } = new();

    public UiEvent OnRelease { get; } = new();

    /// <summary>Left (-1) or right (+1) while the button has the focus: a chooser's or a slider's row steps its value.</summary>
    public UiEvent<int> OnAdjust { get; } = new();

    /// <summary>Takes left and right while focused, in place of moving the focus.</summary>
    public bool Adjustable => OnAdjust.Bindings.Count > 0 || OnAdjust.ListenerCount > 0;

    /// <summary>Held down by the pointer, a key or a script.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>Under the pointer.</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>Has the keyboard or gamepad focus.</summary>
    public bool IsFocused => Runtime.Host.Ui.Focused == this;

    /// <summary>Live and interactable: it reacts to input.</summary>
    public bool CanPress => IsLive && _interactable;

    /// <summary>Presses and releases at once (a click), as the pointer, Enter or a script does.</summary>
    public bool Click()
    {
        if (!CanPress)
        {
            return false;
        }

        Press();
        Release(click: true);
        return true;
    }

    /// <summary>Steps the button's value by <paramref name="direction"/> (-1 or +1); false when it cannot be pressed.</summary>
    public bool Adjust(int direction)
    {
        if (!CanPress || !Adjustable)
        {
            return false;
        }

        OnAdjust.Invoke(Math.Sign(direction));
        return true;
    }

    public void Press()
    {
        if (!CanPress || IsHeld)
        {
            return;
        }

        IsHeld = true;
        OnPress.Invoke();
    }

    /// <summary>Lets go; with <paramref name="click"/> the click bindings run too.</summary>
    public void Release(bool click)
    {
        if (!IsHeld)
        {
            return;
        }

        IsHeld = false;
        OnRelease.Invoke();
        if (click && CanPress)
        {
            OnClick.Invoke();
        }
    }

    protected override void OnDeactivated()
    {
        // A hidden pedal must not stay pressed.
        Release(click: false);
        IsHovered = false;
    }
}
