/*
 * Reads a finished CityLayout and creates the matching objects through a SceneBuilder, without
 * altering the layout. Build makes the materials, the root and a CityScene, then runs one pass per
 * kind of content; the passes share that CityScene, reading its layout and materials and appending
 * objects to its lists for later use. Single objects go through Part. Paint and windows instead
 * collect quads in a grid of mesh builders by way of ChunkFor, and only once a pass has visited
 * its whole list does AddChunks turn the grid into objects. Layout points are flat (x, z) pairs,
 * so a Vector2's Y becomes the world's Z.
 */
using System.Numerics;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Physics;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.Scenes;
using Kerbrunner.Packages.Minimap;
using Kerbrunner.Packages.Roads;
using Kerbrunner.Packages.Sightlines;

namespace Kerbrunner.Content.City;

/// <summary>
/// Turns a city layout into scene objects under one root. Small repeated things (buildings,
/// trees, lamps, props) are scaled unit primitives sharing one mesh and one material per look,
/// which the renderer draws instanced; many tiny things (road paint, windows) are merged into
/// one mesh per chunk of the city. Buildings, shops, the city's edge and the tree trunks have
/// solid colliders; lamp posts, bins and hydrants a car knocks aside (<see cref="KnockedAside"/>);
/// each pump is a trigger volume tagged "Fuelpump" with a minimap marker.
/// </summary>
public static class CityBuilder
{
    /// <summary>
    /// Set on the trigger object of each station, not on the visible pump boxes.
    /// </summary>
    public const string FuelpumpTag = "Fuelpump";

    /// <summary>The city is cut into this many chunks a side for its merged meshes.</summary>
    public const int ChunksPerSide = 4;

    /// <summary>
    /// Top of the paving above the road at height 0. Lawns lie on it, and tree shadows, bins and
    /// hydrants are placed to match, so a change here has to be carried into the literal heights in
    /// AddProps.
    /// </summary>
    private const float SlabHeight = 0.15f;
    /// <summary>
    /// Between the forecourt at 0.02 and the top of the paving at 0.15, so paint shows on the
    /// asphalt without fighting it for depth.
    /// </summary>
    private const float PaintHeight = 0.03f;

    /// <summary>Added round a tree's or a post's shape for the cameras: a line that grazes it is blocked too.</summary>
    private const float SightMargin = 0.15f;

    public static Color PumpMarkerColor => Color.FromBytes(40, 150, 255);

    /// <summary>
    /// The CityScene has to exist before the first pass, since each pass takes its parent object
    /// and materials from it. No pass reads what another has added; their order only sets the order
    /// of the objects and of the entries in city.Chunks.
    /// </summary>
    public static CityScene Build(SceneBuilder b, CityLayout layout, SceneObject? parent = null)
    {
        var m = new CityMaterials();
        var root = b.Object("City", parent);
        var city = new CityScene(layout, m, root);
        AddGround(b, city);
        AddPaint(b, city);
        AddBuildings(b, city);
        AddTrees(b, city);
        AddLamps(b, city);
        AddProps(b, city);
        AddStations(b, city);
        return city;
    }

    /// <summary>The chunk of the city a point falls in, as (column, row).</summary>
    public static (int X, int Z) ChunkOf(CityLayout layout, Vector2 p)
    {
        // With a city from -200 to 200 a chunk is 100 wide: x = -30 gives 170 / 100, so column 1.
        // The far edge, x = 200, gives 4 and is clamped to 3, and points outside the city fall
        // into the nearest border chunk.
        var size = (layout.Max - layout.Min) / ChunksPerSide;
        var x = Math.Clamp((int)((p.X - layout.Min.X) / size.X), 0, ChunksPerSide - 1);
        var z = Math.Clamp((int)((p.Y - layout.Min.Y) / size.Y), 0, ChunksPerSide - 1);
        return (x, z);
    }

    /// <summary>
    /// The counterpart of ChunkOf: in a city from -200 to 200, column 0 is centred on -150.
    /// ChunkFor subtracts this point from the geometry and AddChunks puts the object back on it, so
    /// both must use the same formula.
    /// </summary>
    public static Vector2 ChunkCenter(CityLayout layout, int x, int z)
    {
        var size = (layout.Max - layout.Min) / ChunksPerSide;
        return layout.Min + (size * new Vector2(x + 0.5f, z + 0.5f));
    }

    /// <summary>A scaled, turned unit primitive.</summary>
    public static SceneObject Part(SceneBuilder b, string name, SceneObject parent, Mesh mesh, Material material, Vector3 position, Vector3 scale, float heading = 0f, int layer = CityLayers.Default)
    {
        var o = b.Object(name, parent);
        o.Layer = layer;
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        // Heading is in degrees about the vertical axis. Unturned parts keep the rotation they
        // were created with.
        if (heading != 0f)
        {
            o.Transform.LocalEulerAngles = new Vector3(0f, heading, 0f);
        }

        b.Add<MeshRenderer>(o, r =>
        {
            r.Mesh = mesh;
            r.Material = material;
        });
        return o;
    }

    /// <summary>Puts merged meshes made per chunk into the scene, each chunk's object at its centre.</summary>
    internal static void AddChunks(SceneBuilder b, CityScene city, SceneObject parent, string name, MeshBuilder?[,] chunks, Material material, int layer)
    {
        for (var x = 0; x < ChunksPerSide; x++)
        {
            for (var z = 0; z < ChunksPerSide; z++)
            {
                // Skips cells that no point fell in, which are still null, as well as builders
                // that were created but received no quads, such as a chunk whose windows all went
                // to the other glass.
                if (chunks[x, z] is not { IsEmpty: false } builder)
                {
                    continue;
                }

                var centre = ChunkCenter(city.Layout, x, z);
                // One builder can finish into several meshes. Their vertices are all relative to
                // the chunk's centre, so each mesh gets its own object at that same position.
                foreach (var mesh in builder.Finish())
                {
                    var o = Part(b, mesh.Name, parent, mesh, material, GroundPlane.ToWorld(centre), Vector3.One, 0f, layer);
                    city.Chunks.Add(o);
                }
            }
        }
    }

    /// <summary>The chunk's builder for a point, and the point relative to the chunk's centre.</summary>
    internal static MeshBuilder ChunkFor(CityLayout layout, MeshBuilder?[,] chunks, string name, Vector2 p, out Vector2 local)
    {
        // The builder is created on the first point that falls in the chunk, so untouched chunks
        // stay null. Geometry added to it must use the local point; city coordinates would be
        // offset twice once AddChunks places the object.
        var (x, z) = ChunkOf(layout, p);
        local = p - ChunkCenter(layout, x, z);
        return chunks[x, z] ??= new MeshBuilder($"{name} {x}-{z}");
    }

    /// <summary>
    /// The surfaces are stacked by height so that they don't flicker against each other: fields at
    /// -0.05, asphalt at 0, forecourts at 0.02, paint at 0.03, the top of the paving at 0.15 and
    /// the top of the lawns at 0.2.
    /// </summary>
    private static void AddGround(SceneBuilder b, CityScene city)
    {
        var layout = city.Layout;
        var m = city.Materials;
        var group = b.Object("Ground", city.Root);
        var size = layout.Max - layout.Min;
        var centre = GroundPlane.ToWorld(layout.Center);
        // Reaches far past the city's edge, so the view over the low wall ends in fields.
        Flat(b, "Fields", group, m.Fields, centre + new Vector3(0f, -0.05f, 0f), new Vector2(4000f, 4000f));
        Flat(b, "Roads", group, m.Asphalt, centre, size);
        var i = 0;
        foreach (var g in layout.Ground)
        {
            var c = g.Center;
            var s = g.Size;
            switch (g.Kind)
            {
                case SurfaceKind.Pavement:
                    Part(b, $"Paving {i}", group, Mesh.Box, m.Pavement, new Vector3(c.X, SlabHeight / 2f, c.Y), new Vector3(s.X, SlabHeight, s.Y));
                    break;
                case SurfaceKind.Lawn:
                    // A box 0.05 thick centred 0.025 above the paving, so it rests exactly on the
                    // slab that the generator lays under a park as well.
                    Part(b, $"Lawn {i}", group, Mesh.Box, m.Lawn, new Vector3(c.X, SlabHeight + 0.025f, c.Y), new Vector3(s.X, 0.05f, s.Y));
                    break;
                // Any kind other than pavement or lawn is drawn as a flat forecourt, so a new
                // SurfaceKind needs its own case to look different.
                default:
                    Flat(b, $"Forecourt {i}", group, m.Forecourt, new Vector3(c.X, 0.02f, c.Y), s);
                    break;
            }

            i++;
        }

        // A low wall round the outer pavement keeps cars in the city.
        var edge = b.Object("City Edge", group);
        var (min, max) = (layout.Min, layout.Max);
        const float Thickness = 0.8f;
        // The south and north walls are longer by one thickness at each end and so fill the
        // corners; the west and east walls only span the city's own depth. Each wall is shifted
        // out by half its thickness, which puts its inner face on the city's limit.
        Wall(b, edge, "South Wall", m.Stone, new Vector2(centre.X, min.Y - (Thickness / 2f)), new Vector2(size.X + (2f * Thickness), Thickness));
        Wall(b, edge, "North Wall", m.Stone, new Vector2(centre.X, max.Y + (Thickness / 2f)), new Vector2(size.X + (2f * Thickness), Thickness));
        Wall(b, edge, "West Wall", m.Stone, new Vector2(min.X - (Thickness / 2f), centre.Z), new Vector2(Thickness, size.Y));
        Wall(b, edge, "East Wall", m.Stone, new Vector2(max.X + (Thickness / 2f), centre.Z), new Vector2(Thickness, size.Y));
    }

    /// <summary>
    /// A horizontal sheet without thickness or collider, flagged AlwaysDraw.
    /// </summary>
    private static void Flat(SceneBuilder b, string name, SceneObject parent, Material material, Vector3 position, Vector2 size)
    {
        var o = Part(b, name, parent, Mesh.Plane, material, position, new Vector3(size.X, 1f, size.Y));
        o.GetComponent<MeshRenderer>()!.AlwaysDraw = true;
    }

    /// <summary>
    /// One unit high and standing on height 0, with a collider that takes its size from the scaled
    /// box.
    /// </summary>
    private static void Wall(SceneBuilder b, SceneObject parent, string name, Material material, Vector2 at, Vector2 size)
    {
        var o = Part(b, name, parent, Mesh.Box, material, new Vector3(at.X, 0.5f, at.Y), new Vector3(size.X, 1f, size.Y), 0f, CityLayers.Buildings);
        b.Add<BoxCollider>(o);
    }

    private static void AddPaint(SceneBuilder b, CityScene city)
    {
        var chunks = new MeshBuilder?[ChunksPerSide, ChunksPerSide];
        foreach (var p in city.Layout.Paint)
        {
            // A mark belongs to the chunk its centre falls in, even where its ends reach into the
            // next one.
            ChunkFor(city.Layout, chunks, "Paint", p.Center, out var local).AddFlat(local, p.Along, p.HalfLength, p.HalfWidth, PaintHeight);
        }

        AddChunks(b, city, b.Object("Road Paint", city.Root), "Paint", chunks, city.Materials.Paint, CityLayers.Default);
    }

    private static void AddBuildings(SceneBuilder b, CityScene city)
    {
        var layout = city.Layout;
        var group = b.Object("Buildings", city.Root);
        var lit = new MeshBuilder?[ChunksPerSide, ChunksPerSide];
        var dark = new MeshBuilder?[ChunksPerSide, ChunksPerSide];
        // A generator of its own, seeded from the layout's seed: the same layout lights the same
        // windows, and the number of draws made here can't disturb the layout. The draws follow
        // the order of the building list.
        var rng = new SeededRandom(layout.Seed ^ 0x5A17);
        for (var i = 0; i < layout.Buildings.Count; i++)
        {
            var house = layout.Buildings[i];
            // Palette indexes the wall materials directly, so there must be at least
            // CityGenerator.WallPaletteCount of them. The box is centred at half its height to
            // stand on height 0.
            var o = Part(b, $"Building {i}", group, Mesh.Box, city.Materials.Walls[house.Palette], new Vector3(house.Center.X, house.Height / 2f, house.Center.Y),
                new Vector3(house.Size.X, house.Height, house.Size.Y), 0f, CityLayers.Buildings);
            b.Add<BoxCollider>(o);
            o.GetComponent<MeshRenderer>()!.Occludes = true;
            city.Buildings.Add(o);
            // Both calls are needed even though they yield the same local point: each makes sure
            // its grid has a builder in this chunk, which is what the null-forgiving lookups below
            // rely on.
            ChunkFor(layout, lit, "Lit Windows", house.Center, out var local);
            ChunkFor(layout, dark, "Windows", house.Center, out _);
            var (x, z) = ChunkOf(layout, house.Center);
            // The copy of the building is moved into chunk coordinates, so its panes come out
            // relative to the chunk's centre like everything else in that mesh.
            BuildingWindows.Add(lit[x, z]!, dark[x, z]!, house with { Center = local }, rng);
        }

        var windows = b.Object("Windows", city.Root);
        AddChunks(b, city, windows, "Lit Windows", lit, city.Materials.LitGlass, CityLayers.Buildings);
        AddChunks(b, city, windows, "Windows", dark, city.Materials.Glass, CityLayers.Buildings);
    }

    /// <summary>
    /// Sizes follow from the tree's height. A round tree of height 6 has a trunk 3 high and a crown
    /// from 2.28 to 5.88; a conifer of height 6 has a trunk 1.8 high and a cone from 1.2 to 6. The
    /// crown starts below the top of the trunk, so no gap shows.
    /// </summary>
    private static void AddTrees(SceneBuilder b, CityScene city)
    {
        var m = city.Materials;
        var group = b.Object("Trees", city.Root);
        var i = 0;
        foreach (var tree in city.Layout.Trees)
        {
            var h = tree.Height;
            var foliage = tree.Foliage == 0 ? m.FoliageA : m.FoliageB;
            var p = tree.Position;
            var round = tree.Shape == TreeShape.Round;
            var trunk = round ? new Vector2(0.35f, h * 0.5f) : new Vector2(0.3f, h * 0.3f);
            var crown = round ? new Vector3(h * 0.5f, h * 0.6f, h * 0.5f) : new Vector3(h * 0.38f, h * 0.8f, h * 0.38f);
            var crownAt = round ? h * 0.68f : h * 0.6f;
            var stem = Part(b, $"Trunk {i}", group, Mesh.Cylinder, m.Trunk, new Vector3(p.X, trunk.Y / 2f, p.Y), new Vector3(trunk.X, trunk.Y, trunk.X), 0f, CityLayers.Trees);
            // Only the trunk is solid; the crown has no collider.
            b.Add<BoxCollider>(stem);
            // The height of the surface the tree stands on: the lawn's top, 0.2, inside a park
            // block, otherwise the paving's top, 0.15.
            var ground = city.Layout.BlockAt(p) is { Kind: BlockKind.Park } ? SlabHeight + 0.05f : SlabHeight;
            b.Add<GroundShadow>(stem, s =>
            {
                s.Size = new Vector2(crown.X, crown.Z) * 0.8f;
                s.Height = h;
                // Distance from the trunk's middle, the origin of this object, down to the ground.
                // A round tree of height 6 on paving gives 1.5 - 0.15 = 1.35.
                s.Drop = (trunk.Y / 2f) - ground;
            });
            var top = Part(b, $"Crown {i}", group, round ? Mesh.Sphere : Mesh.Cone, foliage, new Vector3(p.X, crownAt, p.Y), crown, 0f, CityLayers.Trees);

            // Measured from the trunk's middle, where the occluder sits.
            var crownFrom = crownAt - (crown.Y / 2f) - (trunk.Y / 2f);
            // Trunk and crown are tested as two upright pieces, each a radius with a lower and an
            // upper end, but share one occluder so that both renderers are handled together. For a
            // round tree of height 6 the crown's piece runs from 0.78 to 4.38 above the trunk's
            // middle.
            b.Add<SightOccluder>(stem, o =>
            {
                o.Renderers = [stem.GetComponent<MeshRenderer>()!, top.GetComponent<MeshRenderer>()!];
                o.Pieces =
                [
                    new SightPiece((trunk.X / 2f) + SightMargin, -trunk.Y / 2f, trunk.Y / 2f),
                    new SightPiece((crown.X / 2f) + SightMargin, crownFrom, crownFrom + crown.Y),
                ];
            });
            i++;
        }
    }

    private static void AddLamps(SceneBuilder b, CityScene city)
    {
        var m = city.Materials;
        var group = b.Object("Lamps", city.Root);
        var i = 0;
        foreach (var lamp in city.Layout.Lamps)
        {
            var p = lamp.Position;
            var heading = GroundPlane.HeadingDegrees(lamp.Facing);

            // Post and head under one object at the post's foot, which a car knocks over whole.
            var standing = b.Object($"Lamp {i}", group);
            standing.Layer = CityLayers.Props;
            // From here on the parts' positions are relative to the lamp's foot, so that moving or
            // tipping this object carries post and head along.
            standing.Transform.LocalPosition = new Vector3(p.X, 0f, p.Y);
            var post = Part(b, $"Lamp Post {i}", standing, Mesh.Cylinder, m.Metal, new Vector3(0f, 3f, 0f), new Vector3(0.16f, 6f, 0.16f), 0f, CityLayers.Props);
            // The head sits 0.7 out from the post on the side the lamp faces, which the generator
            // points at the road.
            var head = lamp.Facing * 0.7f;
            var light = Part(b, $"Lamp Head {i}", standing, Mesh.Box, m.LampGlass, new Vector3(head.X, 6f, head.Y), new Vector3(0.4f, 0.16f, 1.5f), heading, CityLayers.Props);
            b.Add<SightOccluder>(post, o =>
            {
                o.Renderers = [post.GetComponent<MeshRenderer>()!, light.GetComponent<MeshRenderer>()!];
                // Relative to the post's middle at height 3, so the piece covers heights 0 to 6.2
                // and includes the head's level. The 0.08 is half the post's width.
                o.Pieces = [new SightPiece(0.08f + SightMargin, -3f, 3.2f)];
            });
            // The lamp's root object is unscaled, so the post's real size and middle are passed in
            // place of the unit box.
            KnockedAsideBy(b, standing, new Vector3(0.16f, 6f, 0.16f), new Vector3(0f, 3f, 0f));
            // Given in city coordinates, not relative to the lamp: a point just under the head,
            // further out over the road.
            city.LampHeads.Add(new Vector3(p.X + (lamp.Facing.X * 1.2f), 5.8f, p.Y + (lamp.Facing.Y * 1.2f)));
            i++;
        }
    }

    /// <summary>A trigger the size of the thing (a unit box on a scaled primitive) that lets a car knock it over.</summary>
    private static void KnockedAsideBy(SceneBuilder b, SceneObject thing, Vector3? size = null, Vector3? center = null)
    {
        // On a scaled primitive the default unit box grows with the object's scale; callers with
        // an unscaled object pass real measures. As a trigger it reports contact without stopping
        // the car.
        b.Add<BoxCollider>(thing, c =>
        {
            c.IsTrigger = true;
            c.Size = size ?? Vector3.One;
            c.Center = center ?? Vector3.Zero;
        });
        b.Add<KnockedAside>(thing);
    }

    /// <summary>
    /// Benches and fountains get no collider here. Bins and hydrants are placed so that their
    /// undersides sit at 0.15, the top of the paving.
    /// </summary>
    private static void AddProps(SceneBuilder b, CityScene city)
    {
        var m = city.Materials;
        var group = b.Object("Props", city.Root);
        var i = 0;
        foreach (var prop in city.Layout.Props)
        {
            var p = prop.Position;
            switch (prop.Kind)
            {
                case PropKind.Bench:
                    // The backrest stands a quarter unit behind the seat's middle, opposite to the
                    // way the bench faces.
                    var back = GroundPlane.DirectionOf(prop.Heading) * -0.25f;
                    Part(b, $"Bench {i}", group, Mesh.Box, m.Wood, new Vector3(p.X, 0.45f, p.Y), new Vector3(1.8f, 0.12f, 0.6f), prop.Heading, CityLayers.Props);
                    Part(b, $"Bench Back {i}", group, Mesh.Box, m.Wood, new Vector3(p.X + back.X, 0.8f, p.Y + back.Y), new Vector3(1.8f, 0.5f, 0.1f), prop.Heading, CityLayers.Props);
                    break;
                case PropKind.Bin:
                    KnockedAsideBy(b, Part(b, $"Bin {i}", group, Mesh.Cylinder, m.Metal, new Vector3(p.X, 0.6f, p.Y), new Vector3(0.5f, 0.9f, 0.5f), 0f, CityLayers.Props));
                    break;
                case PropKind.Hydrant:
                    KnockedAsideBy(b, Part(b, $"Hydrant {i}", group, Mesh.Cylinder, m.Hydrant, new Vector3(p.X, 0.5f, p.Y), new Vector3(0.3f, 0.7f, 0.3f), 0f, CityLayers.Props));
                    break;
                default:
                    Part(b, $"Fountain {i}", group, Mesh.Cylinder, m.Stone, new Vector3(p.X, 0.5f, p.Y), new Vector3(5f, 0.6f, 5f), 0f, CityLayers.Props);
                    // Narrower than the basin but slightly taller: its top is at 0.83 against the
                    // rim's 0.8, so the water shows as a disc inside a stone ring.
                    Part(b, $"Fountain Water {i}", group, Mesh.Cylinder, m.Water, new Vector3(p.X, 0.52f, p.Y), new Vector3(4.4f, 0.62f, 4.4f), 0f, CityLayers.Props);
                    Part(b, $"Fountain Spout {i}", group, Mesh.Cylinder, m.Stone, new Vector3(p.X, 1.2f, p.Y), new Vector3(0.5f, 2f, 0.5f), 0f, CityLayers.Props);
                    break;
            }

            i++;
        }
    }

    private static void AddStations(SceneBuilder b, CityScene city)
    {
        var m = city.Materials;
        var group = b.Object("Fuel Stations", city.Root);
        foreach (var s in city.Layout.FuelStations)
        {
            var station = b.Object($"Fuel Station {s.Index}", group);
            var heading = s.Heading;
            // Lifts a ground point to a height; the parts below are placed in city coordinates
            // because the station object itself is never moved.
            Vector3 At(Vector2 p, float y) => new(p.X, y, p.Y);
            Part(b, "Canopy", station, Mesh.Box, m.Canopy, At(s.CanopyCenter, 5.2f), new Vector3(s.CanopySize.X, 0.5f, s.CanopySize.Y), heading, CityLayers.Buildings);
            // A little larger than the canopy, so the band stands out 0.05 on each side and hides
            // the canopy's lower edge.
            Part(b, "Canopy Band", station, Mesh.Box, m.Brand, At(s.CanopyCenter, 4.85f), new Vector3(s.CanopySize.X + 0.1f, 0.25f, s.CanopySize.Y + 0.1f), heading, CityLayers.Props);
            for (var k = 0; k < 4; k++)
            {
                // The four combinations of sign give the corners, one unit in from the edges.
                // Size.Y runs along the road and Size.X into the block: a 10 by 16 canopy has
                // posts at 7 either way along and 4 either way in.
                var a = (k < 2 ? -1f : 1f) * ((s.CanopySize.Y / 2f) - 1f);
                var n = (k % 2 == 0 ? -1f : 1f) * ((s.CanopySize.X / 2f) - 1f);
                Part(b, $"Canopy Post {k}", station, Mesh.Cylinder, m.Canopy, At(s.CanopyCenter + (s.Along * a) + (s.Inward * n), 2.5f), new Vector3(0.3f, 5f, 0.3f), 0f, CityLayers.Props);
            }

            Part(b, "Island", station, Mesh.Box, m.Stone, At(s.IslandCenter, 0.12f), new Vector3(1.4f, 0.25f, 9f), heading, CityLayers.Props);
            for (var k = 0; k < 2; k++)
            {
                var at = s.IslandCenter + (s.Along * (k == 0 ? -2.5f : 2.5f));
                Part(b, $"Pump {k}", station, Mesh.Box, m.Brand, At(at, 1.1f), new Vector3(0.6f, 1.8f, 0.9f), heading, CityLayers.Props);
            }

            var shop = Part(b, "Shop", station, Mesh.Box, m.Walls[2], At(s.ShopCenter, 2f), new Vector3(s.ShopSize.X, 4f, s.ShopSize.Y), heading, CityLayers.Buildings);
            b.Add<BoxCollider>(shop);
            shop.GetComponent<MeshRenderer>()!.Occludes = true;
            // Three units before the second point of the drive-through, against the direction of
            // travel, so the path must have at least two points.
            var signAt = s.DriveThrough[1] - (s.Along * 3f);
            Part(b, "Sign Pole", station, Mesh.Cylinder, m.Metal, At(signAt, 3f), new Vector3(0.25f, 6f, 0.25f), 0f, CityLayers.Props);
            Part(b, "Sign", station, Mesh.Box, m.Brand, At(signAt, 6.5f), new Vector3(0.3f, 1.6f, 2.4f), heading, CityLayers.Props);

            // An invisible volume apart from the pump boxes. The object is unscaled, so the
            // collider carries the real size, and its centre is raised by half its height of 3 to
            // stand on the ground.
            var pump = b.Object("Fuel Pump", station);
            pump.Tag = FuelpumpTag;
            pump.Transform.LocalPosition = At(s.PumpCenter, 0f);
            pump.Transform.LocalEulerAngles = new Vector3(0f, heading, 0f);
            b.Add<BoxCollider>(pump, c =>
            {
                c.IsTrigger = true;
                c.Size = new Vector3(s.PumpSize.X, 3f, s.PumpSize.Y);
                c.Center = new Vector3(0f, 1.5f, 0f);
            });
            b.Add<MinimapMarker>(pump, k => k.Color = PumpMarkerColor);
            city.Pumps.Add(pump);
        }
    }
}
