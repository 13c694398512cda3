/*
 * Fills a SceneBuilder with the same camera, sun, lamps, ground, houses, cars and people that
 * BareCity draws by hand, taking places and materials from City. Each visible piece goes through
 * Part, which makes an object with a MeshRenderer; cars and people are parent objects with their
 * pieces placed relative to them. Values written out here and again in BareCity, such as the sun's
 * angles, the lamps' range and the ground's size, must stay equal for the two drawings to be
 * comparable.
 */
using Kerbrunner.Engine;

namespace Kerbrunner.Bench;

/// <summary>The city built as a scene of the engine, drawn through the game's renderer.</summary>
internal static class CityScene
{
    public static void Build(SceneBuilder b, City city)
    {
        var camera = b.Object("Camera");
        camera.Transform.LocalPosition = City.CameraPosition;
        camera.Transform.LocalRotation = City.CameraRotation;
        b.Add<Camera>(camera, c =>
        {
            // Equals the far plane of BareCity, so both cut the city off at the same distance.
            c.FarClip = 1500f;
            c.Background = City.Sky.Horizon;
        });

        var sun = b.Object("Sun");
        sun.Transform.LocalRotation = System.Numerics.Quaternion.CreateFromYawPitchRoll(0.6f, 0.9f, 0f);
        b.Add<Light>(sun, l => l.Kind = LightKind.Directional);
        for (var i = 0; i < city.Lamps.Count; i++)
        {
            var lamp = b.Object("Lamp" + i);
            lamp.Transform.LocalPosition = city.Lamps[i];
            b.Add<Light>(lamp, l =>
            {
                l.Range = 40f;
                l.Intensity = 1.5f;
                l.Color = new Color(1f, 0.85f, 0.6f);
            });
        }

        Part(b, null, "Ground", Mesh.Plane, city.Ground, new System.Numerics.Vector3(0f, 0f, 300f), new System.Numerics.Vector3(1400f, 1f, 1400f)).AlwaysDraw = true;
        // The parent is given no transform of its own, so a house's centre in the city's data
        // serves directly as its local position.
        var houses = b.Object("Houses");
        for (var i = 0; i < city.Houses.Count; i++)
        {
            var (centre, size, material) = city.Houses[i];
            Part(b, houses, "House" + i, Mesh.Box, city.HouseMaterials[material], centre, size);
        }

        for (var c = 0; c < City.Cars; c++)
        {
            var car = b.Object("Car" + c);
            // One loop variable serves all the cars, so the index is right as long as Add runs the
            // callback before c moves on.
            b.Add<Driver>(car, d => d.Index = c);
            var n = 0;
            foreach (var (mesh, material, offset, scale, wheel) in city.CarParts(c))
            {
                var part = Part(b, car, "Part" + n++, mesh, material, offset, scale);
                if (wheel)
                {
                    // The same quarter turn about Z as City.PartMatrix makes, applied between
                    // scale and offset; the two must agree or the wheels of one drawing lie flat.
                    part.Transform.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, MathF.PI / 2f);
                }
            }
        }

        for (var p = 0; p < city.People.Count; p++)
        {
            var (feet, coat) = city.People[p];
            var person = b.Object("Person" + p);
            // The feet are the person's origin, so the body and head below need only their
            // heights, 0.8 and 1.8.
            person.Transform.LocalPosition = feet;
            Part(b, person, "Body", Mesh.Cylinder, city.CoatMaterials[coat], new System.Numerics.Vector3(0f, 0.8f, 0f), new System.Numerics.Vector3(0.5f, 1.6f, 0.5f));
            Part(b, person, "Head", Mesh.Sphere, city.Skin, new System.Numerics.Vector3(0f, 1.8f, 0f), new System.Numerics.Vector3(0.4f, 0.4f, 0.4f));
        }
    }

    /// <summary>
    /// Returns the renderer so that a caller can go on to adjust it, as the ground does with
    /// AlwaysDraw and the wheels with their rotation. A null parent makes a top-level object.
    /// </summary>
    private static MeshRenderer Part(SceneBuilder b, SceneObject? parent, string name, Mesh mesh, Material material, System.Numerics.Vector3 position, System.Numerics.Vector3 scale)
    {
        var o = b.Object(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        return b.Add<MeshRenderer>(o, r =>
        {
            r.Mesh = mesh;
            r.Material = material;
        });
    }
}
