using Kerbrunner.Engine;

namespace Kerbrunner.Packages.Minimap;

/// <summary>The corner map: centred on, and turning with, its tracked target.</summary>
public sealed class MinimapMap : Component
{
    public SceneObject? Target { get; set; }
}
