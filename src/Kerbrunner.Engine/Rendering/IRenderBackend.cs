using Kerbrunner.Engine.Hosting;

namespace Kerbrunner.Engine.Rendering;

/// <summary>Draws the world, the UI and overlays from the engine's data (a window, or nothing).</summary>
public interface IRenderBackend : IDisposable
{
    /// <summary>True once the player has asked the window to close.</summary>
    bool CloseRequested { get; }

    /// <summary>Frame step 8: draw the 3D world, then the UI, then overlays.</summary>
    void Render(GameHost host);

    /// <summary>Saves the last drawn frame as a PNG; false, with the reason, where nothing is drawn or it could not be written.</summary>
    bool SaveScreenshot(string path, out string problem);
}

/// <summary>The headless renderer: draws nothing.</summary>
public sealed class NullRenderBackend : IRenderBackend
{
    public bool CloseRequested => false;

    public void Render(GameHost host) { }

    public bool SaveScreenshot(string path, out string problem)
    {
        problem = "nothing is drawn headless";
        return false;
    }

    public void Dispose() { }
}
