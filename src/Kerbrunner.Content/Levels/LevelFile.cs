using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Kerbrunner.Content.City;
using Kerbrunner.Engine;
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

    private static readonly JsonSerializerOptions TextOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The passenger waits this close to the pavement's walking line, and this close to the parked taxi.</summary>
    private const float PavementTolerance = 1f;
    private const float PassengerReach = 15f;

    /// <summary>Each route starts and ends this close to its two points.</summary>
    private const float RouteEndTolerance = 0.5f;

    /// <summary>A leg of a route is checked against the road at least this often, in metres.</summary>
    private const float LegSampleSpacing = 1f;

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
    private static string Text(string s) => JsonSerializer.Serialize(s, TextOptions);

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
            if (count != Game.GameManager.LevelCount)
            {
                throw new ContentException($"{name}: field 'levels' has {count} entries; the game has {Game.GameManager.LevelCount} levels");
            }

            var levels = new List<LevelData>(count);
            var i = 0;
            foreach (var entry in list.EnumerateArray())
            {
                var reader = new Entry(name, i, entry, city);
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

    /// <summary>One level of the file being read: every getter names the level and the field when it fails.</summary>
    private sealed class Entry
    {
        private readonly string _file;
        private readonly int _position;
        private readonly JsonElement _root;
        private readonly CityLayout _city;

        public Entry(string file, int position, JsonElement root, CityLayout city)
        {
            _file = file;
            _position = position;
            _root = root;
            _city = city;
        }

        public LevelData Read()
        {
            if (_root.ValueKind != JsonValueKind.Object)
            {
                throw Fail("", "is not an object");
            }

            var index = Whole("index", 0, Game.GameManager.LevelCount - 1);
            if (index != _position)
            {
                throw Fail("index", $"is {index}, but this is entry {_position} of the list: levels are listed in order");
            }

            var start = ReadPose("start");
            var pickUp = OnRoad("pickUp", Point(Get("pickUp"), "pickUp"));
            var park = ReadPose("park");
            var passenger = Point(Get("passenger"), "passenger");
            var dropOff = OnRoad("dropOff", Point(Get("dropOff"), "dropOff"));
            var finish = OnRoad("finish", Point(Get("finish"), "finish"));
            var walks = _city.Walks.Nearest(GroundPlane.ToPlane(passenger));
            if (walks.Offset > PavementTolerance)
            {
                throw Fail("passenger", $"{Show(passenger)} is {walks.Offset:0.0} m from the nearest pavement");
            }

            if (Vector3.Distance(passenger, park.Position) > PassengerReach)
            {
                throw Fail("passenger", $"{Show(passenger)} is {Vector3.Distance(passenger, park.Position):0.0} m from where the taxi parks; the passenger waits within {PassengerReach:0} m");
            }

            var objectives = Get("objectives");
            if (objectives.ValueKind != JsonValueKind.Object)
            {
                throw Fail("objectives", "is not an object");
            }

            var routes = ReadRoutes(new[] { start.Position, pickUp, dropOff, finish });
            var drive = routes.Sum(RouteTiming.Seconds);
            if (drive > LevelGenerator.DriveBudget)
            {
                throw Fail("routes", $"take about {drive:0} s to drive, more than the {LevelGenerator.DriveBudget:0} s a level may take (its countdown can be as short as {LevelGenerator.ShortestCountdown:0} s)");
            }

            return new LevelData
            {
                Index = index,
                Caption = Text(_root, "caption", "caption"),
                Start = start,
                PickUp = pickUp,
                Park = park,
                PassengerStart = passenger,
                DropOff = dropOff,
                Finish = finish,
                TriggerSize = Number(Get("triggerSize"), "triggerSize", 4f, 16f),
                Traffic = Whole("traffic", 0, 80),
                People = Whole("people", 0, 200),
                StartObjective = Text(objectives, "start", "objectives.start"),
                FirstObjective = Text(objectives, "pickedUp", "objectives.pickedUp"),
                SecondObjective = Text(objectives, "droppedOff", "objectives.droppedOff"),
                Routes = routes,
            };
        }

        private IReadOnlyList<IReadOnlyList<Vector3>> ReadRoutes(Vector3[] stops)
        {
            var list = Get("routes");
            if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() != 3)
            {
                throw Fail("routes", "must be a list of three routes: to the pick-up, to the drop-off, to the finish");
            }

            var routes = new List<IReadOnlyList<Vector3>>(3);
            var r = 0;
            foreach (var route in list.EnumerateArray())
            {
                var field = $"routes[{r}]";
                if (route.ValueKind != JsonValueKind.Array || route.GetArrayLength() < 2)
                {
                    throw Fail(field, "must be a list of at least two points");
                }

                var points = new List<Vector3>(route.GetArrayLength());
                var k = 0;
                foreach (var p in route.EnumerateArray())
                {
                    var pointField = $"{field}[{k}]";
                    points.Add(OnRoad(pointField, Point(p, pointField)));
                    k++;
                }

                if (Vector3.Distance(points[0], stops[r]) > RouteEndTolerance || Vector3.Distance(points[^1], stops[r + 1]) > RouteEndTolerance)
                {
                    var (from, to) = RouteEnds(r);
                    throw Fail(field, $"must run from the {from} {Show(stops[r])} to the {to} {Show(stops[r + 1])}, not from {Show(points[0])} to {Show(points[^1])}");
                }

                CheckLegs(field, points);

                routes.Add(points);
                r++;
            }

            return routes;
        }

        /// <summary>
        /// Each leg, the straight line from one point of a route to the next, stays on the road:
        /// it passes through no building, and every metre of it is as close to a lane or a turn as
        /// a point of the route must be. An arrow drawn through a block would lead a player into a wall.
        /// </summary>
        private void CheckLegs(string field, List<Vector3> points)
        {
            var roads = _city.Roads;
            var hint = -1;
            for (var k = 0; k + 1 < points.Count; k++)
            {
                var a = GroundPlane.ToPlane(points[k]);
                var b = GroundPlane.ToPlane(points[k + 1]);
                var leg = $"{field}[{k}]";
                foreach (var building in _city.Buildings)
                {
                    var half = building.Size / 2f;
                    if (GroundPlane.SegmentEntersBox(a, b, building.Center - half, building.Center + half, out var enter))
                    {
                        throw Fail(leg, $"the leg from {Show(points[k])} to {Show(points[k + 1])} passes through a building at {Show(GroundPlane.ToWorld(Vector2.Lerp(a, b, enter)))}");
                    }
                }

                var length = Vector2.Distance(a, b);
                var steps = Math.Max(1, (int)MathF.Ceiling(length / LegSampleSpacing));
                for (var i = 1; i < steps; i++)
                {
                    var at = Vector2.Lerp(a, b, i / (float)steps);
                    var offset = RoadOffset(at, ref hint);
                    if (offset > roads.LaneWidth)
                    {
                        throw Fail(leg, $"the leg from {Show(points[k])} to {Show(points[k + 1])} leaves the road at {Show(GroundPlane.ToWorld(at))} ({offset:0.0} m from the nearest lane; at most {roads.LaneWidth:0.#} m)");
                    }
                }
            }
        }

        /// <summary>
        /// How far a point lies from the road: from the first lane or turn across a junction found
        /// within a lane's width of it, or, when there is none, from the nearest.
        /// <paramref name="hint"/> is a piece tried first (the one found last time, as a route's
        /// points follow each other).
        /// </summary>
        private float RoadOffset(Vector2 at, ref int hint)
        {
            var pieces = _city.Roads.Pieces;
            var width = _city.Roads.LaneWidth;
            if (hint >= 0)
            {
                pieces.Project(hint, at, out var near);
                if (near <= width)
                {
                    return near;
                }
            }

            // Lanes are straight and many points lie on one, so they are tried before the turns.
            var best = float.PositiveInfinity;
            for (var piece = 0; piece < pieces.Count; piece++)
            {
                pieces.Project(piece, at, out var d);
                if (d < best)
                {
                    best = d;
                    if (d <= width)
                    {
                        hint = piece;
                        break;
                    }
                }
            }

            return best;
        }

        private static (string From, string To) RouteEnds(int route) => route switch
        {
            0 => ("start", "pick-up"),
            1 => ("pick-up", "drop-off"),
            _ => ("drop-off", "finish"),
        };

        private Pose ReadPose(string field)
        {
            var pose = Get(field);
            if (pose.ValueKind != JsonValueKind.Object)
            {
                throw Fail(field, "is not an object with 'at' and 'heading'");
            }

            var at = OnRoad($"{field}.at", Point(Member(pose, "at", $"{field}.at"), $"{field}.at"));
            return new Pose(at, Number(Member(pose, "heading", $"{field}.heading"), $"{field}.heading", -360f, 360f));
        }

        /// <summary>A point on the road: no farther than a lane's width from the nearest lane or turn across a junction.</summary>
        private Vector3 OnRoad(string field, Vector3 p)
        {
            var roads = _city.Roads;
            var hint = -1;
            var offset = RoadOffset(GroundPlane.ToPlane(p), ref hint);
            if (offset > roads.LaneWidth)
            {
                throw Fail(field, $"{Show(p)} is off the road ({offset:0.0} m from the nearest lane; at most {roads.LaneWidth:0.#} m)");
            }

            return p;
        }

        private JsonElement Get(string field) => Member(_root, field, field);

        private JsonElement Member(JsonElement parent, string name, string field)
            => parent.TryGetProperty(name, out var value) && value.ValueKind != JsonValueKind.Null ? value : throw Fail(field, "is missing");

        private Vector3 Point(JsonElement e, string field)
        {
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2)
            {
                throw Fail(field, "must be a point [x, z]");
            }

            var x = Number(e[0], field, -1e5f, 1e5f);
            var z = Number(e[1], field, -1e5f, 1e5f);
            return new Vector3(x, 0f, z);
        }

        private float Number(JsonElement e, string field, float min, float max)
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var v) || !double.IsFinite(v))
            {
                throw Fail(field, "must be a number");
            }

            if (v < min || v > max)
            {
                throw Fail(field, $"is {v.ToString(CultureInfo.InvariantCulture)}, outside {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
            }

            return (float)v;
        }

        private int Whole(string field, int min, int max)
        {
            var e = Get(field);
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out var v))
            {
                throw Fail(field, "must be a whole number");
            }

            return v >= min && v <= max ? v : throw Fail(field, $"is {v}, outside {min} to {max}");
        }

        private string Text(JsonElement parent, string name, string field)
        {
            var e = Member(parent, name, field);
            var s = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
            return string.IsNullOrWhiteSpace(s) ? throw Fail(field, "must be a text that is not empty") : s;
        }

        private ContentException Fail(string field, string problem)
            => new(field.Length == 0
                ? $"{_file}: level {_position + 1}: {problem}"
                : $"{_file}: level {_position + 1}, field '{field}': {problem}");

        private static string Show(Vector3 p) => string.Create(CultureInfo.InvariantCulture, $"[{p.X:0.##}, {p.Z:0.##}]");
    }
}
