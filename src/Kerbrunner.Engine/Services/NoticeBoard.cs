namespace Kerbrunner.Engine;

/// <summary>Short notices shown over everything for a few seconds ("Link copied").</summary>
public sealed class NoticeBoard
{
    private readonly List<(string Text, double Until)> _notices = new();
    private readonly List<string> _current = new();

    public void Show(string text, double seconds = 3.0)
    {
        var now = Runtime.HasHost ? Time.RealSeconds : 0;

        // Headless nothing draws the board, so nothing else would ever drop the old notices.
        _notices.RemoveAll(n => n.Until <= now);
        _notices.Add((text, now + seconds));
        Log.Note("notice shown: " + text);
    }

    /// <summary>The notices still showing (oldest first).</summary>
    /// <remarks>The list is the board's own, filled again at each call: it is asked for every frame.</remarks>
    public IReadOnlyList<string> Current(double realNow)
    {
        _current.Clear();
        for (var i = _notices.Count - 1; i >= 0; i--)
        {
            if (_notices[i].Until <= realNow)
            {
                _notices.RemoveAt(i);
            }
        }

        foreach (var (text, _) in _notices)
        {
            _current.Add(text);
        }

        return _current;
    }
}
