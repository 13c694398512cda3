using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Kerbrunner.Content.City;
using Kerbrunner.Packages.Roads;

namespace Kerbrunner.Content.Levels;

/// <summary>
/// One level of a level file being read, checked against the city: every getter names the file,
/// the level and the field when it fails (<see cref="LevelFile"/> reads the whole file).
/// </summary>
internal sealed class LevelEntry
{
    /// <summary>The passenger waits this close to the pavement's walking line, and this close to the parked taxi.</summary>
    private const float PavementTolerance = 1f;
    private const float PassengerReach = 15f;

    /// <summary>Each route starts and ends this close to its two points.</summary>
    private const float RouteEndTolerance = 0.5f;

    /// <summary>A leg of a route is checked against the road at least this often, in metres.</summary>
    private const float LegSampleSpacing = 1f;

    private readonly string _file;
    private readonly int _position;
    private readonly JsonElement _root;
    private readonly CityLayout _city;
    private readonly StopLines _stops;

    public LevelEntry(string file, int position, JsonElement root, CityLayout city, StopLines stops)
    {
        _file = file;
        _position = position;
        _root = root;
        _city = city;
        _stops = stops;
    }

    public LevelData Read()
    {
        if (_root.ValueKind != JsonValueKind.Object)
        {
            throw Fail("", "is not an object");
        }

        var index = Whole("index", 0, Game.Play.Level.GameManager.LevelCount - 1);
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
        var traffic = Whole("traffic", 0, 80);
        var player = LevelGenerator.PlayerSeconds(_stops, routes, traffic);
        if (player > LevelGenerator.TimeBudget)
        {
            throw Fail("routes", $"take a player about {player:0} s in {traffic} cars' traffic, more than the {LevelGenerator.TimeBudget:0} s a level may take (its countdown can be as short as {LevelGenerator.ShortestCountdown:0} s, and {LevelGenerator.Margin:0} s should be left)");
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
            Traffic = traffic,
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
