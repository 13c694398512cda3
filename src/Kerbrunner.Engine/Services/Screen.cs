namespace Kerbrunner.Engine.Services;

/// <summary>The drawing surface's size in pixels; headless runs keep the 1280 × 720 reference.</summary>
public sealed class Screen
{
    public const int ReferenceWidth = 1280;
    public const int ReferenceHeight = 720;

    public int Width { get; private set; } = ReferenceWidth;

    public int Height { get; private set; } = ReferenceHeight;

    /// <summary>The player's UI scale (1: the interface's own size against the window).</summary>
    public float UiScale { get; set; } = 1f;

    /// <summary>The monitor's screen modes, largest first, as the window found them (none headless).</summary>
    public IReadOnlyList<(int Width, int Height)> Modes { get; set; } = [];

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
