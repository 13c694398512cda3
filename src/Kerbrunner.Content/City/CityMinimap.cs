using System.Numerics;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Packages.Minimap;

namespace Kerbrunner.Content.City;

/// <summary>The maps' picture of a city, drawn once: fields, paving, forecourts, parks, buildings and the roads on top.</summary>
public static class CityMinimap
{
    /// <summary>Land shown round the city's edge.</summary>
    public const float Margin = 60f;

    public static (Texture Picture, Vector2 WorldMin, Vector2 WorldMax) Render(CityLayout city, int pixels = 1024)
    {
        var min = city.Min - new Vector2(Margin);
        var max = city.Max + new Vector2(Margin);

        // Keep the picture's pixels square whatever the city's proportions.
        var size = max - min;
        var side = MathF.Max(size.X, size.Y);
        var centre = (min + max) / 2f;
        min = centre - new Vector2(side / 2f);
        max = centre + new Vector2(side / 2f);

        var c = new MapCanvas(pixels, pixels, min, max);
        c.Clear(Color.FromBytes(70, 96, 62));
        foreach (var g in city.Ground)
        {
            var colour = g.Kind switch
            {
                SurfaceKind.Lawn => Color.FromBytes(92, 150, 70),
                SurfaceKind.Forecourt => Color.FromBytes(200, 200, 196),
                _ => Color.FromBytes(150, 150, 146),
            };
            c.FillRect(g.Min, g.Max, colour);
        }

        foreach (var b in city.Buildings)
        {
            c.FillRect(b.Center - (b.Size / 2f), b.Center + (b.Size / 2f), Color.FromBytes(112, 110, 118));
        }

        // The pumps are markers over the picture, which stand out only when fuel runs low.
        c.DrawRoads(city.Roads, 2f * city.Options.CarriagewayHalfWidth, Color.FromBytes(46, 48, 54));

        return (c.ToTexture("minimap city"), min, max);
    }
}
