using System.Globalization;

namespace Kerbrunner.Bench;

/// <summary>A figure's command line: <c>--name value</c> pairs and bare <c>--flag</c>s.</summary>
internal sealed class Options
{
    private readonly string[] _args;

    private Options(string[] args) => _args = args;

    public static Options Parse(string[] args) => new(args);

    public string? Text(string name)
    {
        var i = Array.IndexOf(_args, name);
        return i >= 0 && i + 1 < _args.Length ? _args[i + 1] : null;
    }

    public int Int(string name, int fallback) => Text(name) is { } s ? int.Parse(s, CultureInfo.InvariantCulture) : fallback;

    public double Double(string name, double fallback) => Text(name) is { } s ? double.Parse(s, CultureInfo.InvariantCulture) : fallback;

    public bool Flag(string name) => Array.IndexOf(_args, name) >= 0;

    /// <summary>A <c>--levels</c> range "A-B" or "A" (counted from 1) as indices 0 to 39; all forty when not given.</summary>
    public static (int From, int To) LevelRange(string? text)
    {
        if (text is null)
        {
            return (0, 39);
        }

        var parts = text.Split('-');
        var a = int.Parse(parts[0], CultureInfo.InvariantCulture) - 1;
        var b = parts.Length > 1 ? int.Parse(parts[1], CultureInfo.InvariantCulture) - 1 : a;
        return (Math.Clamp(a, 0, 39), Math.Clamp(b, a, 39));
    }
}
