/*
 * Parses the JSON text of one level and builds a LevelDefinition from it in a single pass. Read
 * drives the work: it parses the text, passes each element to a JsonFields helper together with
 * its path for error messages, and gathers the values in locals that go into the result at the
 * end. ReadAt and ReadStand cover the small objects that occur twice. Limits here concern one
 * value at a time; relations between values, such as order along the road, are left to
 * LevelValidator, which takes the finished definition.
 */
using System.Numerics;
using System.Text.Json;

namespace CargoHaul.Game.Levels;

/// <summary>Turns a level file's JSON into a <see cref="LevelDefinition"/>, checking each field's type and range.</summary>
internal static class LevelReader
{
    /// <summary>
    /// Bounds x and z alike, in metres either side of zero, for route points, water centres,
    /// traffic points and props.
    /// </summary>
    private const float MaxCoordinate = 5000f;
    private const float MinHeight = -100f;
    private const float MaxHeight = 500f;
    /// <summary>
    /// Coarse cap on distances along the road, in metres. The road's real length is not known while
    /// reading; LevelValidator compares each distance with it once the road is built.
    /// </summary>
    private const float MaxAt = 100_000f;
    private const int MinTimeLimit = 60;
    private const int MaxTimeLimit = 1200;

    /// <summary>
    /// Order matters in this table and the three below: the index of the matched name is cast
    /// straight to an enum, so "winter" at index 1 becomes (Season)1. Reordering a table or its
    /// enum alone would silently change what levels mean.
    /// </summary>
    private static readonly string[] Seasons = ["summer", "winter"];
    private static readonly string[] Sides = ["left", "right"];
    private static readonly string[] TrafficKinds = ["car", "van", "bus"];
    private static readonly string[] PropKinds = ["tree", "pine", "rock", "house", "fence", "snowbank", "barn", "sign"];

    /// <summary>
    /// Comments are allowed in level files, but a trailing comma or nesting deeper than 16 raises
    /// JsonException, which Read reports as invalid JSON.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = false,
        MaxDepth = 16,
    };

    public static LevelDefinition Read(string json, string fileName)
    {
        var f = new JsonFields(fileName);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, Options);
        }
        catch (JsonException ex)
        {
            throw new LevelFormatException(fileName, null, $"is not valid JSON (line {(ex.LineNumber ?? 0) + 1}): {ex.Message}", ex);
        }

        // JsonElement values are views into the document and stop working once it is disposed, so
        // all reading, down to building the result, happens inside this block.
        using (doc)
        {
            var root = doc.RootElement;
            // Holds the name of every top-level key read below, optional ones included; a new
            // field has to be added here as well as at the place that reads it.
            f.Object(root, "", "level", "timeLimit", "sky", "rateUs", "name", "season", "roadWidth", "route", "start", "checkpoints",
                "loadingStand", "unloadingStand", "end", "water", "traffic", "props", "scatter");

            int level = f.Integer(f.Required(root, "", "level"), "level", 1, LevelDefinition.Count);
            string name = f.Text(f.Required(root, "", "name"), "name", 40);
            var season = (Season)f.Choice(f.Required(root, "", "season"), "season", Seasons);
            int timeLimit = f.Integer(f.Required(root, "", "timeLimit"), "timeLimit", MinTimeLimit, MaxTimeLimit);
            // A zero-based index: with three skies per season, 0 to 2 would be accepted.
            int sky = f.Integer(f.Required(root, "", "sky"), "sky", 0, SeasonLook.SkiesPerSeason - 1);
            // A missing key gives false through the short circuit; a key that is present still has
            // its type checked.
            bool rateUs = f.Optional(root, "rateUs", out var ru) && f.Boolean(ru, "rateUs");
            float roadWidth = f.Number(f.Required(root, "", "roadWidth"), "roadWidth", 7f, 14f, " m");

            var routeItems = f.Array(f.Required(root, "", "route"), "route", 4, 400);
            var route = new RouteControlPoint[routeItems.Count];
            for (int i = 0; i < routeItems.Count; i++)
            {
                string p = $"route[{i}]";
                // The kind is tested first because GetArrayLength throws on anything but an array,
                // and the length test makes v[0] to v[2] below valid.
                if (routeItems[i].ValueKind != JsonValueKind.Array || routeItems[i].GetArrayLength() != 3)
                    throw f.Fail(p, "must be a list of 3 numbers [x, z, height]");
                var v = routeItems[i].EnumerateArray().ToArray();
                // The file's order is x, z, height, so the third number gets the height range
                // instead of the coordinate range.
                route[i] = new RouteControlPoint(
                    f.Number(v[0], p + "[0]", -MaxCoordinate, MaxCoordinate, " m"),
                    f.Number(v[1], p + "[1]", -MaxCoordinate, MaxCoordinate, " m"),
                    f.Number(v[2], p + "[2]", MinHeight, MaxHeight, " m"));
            }

            float startAt = ReadAt(f, f.Required(root, "", "start"), "start");

            // Stays an empty list when the key is absent, so later code can loop without a null
            // check; water, traffic and props work the same way.
            var checkpoints = new List<float>();
            if (f.Optional(root, "checkpoints", out var cps))
            {
                var items = f.Array(cps, "checkpoints", 0, 60);
                for (int i = 0; i < items.Count; i++) checkpoints.Add(f.Number(items[i], $"checkpoints[{i}]", 0f, MaxAt, " m"));
            }

            var loading = ReadStand(f, f.Required(root, "", "loadingStand"), "loadingStand");
            var unloading = ReadStand(f, f.Required(root, "", "unloadingStand"), "unloadingStand");
            float endAt = ReadAt(f, f.Required(root, "", "end"), "end");

            var water = new List<WaterArea>();
            if (f.Optional(root, "water", out var w))
            {
                var items = f.Array(w, "water", 0, 24);
                for (int i = 0; i < items.Count; i++)
                {
                    string p = $"water[{i}]";
                    f.Object(items[i], p, "center", "size", "level");
                    var c = f.Tuple(f.Required(items[i], p, "center"), p + ".center", 2, -MaxCoordinate, MaxCoordinate, " m");
                    var s = f.Tuple(f.Required(items[i], p, "size"), p + ".size", 2, 4f, 3000f, " m");
                    float lv = f.Number(f.Required(items[i], p, "level"), p + ".level", MinHeight, MaxHeight, " m");
                    // Ground positions are stored as Vector2 with world x in X and world z in Y.
                    water.Add(new WaterArea(new Vector2(c[0], c[1]), new Vector2(s[0], s[1]), lv));
                }
            }

            var traffic = new List<TrafficPath>();
            if (f.Optional(root, "traffic", out var t))
            {
                var items = f.Array(t, "traffic", 0, 24);
                for (int i = 0; i < items.Count; i++)
                {
                    string p = $"traffic[{i}]";
                    f.Object(items[i], p, "path", "loop", "speed", "kind");
                    // Two points are enough for an open path; the third that a loop needs is
                    // demanded by LevelValidator.
                    var pts = f.Array(f.Required(items[i], p, "path"), p + ".path", 2, 1000);
                    var path = new Vector2[pts.Count];
                    for (int k = 0; k < pts.Count; k++)
                    {
                        var xy = f.Tuple(pts[k], $"{p}.path[{k}]", 2, -MaxCoordinate, MaxCoordinate, " m");
                        path[k] = new Vector2(xy[0], xy[1]);
                    }
                    bool loop = f.Optional(items[i], "loop", out var l) && f.Boolean(l, p + ".loop");
                    float speed = f.Number(f.Required(items[i], p, "speed"), p + ".speed", 1f, 30f, " m/s");
                    var kind = (TrafficKind)f.Choice(f.Required(items[i], p, "kind"), p + ".kind", TrafficKinds);
                    traffic.Add(new TrafficPath(path, loop, speed, kind));
                }
            }

            var props = new List<PropPlacement>();
            if (f.Optional(root, "props", out var pr))
            {
                var items = f.Array(pr, "props", 0, 3000);
                for (int i = 0; i < items.Count; i++)
                {
                    string p = $"props[{i}]";
                    f.Object(items[i], p, "kind", "at", "yaw");
                    var kind = (PropKind)f.Choice(f.Required(items[i], p, "kind"), p + ".kind", PropKinds);
                    var at = f.Tuple(f.Required(items[i], p, "at"), p + ".at", 2, -MaxCoordinate, MaxCoordinate, " m");
                    float yaw = f.Optional(items[i], "yaw", out var y) ? f.Number(y, p + ".yaw", -360f, 360f, " degrees") : 0f;
                    props.Add(new PropPlacement(kind, new Vector2(at[0], at[1]), yaw));
                }
            }

            // Null means the file has no scatter block, which stays distinct from a block with
            // density 0.
            ScatterSettings? scatter = null;
            if (f.Optional(root, "scatter", out var sc))
            {
                f.Object(sc, "scatter", "seed", "density", "clear");
                scatter = new ScatterSettings(
                    f.Integer(f.Required(sc, "scatter", "seed"), "scatter.seed", 0, int.MaxValue),
                    f.Number(f.Required(sc, "scatter", "density"), "scatter.density", 0f, 1f),
                    f.Optional(sc, "clear", out var clear)
                        ? f.Number(clear, "scatter.clear", ScatterSettings.DefaultClear, ScatterSettings.MaxClear, " m")
                        : ScatterSettings.DefaultClear);
            }

            return new LevelDefinition
            {
                FileName = fileName,
                Level = level,
                Name = name,
                Season = season,
                TimeLimit = timeLimit,
                Sky = sky,
                RateUs = rateUs,
                RoadWidth = roadWidth,
                Route = route,
                StartAt = startAt,
                Checkpoints = checkpoints,
                LoadingStand = loading,
                UnloadingStand = unloading,
                EndAt = endAt,
                Water = water,
                Traffic = traffic,
                Props = props,
                Scatter = scatter,
            };
        }
    }

    private static float ReadAt(JsonFields f, JsonElement e, string path)
    {
        f.Object(e, path, "at");
        return f.Number(f.Required(e, path, "at"), path + ".at", 0f, MaxAt, " m");
    }

    private static StandDefinition ReadStand(JsonFields f, JsonElement e, string path)
    {
        f.Object(e, path, "at", "cargo", "side");
        float at = f.Number(f.Required(e, path, "at"), path + ".at", 0f, MaxAt, " m");
        // Choice yields an index, and the string is then taken from LevelCargo.All, so both stands
        // draw on the same list and LevelValidator can compare their cargo by plain string
        // equality.
        string cargo = LevelCargo.All[f.Choice(f.Required(e, path, "cargo"), path + ".cargo", LevelCargo.All)];
        var side = (StandSide)f.Choice(f.Required(e, path, "side"), path + ".side", Sides);
        return new StandDefinition(at, cargo, side);
    }
}
