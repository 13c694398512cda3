namespace Kerbrunner.Engine.Hosting;

/// <summary>The places where the engine calls game code; a component's failed ones are skipped from then on.</summary>
[Flags]
public enum Hook
{
    None = 0,
    Created = 1 << 0,
    Activated = 1 << 1,
    Started = 1 << 2,
    FixedUpdate = 1 << 3,
    Update = 1 << 4,
    LateUpdate = 1 << 5,
    Deactivated = 1 << 6,
    Destroyed = 1 << 7,
    TriggerEnter = 1 << 8,
    TriggerStay = 1 << 9,
    TriggerExit = 1 << 10,

    /// <summary>A step of one of the component's timed sequences.</summary>
    Sequence = 1 << 11,

    /// <summary>A control's binding or listener calling the component's handler.</summary>
    Binding = 1 << 12,
}
