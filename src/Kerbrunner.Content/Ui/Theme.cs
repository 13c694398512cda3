using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.Services;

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

    // The parts the widgets draw of their own: the slider's band, fill and handle, the focus ring,
    // a field's placeholder and text, and the notices over everything.
    public static readonly Color SliderTrack = new(0f, 0f, 0f, 0.35f);
    public static readonly Color SliderFill = new(1f, 0.78f, 0.16f, 1f);
    public static readonly Color SliderHandle = Color.White;
    public static readonly Color FocusRing = new(1f, 0.92f, 0.45f, 1f);
    public static readonly Color Placeholder = new(0.55f, 0.57f, 0.6f, 1f);
    public static readonly Color FieldText = new(0.1f, 0.1f, 0.12f, 1f);
    public static readonly Color NoticeBack = new(0.08f, 0.09f, 0.11f, 0.88f);
    public static readonly Color NoticeText = Color.White;
    public static readonly Color HeldNoticeText = SliderFill;

    public const float Radius = 18f;
    public const float ButtonText = 30f;
    public const float TitleText = 48f;

    /// <summary>Gives the host's notices the game's colours.</summary>
    public static void Dress(NoticeBoard notices)
    {
        notices.BackColor = NoticeBack;
        notices.TextColor = NoticeText;
        notices.HeldTextColor = HeldNoticeText;
    }
}
