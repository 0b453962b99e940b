using System.Numerics;
using BenchmarkDotNet.Attributes;
using CargoHaul.Engine;
using CargoHaul.Engine.Core;
using CargoHaul.Engine.Physics;
using CargoHaul.Game.Gameplay;
using CargoHaul.Game.Levels;
using CargoHaul.Game.Scenes;
using CargoHaul.Game;
using CargoHaul.Game.State;
using CargoHaul.Kits.Vehicles;

namespace CargoHaul.Bench;

/// <summary>
/// One frame of the game's own truck (first model, with its traffic guard) rolling slowly in a wide circle on a flat
/// 20 000-triangle ground with a load on the bed: the cost of carrying cargo, kind by kind, against an empty bed.
/// Riding, the settled load is held on the bed as in calm driving; loose, every piece rests on the bed by its
/// contacts, as it does while braking or swerving.
/// </summary>
[MemoryDiagnoser]
public class CargoStepBench
{
    private GameEngine _engine = null!;

    /// <summary>The cargo kind on the bed, or "none".</summary>
    [Params("none", "wood", "crate", "cement", "barrel")]
    public string Cargo { get; set; } = "none";

    /// <summary>Whether the load may ride with the truck (the game's way) or stays loose on the bed throughout.</summary>
    [Params(true, false)]
    public bool Ride { get; set; } = true;

    [GlobalSetup]
    public void Setup()
    {
        AppStatics.Reset();
        _engine = new GameEngine();
        BuildGround(_engine);
        var truck = _engine.Instantiate(TruckFactory.Templates()[0], new Vector3(0, 0.6f, 0), Quaternion.Identity);
        if (Cargo != "none")
        {
            LevelCargo.SetCargo(truck, Cargo, true);
            var load = truck.GetChild(0).GetChild(LevelCargo.IndexOf(Cargo)).GetComponent<LoadRide>()!;
            load.Enabled = Ride;
        }
        var controller = truck.GetComponent<TruckController>()!;
        for (int i = 0; i < 30; i++) _engine.RunFrame(1f / 60f);
        if (!controller.EngineRunning && !controller.EngineStarting) controller.KillOrStartEngine();
        // Walking pace in a wide circle: the load rests on the bed, the wheels keep finding new road triangles.
        controller.SetExternalInput(0.15f, 0f, 0.25f, 0f);
        for (int i = 0; i < 600; i++) _engine.RunFrame(1f / 60f);
    }

    [Benchmark]
    public void Frame() => _engine.RunFrame(1f / 60f);

    /// <summary>A flat square 1.2 km across in 10 000 cells of two triangles, facing up.</summary>
    internal static void BuildGround(GameEngine engine)
    {
        const int n = 100;
        const float cell = 12f;
        var verts = new Vector3[(n + 1) * (n + 1)];
        for (int z = 0; z <= n; z++)
            for (int x = 0; x <= n; x++)
                verts[z * (n + 1) + x] = new Vector3(-600f + x * cell, 0f, -600f + z * cell);
        var tris = new int[n * n * 6];
        int t = 0;
        for (int z = 0; z < n; z++)
            for (int x = 0; x < n; x++)
            {
                int a = z * (n + 1) + x, b = a + n + 1, c = a + 1, d = b + 1;
                tris[t++] = a; tris[t++] = b; tris[t++] = c;
                tris[t++] = b; tris[t++] = d; tris[t++] = c;
            }
        var go = new GameObject(engine, "Ground") { Tag = "Map" };
        var mesh = go.AddComponent<MeshCollider>();
        mesh.Vertices = verts;
        mesh.Triangles = tris;
    }
}
