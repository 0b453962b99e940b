/*
 * Times LevelLibrary.Parse on text already in memory, so disk access stays out of the figure.
 * Levels offers the parameter values, Setup turns the chosen one into JSON text and a file name,
 * and the benchmark parses that pair on each call. One value is a marker rather than a file, and
 * Serpentine generates its text.
 */
using System.Globalization;
using BenchmarkDotNet.Attributes;
using CargoHaul.Game.Levels;

namespace CargoHaul.Bench;

/// <summary>
/// Reading and checking one level file, as every start does for all thirty: each shipped level, and a valid road of
/// about 300 km (a serpentine of 32 runs of 9.2 km) for how the checks grow with a road's length.
/// </summary>
[ShortRunJob]
public class LevelValidationBench
{
    private const string LongRoad = "300 km road";

    private string _json = "";
    private string _fileName = "";

    public static IEnumerable<string> Levels()
    {
        for (int level = 1; level <= LevelDefinition.Count; level++) yield return LevelLibrary.FileNameOf(level);
        yield return LongRoad;
    }

    [ParamsSource(nameof(Levels))]
    public string Level { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        if (Level == LongRoad)
        {
            _json = Serpentine();
            // The generated text declares level 3, so the name handed to Parse carries the same
            // number.
            _fileName = "level03.json";
            return;
        }
        _json = File.ReadAllText(Path.Combine(LevelLibrary.DefaultContentDirectory, LevelLibrary.FolderName, Level));
        _fileName = Level;
    }

    [Benchmark]
    public LevelDefinition ReadAndValidate() => LevelLibrary.Parse(_json, _fileName);

    /// <summary>
    /// Runs alternate in direction, 200 m apart, each of nine points 1150 m apart. With 31 half
    /// circles of radius 100 m the length is 32 * 9.2 + 31 * 0.314, about 304 km.
    /// </summary>
    private static string Serpentine()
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
                float z = -half + 2 * half * k / (straightPoints - 1);
                pts.Add(Point(x, up ? z : -z));
            }
            if (i == lines - 1) break;
            float cx = x + spacing / 2, r = spacing / 2, cz = up ? half : -half;
            // The runs' own ends close the half circle, so only angles between them are added:
            // after run 0, 90 degrees gives (-3100, 4700).
            foreach (var deg in new[] { 45f, 90f, 135f })
            {
                float a = deg * MathF.PI / 180f;
                pts.Add(Point(cx - r * MathF.Cos(a), cz + (up ? 1 : -1) * r * MathF.Sin(a)));
            }
        }
        return $$"""
            { "level": 3, "name": "Long haul", "season": "summer", "roadWidth": 10,
              "route": [{{string.Join(", ", pts)}}],
              "start": { "at": 20 }, "loadingStand": { "at": 300, "cargo": "cement", "side": "right" },
              "unloadingStand": { "at": 90000, "cargo": "cement", "side": "left" }, "end": { "at": 99000 } }
            """;

        // Invariant culture keeps the decimal point; a decimal comma would split one coordinate
        // into two array elements.
        static string Point(float x, float z) => string.Create(CultureInfo.InvariantCulture, $"[{x:0.##}, {z:0.##}, 2]");
    }
}
