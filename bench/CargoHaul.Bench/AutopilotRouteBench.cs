using System.Numerics;
using BenchmarkDotNet.Attributes;
using CargoHaul.Game.Levels;
using CargoHaul.Game.Scenes;

namespace CargoHaul.Bench;

/// <summary>
/// Where the autopilot finds the truck on the route each frame: the whole-route search it does at the start and
/// after a respawn, against the search near its last position it does on every other frame (level 15, the longest).
/// </summary>
public class AutopilotRouteBench
{
    private RoadPath _path = null!;
    private Vector2 _at;
    private float _along;

    [GlobalSetup]
    public void Setup()
    {
        _path = GameContent.Current.Path(15);
        _along = _path.Length * 0.6f;
        var p = _path.Evaluate(_along).Position;
        _at = new Vector2(p.X + 1.5f, p.Z);
    }

    [Benchmark(Baseline = true)]
    public float WholeRoute() => _path.Project(_at, out _, out _);

    [Benchmark]
    public float NearLastPosition() => _path.ProjectNear(_at, _along, 40f, out _, out _);
}
