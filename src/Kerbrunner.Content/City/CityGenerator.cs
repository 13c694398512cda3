/*
 * Builds a CityLayout from CityOptions as plain data, which CityBuilder later turns into objects.
 * Generate first fixes the road lines, the road graph, the station sides and the parks, then makes
 * the blocks and the walk graph, and only then creates the layout. After that it visits block by
 * block, adding station, ground, park or buildings, and street furniture to the layout's lists;
 * outer pavement and road paint come last. One random generator is threaded through the steps, so
 * adding, removing or reordering a draw changes whatever is drawn after it.
 */
using System.Numerics;
using Kerbrunner.Packages.Roads;

namespace Kerbrunner.Content.City;

/// <summary>
/// Lays out a city from its options: a grid of two-way roads with blocks of varied size between
/// them; fuel stations spread one to each cell of a coarse grid over the blocks; a few parks;
/// the rest built up, taller toward the centre; trees and lamps along the pavements. Pure: the
/// same options give the same layout, on any thread.
/// </summary>
public static class CityGenerator
{
    /// <summary>How deep a fuel station reaches into its block from the back of the pavement.</summary>
    public const float StationDepth = 16f;

    /// <summary>
    /// Exclusive upper bound of Building.Palette, which CityBuilder uses as an index into its wall
    /// materials.
    /// </summary>
    public const int WallPaletteCount = 8;

    /// <summary>
    /// Spacing of the slots for lamps and trees along a pavement, and the lot width that building
    /// areas are divided towards.
    /// </summary>
    private const float FeatureStep = 8f;
    private const float BuildingCell = 21f;

    public static CityLayout Generate(CityOptions options)
    {
        if (options.BlocksX < 2 || options.BlocksZ < 2)
        {
            throw new ArgumentException("a city needs two blocks each way at least");
        }

        // The calls below draw from this generator in turn, so their order is part of what a seed
        // means.
        var rng = new SeededRandom(options.Seed);
        var roadX = Lines(options.BlocksX, options, rng);
        var roadZ = Lines(options.BlocksZ, options, rng);
        var roads = BuildRoads(roadX, roadZ, options);
        var stationSide = PlaceStations(options, rng);
        var blocks = new List<CityBlock>();
        // Has to follow PlaceStations, because parks are refused on blocks that have a station.
        var parks = PlaceParks(options, rng, stationSide);
        var h = options.StreetHalfWidth;
        for (var row = 0; row < options.BlocksZ; row++)
        {
            for (var column = 0; column < options.BlocksX; column++)
            {
                var kind = parks.Contains((column, row)) ? BlockKind.Park : BlockKind.Buildings;
                // Road lines are centre lines, so the block's own ground starts half a street in
                // from the lines on either side.
                blocks.Add(new CityBlock(column, row, new Vector2(roadX[column] + h, roadZ[row] + h), new Vector2(roadX[column + 1] - h, roadZ[row + 1] - h), kind));
            }
        }

        var walks = CityWalkGraph.Build(roads, options, blocks.Where(static b => b.Kind == BlockKind.Park));
        var city = new CityLayout(options, roadX, roadZ, roads, walks);
        city.Blocks.AddRange(blocks);
        foreach (var block in blocks)
        {
            // -1 for no station, otherwise an index from 0 to 3 into BlockSide.Of: low Y, high Y,
            // low X, high X. BuildingArea depends on the same order.
            var side = stationSide[block.Column, block.Row];
            var sides = BlockSide.Of(block, h);
            if (side >= 0)
            {
                AddStation(city, sides[side], rng);
            }

            AddBlockGround(city, block, side >= 0 ? sides[side] : null);
            if (block.Kind == BlockKind.Park)
            {
                AddPark(city, block, rng);
            }
            else
            {
                AddBuildings(city, BuildingArea(block, side), rng);
            }

            for (var s = 0; s < 4; s++)
            {
                // Only the side with the station gets a length to keep clear; 0 tells
                // AddStreetSide that there is none.
                AddStreetSide(city, sides[s], s == side ? StationLength(sides[s]) : 0f, rng);
            }
        }

        AddOuterPavement(city);
        RoadPaint.Add(city);
        return city;
    }

    /// <summary>How long a station's forecourt runs along its side of the block.</summary>
    public static float StationLength(float sideLength) => MathF.Min(sideLength - 16f, 36f);

    /// <summary>
    /// A side of 40 gives a forecourt of 24, leaving 8 at each end; from 52 upward the length stays
    /// at 36.
    /// </summary>
    private static float StationLength(BlockSide side) => StationLength(side.Length);

    /// <summary>
    /// Returns one more line than there are blocks, in ascending order and centred on 0. With a
    /// street half-width of 8 and blocks of 60 and 80 the lines start as 0, 76 and 172 and end as
    /// -86, -10 and 86.
    /// </summary>
    private static float[] Lines(int blocks, CityOptions o, SeededRandom rng)
    {
        var lines = new float[blocks + 1];
        for (var i = 0; i < blocks; i++)
        {
            // Halving, rounding and doubling makes the size an even whole number: 61.3 becomes 62.
            var size = MathF.Round(rng.Range(o.MinBlock, o.MaxBlock) / 2f) * 2f;
            lines[i + 1] = lines[i] + size + (2f * o.StreetHalfWidth);
        }

        var mid = lines[^1] / 2f;
        for (var i = 0; i < lines.Length; i++)
        {
            lines[i] -= mid;
        }

        return lines;
    }

    /// <summary>
    /// Junctions are added row by row, so the one in column i of row j has index j * nx + i. Both
    /// loops of roads rely on that numbering; with four columns, junction 6 is joined to 7 along
    /// its row and to 10 in the next row.
    /// </summary>
    private static RoadGraph BuildRoads(float[] roadX, float[] roadZ, CityOptions o)
    {
        var b = new RoadGraphBuilder { LaneWidth = o.LaneWidth, JunctionSetback = o.JunctionSetback };
        foreach (var z in roadZ)
        {
            foreach (var x in roadX)
            {
                b.AddJunction(new Vector2(x, z));
            }
        }

        var nx = roadX.Length;
        for (var j = 0; j < roadZ.Length; j++)
        {
            for (var i = 0; i + 1 < nx; i++)
            {
                b.AddRoad((j * nx) + i, (j * nx) + i + 1);
            }
        }

        for (var i = 0; i < nx; i++)
        {
            for (var j = 0; j + 1 < roadZ.Length; j++)
            {
                b.AddRoad((j * nx) + i, ((j + 1) * nx) + i);
            }
        }

        return b.Build();
    }

    /// <summary>One station in each cell of a coarse grid over the blocks, so none is far from any street.</summary>
    private static int[,] PlaceStations(CityOptions o, SeededRandom rng)
    {
        var side = new int[o.BlocksX, o.BlocksZ];
        for (var x = 0; x < o.BlocksX; x++)
        {
            for (var z = 0; z < o.BlocksZ; z++)
            {
                side[x, z] = -1;
            }
        }

        // No more cells each way than blocks on the shorter side, so that every cell spans at
        // least one block and the ranges below are not empty.
        var g = Math.Clamp(o.FuelStationGrid, 1, Math.Min(o.BlocksX, o.BlocksZ));
        for (var gz = 0; gz < g; gz++)
        {
            for (var gx = 0; gx < g; gx++)
            {
                // Integer division shares out uneven counts without gaps or overlaps: 7 blocks in
                // 3 cells give columns 0-1, 2-3 and 4-6.
                var column = rng.Range(gx * o.BlocksX / g, (gx + 1) * o.BlocksX / g);
                var row = rng.Range(gz * o.BlocksZ / g, (gz + 1) * o.BlocksZ / g);
                side[column, row] = rng.Range(0, 4);
            }
        }

        return side;
    }

    private static HashSet<(int, int)> PlaceParks(CityOptions o, SeededRandom rng, int[,] stationSide)
    {
        var parks = new HashSet<(int, int)>();
        // At most a quarter of the blocks, so 30 blocks allow 7 parks. The limit on tries ends the
        // search when too few free blocks can be found, in which case there are fewer parks than
        // asked for.
        var wanted = Math.Min(o.ParkCount, (o.BlocksX * o.BlocksZ) / 4);
        for (var tries = 0; parks.Count < wanted && tries < 1000; tries++)
        {
            var cell = (rng.Range(0, o.BlocksX), rng.Range(0, o.BlocksZ));
            if (stationSide[cell.Item1, cell.Item2] < 0)
            {
                parks.Add(cell);
            }
        }

        return parks;
    }

    /// <summary>
    /// Works in side coordinates: the first value runs along the road from the side's middle, the
    /// second from the centre line into the block, where w is the kerb and h the back of the
    /// pavement.
    /// </summary>
    private static void AddStation(CityLayout city, BlockSide side, SeededRandom rng)
    {
        var o = city.Options;
        var w = o.CarriagewayHalfWidth;
        var h = o.StreetHalfWidth;
        var half = StationLength(side) / 2f;
        var lane = w / 2f;
        var drive = h + 4f;
        // Leaves the middle of the near lane 4 before the forecourt, runs straight past the pumps
        // and rejoins the lane 4 beyond it. On a side of 60 the path goes from -22 to 22.
        // CityBuilder places the sign from the second point.
        var path = new[]
        {
            side.At(-half - 4f, lane),
            side.At(-half + 5f, h + 2f),
            side.At(-6f, drive),
            side.At(0f, drive),
            side.At(6f, drive),
            side.At(half - 5f, h + 2f),
            side.At(half + 4f, lane),
        };
        var station = new FuelStation(
            city.FuelStations.Count,
            side.Along,
            side.Inward,
            side.Rect(-half, w, half, h + StationDepth, SurfaceKind.Forecourt),
            side.At(0f, drive),
            new Vector2(4f, 10f),
            side.At(0f, h + 7.5f),
            side.At(0f, h + 6f),
            new Vector2(10f, 16f),
            side.At(rng.Range(-4f, 4f), h + StationDepth - 3.5f),
            new Vector2(6f, 12f),
            path,
            city.Roads.Nearest(path[0], side.Along),
            city.Roads.Nearest(path[^1], side.Along));
        city.FuelStations.Add(station);
        city.Ground.Add(station.Forecourt);
    }

    /// <summary>The raised paving of a block: its pavements and lots, less a station's forecourt.</summary>
    private static void AddBlockGround(CityLayout city, CityBlock block, BlockSide? stationSide)
    {
        var p = new Vector2(city.Options.PavementWidth);
        var slab = new GroundRect(block.Min - p, block.Max + p, SurfaceKind.Pavement);
        if (stationSide is not { } side)
        {
            city.Ground.Add(slab);
        }
        else
        {
            var half = StationLength(side) / 2f;
            // The same rectangle as the forecourt in AddStation; the two must change together, or
            // paving would cover the forecourt or leave a hole beside it.
            var cut = side.Rect(-half, city.Options.CarriagewayHalfWidth, half, city.Options.StreetHalfWidth + StationDepth, SurfaceKind.Pavement);
            foreach (var piece in Subtract(slab, cut))
            {
                city.Ground.Add(piece);
            }
        }

        if (block.Kind == BlockKind.Park)
        {
            city.Ground.Add(new GroundRect(block.Min, block.Max, SurfaceKind.Lawn));
        }
    }

    /// <summary>
    /// Yields what is left of a outside b as up to four pieces that don't overlap: full-width bands
    /// below and above, then the parts left and right between them. Cutting x 4 to 6, y 0 to 3 from
    /// a 10 by 10 square leaves one band of 10 by 7 and two pieces of 4 by 3.
    /// </summary>
    private static IEnumerable<GroundRect> Subtract(GroundRect a, GroundRect b)
    {
        var lo = Vector2.Max(a.Min, b.Min);
        var hi = Vector2.Min(a.Max, b.Max);
        // Rectangles that merely touch count as apart, so a comes back whole.
        if (lo.X >= hi.X || lo.Y >= hi.Y)
        {
            yield return a;
            yield break;
        }

        if (a.Min.Y < lo.Y)
        {
            yield return a with { Max = new Vector2(a.Max.X, lo.Y) };
        }

        if (hi.Y < a.Max.Y)
        {
            yield return a with { Min = new Vector2(a.Min.X, hi.Y) };
        }

        if (a.Min.X < lo.X)
        {
            yield return new GroundRect(new Vector2(a.Min.X, lo.Y), new Vector2(lo.X, hi.Y), a.Kind);
        }

        if (hi.X < a.Max.X)
        {
            yield return new GroundRect(new Vector2(hi.X, lo.Y), new Vector2(a.Max.X, hi.Y), a.Kind);
        }
    }

    /// <summary>The part of a block left for buildings: all of it, or all but the strip a station takes.</summary>
    private static GroundRect BuildingArea(CityBlock block, int stationSide)
    {
        // One unit more than the forecourt's depth, as a gap behind the shop. The strip is taken
        // off the whole side, not just the station's length.
        var d = StationDepth + 1f;
        var (min, max) = (block.Min, block.Max);
        switch (stationSide)
        {
            case 0:
                min.Y += d;
                break;
            case 1:
                max.Y -= d;
                break;
            case 2:
                min.X += d;
                break;
            case 3:
                max.X -= d;
                break;
        }

        return new GroundRect(min, max, SurfaceKind.Pavement);
    }

    private static void AddBuildings(CityLayout city, GroundRect area, SeededRandom rng)
    {
        var size = area.Size;
        // Rounds to the nearest number of lots and stretches them to fill the area: a width of 50
        // gives 2 lots of 25.
        var cx = Math.Max(1, (int)MathF.Round(size.X / BuildingCell));
        var cz = Math.Max(1, (int)MathF.Round(size.Y / BuildingCell));
        var cell = new Vector2(size.X / cx, size.Y / cz);
        // Half the city's diagonal, so the downtown factor below runs from 1 at the centre to 0 at
        // the corners.
        var reach = (city.Max - city.Min).Length() / 2f;
        for (var i = 0; i < cx; i++)
        {
            for (var k = 0; k < cz; k++)
            {
                var min = area.Min + (cell * new Vector2(i, k));
                var max = min + cell;
                if (rng.Chance(0.08f))
                {
                    // A small square with a tree and a bench in place of a building.
                    var c = (min + max) / 2f;
                    city.Trees.Add(new TreeSpot(c, rng.Range(5f, 8f), TreeShape.Round, rng.Range(0, 2)));
                    city.Props.Add(new PropSpot(c + new Vector2(2.5f, 0f), PropKind.Bench, 270f));
                    continue;
                }

                // Each edge is drawn in by its own amount, which leaves uneven gaps between
                // neighbours. Lots left narrower than 6 stay empty.
                min += new Vector2(rng.Range(0.6f, 2.4f), rng.Range(0.6f, 2.4f));
                max -= new Vector2(rng.Range(0.6f, 2.4f), rng.Range(0.6f, 2.4f));
                var footprint = max - min;
                if (footprint.X < 6f || footprint.Y < 6f)
                {
                    continue;
                }

                var centre = (min + max) / 2f;
                var downtown = 1f - Math.Clamp(Vector2.Distance(centre, city.Center) / reach, 0f, 1f);
                // From 4 floors at the corners to 22 at the centre. Squaring keeps the tall ones
                // close in: halfway out the limit is 8.
                var maxFloors = 4 + (int)(downtown * downtown * 18f);
                // The exponent favours low houses: with a limit of 22, a draw of 0.5 gives 2 + 7 =
                // 9 floors.
                var floors = 2 + (int)(MathF.Pow(rng.Value(), 1.5f) * (maxFloors - 1));
                // BuildingWindows recovers the floor count from this height with the same 3.2 and
                // 1.2, so the formulas must stay in step.
                city.Buildings.Add(new Building(centre, footprint, (floors * 3.2f) + 1.2f, rng.Range(0, WallPaletteCount)));
            }
        }
    }

    private static void AddPark(CityLayout city, CityBlock block, SeededRandom rng)
    {
        var c = block.Center;
        city.Props.Add(new PropSpot(c, PropKind.Fountain, 0f));
        Span<Vector2> ways = stackalloc Vector2[] { Vector2.UnitX, -Vector2.UnitX, Vector2.UnitY, -Vector2.UnitY };
        // One bench on each of the four ways out from the fountain, 9 out and 2.2 to the right,
        // turned to face the way.
        foreach (var way in ways)
        {
            var beside = GroundPlane.RightOf(way);
            city.Props.Add(new PropSpot(c + (way * 9f) + (beside * 2.2f), PropKind.Bench, GroundPlane.HeadingDegrees(-beside)));
        }

        // Only trees added from here on are tested for crowding, which means this park's own.
        var first = city.Trees.Count;
        // One attempt per 110 square units, so a 60 by 60 park gets 32; rejected attempts are not
        // repeated.
        var attempts = (int)(block.Size.X * block.Size.Y / 110f);
        for (var a = 0; a < attempts; a++)
        {
            // Position, shape, height and foliage are drawn before any test, so a rejected tree
            // uses up as many draws as a kept one.
            var p = new Vector2(rng.Range(block.Min.X + 3f, block.Max.X - 3f), rng.Range(block.Min.Y + 3f, block.Max.Y - 3f));
            var shape = rng.Chance(0.35f) ? TreeShape.Conifer : TreeShape.Round;
            var height = rng.Range(5f, 9.5f);
            var foliage = rng.Range(0, 2);

            // Clear of the paths, the fountain and the other trees.
            if (MathF.Abs(p.X - c.X) < 3f || MathF.Abs(p.Y - c.Y) < 3f || Vector2.Distance(p, c) < 6f)
            {
                continue;
            }

            var crowded = false;
            for (var t = first; t < city.Trees.Count && !crowded; t++)
            {
                crowded = Vector2.DistanceSquared(city.Trees[t].Position, p) < 5.5f * 5.5f;
            }

            if (!crowded)
            {
                city.Trees.Add(new TreeSpot(p, height, shape, foliage));
            }
        }
    }

    /// <summary>Lamps, street trees, a hydrant and a bin along one side's pavement, clear of its crossings and its station.</summary>
    private static void AddStreetSide(CityLayout city, BlockSide side, float stationLength, SeededRandom rng)
    {
        var w = city.Options.CarriagewayHalfWidth;
        var h = city.Options.StreetHalfWidth;
        var end = (side.Length / 2f) - 4f;
        // -1 when there is no station: no distance is below it, so nothing is skipped.
        var keepClear = stationLength > 0f ? (stationLength / 2f) + 3f : -1f;
        var k = 0;
        // On a side of 60 the slots are at -26, -18, -10, -2, 6, 14 and 22. The counter advances
        // on skipped slots too, so a station doesn't shift the lamps, which stand in every fifth
        // slot starting with the third.
        for (var a = -end; a <= end; a += FeatureStep, k++)
        {
            if (MathF.Abs(a) < keepClear)
            {
                continue;
            }

            if (k % 5 == 2)
            {
                city.Lamps.Add(new LampSpot(side.At(a, w + 0.35f), -side.Inward));
            }
            else if (rng.Chance(0.45f))
            {
                city.Trees.Add(new TreeSpot(side.At(a, w + 0.7f), rng.Range(4.5f, 7f), rng.Chance(0.15f) ? TreeShape.Conifer : TreeShape.Round, rng.Range(0, 2)));
            }
        }

        // Halfway between the first two slots, so it can't coincide with a lamp or tree.
        var hydrant = -end + (FeatureStep / 2f);
        // The draw comes first in the condition, so it is made whether or not the spot is clear.
        if (rng.Chance(0.35f) && MathF.Abs(hydrant) >= keepClear)
        {
            city.Props.Add(new PropSpot(side.At(hydrant, w + 0.4f), PropKind.Hydrant, 0f));
        }

        // Past the last slot and at the back of the pavement, away from the row of lamps and trees
        // at the kerb.
        var bin = end + 2f;
        if (rng.Chance(0.5f) && MathF.Abs(bin) >= keepClear)
        {
            city.Props.Add(new PropSpot(side.At(bin, h - 0.45f), PropKind.Bin, GroundPlane.HeadingDegrees(-side.Inward)));
        }
    }

    /// <summary>The pavement on the far side of the roads round the edge of the city.</summary>
    private static void AddOuterPavement(CityLayout city)
    {
        // Four strips from the outer kerb to the city's limit. The first two run the full width
        // and take the corners; the other two fill only the stretch between them, so none overlap.
        var w = city.Options.CarriagewayHalfWidth;
        var (min, max) = (city.Min, city.Max);
        var inner0 = new Vector2(city.RoadX[0] - w, city.RoadZ[0] - w);
        var inner1 = new Vector2(city.RoadX[^1] + w, city.RoadZ[^1] + w);
        city.Ground.Add(new GroundRect(min, new Vector2(max.X, inner0.Y), SurfaceKind.Pavement));
        city.Ground.Add(new GroundRect(new Vector2(min.X, inner1.Y), max, SurfaceKind.Pavement));
        city.Ground.Add(new GroundRect(new Vector2(min.X, inner0.Y), new Vector2(inner0.X, inner1.Y), SurfaceKind.Pavement));
        city.Ground.Add(new GroundRect(new Vector2(inner1.X, inner0.Y), new Vector2(max.X, inner1.Y), SurfaceKind.Pavement));
    }
}
