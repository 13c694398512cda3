/*
 * Holds the controls bound to one action and moves them between the player's options and JSON.
 * TryRead checks the JSON's shape and names, then passes the result through Normalise, so a stored
 * binding gets the same tidying as any other value given to it. Write produces the form TryRead
 * accepts.
 */
using System.Text.Json;
using Kerbrunner.Engine.Options;

namespace Kerbrunner.Engine.Input;

/// <summary>The keys (two at most, <see cref="Key.None"/> for none) and the pad control of one action.</summary>
public readonly record struct ControlBinding(Key Primary, Key Secondary, PadControl Pad)
{
    /// <summary>
    /// Without the None test, an empty slot would count as a match for Key.None.
    /// </summary>
    public bool Uses(Key key) => key != Key.None && (Primary == key || Secondary == key);
}

/// <summary>An action's binding as an option of the Controls page: <c>{ "keys": ["W", "Up"], "pad": "RightTrigger" }</c>.</summary>
public sealed class ControlBindingOption(string key, string label, InputAction action, ControlBinding defaultValue)
    : Option<ControlBinding>(key, OptionPage.Controls, label, defaultValue)
{
    public InputAction Action { get; } = action;

    public override ControlBinding Normalise(ControlBinding value)
    {
        // A key given twice, or only as the second one, moves up.
        var secondary = value.Secondary == value.Primary ? Kerbrunner.Engine.Input.Key.None : value.Secondary;
        var primary = value.Primary == Kerbrunner.Engine.Input.Key.None ? secondary : value.Primary;
        // With only W as the second key, both locals are W by now, so the second is emptied:
        // (None, W) becomes (W, None). An undefined pad value falls back to None.
        return new ControlBinding(primary, primary == secondary ? Kerbrunner.Engine.Input.Key.None : secondary, Enum.IsDefined(value.Pad) ? value.Pad : PadControl.None);
    }

    internal override bool TryRead(JsonElement element, out object value, out string problem)
    {
        // Both out values are set before any check, so each early return leaves the default;
        // problem is filled on success too.
        value = Default;
        problem = "must be { \"keys\": [up to two key names], \"pad\": a gamepad control's name }";
        if (element.ValueKind != JsonValueKind.Object
            || !element.TryGetProperty("keys", out var keys) || keys.ValueKind != JsonValueKind.Array || keys.GetArrayLength() > 2
            || !element.TryGetProperty("pad", out var pad) || pad.ValueKind != JsonValueKind.String
            || !Enum.TryParse<PadControl>(pad.GetString(), ignoreCase: false, out var padControl) || !Enum.IsDefined(padControl))
        {
            return false;
        }

        var named = new Kerbrunner.Engine.Input.Key[2];
        var i = 0;
        foreach (var k in keys.EnumerateArray())
        {
            // TryParse also accepts numbers as text, so IsDefined turns away those that match no
            // key. One bad name rejects the whole binding.
            if (k.ValueKind != JsonValueKind.String || !Enum.TryParse<Kerbrunner.Engine.Input.Key>(k.GetString(), ignoreCase: false, out var parsed) || !Enum.IsDefined(parsed))
            {
                return false;
            }

            named[i++] = parsed;
        }

        value = Normalise(new ControlBinding(named[0], named[1], padControl));
        return true;
    }

    internal override void Write(Utf8JsonWriter writer, object value)
    {
        var binding = (ControlBinding)value;
        writer.WriteStartObject();
        writer.WriteStartArray("keys");
        // Empty slots are left out, giving an array of zero to two names, while pad is written
        // even when None because TryRead requires it.
        foreach (var k in new[] { binding.Primary, binding.Secondary }.Where(k => k != Kerbrunner.Engine.Input.Key.None))
        {
            writer.WriteStringValue(k.ToString());
        }

        writer.WriteEndArray();
        writer.WriteString("pad", binding.Pad.ToString());
        writer.WriteEndObject();
    }
}
