using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Kerbrunner.Content.City;
using Kerbrunner.Engine.Files;
using Kerbrunner.Engine.Hosting;
using Kerbrunner.Packages.Roads;

namespace Kerbrunner.Content.Levels;

/// <summary>
/// The forty levels as a JSON file: written by the level tool, committed, and read once at start-up.
/// Ground points are <c>[x, z]</c> in metres (the city is flat), headings in degrees. Reading checks
/// everything the scene relies on against the city; a file that fails names itself, the level and
/// the field.
/// </summary>
public static class LevelFile
{
    public const string FileName = "levels.json";

    /// <summary>Where the level tool writes the file, from the repository's root.</summary>
    public const string SourcePath = "src/Kerbrunner.Content/Levels/levels.json";

    private const string Resource = "Kerbrunner.Content.Levels.levels.json";

    private static readonly JsonWriterOptions TextOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The largest level file read; the game's own is about 60 KB.</summary>
    public const long MaxBytes = 4 << 20;

    /// <summary>The file the game ships with.</summary>
    public static string BuiltInText()
    {
        using var stream = typeof(LevelFile).Assembly.GetManifestResourceStream(Resource)
            ?? throw new ContentException($"{FileName}: the game was built without its level file");
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    /// <summary>The levels the game ships with, checked against the city.</summary>
    /// <remarks>
    /// Its city digest is not compared: the file was made from this very generator and a test
    /// holds it to the city byte for byte, while a digest that came out otherwise on another kind
    /// of machine (whose floating-point functions differ in the last bit) must not stop the game.
    /// Every point and leg is still checked against the city at hand.
    /// </remarks>
    public static IReadOnlyList<LevelData> LoadBuiltIn(CityLayout city) => Parse(BuiltInText(), FileName, city, checkCity: false);

    /// <summary>A level file on disk (one the level tool wrote), checked against the city.</summary>
    public static IReadOnlyList<LevelData> Load(string path, CityLayout city)
    {
        string text;
        try
        {
            text = InputFile.ReadText(path, "a level file", MaxBytes);
        }
        catch (InputFileException e)
        {
            throw new ContentException(e.Message);
        }

        return Parse(text, path, city);
    }

    // ---- writing ----

    /// <summary>The file's text for a set of levels of a city: one layout, byte for byte, for the same levels.</summary>
    public static string Write(IReadOnlyList<LevelData> levels, CityLayout city)
    {
        var w = new StringBuilder();
        w.Append("{\n");
        w.Append("  \"about\": ").Append(Text("Made by the level tool (dotnet run --project tools/Kerbrunner.LevelTool) from the city's road graph. Do not edit by hand: run the tool again.")).Append(",\n");
        w.Append("  \"city\": { \"seed\": ").Append(city.Seed.ToString(CultureInfo.InvariantCulture))
            .Append(", \"fingerprint\": \"").Append(city.Fingerprint().ToString("x16", CultureInfo.InvariantCulture)).Append("\" },\n");
        w.Append("  \"levels\": [\n");
        for (var i = 0; i < levels.Count; i++)
        {
            var l = levels[i];
            w.Append("    {\n");
            Field(w, "index", l.Index.ToString(CultureInfo.InvariantCulture));
            Field(w, "caption", Text(l.Caption));
            Field(w, "start", Pose(l.Start));
            Field(w, "pickUp", Point(l.PickUp));
            Field(w, "park", Pose(l.Park));
            Field(w, "passenger", Point(l.PassengerStart));
            Field(w, "dropOff", Point(l.DropOff));
            Field(w, "finish", Point(l.Finish));
            Field(w, "triggerSize", Number(l.TriggerSize));
            Field(w, "traffic", l.Traffic.ToString(CultureInfo.InvariantCulture));
            Field(w, "people", l.People.ToString(CultureInfo.InvariantCulture));
            w.Append("      \"objectives\": {\n");
            w.Append("        \"start\": ").Append(Text(l.StartObjective)).Append(",\n");
            w.Append("        \"pickedUp\": ").Append(Text(l.FirstObjective)).Append(",\n");
            w.Append("        \"droppedOff\": ").Append(Text(l.SecondObjective)).Append('\n');
            w.Append("      },\n");
            w.Append("      \"routes\": [\n");
            for (var r = 0; r < l.Routes.Count; r++)
            {
                var route = l.Routes[r];
                w.Append("        [");
                for (var p = 0; p < route.Count; p++)
                {
                    w.Append(p == 0 ? string.Empty : p % 6 == 0 ? ",\n         " : ", ").Append(Point(route[p]));
                }

                w.Append(r < l.Routes.Count - 1 ? "],\n" : "]\n");
            }

            w.Append("      ]\n");
            w.Append(i < levels.Count - 1 ? "    },\n" : "    }\n");
        }

        w.Append("  ]\n}\n");
        return w.ToString();
    }

    private static void Field(StringBuilder w, string name, string value) => w.Append("      \"").Append(name).Append("\": ").Append(value).Append(",\n");

    // Accents and apostrophes stay as they are, so the file reads as plain text.
    private static string Text(string s)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, TextOptions))
        {
            writer.WriteStringValue(s);
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static string Number(float v)
    {
        var rounded = Math.Round((double)v, 2);
        return (rounded == 0 ? 0 : rounded).ToString("0.##", CultureInfo.InvariantCulture);
    }

    private static string Point(Vector3 p) => $"[{Number(p.X)}, {Number(p.Z)}]";

    private static string Pose(Pose p) => $"{{ \"at\": {Point(p.Position)}, \"heading\": {Number(p.Heading)} }}";

    // ---- reading ----

    /// <summary>
    /// Reads and checks a level file's text; <paramref name="name"/> is the file named in errors.
    /// <paramref name="checkCity"/>: the file must have been made for this city (its seed and digest).
    /// </summary>
    public static IReadOnlyList<LevelData> Parse(string text, string name, CityLayout city, bool checkCity = true)
    {
        name = MessageText.Escape(name, MessageText.TextLength);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new ContentException($"{name}: is not valid JSON ({MessageText.Escape(e.Message, MessageText.TextLength)})");
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("levels", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                throw new ContentException($"{name}: field 'levels' is missing or not a list");
            }

            if (checkCity)
            {
                CheckCity(doc.RootElement, name, city);
            }

            var count = list.GetArrayLength();
            if (count != Game.Play.Level.GameManager.LevelCount)
            {
                throw new ContentException($"{name}: field 'levels' has {count} entries; the game has {Game.Play.Level.GameManager.LevelCount} levels");
            }

            var levels = new List<LevelData>(count);
            var stops = new StopLines(city.Roads);
            var i = 0;
            foreach (var entry in list.EnumerateArray())
            {
                var reader = new LevelEntry(name, i, entry, city, stops);
                levels.Add(reader.Read());
                i++;
            }

            return levels;
        }
    }

    /// <summary>
    /// The file names the city its levels were made on (its seed and the digest of its layout):
    /// points checked against another city could pass one by one and still make no sense there.
    /// </summary>
    private static void CheckCity(JsonElement root, string name, CityLayout city)
    {
        var want = city.Fingerprint().ToString("x16", CultureInfo.InvariantCulture);
        var made = root.TryGetProperty("city", out var c) && c.ValueKind == JsonValueKind.Object ? c : default;
        if (made.ValueKind != JsonValueKind.Object)
        {
            throw new ContentException($"{name}: field 'city' is missing: a level file names the city it was made for; make the levels again with the level tool");
        }

        var seed = made.TryGetProperty("seed", out var s) && s.ValueKind == JsonValueKind.Number && s.TryGetInt32(out var n) ? n : (int?)null;
        var fingerprint = made.TryGetProperty("fingerprint", out var f) && f.ValueKind == JsonValueKind.String ? f.GetString() : null;
        if (seed is null || fingerprint is null)
        {
            throw new ContentException($"{name}: field 'city.{(seed is null ? "seed" : "fingerprint")}' is missing or of the wrong kind");
        }

        if (seed != city.Seed || !string.Equals(fingerprint, want, StringComparison.OrdinalIgnoreCase))
        {
            throw new ContentException(
                $"{name}: field 'city.fingerprint': the levels were made for another city (seed {seed}, {MessageText.Escape(fingerprint, 40)}); " +
                $"this game's city is seed {city.Seed}, {want}: make the levels again with the level tool");
        }
    }
}
