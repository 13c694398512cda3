namespace Kerbrunner.Engine.Hosting;

/// <summary>
/// A failure the game cannot go on from (the drawing context lost, the host's own state broken).
/// Never contained: it ends the run with a crash report.
/// </summary>
public sealed class HostFailureException : Exception
{
    public HostFailureException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
