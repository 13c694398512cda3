using Kerbrunner.Engine.Hosting;

namespace Kerbrunner.Raylib.Ui;

/// <summary>
/// Something drawn over the world, the UI and the notices (an ad, a debug panel). Overlays are
/// added to <see cref="RaylibRenderer.Overlays"/> and drawn last, in the order added, in window pixels.
/// </summary>
public interface IOverlayDrawer
{
    void Draw(GameHost host, UiPainter painter, int width, int height);
}
