/*
 * Paints a small street view of the city for each of the four seasons by software drawing, and
 * hands the pictures out as tasks. ForModes starts one Paint per season and keeps the tasks by
 * layout; a mode card polls its task and takes the texture once it is done. Paint puts down sky
 * and flat ground, queues buildings, trees and lamps as closures and runs them by distance, with
 * snowfall last. View, shared by the painters, projects world points and clips polygons. The four
 * paintings may read one layout at the same time, so painting code must not change it.
 */
using System.Numerics;
using Kerbrunner.Content.City;
using Kerbrunner.Engine.Rendering;

namespace Kerbrunner.Content.Menu;

/// <summary>
/// The picture on a mode's card: the street by the taxi's spot, painted by our code from the
/// city's layout in the season's colours (its sky and fog, autumn trees, snow, lit windows and
/// lamps at night). Far to near, a shape at a time, so it needs no GL and can be made on a worker.
/// </summary>
public static class SeasonPicture
{
    /// <summary>
    /// 320 by 200 is 1.6 to 1, nearly the shape of the 230 by 144 picture box on the mode card.
    /// </summary>
    public const int Width = 320;

    public const int Height = 200;

    /// <summary>
    /// Depth in world units at which polygons are cut, and at or under which trees and lamps are
    /// dropped. It must stay above zero, because Project divides by depth.
    /// </summary>
    private const float Near = 0.5f;
    private const float Reach = 320f;
    /// <summary>
    /// Degrees from the top of the picture to its bottom; a wider picture shows more at the sides
    /// at the same scale.
    /// </summary>
    private const float FieldOfView = 55f;

    /// <summary>Where the picture is taken from: down the street by the kerb, a storey up.</summary>
    private static readonly Vector3 Eye = MenuScene.Kerbside + new Vector3(34f, 6f, -6f);

    /// <summary>
    /// Seen from Eye this lies 144 units towards negative X and 3 units up, a tilt of about 1.2
    /// degrees, which puts the horizon near row 104 of 200.
    /// </summary>
    private static readonly Vector3 Target = MenuScene.Kerbside + new Vector3(-110f, 9f, 9f);

    /// <summary>
    /// Read and written only under its own lock. It holds tasks, not textures, so a second request
    /// made while the painting still runs joins it instead of starting another.
    /// </summary>
    private static readonly Dictionary<CityLayout, Task<Texture>[]> Made = new();

    /// <summary>The four pictures, by mode, made once per city on a worker.</summary>
    public static Task<Texture>[] ForModes(CityLayout layout)
    {
        lock (Made)
        {
            if (!Made.TryGetValue(layout, out var pictures))
            {
                // The cast needs Season's values to follow the mode numbers. Task.Run only queues
                // the work, so the lock is held briefly and not while painting.
                pictures = Enumerable.Range(0, 4).Select(mode => Task.Run(() => Paint(layout, (Season)mode))).ToArray();
                Made[layout] = pictures;
            }

            return pictures;
        }
    }

    /// <summary>
    /// The order of the steps is what hides things: each one paints over the last. Sun, star and
    /// snowflake sizes are in pixels, so they do not grow with a larger width or height.
    /// </summary>
    public static Texture Paint(CityLayout layout, Season season, int width = Width, int height = Height)
    {
        var look = SeasonPalette.Of(season);
        var view = new View(Eye, Target, width, height);
        var canvas = new PixelCanvas(width, height);
        var fog = look.Fog ? look.FogColor : look.Sky.Horizon;
        var fogStart = look.Fog ? 20f : 90f;
        var night = season == Season.Night;

        // A point very far away at eye height gives the row where sky and ground meet. The sky
        // runs one pixel past it, so rounding leaves no gap.
        var horizon = view.Project(Eye + (view.Flat * 10000f)).Y;
        canvas.VerticalGradient(0, 0, width, horizon + 1, look.Sky.Zenith, look.Sky.Horizon);
        PaintSky(canvas, view, look, season);
        // This is also the streets: only lawns and pavements are drawn over it, and asphalt shows
        // wherever they do not reach. It covers any part of the sun that hangs below the horizon.
        canvas.VerticalGradient(0, horizon, width, height - horizon, Color.Lerp(look.Asphalt, fog, 0.85f), look.Asphalt);

        // Haze grows in a straight line from fogStart to Reach. In a foggy season 170 units gives
        // (170 - 20) / (320 - 20) = 0.5; the cap keeps the farthest shapes from vanishing into the
        // fog colour.
        Color Far(Color c, float distance) => Color.Lerp(c, fog, Math.Clamp((distance - fogStart) / (Reach - fogStart), 0f, night ? 0.6f : 0.9f));
        var sun = look.Sky.SunDirection;
        var ambient = night ? 0.22f : season == Season.Snow ? 0.72f : 0.55f;
        // Brightness of a face from its unit normal: ambient when turned from the sun, up to 1
        // when facing it by day. At night the direct part is cut to 0.3, so the brightest face
        // gets 0.22 + 0.78 * 0.3 = 0.454.
        float Lit(Vector3 normal) => ambient + ((1f - ambient) * MathF.Max(0f, Vector3.Dot(normal, sun)) * (night ? 0.3f : 1f));

        // Patches are chosen by their centre, so the extra 60 units keep large ones whose near
        // edge is still in reach. They lie flat under everything else and need no sorting.
        foreach (var ground in layout.Ground.Where(g => view.InReach(new Vector3(g.Center.X, 0f, g.Center.Y), Reach + 60f)))
        {
            var colour = ground.Kind == SurfaceKind.Lawn ? look.Lawn : look.Pavement;
            var lo = ground.Min;
            var hi = ground.Max;
            view.Fill(canvas, Far(colour * Lit(Vector3.UnitY), view.Distance(new Vector3(ground.Center.X, 0f, ground.Center.Y))),
                new(lo.X, 0.1f, lo.Y), new(hi.X, 0.1f, lo.Y), new(hi.X, 0.1f, hi.Y), new(lo.X, 0.1f, hi.Y));
        }

        // Far to near, so what stands in front covers what is behind.
        var things = new List<(float Distance, Action Draw)>();
        foreach (var house in layout.Buildings)
        {
            var centre = new Vector3(house.Center.X, house.Height / 2f, house.Center.Y);
            if (view.InReach(centre, Reach))
            {
                things.Add((view.Distance(centre), () => PaintBuilding(canvas, view, house, Far, Lit, look, season)));
            }
        }

        foreach (var tree in layout.Trees)
        {
            var foot = new Vector3(tree.Position.X, 0f, tree.Position.Y);
            if (view.InReach(foot, Reach))
            {
                var foliage = tree.Foliage == 0 ? look.FoliageA : look.FoliageB;
                // A crown has no faces, so it is lit as one surface turned half towards the eye
                // and half up.
                things.Add((view.Distance(foot), () => PaintTree(canvas, view, foot, tree.Height, Far(foliage * Lit(Vector3.Normalize(-view.Forward + Vector3.UnitY)), view.Distance(foot)))));
            }
        }

        foreach (var lamp in layout.Lamps)
        {
            var foot = new Vector3(lamp.Position.X, 0f, lamp.Position.Y);
            if (view.InReach(foot, Reach))
            {
                things.Add((view.Distance(foot), () => PaintLamp(canvas, view, foot, lamp.Facing, night ? look.LampGlow : (Color?)null)));
            }
        }

        // Each shape is sorted by one point, a building by its centre and a tree or lamp by its
        // foot. Equal distances keep the order of queueing, because OrderByDescending is stable.
        foreach (var (_, draw) in things.OrderByDescending(t => t.Distance))
        {
            draw();
        }

        if (look.Snowfall)
        {
            PaintSnowfall(canvas);
        }

        return canvas.ToTexture($"{season} picture");
    }

    private static void PaintSky(PixelCanvas canvas, View view, SeasonPalette look, Season season)
    {
        // A fixed seed gives the same stars on each run; adding or reordering Range calls moves
        // them all.
        var rng = new SeededRandom(17);
        if (season == Season.Night)
        {
            for (var i = 0; i < 70; i++)
            {
                canvas.FillCircle(rng.Range(0f, canvas.Width), rng.Range(0f, canvas.Height * 0.5f), rng.Range(0.3f, 0.8f), new Color(1f, 1f, 1f, rng.Range(0.3f, 0.9f)));
            }
        }

        if (look.Sky.Overcast)
        {
            return;
        }

        // The sun is placed as a point far along its direction. Behind the eye Project still
        // returns a picture position, so the sign of Z has to be tested before X and Y are used.
        var at = view.Project(view.Eye + (look.Sky.SunDirection * 1000f));
        if (at.Z <= 0f)
        {
            return;
        }

        var glow = look.Sky.SunColor;
        // Two faint, wider discs go first and the solid one last, which makes a soft halo.
        canvas.FillCircle(at.X, at.Y, 30f, glow with { A = 0.12f });
        canvas.FillCircle(at.X, at.Y, 16f, glow with { A = 0.25f });
        canvas.FillCircle(at.X, at.Y, look.Sky.IsMoon ? 7f : 9f, glow);
    }

    private static void PaintBuilding(PixelCanvas canvas, View view, Building house, Func<Color, float, Color> far, Func<Vector3, float> lit, SeasonPalette look, Season season)
    {
        var (lo, hi, top) = (house.Center - (house.Size / 2f), house.Center + (house.Size / 2f), house.Height);
        var wall = CityMaterials.WallColors[house.Palette % CityMaterials.WallColors.Length];
        // The corner order matters: with it, (along.Y, -along.X) points out of the house. The
        // first side runs towards positive X at the low edge, and its normal is negative Z.
        var corners = new[] { new Vector2(lo.X, lo.Y), new Vector2(hi.X, lo.Y), new Vector2(hi.X, hi.Y), new Vector2(lo.X, hi.Y) };
        for (var side = 0; side < 4; side++)
        {
            var (a, b) = (corners[side], corners[(side + 1) % 4]);
            var along = b - a;
            var normal = Vector3.Normalize(new Vector3(along.Y, 0f, -along.X));
            var middle = new Vector3((a.X + b.X) / 2f, top / 2f, (a.Y + b.Y) / 2f);
            // Walls facing away are skipped, which leaves at most two; those do not overlap in the
            // picture, so the sides need no sorting.
            if (Vector3.Dot(view.Eye - middle, normal) <= 0f)
            {
                continue;
            }

            var distance = view.Distance(middle);
            var shade = lit(normal);
            view.Fill(canvas, far(wall * shade, distance), new(a.X, 0f, a.Y), new(b.X, 0f, b.Y), new(b.X, top, b.Y), new(a.X, top, a.Y));
            // Snow on the roof's edge, a 0.6 high band in the season's lawn colour. The windows
            // painted next end at least 1.2 below the top and stay clear of it.
            if (season == Season.Snow)
            {
                view.Fill(canvas, far(look.Lawn, distance), new(a.X, top - 0.6f, a.Y), new(b.X, top - 0.6f, b.Y), new(b.X, top, b.Y), new(a.X, top, a.Y));
            }

            PaintWindows(canvas, view, a, b, top, normal, distance, far, shade, look, season, house);
        }

        // A roof shows only from above, so with the eye 6 units up just the lower houses get one.
        if (view.Eye.Y > top)
        {
            var roof = season == Season.Snow ? look.Lawn : wall * 0.7f;
            view.Fill(canvas, far(roof * lit(Vector3.UnitY), view.Distance(new Vector3(house.Center.X, top, house.Center.Y))),
                new(lo.X, top, lo.Y), new(hi.X, top, lo.Y), new(hi.X, top, hi.Y), new(lo.X, top, hi.Y));
        }
    }

    /// <summary>Rows of windows a storey apart, as the city's own buildings have them; at night some are lit.</summary>
    private static void PaintWindows(PixelCanvas canvas, View view, Vector2 a, Vector2 b, float top, Vector3 normal, float distance, Func<Color, float, Color> far, float shade, SeasonPalette look, Season season, Building house)
    {
        if (distance > 200f)
        {
            return;
        }

        var length = Vector2.Distance(a, b);
        // A top of 12 gives (int)(10.8 / 3.2) = 3 floors with sills at 1.6, 4.8 and 8, the last
        // window ending at 9.6. Walls under 4.4 high or 3.2 long get no windows.
        var floors = (int)((top - 1.2f) / 3.2f);
        var bays = (int)(length / 3.2f);
        var along = (b - a) / length;
        var proud = new Vector3(normal.X, 0f, normal.Z) * 0.05f;
        var glass = season == Season.Night ? Color.FromBytes(24, 30, 40) : Color.Lerp(Color.FromBytes(60, 78, 98), look.Sky.Horizon, 0.35f) * shade;
        // Taken from the house's position, so neighbours differ in their lit windows while each
        // house keeps its own pattern.
        var seed = (int)(house.Center.X * 7f) ^ (int)(house.Center.Y * 13f);
        for (var floor = 0; floor < floors; floor++)
        {
            for (var bay = 0; bay < bays; bay++)
            {
                // The bays share the whole wall evenly: a length of 10 has 3 bays, centred at
                // 1.67, 5 and 8.33.
                var centre = a + (along * (((bay + 0.5f) * length) / bays));
                var y = 1.6f + (floor * 3.2f);
                // The mask keeps 0 to 7 even for a negative seed, and three of those eight values
                // are lit. With seed 0, bays 0 to 2 light on the ground floor and bays 1 to 3 on
                // the next.
                var lit = season == Season.Night && ((((floor * 31) + (bay * 17) + seed) & 7) < 3);
                var colour = far(lit ? look.WindowGlow : glass, distance);
                var (l, r) = (centre - (along * 0.7f), centre + (along * 0.7f));
                view.Fill(canvas, colour,
                    new Vector3(l.X, y, l.Y) + proud, new Vector3(r.X, y, r.Y) + proud, new Vector3(r.X, y + 1.6f, r.Y) + proud, new Vector3(l.X, y + 1.6f, l.Y) + proud);
            }
        }
    }

    private static void PaintTree(PixelCanvas canvas, View view, Vector3 foot, float height, Color foliage)
    {
        var baseAt = view.Project(foot);
        var crown = view.Project(foot + new Vector3(0f, height * 0.62f, 0f));
        // Lines and ellipses are not clipped as Fill clips polygons, so a tree too close to the
        // eye is left out whole.
        if (baseAt.Z <= Near || crown.Z <= Near)
        {
            return;
        }

        // Pixels per world unit at the crown's depth. A crown centred at 0.62 of the height with a
        // radius of 0.36 spans 0.26 to 0.98 of it.
        var scale = view.Focal / crown.Z;
        canvas.Line(new Vector2(baseAt.X, baseAt.Y), new Vector2(crown.X, crown.Y), MathF.Max(1f, 0.35f * scale), Color.FromBytes(70, 52, 38));
        canvas.FillEllipse(crown.X, crown.Y, height * 0.3f * scale, height * 0.36f * scale, foliage);
    }

    private static void PaintLamp(PixelCanvas canvas, View view, Vector3 foot, Vector2 facing, Color? glow)
    {
        var head = foot + new Vector3(facing.X * 1.2f, 5.5f, facing.Y * 1.2f);
        var (p, h, top) = (view.Project(foot), view.Project(head), view.Project(foot + new Vector3(0f, 5.5f, 0f)));
        // The pole's top has no test of its own: the view tilts slightly up, so the top lies
        // deeper than the foot. A downward view would need one.
        if (p.Z <= Near || h.Z <= Near)
        {
            return;
        }

        var scale = view.Focal / h.Z;
        var pole = Color.FromBytes(62, 66, 72);
        canvas.Line(new Vector2(p.X, p.Y), new Vector2(top.X, top.Y), MathF.Max(0.8f, 0.15f * scale), pole);
        canvas.Line(new Vector2(top.X, top.Y), new Vector2(h.X, h.Y), MathF.Max(0.8f, 0.12f * scale), pole);
        // Glow is null by day, which leaves just the pole and arm. The pool on the ground is a
        // wide, flat ellipse, as a circle looks from low down.
        if (glow is { } light)
        {
            var pool = view.Project(new Vector3(head.X, 0f, head.Z));
            canvas.FillEllipse(pool.X, pool.Y, 4.5f * view.Focal / pool.Z, 1.6f * view.Focal / pool.Z, light with { A = 0.22f });
            canvas.FillCircle(h.X, h.Y, 1.6f * scale, light with { A = 0.2f });
            canvas.FillCircle(h.X, h.Y, MathF.Max(1f, 0.35f * scale), light);
        }
    }

    /// <summary>
    /// Flakes are scattered over the finished picture with no regard to depth, from a fixed seed so
    /// that they fall in the same places each time.
    /// </summary>
    private static void PaintSnowfall(PixelCanvas canvas)
    {
        var rng = new SeededRandom(5);
        for (var i = 0; i < 120; i++)
        {
            canvas.FillCircle(rng.Range(0f, canvas.Width), rng.Range(0f, canvas.Height), rng.Range(0.5f, 1.4f), new Color(1f, 1f, 1f, rng.Range(0.4f, 0.85f)));
        }
    }

    /// <summary>A pinhole camera: world points to picture points, and polygons clipped at the near plane.</summary>
    private sealed class View
    {
        private readonly Vector3 _right;
        private readonly Vector3 _up;
        private readonly Vector2 _centre;

        public View(Vector3 eye, Vector3 target, int width, int height)
        {
            Eye = eye;
            Forward = Vector3.Normalize(target - eye);
            _right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, Forward));
            _up = Vector3.Cross(Forward, _right);
            Flat = Vector3.Normalize(Forward with { Y = 0f });
            _centre = new Vector2(width / 2f, height / 2f);
            // Dividing the angle by 360 halves it and turns it into radians. At a height of 200
            // this is 100 / tan(27.5°), about 192 pixels.
            Focal = _centre.Y / MathF.Tan(FieldOfView * MathF.PI / 360f);
        }

        public Vector3 Eye { get; }

        public Vector3 Forward { get; }

        public Vector3 Flat { get; }

        public float Focal { get; }

        public float Distance(Vector3 p) => Vector3.Distance(p, Eye);

        /// <summary>Within reach and not far behind the eye (the picture's sides reach a little round).</summary>
        public bool InReach(Vector3 p, float reach) => Vector3.DistanceSquared(p, Eye) < reach * reach && Vector3.Dot(p - Eye, Forward) > -30f;

        /// <summary>The picture point of a world point, with its depth in front of the eye as Z.</summary>
        public Vector3 Project(Vector3 p)
        {
            var d = p - Eye;
            var z = Vector3.Dot(d, Forward);
            // The clamp only prevents a division by zero; the true depth is returned as Z, so
            // callers can reject points behind the eye.
            var depth = MathF.Max(z, 1e-3f);
            return new Vector3(_centre.X + (Vector3.Dot(d, _right) * Focal / depth), _centre.Y - (Vector3.Dot(d, _up) * Focal / depth), z);
        }

        /// <summary>A flat polygon in the world, cut where it passes behind the eye.</summary>
        public void Fill(PixelCanvas canvas, Color colour, params Vector3[] corners)
        {
            // An edge adds at most two points, its start and a crossing, so twice the corners is
            // enough room.
            Span<Vector2> points = stackalloc Vector2[corners.Length * 2];
            var n = 0;
            for (var i = 0; i < corners.Length; i++)
            {
                var (a, b) = (corners[i], corners[(i + 1) % corners.Length]);
                var (za, zb) = (Vector3.Dot(a - Eye, Forward), Vector3.Dot(b - Eye, Forward));
                if (za >= Near)
                {
                    points[n++] = Flatten(Project(a));
                }

                // The edge crosses the near plane, so the depths differ and the division is
                // defined. From depth 2 to -1 the factor is (0.5 - 2) / (-1 - 2) = 0.5, which
                // lands at 0.5.
                if ((za >= Near) != (zb >= Near))
                {
                    points[n++] = Flatten(Project(Vector3.Lerp(a, b, (Near - za) / (zb - za))));
                }
            }

            // A polygon wholly nearer than the near plane, or behind the eye, leaves no points.
            if (n < 3)
            {
                return;
            }

            var box = (MinX: float.MaxValue, MinY: float.MaxValue, MaxX: float.MinValue, MaxY: float.MinValue);
            foreach (var p in points[..n])
            {
                box = (MathF.Min(box.MinX, p.X), MathF.Min(box.MinY, p.Y), MathF.Max(box.MaxX, p.X), MathF.Max(box.MaxY, p.Y));
            }

            if (box.MaxX < 0f || box.MaxY < 0f || box.MinX > canvas.Width || box.MinY > canvas.Height)
            {
                return;
            }

            canvas.FillPolygon(points[..n], colour);
        }

        private static Vector2 Flatten(Vector3 p) => new(p.X, p.Y);
    }
}
