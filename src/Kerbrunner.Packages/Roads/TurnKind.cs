namespace Kerbrunner.Packages.Roads;

/// <summary>How a turn across a junction leaves it compared with how it came in (right-hand traffic).</summary>
public enum TurnKind
{
    Straight,
    Right,
    Left,
    UTurn,
}
