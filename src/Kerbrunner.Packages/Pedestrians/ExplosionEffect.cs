/*
 * Animates a burst by treating each direct child as one bit, matched by index to a velocity and a
 * starting size. CreateTemplate builds the children, activation draws random velocities and
 * records the sizes, and each update moves and shrinks the bits until the age reaches the
 * lifetime. The matching relies on the children keeping their order while the burst runs.
 */
using System.Numerics;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.Scenes;
using Kerbrunner.Engine.Timing;

namespace Kerbrunner.Packages.Pedestrians;

/// <summary>
/// A burst of small glowing bits flung out and falling, shrinking as they go; the object removes
/// itself when the burst is over. Made as an inactive template (<see cref="CreateTemplate"/>):
/// each copy bursts when it is switched on.
/// </summary>
public sealed class ExplosionEffect : Component
{
    private Vector3[] _velocity = Array.Empty<Vector3>();
    private Vector3[] _size = Array.Empty<Vector3>();
    private float _age;

    /// <summary>Seconds the burst lasts.</summary>
    public float Lifetime { get; set; } = 1.2f;

    public float Age => _age;

    /// <summary>Builds the template, inactive, under <paramref name="parent"/>.</summary>
    public static SceneObject CreateTemplate(SceneBuilder b, SceneObject? parent = null, int particles = 16)
    {
        var root = b.Object("Explosion", parent, active: false);
        b.Add<ExplosionEffect>(root);
        var materials = new[]
        {
            new Material("fire", new Color(1f, 0.55f, 0.1f)) { Emissive = new Color(1f, 0.45f, 0.05f) },
            new Material("flash", new Color(1f, 0.9f, 0.4f)) { Emissive = new Color(1f, 0.85f, 0.3f) },
            new Material("smoke", new Color(0.3f, 0.3f, 0.32f)),
        };
        for (var i = 0; i < particles; i++)
        {
            var bit = b.Object($"Bit {i}", root);
            bit.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            // Size and material both follow i % 3, so they stay paired: fire bits are 0.15, flash
            // bits 0.25 and smoke bits 0.35.
            var size = 0.15f + (0.1f * (i % 3));
            bit.Transform.LocalScale = new Vector3(size);
            b.Add<MeshRenderer>(bit, r =>
            {
                r.Mesh = i % 2 == 0 ? Mesh.Box : Mesh.Sphere;
                r.Material = materials[i % materials.Length];
            });
        }

        return root;
    }

    protected override void OnActivated()
    {
        var children = SceneObject.Children;
        if (_velocity.Length != children.Count)
        {
            _velocity = new Vector3[children.Count];
            _size = new Vector3[children.Count];
        }

        var random = Runtime.Random;
        for (var i = 0; i < children.Count; i++)
        {
            var angle = random.Range(0f, MathF.Tau);
            var outward = random.Range(2f, 6f);
            _velocity[i] = new Vector3(MathF.Cos(angle) * outward, random.Range(3f, 8f), MathF.Sin(angle) * outward);
            _size[i] = children[i].Transform.LocalScale;
        }

        _age = 0f;
    }

    protected override void OnUpdate()
    {
        var dt = Time.DeltaTime;
        _age += dt;
        var children = SceneObject.Children;
        // Falls from 1 to 0 over the lifetime: at age 0.3 of 1.2 seconds it is 0.75. The clamp
        // keeps a last frame that overshoots from giving a negative scale.
        var left = Math.Clamp(1f - (_age / Lifetime), 0f, 1f);
        // The second bound skips children added since activation, which have no velocity or size
        // recorded.
        for (var i = 0; i < children.Count && i < _velocity.Length; i++)
        {
            var t = children[i].Transform;
            _velocity[i].Y -= 9.81f * dt;
            var p = t.LocalPosition + (_velocity[i] * dt);
            if (p.Y < 0.05f)
            {
                p.Y = 0.05f;
                // Halving the whole velocity on each frame that hits the floor kills the sideways
                // slide too, so bits settle instead of bouncing.
                _velocity[i] *= 0.5f;
            }

            t.LocalPosition = p;
            // Scales the recorded size, not the current one, so the shrinking does not compound
            // from frame to frame.
            t.LocalScale = _size[i] * left;
        }

        if (_age >= Lifetime)
        {
            SceneObject.Destroy(SceneObject);
        }
    }

    protected override void OnCloned()
    {
        // Empty arrays make the copy's OnActivated allocate its own, so its burst cannot write
        // into another's.
        _velocity = Array.Empty<Vector3>();
        _size = Array.Empty<Vector3>();
    }
}
