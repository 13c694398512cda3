using Kerbrunner.Engine;

namespace Kerbrunner.Content.Ui;

/// <summary>The game's UI colours and sizes.</summary>
public static class Theme
{
    public static readonly Color Yellow = new(0.99f, 0.78f, 0.1f, 1f);
    public static readonly Color YellowDark = new(0.85f, 0.6f, 0.05f, 1f);
    public static readonly Color Ink = new(0.08f, 0.09f, 0.12f, 1f);
    public static readonly Color Panel = new(0.1f, 0.12f, 0.17f, 0.94f);
    public static readonly Color PanelLight = new(0.18f, 0.21f, 0.28f, 0.96f);
    public static readonly Color Shade = new(0f, 0f, 0f, 0.55f);
    public static readonly Color Text = new(0.97f, 0.97f, 0.98f, 1f);
    public static readonly Color TextDim = new(0.7f, 0.74f, 0.8f, 1f);
    public static readonly Color Good = new(0.2f, 0.75f, 0.35f, 1f);
    public static readonly Color Bad = new(0.9f, 0.25f, 0.25f, 1f);
    public static readonly Color Blue = new(0.2f, 0.5f, 0.95f, 1f);

    public const float Radius = 18f;
    public const float ButtonText = 30f;
    public const float TitleText = 48f;
}
