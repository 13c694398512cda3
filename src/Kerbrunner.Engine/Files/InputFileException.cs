namespace Kerbrunner.Engine.Files;

/// <summary>A file the game was given that it will not read: the message names it and says why.</summary>
public sealed class InputFileException : Exception
{
    public InputFileException(string message) : base(message) { }
}
