using Kerbrunner.Engine.Hosting;

namespace Kerbrunner.Engine.Rendering;

/// <summary>
/// The live cameras, mesh renderers, lights and ground shadows, kept up to date as they activate and
/// deactivate, so that a renderer walks only what it may draw instead of every component of
/// the world each frame. Cleared with the other statics when a new host starts.
/// </summary>
public static class RenderRegistry
{
    private static readonly List<Camera> CameraList = new();
    private static readonly List<MeshRenderer> RendererList = new();
    private static readonly List<Light> LightList = new();
    private static readonly List<GroundShadow> GroundShadowList = new();

    static RenderRegistry() => Statics.Register(Clear);

    /// <summary>Live cameras, in the order they became live.</summary>
    public static IReadOnlyList<Camera> Cameras => CameraList;

    /// <summary>Live mesh renderers, in no particular order.</summary>
    public static IReadOnlyList<MeshRenderer> Renderers => RendererList;

    /// <summary>Live lights, in the order they became live.</summary>
    public static IReadOnlyList<Light> Lights => LightList;

    /// <summary>Live ground shadows, in no particular order.</summary>
    public static IReadOnlyList<GroundShadow> GroundShadows => GroundShadowList;

    internal static void Add(Camera camera) => CameraList.Add(camera);

    internal static void Remove(Camera camera) => CameraList.Remove(camera);

    internal static void Add(Light light) => LightList.Add(light);

    internal static void Remove(Light light) => LightList.Remove(light);

    internal static void Add(GroundShadow shadow) => GroundShadowList.Add(shadow);

    internal static void Remove(GroundShadow shadow) => GroundShadowList.Remove(shadow);

    internal static void Add(MeshRenderer renderer)
    {
        renderer.RegistryIndex = RendererList.Count;
        RendererList.Add(renderer);
    }

    /// <summary>Swaps the last renderer into the gap: a city unloads thousands at once.</summary>
    internal static void Remove(MeshRenderer renderer)
    {
        var i = renderer.RegistryIndex;
        if (i < 0 || i >= RendererList.Count || RendererList[i] != renderer)
        {
            return;
        }

        var last = RendererList[^1];
        RendererList[i] = last;
        last.RegistryIndex = i;
        RendererList.RemoveAt(RendererList.Count - 1);
        renderer.RegistryIndex = -1;
    }

    private static void Clear()
    {
        CameraList.Clear();
        LightList.Clear();
        GroundShadowList.Clear();
        foreach (var r in RendererList)
        {
            r.RegistryIndex = -1;
        }

        RendererList.Clear();
    }
}
