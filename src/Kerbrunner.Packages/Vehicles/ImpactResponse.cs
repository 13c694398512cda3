using Kerbrunner.Engine.Audio;
using Kerbrunner.Engine.Core;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Options;
using Kerbrunner.Engine.Physics;
using Kerbrunner.Engine.Timing;

namespace Kerbrunner.Packages.Vehicles;

/// <summary>
/// A car's answer to hitting something solid (a wall, a tree, a lamp post, another car): a thump
/// louder and deeper the harder the hit, and a short shake of the camera following it (unless the
/// player has turned camera shake off). Touches slower than a walk are let pass.
/// </summary>
public sealed class ImpactResponse : Component
{
    /// <summary>Closing speeds below this (m/s) make no sound.</summary>
    public const float MinSpeed = 1.5f;

    /// <summary>A hit at this closing speed (m/s) or harder is as loud and shakes as much as any.</summary>
    public const float FullSpeed = 14f;

    /// <summary>Seconds after a hit during which the next is not heard (one crash scrapes over several contacts).</summary>
    private const float Quiet = 0.15f;

    /// <summary>The camera's largest shake, in metres.</summary>
    private const float MaxShake = 0.35f;

    /// <summary>The cameras a hit may shake, found into this list so that a hit allocates nothing (one per taxi: hosts may run side by side).</summary>
    private readonly List<ChaseCamera> _cameras = new();

    private PhysicsWorld? _world;
    private float _since = float.PositiveInfinity;
    private float _pending;

    /// <summary>The sound of a hit; the source on the car plays it.</summary>
    public AudioClip? Clip { get; set; }

    public AudioSource? Source { get; set; }

    /// <summary>How hard the last hit was, 0 to 1 (tests and the HUD may read it).</summary>
    public float LastStrength { get; private set; }

    /// <summary>Hits heard so far.</summary>
    public int Hits { get; private set; }

    protected override void OnStarted()
    {
        Source ??= SceneObject.AddComponent<AudioSource>();
        Source.Loop = false;
    }

    protected override void OnActivated()
    {
        _world = Runtime.Host.Physics;
        _world.ContactBegan += OnContact;
    }

    protected override void OnDeactivated()
    {
        if (_world is not null)
        {
            _world.ContactBegan -= OnContact;
            _world = null;
        }
    }

    protected override void OnUpdate()
    {
        _since += Time.DeltaTime;
        if (_pending <= 0f)
        {
            return;
        }

        // Heard and felt outside the physics step the hit came in.
        var strength = _pending;
        _pending = 0f;
        LastStrength = strength;
        Hits++;
        if (Clip is not null && Source is { IsLive: true } source)
        {
            source.Clip = Clip;
            source.Volume = 0.25f + (0.75f * strength);
            source.Pitch = 1.15f - (0.35f * strength);
            source.Play();
        }

        if (Runtime.Options.Get(AccessibilityOptions.CameraShake))
        {
            Runtime.Host.Components.Live(_cameras);
            foreach (var camera in _cameras)
            {
                if (camera.Target is { } target && target.SceneObject == SceneObject)
                {
                    camera.Shake(MaxShake * strength);
                }
            }

            // Nothing of a scene is kept here past the hit.
            _cameras.Clear();
        }
    }

    /// <summary>A hit at a closing speed of <paramref name="speed"/> m/s that the physics does not report (a post knocked over).</summary>
    public void Hit(float speed)
    {
        if (!IsLive || speed < MinSpeed || _since < Quiet)
        {
            return;
        }

        _since = 0f;
        _pending = MathF.Max(_pending, MathF.Max(0.01f, Math.Clamp((speed - MinSpeed) / (FullSpeed - MinSpeed), 0f, 1f)));
    }

    private void OnContact(PhysicsContact contact)
    {
        if (contact.A.SceneObject == SceneObject || contact.B.SceneObject == SceneObject)
        {
            Hit(contact.ApproachSpeed);
        }
    }
}
