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

    /// <summary>null follows the options (vsync, the frame cap); 0 draws as fast as it can; N caps at N frames a second.</summary>
    public int? Fps { get; init; }

    /// <summary>The player's options: the window's mode, size, vsync and frame cap are kept there (null: the defaults, remembered nowhere).</summary>
    public Kerbrunner.Engine.Options.PlayerOptions? PlayerOptions { get; init; }

    /// <summary>The data folder, where an older game kept the window's size in <c>window.json</c>: read once into the options, then removed.</summary>
    public string? DataDir { get; init; }

    /// <summary>Smooths edges with 4× multisampling where the driver offers it and draws on a GPU (see <see cref="RaylibWindow.Multisampled"/>).</summary>
    public bool Multisampling { get; init; } = true;

    /// <summary>Multisampling even on software GL, to measure what it costs there.</summary>
    public bool MultisampleInSoftware { get; init; }

    /// <summary>Opens the sound device (a silent stand-in when there is none).</summary>
    public bool Sound { get; init; } = true;
}
