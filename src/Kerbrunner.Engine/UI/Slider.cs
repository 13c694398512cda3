using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Rendering;

namespace Kerbrunner.Engine.UI;

/// <summary>A value between a minimum and a maximum; its event fires only when the value changes, also when set from code.</summary>
public sealed class Slider : Component
{
    private float _value;

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;

    public bool WholeNumbers { get; set; }

    public bool Interactable { get; set; } = true;

    /// <summary>The band the value runs along, the part of it up to the value, and the handle at the value.</summary>
    public Color TrackColor { get; set; } = new(0f, 0f, 0f, 0.35f);

    public Color FillColor { get; set; } = new(1f, 0.78f, 0.16f, 1f);

    public Color HandleColor { get; set; } = Color.White;

    public UiEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>Where the value lies between the minimum and maximum, 0 to 1.</summary>
    public float Normalized => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;

    /// <summary>Sets the value without firing the event (scene set-up).</summary>
    public void SetWithoutNotify(float value) => Set(value, notify: false);

    /// <summary>Sets the value from a 0..1 position along the slider (pointer drags).</summary>
    public void SetNormalized(float t) => Value = MinValue + (Math.Clamp(t, 0f, 1f) * (MaxValue - MinValue));

    private void Set(float value, bool notify)
    {
        if (float.IsNaN(value))
        {
            value = MinValue;
        }

        value = Math.Clamp(value, Math.Min(MinValue, MaxValue), Math.Max(MinValue, MaxValue));
        if (WholeNumbers)
        {
            value = MathF.Round(value);
        }

        if (value == _value)
        {
            return;
        }

        _value = value;
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }
}
