using System.Globalization;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Options;
using Kerbrunner.Engine.UI;

namespace Kerbrunner.Content.Options;

/// <summary>A row of a number: its slider (dragged with the mouse) and its value written out; left and right step it.</summary>
public sealed class SliderRow : Component
{
    private float _shown = float.NaN;

    public Func<float> Get { get; set; } = static () => 0f;

    public Action<float> Set { get; set; } = static _ => { };

    public float Min { get; set; }

    public float Max { get; set; } = 1f;

    public float Step { get; set; } = 0.05f;

    /// <summary>How the value is written (a .NET number format).</summary>
    public string Format { get; set; } = "0%";

    public Slider? Slider { get; set; }

    public Label? Value { get; set; }

    /// <summary>Whether the option has an "Auto" state (<see cref="NumberOption.Auto"/>), a step below <see cref="Min"/> on the slider.</summary>
    public bool HasAuto { get; set; }

    /// <summary>Where the slider's knob stands for "Auto".</summary>
    private float AutoPlace => Min - Step;

    public void Adjust(int direction) => Set(Snap(Place(Get()) + (direction * Step)));

    /// <summary>The slider was dragged.</summary>
    public void Dragged(float value) => Set(Snap(value));

    /// <summary>
    /// The nearest step from the minimum, in range (and without a float's crumbs, so the file reads 0.85, not 0.8500001);
    /// with an "Auto" state, the step below the minimum is <see cref="NumberOption.Auto"/>.
    /// </summary>
    public float Snap(float value)
    {
        var low = HasAuto ? AutoPlace : Min;
        var steps = MathF.Round((value - low) / Step);
        var snapped = Math.Clamp(MathF.Round(low + (steps * Step), 4), low, Max);
        return HasAuto && snapped < Min ? NumberOption.Auto : snapped;
    }

    private float Place(float value) => HasAuto && value == NumberOption.Auto ? AutoPlace : value;

    protected override void OnUpdate()
    {
        var value = Get();
        if (value == _shown)
        {
            return;
        }

        _shown = value;
        Slider?.SetWithoutNotify(Place(value));
        if (Value is not null)
        {
            Value.Text = HasAuto && value == NumberOption.Auto ? "Auto" : value.ToString(Format, CultureInfo.InvariantCulture);
        }
    }
}
