/*
 * Turns the road graph into flat rectangles appended to the layout's Paint list. Add walks the
 * roads once for the centre dashes and the stripes at both ends, then the lanes once for the stop
 * lines. Roads and options must be set beforehand, and a second call would add all the paint
 * again.
 */
using System.Numerics;
using Kerbrunner.Packages.Roads;

namespace Kerbrunner.Content.City;

/// <summary>The white paint of the roads: dashed centre lines, stop lines and the stripes of the crossings.</summary>
internal static class RoadPaint
{
    private const float Dash = 3f;
    private const float Gap = 3f;
    private const float StripeWidth = 0.5f;

    public static void Add(CityLayout city)
    {
        var o = city.Options;
        var roads = city.Roads;
        var setback = o.JunctionSetback;
        var crossAt = CityWalkGraph.CrossingDistance(o);
        for (var r = 0; r < roads.RoadCount; r++)
        {
            var (ja, jb) = roads.Road(r);
            var a = roads.Junction(ja);
            var b = roads.Junction(jb);
            var d = Vector2.Normalize(b - a);
            var across = GroundPlane.RightOf(d);
            var run = Vector2.Distance(a, b) - (2f * setback);
            // The last dash needs no gap after it, hence the added Gap: a run of 40 gives 43 / 6,
            // so 7 dashes covering 39, and the spare 1 is split between the two ends.
            var dashes = (int)((run + Gap) / (Dash + Gap));
            var start = setback + ((run - ((dashes * (Dash + Gap)) - Gap)) / 2f) + (Dash / 2f);
            for (var i = 0; i < dashes; i++)
            {
                city.Paint.Add(new PaintQuad(a + (d * (start + (i * (Dash + Gap)))), d, Dash / 2f, 0.08f));
            }

            foreach (var (end, inward) in new[] { (a, d), (b, -d) })
            {
                var centre = end + (inward * crossAt);
                var stripes = (int)(2f * o.CarriagewayHalfWidth / (2f * StripeWidth));
                for (var s = 0; s < stripes; s++)
                {
                    // Stripe and gap repeat every 1, so a half width of 4 gives 8 stripes centred
                    // from -3.5 to 3.5.
                    var offset = -o.CarriagewayHalfWidth + ((s + 0.5f) * 2f * StripeWidth);
                    city.Paint.Add(new PaintQuad(centre + (across * offset), inward, o.CrossingWidth / 2f, StripeWidth / 2f));
                }
            }
        }

        for (var lane = 0; lane < roads.LaneCount; lane++)
        {
            var dir = roads.LaneDirection(lane);
            // The quad's length runs across the lane and stops 0.2 short of each edge.
            city.Paint.Add(new PaintQuad(roads.LaneEnd(lane) + (dir * 0.25f), GroundPlane.RightOf(dir), (o.LaneWidth / 2f) - 0.2f, 0.2f));
        }
    }
}
