/*
 * Builds each car from a root object that carries the physics and the TrafficCar state, with child
 * boxes and cylinders that only draw it. The constructor makes the paint materials once; Create
 * then picks one by car number and hands the shared materials to Part for every piece. Because
 * cars of one factory share these materials, SetLightsOn changes the lamps of them all without
 * keeping a list of cars.
 */
using System.Numerics;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Physics;
using Kerbrunner.Engine.Rendering;

namespace Kerbrunner.Packages.Traffic;

/// <summary>
/// Makes the traffic's cars: a body on the ground plane with its own rigid body and solid box
/// collider, tagged "TrafficCar", drawn as a few boxes and wheels. All cars share the meshes and
/// one material per paint colour, so the renderer draws them together.
/// </summary>
public class TrafficCarFactory
{
    private static readonly Color[] Paints =
    {
        Color.FromBytes(200, 40, 36),
        Color.FromBytes(36, 92, 180),
        Color.FromBytes(235, 235, 230),
        Color.FromBytes(30, 32, 36),
        Color.FromBytes(150, 155, 160),
        Color.FromBytes(40, 130, 70),
        Color.FromBytes(230, 190, 40),
        Color.FromBytes(120, 60, 140),
    };

    private readonly Material[] _paint;
    private readonly Material _glass = new("car glass", Color.FromBytes(40, 52, 66));
    private readonly Material _tyre = new("tyre", Color.FromBytes(24, 24, 26));
    private readonly Material _headlamp = new("headlamp", Color.FromBytes(235, 235, 220));
    private readonly Material _taillamp = new("tail lamp", Color.FromBytes(150, 20, 20));

    public TrafficCarFactory()
    {
        _paint = new Material[Paints.Length];
        for (var i = 0; i < Paints.Length; i++)
        {
            _paint[i] = new Material($"car paint {i}", Paints[i]);
        }
    }

    public IReadOnlyList<Material> PaintMaterials => _paint;

    /// <summary>Makes car number <paramref name="index"/> under <paramref name="parent"/>.</summary>
    public virtual TrafficCar Create(SceneObject parent, int index)
    {
        var car = SceneObject.Create($"Traffic Car {index}", parent);
        car.Tag = TrafficCar.Tag;
        // Drive writes the velocity and turn rate itself, so no angular drag is left to wear the
        // turn down.
        var body = car.AddComponent<RigidBody>(b =>
        {
            b.Mass = 1200f;
            b.AngularDrag = 0f;
            b.MaxSpeed = 30f;
        });
        car.AddComponent<BoxCollider>(c =>
        {
            // Sized from the same half width and half length that the manager measures gaps with;
            // the centre at half the height puts the box's underside at the car's origin, on the
            // ground.
            c.Size = new Vector3(2f * TrafficCar.HalfWidth, 1.5f, 2f * TrafficCar.HalfLength);
            c.Center = new Vector3(0f, 0.75f, 0f);
        });
        car.AddComponent<GroundShadow>(s =>
        {
            // The collider's width and length written out (2 × 0.95 and 2 × 2.2): change them
            // together with TrafficCar's constants.
            s.Size = new Vector2(1.9f, 4.4f);
            s.Height = 1.6f;
        });
        // Paints repeat in order: with eight of them, car 8 gets paint 0 again and car 9 paint 1.
        // The index must not be negative.
        var paint = _paint[index % _paint.Length];
        Part(car, "Body", Mesh.Box, paint, new Vector3(0f, 0.62f, 0f), new Vector3(1.86f, 0.7f, 4.3f));
        Part(car, "Cabin", Mesh.Box, _glass, new Vector3(0f, 1.25f, -0.2f), new Vector3(1.6f, 0.6f, 2.2f));
        Part(car, "Roof", Mesh.Box, paint, new Vector3(0f, 1.56f, -0.2f), new Vector3(1.62f, 0.06f, 2f));
        for (var w = 0; w < 4; w++)
        {
            // Even numbers go left and odd right, the first two in front: wheel 2 is rear left.
            // The height 0.34 is half the 0.68 diameter, so the tyre touches the ground.
            var wheel = Part(car, $"Wheel {w}", Mesh.Cylinder, _tyre, new Vector3(w % 2 == 0 ? -0.85f : 0.85f, 0.34f, w < 2 ? 1.35f : -1.35f), new Vector3(0.68f, 0.28f, 0.68f));
            // Tips the upright cylinder over so its axle lies across the car.
            wheel.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        }

        Part(car, "Headlamps", Mesh.Box, _headlamp, new Vector3(0f, 0.72f, 2.16f), new Vector3(1.5f, 0.14f, 0.04f));
        Part(car, "Tail Lamps", Mesh.Box, _taillamp, new Vector3(0f, 0.78f, -2.16f), new Vector3(1.5f, 0.12f, 0.04f));
        var traffic = car.AddComponent<TrafficCar>();
        // Piece is still −1 here, so Drive leaves the car alone until it is given a place on the
        // road.
        traffic.Body = body;
        return traffic;
    }

    public void SetLightsOn(bool on)
    {
        _headlamp.Emissive = on ? new Color(1f, 0.95f, 0.8f) : Color.Black;
        _taillamp.Emissive = on ? new Color(0.9f, 0.1f, 0.1f) : Color.Black;
    }

    private static SceneObject Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var o = SceneObject.Create(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        o.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.Material = material;
        });
        return o;
    }
}
