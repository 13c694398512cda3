using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Rendering;
using Kerbrunner.Engine.Timing;

namespace Kerbrunner.Engine.Services;

/// <summary>
/// Short notices shown over everything for a few seconds ("Link copied"), and held ones that
/// stay until they are taken down ("Progress cannot be saved: …").
/// </summary>
public sealed class NoticeBoard
{
    private readonly List<(string Text, double Until)> _notices = new();
    private readonly List<(string Key, string Text)> _held = new();
    private readonly List<string> _current = new();

    /// <summary>The notices' box, a passing notice's text and a held one's text.</summary>
    public Color BackColor { get; set; } = new(0.08f, 0.09f, 0.11f, 0.88f);

    public Color TextColor { get; set; } = Color.White;

    public Color HeldTextColor { get; set; } = new(1f, 0.78f, 0.16f, 1f);

    /// <summary>How many of <see cref="Current"/>'s notices, at its start, are held ones.</summary>
    public int HeldCount => _held.Count;

    /// <summary>Shows <paramref name="text"/> under <paramref name="key"/> until it is held with another text, or null takes it down.</summary>
    public void Hold(string key, string? text)
    {
        // Asked every frame: a plain walk, no closure.
        var index = -1;
        for (var i = 0; i < _held.Count; i++)
        {
            if (_held[i].Key == key)
            {
                index = i;
                break;
            }
        }

        if (text is null)
        {
            if (index >= 0)
            {
                _held.RemoveAt(index);
            }
        }
        else if (index < 0)
        {
            _held.Add((key, text));
        }
        else if (_held[index].Text != text)
        {
            _held[index] = (key, text);
        }
    }

    public void Show(string text, double seconds = 3.0)
    {
        var now = Runtime.HasHost ? Time.RealSeconds : 0;

        // Headless nothing draws the board, so nothing else would ever drop the old notices.
        _notices.RemoveAll(n => n.Until <= now);
        _notices.Add((text, now + seconds));
        Log.Note("notice shown: " + text);
    }

    /// <summary>The notices still showing: the held ones, then the others (oldest first).</summary>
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

        foreach (var (_, text) in _held)
        {
            _current.Add(text);
        }

        foreach (var (text, _) in _notices)
        {
            _current.Add(text);
        }

        return _current;
    }
}
