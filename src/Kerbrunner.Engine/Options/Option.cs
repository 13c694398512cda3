using System.Text.Json;

namespace Kerbrunner.Engine.Options;

/// <summary>The page of the options screen an option is shown on.</summary>
public enum OptionPage
{
    Display,
    Audio,
    Controls,
    Accessibility,
}

/// <summary>
/// One player option: its key in the options file, where the options screen shows it, its label
/// and its default. A description only; the values live in a <see cref="PlayerOptions"/>.
/// Options are declared as static fields of the page classes (<see cref="DisplayOptions"/> …),
/// which is where <see cref="OptionCatalog"/> finds them.
/// </summary>
public abstract class Option
{
    private static long _made;

    protected Option(string key, OptionPage page, string label)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(key);
        Key = key;
        Page = page;
        Label = label;
        Made = Interlocked.Increment(ref _made);
    }

    /// <summary>
    /// When it was made among all options: a page class's fields are made in the order they are
    /// written there, so this is their order on the options screen.
    /// </summary>
    internal long Made { get; }

    /// <summary>The entry's name in the options file ("display.quality").</summary>
    public string Key { get; }

    public OptionPage Page { get; }

    /// <summary>What the options screen calls it.</summary>
    public string Label { get; }

    /// <summary>Kept in the file but not shown on the screen, nor put back by its reset (the window's remembered size).</summary>
    public bool Hidden { get; init; }

    internal abstract object DefaultValue { get; }

    /// <summary>Reads a value from the file; false with the reason when it is not one this option takes.</summary>
    internal abstract bool TryRead(JsonElement element, out object value, out string problem);

    internal abstract void Write(Utf8JsonWriter writer, object value);

    public override string ToString() => Key;
}

/// <summary>An option of values of type <typeparamref name="T"/>.</summary>
public abstract class Option<T> : Option
    where T : notnull
{
    protected Option(string key, OptionPage page, string label, T defaultValue)
        : base(key, page, label) => Default = defaultValue;

    public T Default { get; }

    internal override object DefaultValue => Default;

    /// <summary>The value as the option keeps it (in range, one of its choices); what is set is first passed through this.</summary>
    public abstract T Normalise(T value);
}

/// <summary>On or off.</summary>
public sealed class BoolOption(string key, OptionPage page, string label, bool defaultValue)
    : Option<bool>(key, page, label, defaultValue)
{
    public override bool Normalise(bool value) => value;

    internal override bool TryRead(JsonElement element, out object value, out string problem)
    {
        value = Default;
        problem = string.Empty;
        if (element.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            value = element.GetBoolean();
            return true;
        }

        problem = "must be true or false";
        return false;
    }

    internal override void Write(Utf8JsonWriter writer, object value) => writer.WriteBooleanValue((bool)value);
}

/// <summary>A number from <see cref="Min"/> to <see cref="Max"/>, moved in steps of <see cref="Step"/> on the screen.</summary>
public sealed class NumberOption : Option<float>
{
    /// <param name="auto">Whether the option has an "Auto" state besides its numbers (<see cref="Auto"/>, written "auto" in the file): the game chooses the value.</param>
    public NumberOption(string key, OptionPage page, string label, float defaultValue, float min, float max, float step, bool auto = false)
        : base(key, page, label, defaultValue)
    {
        if (!((min <= defaultValue && defaultValue <= max) || (auto && defaultValue == Auto)) || !(step > 0) || (auto && min <= Auto))
        {
            throw new ArgumentException($"option {key}: the default {defaultValue} must lie in {min}..{max} and the step be above 0");
        }

        Min = min;
        Max = max;
        Step = step;
        HasAuto = auto;
    }

    /// <summary>The value of the "Auto" state, below every number such an option takes.</summary>
    public const float Auto = -1f;

    /// <summary>Whether <see cref="Auto"/> is one of the option's values.</summary>
    public bool HasAuto { get; }

    public float Min { get; }

    public float Max { get; }

    public float Step { get; }

    /// <summary>How the screen writes the value (a .NET number format; "0%" shows 0.8 as 80%).</summary>
    public string Format { get; init; } = "0%";

    public override float Normalise(float value) => float.IsNaN(value) ? Default : HasAuto && value == Auto ? Auto : Math.Clamp(value, Min, Max);

    internal override bool TryRead(JsonElement element, out object value, out string problem)
    {
        value = Default;
        problem = HasAuto ? $"must be \"auto\" or a number from {Min} to {Max}" : $"must be a number from {Min} to {Max}";
        if (HasAuto && element.ValueKind == JsonValueKind.String && element.ValueEquals("auto"))
        {
            value = Auto;
            return true;
        }

        if (element.ValueKind != JsonValueKind.Number || !element.TryGetDouble(out var d) || !double.IsFinite(d) || d < Min || d > Max)
        {
            return false;
        }

        value = (float)d;
        return true;
    }

    internal override void Write(Utf8JsonWriter writer, object value)
    {
        if (HasAuto && (float)value == Auto)
        {
            writer.WriteStringValue("auto");
        }
        else
        {
            writer.WriteNumberValue((float)value);
        }
    }
}

/// <summary>A short line of text the game keeps for itself (a hidden option: the GL the auto preset was measured on).</summary>
public sealed class TextOption(string key, OptionPage page, string label, string defaultValue)
    : Option<string>(key, page, label, defaultValue)
{
    public const int MaxLength = 200;

    public override string Normalise(string value) => value.Length <= MaxLength ? value : value[..MaxLength];

    internal override bool TryRead(JsonElement element, out object value, out string problem)
    {
        value = Default;
        problem = $"must be a text of at most {MaxLength} characters";
        if (element.ValueKind == JsonValueKind.String && element.GetString() is { Length: <= MaxLength } s)
        {
            value = s;
            return true;
        }

        return false;
    }

    internal override void Write(Utf8JsonWriter writer, object value) => writer.WriteStringValue((string)value);
}

/// <summary>One of a few named choices ("auto", "low" …), each with the label the screen shows.</summary>
public sealed class ChoiceOption : Option<string>
{
    public ChoiceOption(string key, OptionPage page, string label, string defaultValue, params (string Value, string Label)[] choices)
        : base(key, page, label, defaultValue)
    {
        if (choices.Length == 0 || !choices.Any(c => c.Value == defaultValue))
        {
            throw new ArgumentException($"option {key}: the default '{defaultValue}' must be one of its choices");
        }

        Choices = choices;
    }

    public IReadOnlyList<(string Value, string Label)> Choices { get; }

    public override string Normalise(string value) => Choices.Any(c => c.Value == value) ? value : Default;

    /// <summary>The screen's label of <paramref name="value"/>.</summary>
    public string LabelOf(string value) => Choices.FirstOrDefault(c => c.Value == value).Label ?? value;

    internal override bool TryRead(JsonElement element, out object value, out string problem)
    {
        value = Default;
        problem = "must be one of " + string.Join(", ", Choices.Select(c => $"\"{c.Value}\""));
        if (element.ValueKind == JsonValueKind.String && element.GetString() is { } s && Choices.Any(c => c.Value == s))
        {
            value = s;
            return true;
        }

        return false;
    }

    internal override void Write(Utf8JsonWriter writer, object value) => writer.WriteStringValue((string)value);
}
