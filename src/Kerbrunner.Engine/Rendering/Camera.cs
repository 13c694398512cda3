using System.Numerics;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Services;

namespace Kerbrunner.Engine.Rendering;

/// <summary>
/// A perspective camera. The live camera with the highest depth draws the world; the others
/// wait. Each of the 32 scene layers can have its own drawing distance (0 means the far plane).
/// </summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    /// <summary>Among live cameras the one with the highest depth draws.</summary>
    public int Depth { get; set; }

    public Color Background { get; set; } = new(0.4f, 0.6f, 0.9f, 1f);

    /// <summary>Per-layer culling distances, one per layer 0 to 31; 0 draws to the far plane.</summary>
    public float[] LayerCullDistances { get; set; } = new float[32];

    /// <summary>The camera that draws this frame, or null.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            foreach (var cam in RenderRegistry.Cameras)
            {
                // Equal depths go to the camera created first, whatever order they woke in.
                if (best is null || cam.Depth > best.Depth || (cam.Depth == best.Depth && cam.CreationIndex < best.CreationIndex))
                {
                    best = cam;
                }
            }

            return best;
        }
    }

    protected override void OnActivated() => RenderRegistry.Add(this);

    protected override void OnDeactivated() => RenderRegistry.Remove(this);

    /// <summary>How far objects of a layer are drawn.</summary>
    public float DrawDistance(int layer)
    {
        var d = LayerCullDistances is { Length: 32 } ? LayerCullDistances[layer] : 0f;
        return d > 0f ? Math.Min(d, FarClip) : FarClip;
    }

    /// <summary>
    /// Whether a sphere of <paramref name="layer"/> may be in this camera's picture: within the
    /// layer's drawing distance and not wholly outside the view, on the window's shape. Things
    /// behind a building count as seen.
    /// </summary>
    public bool Sees(Vector3 centre, float radius, int layer)
    {
        var reach = DrawDistance(layer) + radius;
        if (Vector3.DistanceSquared(centre, Transform.Position) > reach * reach)
        {
            return false;
        }

        var aspect = Runtime.HasHost ? Runtime.Screen.Width / (float)Runtime.Screen.Height : Screen.ReferenceWidth / (float)Screen.ReferenceHeight;
        return CameraView.Of(this, aspect).SeesSphere(centre, radius);
    }
}
