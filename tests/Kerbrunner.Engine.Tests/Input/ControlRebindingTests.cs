/*
 * Checks the rules by which ControlRebinding changes bindings held in PlayerOptions: a key or pad
 * control belongs to one action, taking it from another hands over what the slot held before, and
 * the menus' own controls are refused. Each call writes the new bindings to the options and
 * returns an outcome, the other action touched and a message for the player. The tests therefore
 * compare both the result and the stored bindings, starting from the defaults in a fresh in-memory
 * set.
 */
using Kerbrunner.Engine.Input;
using Kerbrunner.Engine.Options;

namespace Kerbrunner.Engine.Tests;

public sealed class ControlRebindingTests
{
    private readonly PlayerOptions _options = PlayerOptions.InMemory();

    /// <summary>
    /// Puts an action's stored binding into one string in the order first key, second key, pad,
    /// with None for an empty slot; Horn starts as "H None X". Reading it from the options shows
    /// what was really stored and not just what the result claims.
    /// </summary>
    private string Keys(InputAction action)
    {
        var b = _options.Get(ControlOptions.BindingOf(action));
        return $"{b.Primary} {b.Secondary} {b.Pad}";
    }

    /// <summary>
    /// A key set in a slot (defaults: Accelerate W/Up, Brake S/Down, Horn H, Headlights L, Hazard
    /// X), with what each action holds after it and the status line's words.
    /// </summary>
    [Theory]
    [InlineData("a free key", InputAction.Horn, BindingSlot.FirstKey, Key.J, RebindOutcome.Bound, "J None X", null, null, "")]
    [InlineData("a free second key", InputAction.Horn, BindingSlot.SecondKey, Key.J, RebindOutcome.Bound, "H J X", null, null, "")]
    [InlineData("another action's key: the two swap", InputAction.Horn, BindingSlot.FirstKey, Key.L, RebindOutcome.Swapped, "L None X", InputAction.Headlights, "H None Y", "L was on Headlights: Headlights takes H instead")]
    [InlineData("another's second key", InputAction.Horn, BindingSlot.FirstKey, Key.Down, RebindOutcome.Swapped, "Down None X", InputAction.Brake, "S H LeftTrigger", "Down was on Brake / reverse: Brake / reverse takes H instead")]
    [InlineData("into an empty slot: the other keeps its second", InputAction.Horn, BindingSlot.SecondKey, Key.W, RebindOutcome.Swapped, "H W X", InputAction.Accelerate, "Up None RightTrigger", "W moved here from Accelerate")]
    [InlineData("into an empty slot: the other is left with none", InputAction.Horn, BindingSlot.SecondKey, Key.X, RebindOutcome.Swapped, "H X X", InputAction.Hazard, "None None None", "X was on Hazard lights, which has no key now")]
    [InlineData("the action's own other key: they change places", InputAction.Accelerate, BindingSlot.FirstKey, Key.Up, RebindOutcome.Bound, "Up W RightTrigger", null, null, "")]
    [InlineData("the key it has", InputAction.Accelerate, BindingSlot.FirstKey, Key.W, RebindOutcome.Unchanged, "W Up RightTrigger", null, null, "")]
    [InlineData("Enter, kept for the menus", InputAction.Horn, BindingSlot.FirstKey, Key.Enter, RebindOutcome.Refused, "H None X", null, null, "Enter is kept for the menus")]
    [InlineData("Escape", InputAction.Horn, BindingSlot.FirstKey, Key.Escape, RebindOutcome.Refused, "H None X", null, null, "Esc is kept for the menus")]
    [InlineData("F11, the window's", InputAction.Horn, BindingSlot.SecondKey, Key.F11, RebindOutcome.Refused, "H None X", null, null, "F11 is kept for the menus")]
    public void A_key_goes_to_one_action_only_and_a_taken_one_swaps(
        string what, InputAction action, BindingSlot slot, Key key, RebindOutcome outcome, string after, InputAction? other, string? otherAfter, string message)
    {
        // For Horn's first slot and Key.L, the L comes from Headlights and Horn's old H goes back
        // there, giving "L None X" and "H None Y". With an empty slot there is nothing to hand
        // back: taking W for Horn's second slot leaves Accelerate with Up, which moves into the
        // first slot.
        var result = ControlRebinding.BindKey(_options, action, slot, key);

        // Asserted as a condition so that a failure names the case and the outcome it got.
        Assert.True(outcome == result.Outcome, $"{what}: {result.Outcome}");
        Assert.Equal(after, Keys(action));
        // Null unless a second action lost something. An action's own two keys changing places is
        // Bound and names no other.
        Assert.Equal(other, result.Other);
        if (other is { } o)
        {
            Assert.Equal(otherAfter, Keys(o));
        }

        Assert.Equal(message, result.Message);

        // Whatever happened, no key is on two actions.
        var bound = Enum.GetValues<InputAction>().SelectMany(a => new[] { _options.Get(ControlOptions.BindingOf(a)).Primary, _options.Get(ControlOptions.BindingOf(a)).Secondary }).Where(k => k != Key.None).ToList();
        // Empty slots were left out above, since many actions share Key.None; any other key found
        // twice makes the distinct count smaller.
        Assert.Equal(bound.Count, bound.Distinct().Count());
    }

    [Theory]
    [InlineData("a free control", InputAction.Hazard, PadControl.DPadUp, RebindOutcome.Bound, "X None DPadUp", null, null, "")]
    [InlineData("another action's: the two swap", InputAction.Horn, PadControl.Y, RebindOutcome.Swapped, "H None Y", InputAction.Headlights, "L None X", "Y was on Headlights: Headlights takes X instead")]
    [InlineData("another's, from none: the other has none", InputAction.Hazard, PadControl.Y, RebindOutcome.Swapped, "X None Y", InputAction.Headlights, "L None None", "Y was on Headlights, which has no pad control now")]
    [InlineData("the pad's A, kept for the menus", InputAction.Horn, PadControl.A, RebindOutcome.Refused, "H None X", null, null, "A is kept for the menus")]
    [InlineData("the pad's B", InputAction.Horn, PadControl.B, RebindOutcome.Refused, "H None X", null, null, "B is kept for the menus")]
    public void A_pad_control_goes_to_one_action_only_and_a_taken_one_swaps(
        string what, InputAction action, PadControl pad, RebindOutcome outcome, string after, InputAction? other, string? otherAfter, string message)
    {
        // An action has a single pad slot, so the swap is simpler than for keys: Horn gives its X
        // for Y, whereas Hazard starts with no pad control and leaves Headlights with none. The
        // keys in the expected strings stay as they were.
        var result = ControlRebinding.BindPad(_options, action, pad);

        Assert.True(outcome == result.Outcome, $"{what}: {result.Outcome}");
        Assert.Equal(after, Keys(action));
        if (other is { } o)
        {
            Assert.Equal(otherAfter, Keys(o));
        }

        Assert.Equal(message, result.Message);
    }

    [Fact]
    public void Clearing_a_first_key_moves_the_second_up_and_an_action_left_with_nothing_is_said()
    {
        // W goes and Up takes its place, so a second key is not left behind an empty first slot.
        ControlRebinding.Clear(_options, InputAction.Accelerate, BindingSlot.FirstKey);
        Assert.Equal("Up None RightTrigger", Keys(InputAction.Accelerate));

        // Horn still has H after this, so the message about having nothing left is expected from
        // the next call.
        ControlRebinding.Clear(_options, InputAction.Horn, BindingSlot.Pad);
        var last = ControlRebinding.Clear(_options, InputAction.Horn, BindingSlot.FirstKey);
        Assert.Equal("None None None", Keys(InputAction.Horn));
        Assert.Equal("Horn has no key or pad control now", last.Message);
        // Clearing a slot that is already empty changes nothing and is reported that way.
        Assert.Equal(RebindOutcome.Unchanged, ControlRebinding.Clear(_options, InputAction.Horn, BindingSlot.SecondKey).Outcome);
    }
}
