namespace Kerbrunner.Game.Play.Guidance;

/// <summary>Where the guidance leads: the level's three goals, or a fuel pump on the way to one.</summary>
public enum GoalKind
{
    None,
    PickUp,
    DropOff,
    Finish,
    Pump,
}
