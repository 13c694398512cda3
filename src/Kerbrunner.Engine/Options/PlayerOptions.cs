using System.Text.Json;
using Kerbrunner.Engine.Files;
using Kerbrunner.Engine.Hosting;

namespace Kerbrunner.Engine.Options;

/// <summary>
/// The player's options (display, audio, controls, accessibility), kept in <c>options.json</c> in
/// the data folder, apart from the progress store: they belong to the machine and the player's
/// taste, not to the game's progress. A missing file means the defaults; a file or an entry that
/// is not usable gives one warning naming it and the default for what it held, never a stop.
/// A change is written at the end of the frame it was made in (a slider dragged writes once a
/// frame at most), so every option survives a restart. Entries the game does not know (a newer
/// version's) are kept as they are.
/// </summary>
public sealed class PlayerOptions
{
    public const string FileName = "options.json";

    /// <summary>The file holds a few dozen small values; anything much larger is not one the game wrote.</summary>
    public const long MaxBytes = 256 * 1024;

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, JsonElement> _unknown = new(StringComparer.Ordinal);
    private bool _saveFailed;
    private bool _dirty;

    private PlayerOptions(string? path) => FilePath = path;

    /// <summary>Raised after an option's value has changed (by <see cref="Set{T}"/> or <see cref="Reset"/>).</summary>
    public event Action<Option>? Changed;

    /// <summary>The options file, or null for options kept only in memory (tests, and runs without a data folder).</summary>
    public string? FilePath { get; }

    /// <summary>Defaults, kept in memory only.</summary>
    public static PlayerOptions InMemory() => new(null);

    /// <summary>Reads <c>options.json</c> in <paramref name="dataDir"/>; anything unusable gives a warning and the defaults.</summary>
    public static PlayerOptions Load(string dataDir)
    {
        var options = new PlayerOptions(Path.Combine(dataDir, FileName));
        options.Read();
        return options;
    }

    public T Get<T>(Option<T> option)
        where T : notnull
        => _values.TryGetValue(option.Key, out var v) ? (T)v : option.Default;

    /// <summary>Whether the option was read from the file or set in this run (a default it holds by itself is not).</summary>
    public bool Has(Option option) => _values.ContainsKey(option.Key);

    /// <summary>Whether the option holds its default (the screen's reset has nothing to do then).</summary>
    public bool IsAtDefault(Option option) => !_values.TryGetValue(option.Key, out var v) || Equals(v, option.DefaultValue);

    /// <summary>Sets an option (normalised first: clamped, or the default for a choice it does not have); the file follows at the frame's end.</summary>
    public void Set<T>(Option<T> option, T value)
        where T : notnull
    {
        var normal = option.Normalise(value);
        if (EqualityComparer<T>.Default.Equals(Get(option), normal))
        {
            return;
        }

        _values[option.Key] = normal;
        _dirty = true;
        Changed?.Invoke(option);
    }

    /// <summary>Puts the options back to their defaults; the file follows at the frame's end.</summary>
    public void Reset(IEnumerable<Option> options)
    {
        var changed = new List<Option>();
        foreach (var option in options)
        {
            if (_values.Remove(option.Key, out var old) && !Equals(old, option.DefaultValue))
            {
                changed.Add(option);
            }
        }

        if (changed.Count == 0)
        {
            return;
        }

        _dirty = true;
        foreach (var option in changed)
        {
            Changed?.Invoke(option);
        }
    }

    /// <summary>Writes the file when an option has changed since it was last written (the host calls it at each frame's end).</summary>
    public void SaveIfChanged()
    {
        if (_dirty)
        {
            Save();
        }
    }

    /// <summary>Writes every option the game knows and every entry it does not, replacing the file whole.</summary>
    public void Save()
    {
        _dirty = false;
        if (FilePath is null)
        {
            return;
        }

        try
        {
            if (Path.GetDirectoryName(Path.GetFullPath(FilePath)) is { } dir)
            {
                Directory.CreateDirectory(dir);
            }

            var temp = FilePath + ".new";
            using (var stream = File.Create(temp))
            using (var writer = new Utf8JsonWriter(stream, WriterOptions))
            {
                writer.WriteStartObject();
                foreach (var option in OptionCatalog.All)
                {
                    writer.WritePropertyName(option.Key);
                    option.Write(writer, _values.TryGetValue(option.Key, out var v) ? v : option.DefaultValue);
                }

                foreach (var (key, element) in _unknown)
                {
                    writer.WritePropertyName(key);
                    element.WriteTo(writer);
                }

                writer.WriteEndObject();
            }

            File.Move(temp, FilePath, overwrite: true);
            _saveFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Said once until a save works again: options are the player's taste, not progress.
            if (!_saveFailed)
            {
                Log.Warn($"the options cannot be saved to {MessageText.Escape(FilePath, MessageText.TextLength)} ({MessageText.Escape(e.Message, MessageText.TextLength)}); they hold for this run");
            }

            _saveFailed = true;
        }
    }

    private void Read()
    {
        var path = FilePath!;
        if (!File.Exists(path) && !Directory.Exists(path))
        {
            return;
        }

        var shown = MessageText.Escape(path, MessageText.TextLength);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(InputFile.ReadText(path, "the options file", MaxBytes));
        }
        catch (InputFileException e)
        {
            Log.Warn($"{e.Message}; the options are at their defaults");
            return;
        }
        catch (JsonException e)
        {
            Log.Warn($"{shown} is not usable ({MessageText.Escape(e.Message, MessageText.TextLength)}); the options are at their defaults");
            return;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warn($"{shown} is not usable (it must hold an object of options); the options are at their defaults");
                return;
            }

            foreach (var entry in document.RootElement.EnumerateObject())
            {
                if (OptionCatalog.Find(entry.Name) is not { } option)
                {
                    _unknown[entry.Name] = entry.Value.Clone();
                    continue;
                }

                if (option.TryRead(entry.Value, out var value, out var problem))
                {
                    _values[option.Key] = value;
                }
                else
                {
                    Log.Warn($"{shown}: entry '{option.Key}' {problem}; the default is used");
                }
            }
        }
    }
}
