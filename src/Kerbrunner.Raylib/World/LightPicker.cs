using System.Numerics;
using Kerbrunner.Engine;

namespace Kerbrunner.Raylib;

/// <summary>Chooses the lights a frame is lit by: one sun, and the point and spot lights nearest the camera.</summary>
public static class LightPicker
{
    /// <summary>The brightest live directional light, or null.</summary>
    public static Light? Sun(IReadOnlyList<Light> lights)
    {
        Light? best = null;

        // By index: walking the list through its interface allocates, and this runs every frame.
        for (var i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.IsLive && l.Kind == LightKind.Directional && (best is null || l.Intensity > best.Intensity))
            {
                best = l;
            }
        }

        return best;
    }

    /// <summary>Fills <paramref name="result"/> with the nearest lit point and spot lights, nearest first; returns how many.</summary>
    public static int Nearest(IReadOnlyList<Light> lights, Vector3 camera, Light[] result)
    {
        Span<float> distances = stackalloc float[result.Length];
        var count = 0;
        for (var j = 0; j < lights.Count; j++)
        {
            var l = lights[j];
            if (!l.IsLive || l.Kind == LightKind.Directional || l.Intensity <= 0f || l.Range <= 0f)
            {
                continue;
            }

            var d = Vector3.DistanceSquared(l.Transform.Position, camera);
            if (count == result.Length && d >= distances[count - 1])
            {
                continue;
            }

            // Insertion into the short sorted list; the farthest drops off the end when full.
            var i = Math.Min(count, result.Length - 1);
            while (i > 0 && distances[i - 1] > d)
            {
                distances[i] = distances[i - 1];
                result[i] = result[i - 1];
                i--;
            }

            distances[i] = d;
            result[i] = l;
            count = Math.Min(count + 1, result.Length);
        }

        return count;
    }
}
