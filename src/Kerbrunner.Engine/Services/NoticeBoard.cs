namespace Kerbrunner.Engine;

/// <summary>Short notices shown over everything for a few seconds ("Link copied").</summary>
public sealed class NoticeBoard
{
    private readonly List<(string Text, double Until)> _notices = new();

    public void Show(string text, double seconds = 3.0)
    {
        var now = Runtime.HasHost ? Time.RealSeconds : 0;

        // Headless nothing draws the board, so nothing else would ever drop the old notices.
        _notices.RemoveAll(n => n.Until <= now);
        _notices.Add((text, now + seconds));
    }

    /// <summary>The notices still showing (oldest first).</summary>
    public IReadOnlyList<string> Current(double realNow)
    {
        _notices.RemoveAll(n => n.Until <= realNow);
        return _notices.Select(n => n.Text).ToList();
    }
}
