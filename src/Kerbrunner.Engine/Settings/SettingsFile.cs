using System.Globalization;
using System.Text.Json;
using Kerbrunner.Engine.Files;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Engine.Services;

namespace Kerbrunner.Engine.Settings;

/// <summary>
/// A JSON settings file, flattened to dotted entry names (<c>ads.bannerUnitId</c>), optionally
/// overlaid by a second file that may set any subset of the same entries. Typed reads collect
/// every problem (and those of reading the files); <see cref="ThrowIfInvalid"/> reports them all at
/// once, naming file and entry.
/// </summary>
public sealed class SettingsFile
{
    /// <summary>The largest settings file read; the shipped one is under 2 KB.</summary>
    public const long MaxBytes = 1 << 20;

    private readonly Dictionary<string, (JsonElement Value, string File)> _entries = new(StringComparer.Ordinal);
    private readonly List<string> _problems = new();

    // Where an entry should have been when it is missing: the file shipped with the game.
    private string _mainFile = "settings.json";

    private SettingsFile()
    {
    }

    public IReadOnlyCollection<string> EntryNames => _entries.Keys;

    /// <summary>Reads the shipped file and, when it exists, the override beside the saved progress.</summary>
    public static SettingsFile Load(string shippedPath, string? overridePath = null)
    {
        var settings = new SettingsFile { _mainFile = shippedPath };
        settings.Read(shippedPath, isOverride: false);
        // Anything at the override's place is read, so that a folder or a pipe there is named
        // rather than passed over.
        if (overridePath is not null && Path.Exists(overridePath))
        {
            settings.Read(overridePath, isOverride: true);
        }

        // Problems are kept until the typed reads have added theirs, so one run reports them all.
        return settings;
    }

    /// <summary>Reads settings from JSON text (tests).</summary>
    public static SettingsFile Parse(string json, string fileName = "settings.json")
    {
        var settings = new SettingsFile { _mainFile = fileName };
        settings.ReadText(json, fileName, isOverride: false);
        return settings;
    }

    public string RequireString(string entry)
    {
        if (!_entries.TryGetValue(entry, out var e))
        {
            _problems.Add($"{Entry(_mainFile, entry)} is missing");
            return string.Empty;
        }

        if (e.Value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(e.Value.GetString()))
        {
            _problems.Add($"{Entry(e.File, entry)} must be a non-empty text");
            return string.Empty;
        }

        return e.Value.GetString()!;
    }

    /// <summary>
    /// An absolute URL with one of the allowed schemes that the desktop's opener will open: one
    /// it would refuse (a space, a quote, a character outside an address) is refused here, at
    /// start, rather than leave its button silently dead.
    /// </summary>
    public string RequireUrl(string entry, params string[] schemes)
    {
        var text = RequireString(entry);
        if (text.Length == 0)
        {
            return text;
        }

        if (text.Length > DesktopDeviceServices.MaxUrlLength)
        {
            Problem(entry, string.Create(CultureInfo.InvariantCulture, $"is {text.Length:N0} characters long; a link may have at most {DesktopDeviceServices.MaxUrlLength:N0}"));
            return text;
        }

        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || !schemes.Contains(uri.Scheme, StringComparer.OrdinalIgnoreCase) || !DesktopDeviceServices.IsOpenable(text))
        {
            Problem(entry, $"must be an absolute {string.Join(" or ", schemes)} address");
        }

        return text;
    }

    /// <summary>The file an entry was read from (the override's, if it set the entry), or the shipped file when it is missing.</summary>
    public string FileOf(string entry) => _entries.TryGetValue(entry, out var e) ? e.File : _mainFile;

    /// <summary>A problem with one entry, named by the file it came from.</summary>
    public void Problem(string entry, string what) => _problems.Add($"{Entry(FileOf(entry), entry)} {what}");

    public double RequireNumber(string entry, double min, double max)
    {
        if (!_entries.TryGetValue(entry, out var e))
        {
            _problems.Add($"{Entry(_mainFile, entry)} is missing");
            return min;
        }

        if (e.Value.ValueKind != JsonValueKind.Number || !e.Value.TryGetDouble(out var v) || v < min || v > max)
        {
            _problems.Add($"{Entry(e.File, entry)} must be a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
            return min;
        }

        return v;
    }

    public string RequireChoice(string entry, params string[] choices)
    {
        var text = RequireString(entry);
        if (text.Length > 0 && !choices.Contains(text, StringComparer.Ordinal))
        {
            Problem(entry, $"must be one of {string.Join(", ", choices)}");
        }

        return text;
    }

    public void Problem(string message) => _problems.Add(message);

    /// <summary>Throws a <see cref="SettingsException"/> listing every problem found so far.</summary>
    public void ThrowIfInvalid()
    {
        if (_problems.Count > 0)
        {
            throw new SettingsException(string.Join(Environment.NewLine, _problems));
        }
    }

    // File names and entry names come from outside the game: a message shows them escaped and cut.
    private static string Shown(string file) => MessageText.Escape(file, MessageText.TextLength);

    private static string Entry(string file, string entry) => $"{Shown(file)}: entry '{MessageText.Escape(entry)}'";

    private void Read(string path, bool isOverride)
    {
        string text;
        try
        {
            text = InputFile.ReadText(path, "a settings file", MaxBytes);
        }
        catch (InputFileException e)
        {
            _problems.Add(e.Message);
            return;
        }

        ReadText(text, path, isOverride);
    }

    private void ReadText(string text, string file, bool isOverride)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            _problems.Add($"{Shown(file)}: not valid JSON (line {e.LineNumber + 1}: {MessageText.Escape(e.Message, MessageText.TextLength)})");
            return;
        }

        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            _problems.Add($"{Shown(file)}: must hold one JSON object of entries");
            return;
        }

        Flatten(doc.RootElement.Clone(), string.Empty, file, isOverride);
    }

    private void Flatten(JsonElement obj, string prefix, string file, bool isOverride)
    {
        foreach (var p in obj.EnumerateObject())
        {
            var name = prefix + p.Name;
            if (p.Value.ValueKind == JsonValueKind.Object)
            {
                Flatten(p.Value, name + ".", file, isOverride);
                continue;
            }

            if (isOverride && !_entries.ContainsKey(name))
            {
                _problems.Add($"{Entry(file, name)} is not a setting of the game");
                continue;
            }

            _entries[name] = (p.Value, file);
        }
    }
}

public sealed class SettingsException : Exception
{
    public SettingsException(string message) : base(message) { }
}
