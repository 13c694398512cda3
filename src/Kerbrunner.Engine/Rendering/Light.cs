using Kerbrunner.Engine.Core;

namespace Kerbrunner.Engine.Rendering;

public enum LightKind
{
    Directional,
    Point,
    Spot,
}

/// <summary>A light of the scene; the directional one shines along its object's forward axis.</summary>
public sealed class Light : Component
{
    public LightKind Kind { get; set; } = LightKind.Point;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>Reach of a point or spot light, in world units.</summary>
    public float Range { get; set; } = 10f;

    /// <summary>Full cone angle of a spot light, in degrees.</summary>
    public float SpotAngle { get; set; } = 60f;

    protected override void OnActivated() => RenderRegistry.Add(this);

    protected override void OnDeactivated() => RenderRegistry.Remove(this);
}
