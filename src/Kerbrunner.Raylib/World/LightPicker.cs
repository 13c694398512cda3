using System.Numerics;
using Kerbrunner.Engine.Rendering;

namespace Kerbrunner.Raylib.World;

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

    /// <summary>How dark an ambient light must be before the sky's scattered sunlight makes up the difference.</summary>
    public const float SkyFillBelow = 0.3f;

    /// <summary>
    /// The ambient light a frame is drawn with. A scene's ambient may be black (the night): the
    /// sky still scatters a little of the sun or moon onto every face, so the ambient is raised,
    /// by up to <see cref="SkyFillBelow"/> of the sun's colour, to where it would have no effect on a
    /// lit scene. Faces turned away from the moon stay readable instead of solid black.
    /// </summary>
    public static Vector3 Ambient(Vector3 ambient, Vector3 sunColor)
    {
        var luminance = (0.2126f * ambient.X) + (0.7152f * ambient.Y) + (0.0722f * ambient.Z);
        return ambient + (sunColor * MathF.Max(0f, SkyFillBelow - luminance));
    }

    /// <summary>
    /// Which of a frame's lights reach into a box (bit i for light i): a light lights nothing
    /// beyond its range, so a draw whose objects all lie in the box loops over those alone.
    /// </summary>
    internal static uint Reaching(ReadOnlySpan<ShaderLight> lights, Vector3 min, Vector3 max)
    {
        var mask = 0u;
        for (var i = 0; i < lights.Length; i++)
        {
            var p = lights[i].PositionRange;
            var centre = new Vector3(p.X, p.Y, p.Z);
            if (Vector3.DistanceSquared(Vector3.Clamp(centre, min, max), centre) < p.W * p.W)
            {
                mask |= 1u << i;
            }
        }

        return mask;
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
