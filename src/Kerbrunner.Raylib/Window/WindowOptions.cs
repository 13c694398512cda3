using Kerbrunner.Engine.Rendering;

namespace Kerbrunner.Raylib.Window;

/// <summary>How the window opens.</summary>
public sealed record WindowOptions
{
    public string Title { get; init; } = "Kerbrunner";

    /// <summary>The window's icon at the sizes the desktop may want, drawn while the window opens (null: the system's default).</summary>
    public Task<Texture[]>? Icons { get; init; }

    /// <summary>Size when no remembered size is found.</summary>
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>null keeps vsync; 0 draws as fast as it can; N caps at N frames a second.</summary>
    public int? Fps { get; init; }

    /// <summary>Where <c>window.json</c> keeps the size and fullscreen state between runs; null remembers nothing.</summary>
    public string? DataDir { get; init; }

    /// <summary>Smooths edges with 4× multisampling where the driver offers it and draws on a GPU (see <see cref="RaylibWindow.Multisampled"/>).</summary>
    public bool Multisampling { get; init; } = true;

    /// <summary>Multisampling even on software GL, to measure what it costs there.</summary>
    public bool MultisampleInSoftware { get; init; }

    /// <summary>Opens the sound device (a silent stand-in when there is none).</summary>
    public bool Sound { get; init; } = true;
}
