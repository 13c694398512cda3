using Kerbrunner.Engine;

namespace Kerbrunner.Raylib;

/// <summary>Draws the notices ("Link copied") as toasts stacked up from the bottom centre of the window.</summary>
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
        var size = 24f * scale;
        var padX = 22f * scale;
        var boxHeight = size * 2f;
        var y = height - (70f * scale);
        for (var i = notices.Count - 1; i >= 0; i--)
        {
            var text = notices[i];
            _painter.Fonts.Require(text);
            var w = MathF.Min(width * 0.9f, _painter.Fonts.Measure(text, size, false) + (2f * padX));
            y -= boxHeight;
            var box = new UiRect((width - w) / 2f, y, w, boxHeight);
            _painter.Rect(box, WidgetLook.NoticeBack, boxHeight / 2f);
            _painter.Text(text, box, size, Color.White);
            y -= 10f * scale;
        }
    }
}
