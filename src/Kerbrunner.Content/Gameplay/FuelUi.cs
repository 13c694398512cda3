using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.UI;

namespace Kerbrunner.Content.Gameplay;

/// <summary>The fuel gauge, the low-fuel warning and the fuel panel with its price and refill bar.</summary>
internal sealed record FuelUi(SceneObject Gauge, SceneObject Warning, SceneObject Panel, SceneObject RefillBar, Label Price);
