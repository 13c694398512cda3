using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Input;
using Kerbrunner.Engine.UI;

namespace Kerbrunner.Content.Gameplay;

/// <summary>
/// The bound keys and gamepad buttons of actions for on-screen buttons (the headlights, the horn,
/// the indicators): the action going down presses its button and coming up
/// releases it with a click, so that everything bound to the button (a held horn's press and
/// release, an indicator's tick) runs as for the pointer. Only while the button can be pressed and
/// its panel is the one in front (not under the pause panel, say).
/// </summary>
public sealed class KeyShortcuts : Component
{
    private readonly List<Button> _front = new();
    private (InputAction Action, Button Button)[] _keys = [];
    private bool[] _held = [];

    /// <summary>The buttons and their actions; each button's hint shows its action's key.</summary>
    public void Set(params (InputAction Action, Button Button)[] keys)
    {
        LetGo();
        _keys = keys;
        _held = new bool[keys.Length];
        foreach (var (action, button) in keys)
        {
            button.HintAction = action;
        }
    }

    protected override void OnUpdate()
    {
        var controls = Runtime.Controls;
        var frontKnown = false;
        for (var i = 0; i < _keys.Length; i++)
        {
            var (action, button) = _keys[i];
            if (_held[i] && !controls.Held(action))
            {
                _held[i] = false;
                button.Release(click: button.CanPress);
            }
            else if (!_held[i] && controls.Pressed(action) && button.CanPress && !button.IsHeld)
            {
                if (!frontKnown)
                {
                    Runtime.Host.Ui.FrontPanelButtons(Runtime.Host.World, _front);
                    frontKnown = true;
                }

                if (_front.Contains(button))
                {
                    _held[i] = true;
                    button.Press();
                }
            }
        }
    }

    protected override void OnDeactivated() => LetGo();

    private void LetGo()
    {
        for (var i = 0; i < _held.Length; i++)
        {
            if (_held[i])
            {
                _held[i] = false;
                _keys[i].Button.Release(click: false);
            }
        }

        _front.Clear();
    }
}
