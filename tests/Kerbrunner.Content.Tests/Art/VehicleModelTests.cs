using System.Numerics;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Game.Play.Level;

namespace Kerbrunner.Content.Tests.Art;

/// <summary>The vehicles as the real gameplay scene builds them.</summary>
public sealed class VehicleModelTests : IDisposable
{
    private readonly GameHost _host = new(new HostOptions { Scenes = GameScenes.All(), Clock = new DrivenClock(1.0 / 60.0) });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Two surfaces in one plane, facing the same way, fight over the depth test: the picture
    /// shows stripes of both that crawl as the camera moves. No two box parts of a vehicle may
    /// share a face that way.
    /// </summary>
    [Fact]
    public void No_two_parts_of_a_vehicle_show_a_face_in_the_same_plane()
    {
        _host.Start(GameScenes.Gameplay);
        var problems = new List<string>();
        var vehicles = GameManager.Live!.carToPlay;
        for (var v = 0; v < vehicles.Length; v++)
        {
            var model = vehicles[v].Find("Model")!;
            var boxes = Boxes(model).ToList();
            for (var i = 0; i < boxes.Count; i++)
            {
                for (var j = i + 1; j < boxes.Count; j++)
                {
                    if (SharedFace(boxes[i], boxes[j]) is { } face)
                    {
                        problems.Add($"vehicle {v}: {boxes[i].Name} and {boxes[j].Name} share their {face} face");
                    }
                }
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>The model's box parts that sit square to it, as boxes in the model's frame.</summary>
    private static IEnumerable<(string Name, Vector3 Min, Vector3 Max)> Boxes(SceneObject model)
    {
        var renderers = new List<MeshRenderer>();
        model.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var r in renderers)
        {
            if (r.Mesh != Mesh.Box)
            {
                continue;
            }

            var corners = new List<Vector3>();
            foreach (var x in new[] { -0.5f, 0.5f })
            {
                foreach (var y in new[] { -0.5f, 0.5f })
                {
                    foreach (var z in new[] { -0.5f, 0.5f })
                    {
                        corners.Add(model.Transform.InverseTransformPoint(r.Transform.TransformPoint(new Vector3(x, y, z))));
                    }
                }
            }

            var min = corners.Aggregate(Vector3.Min);
            var max = corners.Aggregate(Vector3.Max);

            // A turned part has corners inside its bounds, and no face on them.
            var square = corners.All(c => (Near(c.X, min.X) || Near(c.X, max.X)) && (Near(c.Y, min.Y) || Near(c.Y, max.Y)) && (Near(c.Z, min.Z) || Near(c.Z, max.Z)));
            if (square)
            {
                yield return (r.SceneObject.Name, min, max);
            }
        }
    }

    private static string? SharedFace((string Name, Vector3 Min, Vector3 Max) a, (string Name, Vector3 Min, Vector3 Max) b)
    {
        for (var axis = 0; axis < 3; axis++)
        {
            var (u, w) = ((axis + 1) % 3, (axis + 2) % 3);
            var overlap = Overlap(a.Min, a.Max, b.Min, b.Max, u) && Overlap(a.Min, a.Max, b.Min, b.Max, w);
            if (overlap && (Near(a.Max[axis], b.Max[axis]) || Near(a.Min[axis], b.Min[axis])))
            {
                var upper = Near(a.Max[axis], b.Max[axis]);
                return axis switch
                {
                    1 => upper ? "top" : "bottom",
                    2 => upper ? "front" : "back",
                    _ => "side",
                };
            }
        }

        return null;
    }

    private static bool Overlap(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax, int axis)
        => Math.Min(aMax[axis], bMax[axis]) - Math.Max(aMin[axis], bMin[axis]) > 0.001f;

    /// <summary>Within a millimetre: the depth buffer tells surfaces apart far closer than that at the distances the taxi is seen from.</summary>
    private static bool Near(float a, float b) => MathF.Abs(a - b) < 0.001f;
}
