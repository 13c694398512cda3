using System.Numerics;
using Kerbrunner.Engine.Core;

namespace Kerbrunner.Engine.Rendering;

/// <summary>
/// A soft dark patch on the ground under its object, drawn where the renderer casts no shadows
/// from the sun (the cheap look of software GL): it keeps a car or a person standing on the
/// street instead of floating over it. Sized in the object's own frame: across (x) and along (z).
/// </summary>
public sealed class GroundShadow : Component
{
    /// <summary>The patch's width (x) and length (z) in metres, in the object's frame.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>How tall the object stands: a low sun pushes the patch away from it by up to half of this.</summary>
    public float Height { get; set; } = 1.5f;

    /// <summary>How far below the object's origin the ground lies (a tree's trunk is placed by its middle); 0 for things that stand on their origin.</summary>
    public float Drop { get; set; }

    protected override void OnActivated() => RenderRegistry.Add(this);

    protected override void OnDeactivated() => RenderRegistry.Remove(this);
}
