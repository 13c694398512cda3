using Kerbrunner.Engine.Hosting;

namespace Kerbrunner.App;

/// <summary>What a run has opened so far, for the way out of a fatal error: the window (its last screen) and the host (its faults).</summary>
internal sealed class RunParts
{
    public WindowSession? Window { get; set; }

    public GameHost? Host { get; set; }
}
