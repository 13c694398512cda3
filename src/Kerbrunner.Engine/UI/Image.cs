using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Rendering;

namespace Kerbrunner.Engine.UI;

public enum FillMethod
{
    /// <summary>The whole image is drawn.</summary>
    None,
    /// <summary>Filled from the left by the fill amount.</summary>
    Horizontal,
    /// <summary>Filled from the bottom by the fill amount.</summary>
    Vertical,
    /// <summary>Filled clockwise from the top by the fill amount.</summary>
    Radial,
}

/// <summary>A coloured rectangle or sprite; a filled image shows part of itself by its fill amount.</summary>
public sealed class Image : Component
{
    public Color Color { get; set; } = Color.White;

    public Texture? Sprite { get; set; }

    /// <summary>The part of the sprite drawn across the rectangle; null draws all of it upright.</summary>
    public UvQuad? SpriteRegion { get; set; }

    public FillMethod Fill { get; set; }

    /// <summary>0 to 1 of the image shown when filled; values above 1 draw as full.</summary>
    public float FillAmount { get; set; } = 1f;

    /// <summary>Degrees a sprite is turned about the rectangle's centre, clockwise on screen (the steering wheel).</summary>
    public float Rotation { get; set; }

    /// <summary>Rounded corners, in canvas units.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Blocks pointer presses from reaching what lies below.</summary>
    public bool RaycastTarget { get; set; } = true;
}
