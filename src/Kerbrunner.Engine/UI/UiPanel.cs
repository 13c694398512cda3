using Kerbrunner.Engine.Core;

namespace Kerbrunner.Engine.UI;

/// <summary>Marks a panel: keyboard and gamepad focus moves among the buttons of the front-most panel.</summary>
public sealed class UiPanel : Component
{
}
