using Kerbrunner.Engine.Options;

namespace Kerbrunner.Engine.Input;

/// <summary>Which of an action's three controls is being set.</summary>
public enum BindingSlot
{
    FirstKey,
    SecondKey,
    Pad,
}

/// <summary>How a rebinding went.</summary>
public enum RebindOutcome
{
    /// <summary>The control is the action's now; no other action had it.</summary>
    Bound,

    /// <summary>The control was another action's: that action takes the slot's old control in its place.</summary>
    Swapped,

    /// <summary>The control is kept for the menus (or the window) and cannot be bound.</summary>
    Refused,

    /// <summary>The slot held that control already.</summary>
    Unchanged,
}

/// <summary>What a rebinding did, and what the screen tells the player about it (empty when there is nothing to say).</summary>
public readonly record struct RebindResult(RebindOutcome Outcome, InputAction? Other, string Message);

/// <summary>
/// Sets one control of an action's binding in the player's options. One key or pad control
/// drives one action only: where it belonged to another action, the two swap (the other action
/// takes what the slot held before), and the player is told so. The keys and pad buttons that
/// move about the menus are kept for them.
/// </summary>
public static class ControlRebinding
{
    /// <summary>Escape goes back, Enter presses, Tab moves the focus, Backspace clears a slot being set, F11 switches fullscreen.</summary>
    public static readonly IReadOnlyList<Key> ReservedKeys = [Key.Escape, Key.Enter, Key.Tab, Key.Backspace, Key.F11];

    /// <summary>A presses and B goes back on every panel.</summary>
    public static readonly IReadOnlyList<PadControl> ReservedPad = [PadControl.A, PadControl.B];

    /// <summary>Binds <paramref name="key"/> to a key slot of <paramref name="action"/>.</summary>
    public static RebindResult BindKey(PlayerOptions options, InputAction action, BindingSlot slot, Key key)
    {
        if (slot == BindingSlot.Pad)
        {
            throw new ArgumentException("a key goes in a key slot", nameof(slot));
        }

        if (key == Key.None)
        {
            return Clear(options, action, slot);
        }

        if (ReservedKeys.Contains(key))
        {
            return new(RebindOutcome.Refused, null, $"{KeyNames.Short(key)} is kept for the menus");
        }

        var binding = options.Get(ControlOptions.BindingOf(action));
        var old = KeyIn(binding, slot);
        if (old == key)
        {
            return new(RebindOutcome.Unchanged, null, string.Empty);
        }

        foreach (var other in Enum.GetValues<InputAction>())
        {
            var otherOption = ControlOptions.BindingOf(other);
            var held = options.Get(otherOption);
            var otherSlot = held.Primary == key ? BindingSlot.FirstKey : held.Secondary == key ? BindingSlot.SecondKey : (BindingSlot?)null;
            if (otherSlot is not { } taken)
            {
                continue;
            }

            if (other == action)
            {
                // The action's other key: the two change places.
                options.Set(otherOption, WithKey(WithKey(held, taken, old), slot, key));
                return new(RebindOutcome.Bound, null, string.Empty);
            }

            options.Set(otherOption, WithKey(held, taken, old));
            options.Set(ControlOptions.BindingOf(action), WithKey(binding, slot, key));
            return new(RebindOutcome.Swapped, other, SwapMessage(KeyNames.Short(key), otherOption, old == Key.None ? null : KeyNames.Short(old), options.Get(otherOption).Primary == Key.None, "key"));
        }

        options.Set(ControlOptions.BindingOf(action), WithKey(binding, slot, key));
        return new(RebindOutcome.Bound, null, string.Empty);
    }

    /// <summary>Binds <paramref name="pad"/> as <paramref name="action"/>'s pad control.</summary>
    public static RebindResult BindPad(PlayerOptions options, InputAction action, PadControl pad)
    {
        if (pad == PadControl.None)
        {
            return Clear(options, action, BindingSlot.Pad);
        }

        if (ReservedPad.Contains(pad))
        {
            return new(RebindOutcome.Refused, null, $"{PadControls.Name(pad)} is kept for the menus");
        }

        var option = ControlOptions.BindingOf(action);
        var binding = options.Get(option);
        if (binding.Pad == pad)
        {
            return new(RebindOutcome.Unchanged, null, string.Empty);
        }

        foreach (var other in Enum.GetValues<InputAction>())
        {
            var otherOption = ControlOptions.BindingOf(other);
            var held = options.Get(otherOption);
            if (other == action || held.Pad != pad)
            {
                continue;
            }

            options.Set(otherOption, held with { Pad = binding.Pad });
            options.Set(option, binding with { Pad = pad });
            return new(RebindOutcome.Swapped, other, SwapMessage(PadControls.Name(pad), otherOption, binding.Pad == PadControl.None ? null : PadControls.Name(binding.Pad), binding.Pad == PadControl.None, "pad control"));
        }

        options.Set(option, binding with { Pad = pad });
        return new(RebindOutcome.Bound, null, string.Empty);
    }

    /// <summary>Empties one slot of the action's binding (a key slot's second key moves up when the first is cleared).</summary>
    public static RebindResult Clear(PlayerOptions options, InputAction action, BindingSlot slot)
    {
        var option = ControlOptions.BindingOf(action);
        var binding = options.Get(option);
        var cleared = slot == BindingSlot.Pad ? binding with { Pad = PadControl.None } : WithKey(binding, slot, Key.None);
        if (cleared == binding)
        {
            return new(RebindOutcome.Unchanged, null, string.Empty);
        }

        options.Set(option, cleared);
        var left = options.Get(option);
        return new(RebindOutcome.Bound, null, left.Primary == Key.None && left.Pad == PadControl.None ? $"{option.Label} has no key or pad control now" : string.Empty);
    }

    /// <summary>The key in a key slot of <paramref name="binding"/>.</summary>
    public static Key KeyIn(ControlBinding binding, BindingSlot slot) => slot == BindingSlot.FirstKey ? binding.Primary : binding.Secondary;

    private static ControlBinding WithKey(ControlBinding binding, BindingSlot slot, Key key)
        => slot == BindingSlot.FirstKey ? binding with { Primary = key } : binding with { Secondary = key };

    private static string SwapMessage(string control, ControlBindingOption other, string? given, bool otherLeftEmpty, string kind)
        => given is not null ? $"{control} was on {other.Label}: {other.Label} takes {given} instead"
            : otherLeftEmpty ? $"{control} was on {other.Label}, which has no {kind} now"
            : $"{control} moved here from {other.Label}";
}
