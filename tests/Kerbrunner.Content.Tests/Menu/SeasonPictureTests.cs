/*
 * Paints the default city once for each season and checks properties of the pixels instead of
 * comparing with stored images: size, full opacity, how bright the seasons are relative to each
 * other, and variety along one row. Pixels are four bytes each with alpha last, and rows run from
 * the top down.
 */
using Kerbrunner.Content.City;
using Kerbrunner.Content.Menu;

namespace Kerbrunner.Content.Tests.Menu;

public class SeasonPictureTests
{
    private static readonly CityLayout City = CityGenerator.Generate(new CityOptions());

    /// <summary>Mean brightness (0..1) of a band of rows, top 0 to bottom 1.</summary>
    private static float Brightness(Engine.Rendering.Texture t, float from, float to)
    {
        var (sum, n) = (0.0, 0);
        // The first row is included and the last is not: at a height of 400, 0.75 to 1 covers rows
        // 300 to 399. The band must hold at least one row, or the mean is 0 / 0, which is NaN.
        for (var y = (int)(from * t.Height); y < (int)(to * t.Height); y++)
        {
            for (var x = 0; x < t.Width; x++)
            {
                var i = ((y * t.Width) + x) * 4;
                sum += (t.Pixels[i] + t.Pixels[i + 1] + t.Pixels[i + 2]) / (3.0 * 255.0);
                n++;
            }
        }

        return (float)(sum / n);
    }

    [Fact]
    public void Each_season_paints_the_city_in_its_own_light()
    {
        var pictures = Enum.GetValues<Season>().ToDictionary(s => s, s => SeasonPicture.Paint(City, s));

        Assert.All(pictures.Values, p => Assert.Equal((SeasonPicture.Width, SeasonPicture.Height), (p.Width, p.Height)));
        Assert.All(pictures.Values, p => Assert.All(Enumerable.Range(0, p.Width * p.Height), i => Assert.Equal(255, p.Pixels[(i * 4) + 3])));

        // The night is the darkest picture, the snow's ground the lightest.
        var whole = pictures.ToDictionary(p => p.Key, p => Brightness(p.Value, 0f, 1f));
        Assert.All(new[] { Season.Day, Season.Autumn, Season.Snow }, s => Assert.True(whole[Season.Night] < whole[s] * 0.6f, $"night {whole[Season.Night]} against {s} {whole[s]}"));
        // The bottom quarter only, so a bright sky cannot decide the comparison.
        var ground = pictures.ToDictionary(p => p.Key, p => Brightness(p.Value, 0.75f, 1f));
        Assert.All(new[] { Season.Day, Season.Autumn, Season.Night }, s => Assert.True(ground[Season.Snow] > ground[s], $"snow ground {ground[Season.Snow]} against {s} {ground[s]}"));

        // Something stands in the street: the picture is not just a sky over a road.
        var day = pictures[Season.Day];
        // Reads the first channel along the row a third of the way down. The integer division
        // comes first, so the offset lands on the start of a whole row.
        Assert.True(Enumerable.Range(0, day.Width).Select(x => day.Pixels[((day.Height / 3 * day.Width) + x) * 4]).Distinct().Count() > 20);
    }
}
