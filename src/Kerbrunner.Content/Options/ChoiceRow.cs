using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.UI;

namespace Kerbrunner.Content.Options;

/// <summary>A row of one of a few choices: left and right (or its arrows) step through them, a click or Enter takes the next.</summary>
public sealed class ChoiceRow : Component
{
    private string? _shown;

    /// <summary>The choices as they are now (a monitor's modes are known only once the window is open).</summary>
    public Func<IReadOnlyList<(string Value, string Label)>> Choices { get; set; } = static () => [];

    public Func<string> Get { get; set; } = static () => string.Empty;

    public Action<string> Set { get; set; } = static _ => { };

    public Label? Value { get; set; }

    public void Next() => Adjust(1);

    public void Adjust(int direction)
    {
        var choices = Choices();
        if (choices.Count == 0)
        {
            return;
        }

        var at = IndexOf(choices, Get());
        Set(choices[((at < 0 ? 0 : at + direction) % choices.Count + choices.Count) % choices.Count].Value);
    }

    protected override void OnUpdate()
    {
        var value = Get();
        if (value == _shown || Value is null)
        {
            return;
        }

        _shown = value;
        var choices = Choices();
        var at = IndexOf(choices, value);
        Value.Text = at >= 0 ? choices[at].Label : value;
    }

    private static int IndexOf(IReadOnlyList<(string Value, string Label)> choices, string value)
    {
        for (var i = 0; i < choices.Count; i++)
        {
            if (choices[i].Value == value)
            {
                return i;
            }
        }

        return -1;
    }
}
