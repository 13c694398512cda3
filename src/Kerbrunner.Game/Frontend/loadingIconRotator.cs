using Kerbrunner.Engine.Core;

namespace Kerbrunner.Game.Frontend;

/// <summary>Sits on the loading icon; the icon's turning is the scene's own animation.</summary>
public sealed class loadingIconRotator : Component
{
}
