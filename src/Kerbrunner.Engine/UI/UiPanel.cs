using Kerbrunner.Engine.Core;

namespace Kerbrunner.Engine.UI;

/// <summary>Marks a panel: keyboard and gamepad focus moves among the buttons of the front-most panel.</summary>
public sealed class UiPanel : Component
{
    /// <summary>The arrow keys move the focus here even while the driving controls have them (a menu over a level).</summary>
    public bool TakesArrows { get; set; }
}
