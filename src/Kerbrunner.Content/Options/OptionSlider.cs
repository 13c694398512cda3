using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Options;
using Kerbrunner.Engine.UI;

namespace Kerbrunner.Content.Options;

/// <summary>
/// A settings panel's slider of a number option (the effects volume): it shows the option's value
/// each time its panel opens, and its value-changed event, bound to <see cref="Changed"/>, sets it.
/// </summary>
public sealed class OptionSlider : Component
{
    public NumberOption? Option { get; set; }

    public Slider? Slider { get; set; }

    public void Changed(float value)
    {
        if (Option is not null)
        {
            Runtime.Options.Set(Option, value);
        }
    }

    protected override void OnActivated()
    {
        if (Option is not null)
        {
            Slider?.SetWithoutNotify(Runtime.Options.Get(Option));
        }
    }
}
