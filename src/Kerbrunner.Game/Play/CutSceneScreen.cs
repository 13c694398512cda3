using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Input;
using Kerbrunner.Engine.Timing;
using Kerbrunner.Engine.UI;

namespace Kerbrunner.Game.Play;

/// <summary>
/// The screen of a pick-up or drop-off, on the object the cut-scenes show while they run: the
/// HUD steps back behind its bars, and holding the fast-forward key (Enter / A) or its button
/// runs the game at <see cref="Speed"/> times its pace. The cut-scenes' waits are game seconds,
/// so each lasts as long in game time as ever, only sooner by the clock; the countdown is
/// stopped throughout. Under a panel (the pause) the button cannot be reached and nothing hurries.
/// </summary>
public sealed class CutSceneScreen : Component
{
    public const float Speed = 4f;

    private bool _hurrying;

    /// <summary>The on-screen fast-forward button, held with the pointer.</summary>
    public Button? FastForwardButton { get; set; }

    /// <summary>The HUD, faded out while the cut-scene runs.</summary>
    public UiGroup? Hud { get; set; }

    /// <summary>Seconds of real time the HUD takes to fade out.</summary>
    public float FadeSeconds { get; set; } = 0.3f;

    /// <summary>The cut-scene runs at <see cref="Speed"/> times its pace now.</summary>
    public bool Hurrying => _hurrying;

    protected override void OnUpdate()
    {
        if (Hud is { } hud)
        {
            hud.Alpha = MathF.Max(0f, hud.Alpha - (FadeSeconds > 0f ? Time.UnscaledDeltaTime / FadeSeconds : 1f));
        }

        var asked = Runtime.Controls.Held(InputAction.FastForward) || FastForwardButton is { IsHeld: true };
        var hurry = asked && FastForwardButton is { } button && Runtime.Host.Ui.Reaches(Runtime.Host.World, button.SceneObject);
        if (hurry != _hurrying)
        {
            _hurrying = hurry;
            Time.TimeScale = hurry ? Speed : 1f;
        }
    }

    protected override void OnDeactivated()
    {
        if (_hurrying)
        {
            _hurrying = false;
            Time.TimeScale = 1f;
        }

        if (Hud is { } hud)
        {
            hud.Alpha = 1f;
        }
    }
}
