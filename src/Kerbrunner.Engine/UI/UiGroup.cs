using Kerbrunner.Engine.Core;

namespace Kerbrunner.Engine.UI;

/// <summary>
/// Fades a widget and everything under it together (the alphas of nested groups multiply), and
/// can let pointer presses pass through all of it to what lies below. Keys and gamepads that
/// stand in for the pointer still reach its controls (<see cref="UiSystem.Reaches"/>): a group
/// faded out of sight keeps working for them.
/// </summary>
public sealed class UiGroup : Component
{
    private float _alpha = 1f;

    /// <summary>0 (unseen) to 1 (as drawn).</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Pointer presses land on the group's widgets; when false they pass through as if nothing were drawn there.</summary>
    public bool BlocksPointer { get; set; } = true;
}
