namespace Kerbrunner.Packages.AdNetworks;

/// <summary>How a video ended, as its result callback hears it.</summary>
public enum ShowResult
{
    /// <summary>Nothing was shown (the placement was not ready).</summary>
    Failed,

    /// <summary>The player closed the video before its end.</summary>
    Skipped,

    /// <summary>The video was watched to the end.</summary>
    Finished,
}
