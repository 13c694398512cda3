
namespace Kerbrunner.Automation.Soak;

/// <summary>A soak run found the game where a player could not go on: nothing to press, or a scene that never ends.</summary>
public sealed class MonkeyStuckException : Exception
{
    public MonkeyStuckException(string message) : base(message) { }
}
