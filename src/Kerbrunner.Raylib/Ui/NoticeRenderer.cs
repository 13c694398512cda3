using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.UI;

namespace Kerbrunner.Raylib.Ui;

/// <summary>
/// Draws the notices ("Link copied") as toasts stacked up from the bottom centre of the window,
/// and the held ones ("Progress cannot be saved: …"), which stay for minutes, as a slim strip
/// along the bottom edge, where they cover none of the menu's or the HUD's controls.
/// </summary>
internal sealed class NoticeRenderer
{
    private readonly UiPainter _painter;

    public NoticeRenderer(UiPainter painter) => _painter = painter;

    public void Draw(GameHost host, int width, int height)
    {
        var notices = host.Notices.Current(host.Clock.RealTime);
        if (notices.Count == 0)
        {
            return;
        }

        var scale = Canvas.Scale;
        var held = host.Notices.HeldCount;
        var stripSize = 18f * scale;
        var stripHeight = stripSize * 1.6f;
        var stripY = height - (6f * scale);
        for (var i = held - 1; i >= 0; i--)
        {
            var text = notices[i];
            _painter.Fonts.Require(text);
            var w = MathF.Min(width * 0.9f, _painter.Fonts.Measure(text, stripSize, false) + (2f * 16f * scale));
            stripY -= stripHeight;
            var strip = new UiRect((width - w) / 2f, stripY, w, stripHeight);
            _painter.Rect(strip, host.Notices.BackColor, stripHeight / 2f);
            _painter.Text(text, strip, stripSize, host.Notices.HeldTextColor);
            stripY -= 4f * scale;
        }

        var size = 24f * scale;
        var padX = 22f * scale;
        var boxHeight = size * 2f;
        var y = height - (70f * scale);
        for (var i = notices.Count - 1; i >= held; i--)
        {
            var text = notices[i];
            _painter.Fonts.Require(text);
            var w = MathF.Min(width * 0.9f, _painter.Fonts.Measure(text, size, false) + (2f * padX));
            y -= boxHeight;
            var box = new UiRect((width - w) / 2f, y, w, boxHeight);
            _painter.Rect(box, host.Notices.BackColor, boxHeight / 2f);
            _painter.Text(text, box, size, host.Notices.TextColor);
            y -= 10f * scale;
        }
    }
}
