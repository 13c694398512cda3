using System.Numerics;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.Scenes;

namespace Kerbrunner.Content.Art;

/// <summary>Puts together models of primitive parts under a parent object.</summary>
public static class ModelBuilder
{
    /// <summary>A part: a scaled primitive at a local pose, drawn with a shared material.</summary>
    public static SceneObject Part(SceneBuilder? b, SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 size, Vector3? euler = null)
    {
        var part = b is null ? SceneObject.Create(name, parent) : b.Object(name, parent);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = size;
        if (euler is { } e)
        {
            part.Transform.LocalEulerAngles = e;
        }

        part.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = material;
        });
        return part;
    }

    public static SceneObject Box(SceneBuilder? b, SceneObject parent, string name, Material material, Vector3 position, Vector3 size, Vector3? euler = null)
        => Part(b, parent, name, Mesh.Box, material, position, size, euler);
}
