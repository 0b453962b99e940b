/*
 * Gives LevelLibrary broken level text and checks which file and field the LevelFormatException
 * names. The short cases start from one valid fixture and change it either by field path through
 * With or, where the raw text itself must be broken, by replacing a piece of it. The first test
 * proves the fixture valid; the others lean on that, since an error could otherwise come from the
 * fixture and not from the change. The long road test generates its own JSON, and the two folder
 * tests at the end load from disk.
 */
using CargoHaul.Game.Levels;

namespace CargoHaul.Game.Tests.Levels;

/// <summary>A broken level file stops loading with a message naming the file and the field.</summary>
public sealed class LevelFileErrorTests
{
    [Fact]
    public void TheFixtureItselfIsValid()
    {
        var def = LevelLibrary.Parse(LevelFixtureText.Json, LevelFixtureText.FileName);
        Assert.Equal(3, def.Level);
        Assert.Equal("cement", def.LoadingStand.Cargo);
        Assert.Equal(StandSide.Left, def.UnloadingStand.Side);
        Assert.Equal(ScatterSettings.DefaultClear, def.Scatter!.Clear);
        // 15 lies within the accepted 6 to 40 m, so it must arrive unchanged in the definition.
        // This also shows that With reaches nested fields.
        Assert.Equal(15f, LevelLibrary.Parse(LevelFixtureText.With("scatter.clear", "15"), LevelFixtureText.FileName).Scatter!.Clear);
    }

    /// <summary>
    /// Each row holds the path to change, the raw JSON to put there, the field the error must name
    /// and a part of its message. Values are JSON text, so strings carry their own quotes, and a
    /// null value is expected to be reported as missing. The changed path and the named field may
    /// differ: a new checkpoints list is faulted at checkpoints[1], and a steep route[3] is
    /// reported for the route as a whole.
    /// </summary>
    public static TheoryData<string, string?, string, string> BrokenFields => new()
    {
        { "level", "4", "level", "4 does not match the file name" },
        { "season", "\"winter\"", "season", "\"winter\" is wrong for level 3" },
        { "loadingStand.cargo", "\"gold\"", "loadingStand.cargo", "\"gold\" is not one of \"wood\"" },
        { "unloadingStand.cargo", "\"wood\"", "unloadingStand.cargo", "\"wood\" is not the cargo the loading stand gives (\"cement\")" },
        { "timeLimit", null, "timeLimit", "is missing" },
        { "timeLimit", "30", "timeLimit", "30" },
        { "timeLimit", "250.5", "timeLimit", "250.5" },
        { "sky", "3", "sky", "3" },
        { "sky", null, "sky", "is missing" },
        { "rateUs", "1", "rateUs", "1" },
        { "loadingStand.side", "\"middle\"", "loadingStand.side", "\"middle\" is not one of \"left\", \"right\"" },
        { "loadingStand.at", "5000", "loadingStand.at", "5000 is beyond the route's length 594.79 m" },
        { "unloadingStand.at", "60", "unloadingStand.at", "60 must come after loadingStand.at (80)" },
        { "end.at", "395", "end.at", "395 is only 15 m after unloadingStand.at (380)" },
        { "end.at", "590", "end.at", "leaves only 4.79 m of road after the end volume" },
        { "start.at", "5", "start.at", "5 leaves too little road behind the truck" },
        { "checkpoints", "[200, 200]", "checkpoints[1]", "200 repeats checkpoints[0]" },
        { "checkpoints", "[250, 200]", "checkpoints[1]", "200 comes before checkpoints[0] (250)" },
        { "checkpoints", "[90]", "checkpoints[0]", "90 is only 10 m from loadingStand.at (80)" },
        { "checkpoints", "[470]", "checkpoints[0]", "470 is not between start.at (20) and end.at (440)" },
        { "roadWidth", "20", "roadWidth", "20 m is outside 7 to 14 m" },
        { "roadWidth", "\"wide\"", "roadWidth", "must be a number, found \"wide\"" },
        { "name", "\"\"", "name", "must not be empty" },
        { "route", "[[0, 0, 0], [0, 100, 0], [0, 200, 0]]", "route", "has 3 entries; at least 4 are needed" },
        { "route[1]", "[0, 2, 2]", "route[1]", "is 2 m from route[0]; points must be at least 5 m apart" },
        { "route[2]", "[20, 200]", "route[2]", "must be a list of 3 numbers [x, z, height]" },
        { "route", "[[0, 0, 2], [0, 100, 2], [30, 110, 2], [0, 120, 2], [0, 400, 2], [0, 600, 2]]", "route", "has a radius of" },
        { "route[3]", "[80, 280, 30]", "route", "%; at most 8 % is drivable" },
        { "route", "[[0, 0, 2], [0, 300, 2], [150, 450, 2], [300, 300, 2], [150, 150, 2], [-150, 150, 2], [-300, 150, 2]]", "route", "of itself at 118 m; separate parts must stay 22 m apart" },
        { "water", "[{ \"center\": [0, 150], \"size\": [40, 40], \"level\": 1 }]", "water[0]", "covers the road at" },
        { "water", "[{ \"center\": [-30, 150], \"size\": [40, 40], \"level\": 1.8 }]", "water[0]", "of the road at" },
        { "water", "[{ \"center\": [-40, 60], \"size\": [40, 60] }]", "water[0].level", "is missing" },
        { "water", "[{ \"center\": [-4000, 60], \"size\": [40, 60], \"level\": 0 }]", "water[0]", "reaches outside the level's ground" },
        { "loadingStand.side", "\"left\"", "loadingStand.side", "the stand's yard on the left lies in water[0]" },
        { "route", "[[0, 0, 2], [0, 50, 2], [20, 90, 2], [60, 110, 2], [160, 115, 2], [260, 115, 2], [360, 115, 2], [460, 115, 2]]", "loadingStand.at", "the stand's yard on the right runs into the road on this curve" },
        { "props", "[{ \"kind\": \"house\", \"at\": [2, 50] }]", "props[0].at", "[2, 50] is on the road" },
        { "props", "[{ \"kind\": \"tower\", \"at\": [60, 50] }]", "props[0].kind", "\"tower\" is not one of" },
        { "props", "[{ \"kind\": \"tree\", \"at\": [-40, 60] }]", "props[0].at", "is in water[0]" },
        { "props", "[{ \"kind\": \"tree\", \"at\": [16, 80] }]", "props[0].at", "is in the loading stand's yard" },
        { "traffic", "[{ \"path\": [[0, 50], [40, 50]], \"speed\": 10, \"kind\": \"car\" }]", "traffic[0].path[1]", "m from the road's centre line; traffic drives on the road (within 5 m)" },
        { "traffic", "[{ \"path\": [[0, 50], [0, 60]], \"speed\": 10, \"kind\": \"tram\" }]", "traffic[0].kind", "\"tram\" is not one of \"car\", \"van\", \"bus\"" },
        { "traffic", "[{ \"path\": [[0, 50], [0, 60]], \"loop\": true, \"speed\": 10, \"kind\": \"bus\" }]", "traffic[0].path", "a looping path needs at least 3 points" },
        { "traffic", "[{ \"path\": [[0, 50], [0, 60]], \"speed\": 90, \"kind\": \"van\" }]", "traffic[0].speed", "90 m/s is outside 1 to 30 m/s" },
        { "scatter.density", "2", "scatter.density", "2 is outside 0 to 1" },
        { "scatter.seed", "1.5", "scatter.seed", "1.5 is not a whole number" },
        { "scatter.clear", "3", "scatter.clear", "3 m is outside 6 to 40 m" },
        { "scatter.clear", "\"wide\"", "scatter.clear", "must be a number" },
        { "chekpoints", "[200]", "chekpoints", "is not a known field" },
        { "end", null, "end", "is missing" },
        { "start", "{ \"at\": 20, \"yaw\": 3 }", "start.yaw", "is not a known field" },
    };

    [Theory]
    [MemberData(nameof(BrokenFields))]
    public void ABrokenFieldIsNamedWithItsFile(string path, string? value, string field, string problem)
    {
        var ex = Assert.Throws<LevelFormatException>(() => LevelLibrary.Parse(LevelFixtureText.With(path, value), LevelFixtureText.FileName));
        Assert.Equal(field, ex.Field);
        Assert.StartsWith($"level03.json: {field}: ", ex.Message);
        // The numbers in the expected texts come from the fixture's distances, so changing those
        // changes the rows too. With end.at at 395 and the unloading stand at 380, the message
        // says 15 m; with end.at at 590 on a route of 594.79 m, it says 4.79 m.
        Assert.Contains(problem, ex.Message);
    }

    public static TheoryData<string, string, string> BrokenText => new()
    {
        { "\"start\": { \"at\": 20 },", "\"start\": { \"at\": 20 }, \"start\": { \"at\": 25 },", "level03.json: start: appears twice" },
        { "\"start\": { \"at\": 20 }", "\"start\": { \"at\": 1e400 }", "level03.json: start.at: 1e400 is not a finite number" },
        { "\"level\": 3,", "\"level\": 3,,", "level03.json: is not valid JSON (line 2)" },
        { "\"Test Valley\"", "\"Test \\ud800Valley\"", "level03.json: name: holds text that is not valid Unicode" },
        { "\"cement\", \"side\": \"right\"", "\"cem\\udc00ent\", \"side\": \"right\"", "level03.json: loadingStand.cargo: holds text that is not valid Unicode" },
        { "\"kind\": \"house\"", "\"ki\\ud800nd\": \"house\"", "level03.json: props[0]: a field name holds text that is not valid Unicode" },
        { "\"season\"", "\"\\udfffseason\"", "level03.json: a field name holds text that is not valid Unicode" },
    };

    [Theory]
    [MemberData(nameof(BrokenText))]
    public void BrokenTextIsReportedWithItsFile(string find, string replace, string message)
    {
        // Replace silently does nothing when the text is not found, so this catches a row that no
        // longer fits the fixture.
        Assert.Contains(find, LevelFixtureText.Json);
        var ex = Assert.Throws<LevelFormatException>(() => LevelLibrary.Parse(LevelFixtureText.Json.Replace(find, replace), LevelFixtureText.FileName));
        Assert.StartsWith(message, ex.Message);
    }

    [Fact]
    public void A_300_km_road_that_keeps_clear_of_itself_is_valid_and_one_that_touches_itself_names_the_first_place()
    {
        var def = LevelLibrary.Parse(LongRoad(touch: false), LevelFixtureText.FileName);
        // 32 runs of 9.2 km make 294.4 km, and 31 half circles of radius 100 m add about 9.7 km,
        // which gives some 304 km.
        Assert.InRange(new RoadPath(def.Route, def.RoadWidth).Length, 300_000f, 320_000f);

        // The end of the serpentine turns back onto the run before the last: the report names that place, near the end.
        var ex = Assert.Throws<LevelFormatException>(() => LevelLibrary.Parse(LongRoad(touch: true), LevelFixtureText.FileName));
        Assert.Equal("route", ex.Field);
        Assert.Matches(@"the road at [\d.]+ m comes within [\d.]+ m of itself at [\d.]+ m; separate parts must stay 22 m apart", ex.Message);
        var at = System.Text.RegularExpressions.Regex.Match(ex.Message, @"of itself at ([\d.]+) m").Groups[1].Value;
        // The run before the last begins about 285 km along, after 30 runs and arcs of some 9.51
        // km each, so a place beyond 280 km shows that the report names the real contact.
        Assert.True(float.Parse(at, System.Globalization.CultureInfo.InvariantCulture) > 280_000f, ex.Message);
    }

    /// <summary>
    /// A serpentine of 32 runs 9.2 km long, 200 m apart, joined by half circles: about 304 km of road in a 6.4 km by
    /// 9.4 km box. With <paramref name="touch"/> the road turns at its end back onto the run before the last.
    /// </summary>
    private static string LongRoad(bool touch)
    {
        var pts = new List<string>();
        const int lines = 32;
        const float spacing = 200f, half = 4600f;
        const int straightPoints = 9;
        for (int i = 0; i < lines; i++)
        {
            float x = -3200f + i * spacing;
            bool up = i % 2 == 0;
            for (int k = 0; k < straightPoints; k++)
            {
                // Nine points divide a run into eight steps of 1150 m, from -4600 to 4600.
                float z = -half + 2 * half * k / (straightPoints - 1);
                // Odd runs negate z and so go back down, which makes each run begin at the end
                // where the arc before it finished.
                pts.Add(Point(x, up ? z : -z));
            }
            // No run follows the last one, so it gets no arc.
            if (i == lines - 1) break;
            float cx = x + spacing / 2, r = spacing / 2, cz = up ? half : -half;
            // The points at 0 and 180 degrees are left out because they are the ends of the runs,
            // and route points must be at least 5 m apart. The first arc has its centre at (-3100,
            // 4600), so its 90 degree point is (-3100, 4700).
            foreach (var deg in new[] { 45f, 90f, 135f })
            {
                float a = deg * MathF.PI / 180f;
                pts.Add(Point(cx - r * MathF.Cos(a), cz + (up ? 1 : -1) * r * MathF.Sin(a)));
            }
        }
        if (touch)
        {
            // One more half circle at the end turns the road back up onto the run before the last.
            foreach (var deg in new[] { 45f, 90f, 135f })
            {
                float a = deg * MathF.PI / 180f;
                // The last run stands at x = -3200 + 31 * 200 = 3000 and goes down, so a half
                // circle round x = 2900 leads to x = 2800, where the run before it stands. These
                // numbers follow from the constants above and must change with them.
                pts.Add(Point(2900f + 100f * MathF.Cos(a), -half - 100f * MathF.Sin(a)));
            }
            pts.Add(Point(2800f, -half));
            // The last 300 m go up on the same line as that earlier run, so the two stretches
            // coincide.
            pts.Add(Point(2800f, -half + 300f));
        }
        // With two dollar signs only doubled braces are filled in, so the single braces of the
        // JSON stay as they are. The stands and the end lie within the first 99 km, which both
        // variants share, so only the tail of the route can make the difference.
        return $$"""
            { "level": 3, "timeLimit": 1200, "sky": 0, "name": "Long haul", "season": "summer", "roadWidth": 10,
              "route": [{{string.Join(", ", pts)}}],
              "start": { "at": 20 }, "loadingStand": { "at": 300, "cargo": "cement", "side": "right" },
              "unloadingStand": { "at": 90000, "cargo": "cement", "side": "left" }, "end": { "at": 99000 } }
            """;

        // The invariant culture keeps the decimal point: a decimal comma would split one number
        // into two list entries. The height is 2 throughout, so the slope rule plays no part.
        static string Point(float x, float z) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"[{x:0.##}, {z:0.##}, 2]");
    }

    [Fact]
    public void CommentsAreAllowed()
    {
        // Covers both comment styles. The line comment needs the line break after it, or it would
        // swallow the checkpoints.
        var json = LevelFixtureText.Json.Replace("\"checkpoints\": [200],", "// one checkpoint on the hill\n  \"checkpoints\": [200], /* more later */");
        Assert.Single(LevelLibrary.Parse(json, LevelFixtureText.FileName).Checkpoints);
    }

    [Fact]
    public void AFileMustBeNamedAfterItsLevel()
    {
        // The text is the valid fixture, so only the file name can be at fault.
        var ex = Assert.Throws<LevelFormatException>(() => LevelLibrary.Parse(LevelFixtureText.Json, "valley.json"));
        Assert.Equal("valley.json: a level file must be named levelNN.json, NN being its two-digit number", ex.Message);
    }

    [Fact]
    public void LoadingAllStopsAtAMissingFileAndNamesIt()
    {
        // The random part of the name keeps runs at the same time from sharing a folder, which
        // matters because it is deleted at the end.
        string content = Path.Combine(Path.GetTempPath(), "cargohaul-levels-" + Guid.NewGuid().ToString("N"));
        string dir = Path.Combine(content, LevelLibrary.FolderName);
        Directory.CreateDirectory(dir);
        try
        {
            // Copies the level files of the default content except level 12, so that file is the
            // only difference from a complete set.
            foreach (var file in Directory.GetFiles(Path.Combine(LevelLibrary.DefaultContentDirectory, LevelLibrary.FolderName), "level*.json"))
                if (Path.GetFileName(file) != "level12.json") File.Copy(file, Path.Combine(dir, Path.GetFileName(file)));
            var ex = Assert.Throws<LevelFormatException>(() => LevelLibrary.LoadAll(content));
            Assert.Equal("level12.json", ex.FileName);
            Assert.StartsWith("level12.json: the file is missing", ex.Message);

            // The gap is filled with a file that is valid in itself but says level 3, so the error
            // must come from comparing the number with the file name.
            File.WriteAllText(Path.Combine(dir, "level12.json"), LevelFixtureText.Json);
            ex = Assert.Throws<LevelFormatException>(() => LevelLibrary.LoadAll(content));
            Assert.Equal("level12.json: level: 3 does not match the file name, which says level 12", ex.Message);
        }
        finally
        {
            // Runs even when an assertion fails, so no folder is left behind in the temporary
            // directory.
            Directory.Delete(content, true);
        }
    }

    [Fact]
    public void LoadingAllFromAFolderWithoutLevelsSaysWhere()
    {
        // This path is only named and not created, so the folder is missing when loading begins.
        string missing = Path.Combine(Path.GetTempPath(), "cargohaul-nothing-" + Guid.NewGuid().ToString("N"));
        var ex = Assert.Throws<LevelFormatException>(() => LevelLibrary.LoadAll(missing));
        Assert.Contains("the level folder is missing", ex.Message);
        Assert.Contains(missing, ex.Message);
    }
}
