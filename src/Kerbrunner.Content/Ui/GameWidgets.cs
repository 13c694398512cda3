using Kerbrunner.Content.Art;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.UI;
using Kerbrunner.Game.Ads;
using Kerbrunner.Game.Frontend;

namespace Kerbrunner.Content.Ui;

/// <summary>
/// Widgets made of the kit's parts and the game's components, shared by the menu and the
/// gameplay screens: buttons that click before their handlers, the driving-preference radio
/// pairs, and the reward buttons with their wait overlay.
/// </summary>
internal sealed class GameWidgets
{
    private readonly UiKit _ui;
    private readonly Binding _click;

    public GameWidgets(UiKit ui, Binding click)
    {
        _ui = ui;
        _click = click;
    }

    /// <summary>A button that plays the click sound, then runs its bindings.</summary>
    public Button Button(SceneObject parent, string name, string? caption, Place place, Color? color = null, Texture? icon = null, bool active = true, params Binding[] bindings)
        => _ui.Button(parent, name, caption, place, color, icon, active, new[] { _click }.Concat(bindings).ToArray());

    /// <summary>The drive-side and steering radio pairs of a preference panel, at a height of the card.</summary>
    public void DrivingPreferences(SceneObject card, DrivingPreferencePanel panel, float top)
    {
        RadioPair(card, "Controls on the", top, ("Left", "LeftDrive", panel.onLeftDriveRadioClick), ("Right", "RightDrive", panel.onRightDriveRadioClick),
            out panel.selectedLeftDrivePanel, out panel.unselectedLeftDrivePanel, out panel.selectedRightDrivePanel, out panel.unselectedRightDrivePanel);
        RadioPair(card, "Steer with", top + 100, ("Arrows", "Arrows", panel.onArrowsModeClick), ("Wheel", "Wheel", panel.onSteeringModeClick),
            out panel.selectedArrows, out panel.UnselectedArrows, out panel.selectedSteering, out panel.unSelectedSteering);
    }

    /// <summary>
    /// A reward button bound to its slot, waiting for the video service to be ready; the overlay
    /// shown while the video comes sits on <paramref name="overlayParent"/>.
    /// </summary>
    public Button Rewarded(SceneObject card, SceneObject overlayParent, string name, string caption, Place place, int slot)
    {
        var rewarded = new RewardedAdButton();
        var button = Button(card, name, caption, place, Theme.Good, Icons.Video, true, Binding.To(rewarded.showRewarded, slot));
        button.Interactable = false;
        rewarded.rewardedButton = new[] { button.SceneObject };
        var (wait, waitCard) = _ui.Dialog(overlayParent, name + "Wait", 420, 160);
        _ui.Label(waitCard, "Text", "Loading the video…", UiKit.Center(0, 0, 400, 60), 30f);
        rewarded.WaitForAdpanel = wait;
        _ui.Builder.Add(button.SceneObject, rewarded);
        return button;
    }

    /// <summary>Two options side by side; each shows a selected or an unselected look, which the handlers switch.</summary>
    private void RadioPair(SceneObject card, string title, float y, (string Caption, string Name, Action Handler) first, (string Caption, string Name, Action Handler) second,
        out SceneObject? firstOn, out SceneObject? firstOff, out SceneObject? secondOn, out SceneObject? secondOff)
    {
        _ui.Label(card, title.Replace(" ", string.Empty, StringComparison.Ordinal), title, UiKit.Center(-230, y, 200, 40), 28f, Theme.Text, TextAlign.Left);
        (SceneObject On, SceneObject Off) Option((string Caption, string Name, Action Handler) o, float x)
        {
            var button = Button(card, o.Name, null, UiKit.Center(x, y, 200, 64), Theme.PanelLight, null, true, Binding.To(o.Handler));
            var on = _ui.Box(button.SceneObject, "Selected", UiKit.Center(0, 0, 200, 64), Theme.Yellow);
            _ui.Label(on, "Caption", o.Caption, UiKit.Center(0, 0, 190, 60), 28f, Theme.Ink);
            var off = _ui.Box(button.SceneObject, "Unselected", UiKit.Center(0, 0, 200, 64), Theme.PanelLight);
            _ui.Label(off, "Caption", o.Caption, UiKit.Center(0, 0, 190, 60), 28f, Theme.TextDim);
            return (on, off);
        }

        (firstOn, firstOff) = Option(first, 40);
        (secondOn, secondOff) = Option(second, 260);
    }
}
