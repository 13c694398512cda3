using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Rendering;

namespace Kerbrunner.Game.Vehicle;

/// <summary>Gives its camera shorter drawing distances for the layers of small props, buildings and trees.</summary>
public sealed class differentCameraFar : Component
{
    /// <summary>Drawing distance per layer; 0 draws to the far plane.</summary>
    public static float[] CullDistances()
    {
        var distances = new float[32];
        distances[8] = 200f;
        distances[10] = 300f;
        distances[11] = 200f;
        return distances;
    }

    protected override void OnStarted()
    {
        if (GetComponent<Camera>() is { } camera)
        {
            camera.LayerCullDistances = CullDistances();
        }
    }
}
