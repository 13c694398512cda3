using System.Numerics;
using Kerbrunner.Engine.Core;

namespace Kerbrunner.Content.City;

/// <summary>What <see cref="CityBuilder"/> made: the root object, the shared materials and the objects others wire to.</summary>
public sealed class CityScene
{
    internal CityScene(CityLayout layout, CityMaterials materials, SceneObject root)
    {
        Layout = layout;
        Materials = materials;
        Root = root;
    }

    public CityLayout Layout { get; }

    public CityMaterials Materials { get; }

    public SceneObject Root { get; }

    /// <summary>The pump volumes, one per fuel station in the layout's order (tag "Fuelpump").</summary>
    public List<SceneObject> Pumps { get; } = new();

    public List<SceneObject> Buildings { get; } = new();

    /// <summary>Where each lamp's light hangs (world), for the night to light.</summary>
    public List<Vector3> LampHeads { get; } = new();

    /// <summary>The objects of merged geometry per city chunk, by what they show.</summary>
    public List<SceneObject> Chunks { get; } = new();
}
