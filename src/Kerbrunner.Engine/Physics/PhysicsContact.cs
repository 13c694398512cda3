namespace Kerbrunner.Engine.Physics;

/// <summary>
/// Two solid colliders that began to touch during a physics step. Handlers run inside the step,
/// while the solver is locked: body changes they make (kinematic, constraints, a moved
/// transform, objects switched off) are applied right after the step.
/// </summary>
/// <param name="A">One collider (always on a rigid body or scenery).</param>
/// <param name="B">The other collider.</param>
/// <param name="ApproachSpeed">How fast the two were closing along the contact normal, in m/s.</param>
public readonly record struct PhysicsContact(Collider A, Collider B, float ApproachSpeed);
