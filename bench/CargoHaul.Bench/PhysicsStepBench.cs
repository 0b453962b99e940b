/*
 * Measures the physics step by itself, calling Physics.Step directly instead of running whole
 * engine frames. Setup builds the ground, the truck, its cargo, the loose boxes, the movers and
 * the optional triggers, then steps the scene until it has settled. Setup and the benchmark share
 * StepOnce, and the tick count and the mover list carry over between calls, so each measured step
 * continues the same simulation.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using CargoHaul.Engine;
using CargoHaul.Engine.Core;
using CargoHaul.Engine.Physics;

namespace CargoHaul.Bench;

/// <summary>
/// One fixed physics step of a level-sized scene: an 8 t truck built from child boxes (cab, chassis, bed) with
/// cargo on its bed, loose boxes at rest on the ground, kinematic boxes moved by code every step, a 20 000-triangle
/// road mesh, and optionally checkpoint volumes.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    private const float Step = 1f / 60f;
    private GameEngine _engine = null!;
    /// <summary>
    /// The order matters: StepOnce works out a mover's row from its index here, with the same i /
    /// 10 as in Setup.
    /// </summary>
    private readonly List<Transform> _movers = new();
    private int _tick;

    /// <summary>Checkpoint-style trigger volumes along the road.</summary>
    [Params(0, 10)]
    public int Volumes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine();
        BuildGround();
        BuildTruck(new Vector3(0f, 1.6f, 0f));
        // Two columns at x = -0.6 and 0.6 and three rows at z = -3.5, -2.1 and -0.7, 2400 kg in
        // all. The bed's top starts at 1.6 - 0.45 + 0.15 = 1.3 m and the boxes' undersides at 2.75
        // m, so the load drops onto the bed while settling.
        for (int i = 0; i < 6; i++) Box(new Vector3(-0.6f + 1.2f * (i % 2), 3.2f, -3.5f + 1.4f * (i / 2)), 0.9f, 400f, kinematic: false);
        for (int i = 0; i < 24; i++) Box(new Vector3(-20f + 3f * (i % 6), 0.6f, 12f + 3f * (i / 6)), 1f, 200f, kinematic: false);
        for (int i = 0; i < 20; i++) _movers.Add(Box(new Vector3(8f + 2.5f * (i % 10), 0.6f, -10f - 4f * (i / 10)), 1f, 1f, kinematic: true).Transform);
        // With 10 volumes they stand from z = -40 to 41. The fifth, at z = -4, spans the truck's
        // tail and the rear cargo row as placed, so trigger overlaps are part of the work.
        for (int i = 0; i < Volumes; i++)
        {
            var v = new GameObject(_engine, "Checkpoint");
            v.Transform.Position = new Vector3(0f, 2f, -40f + 9f * i);
            var box = v.AddComponent<BoxCollider>();
            box.Size = new Vector3(8f, 4f, 1f);
            box.IsTrigger = true;
        }
        // Let the cargo and loose boxes settle (most of them fall asleep, as in play).
        for (int i = 0; i < 240; i++) StepOnce();
    }

    [Benchmark]
    public void OneFixedStep() => StepOnce();

    private void StepOnce()
    {
        _tick++;
        float t = _tick * Step;
        for (int i = 0; i < _movers.Count; i++)
        {
            var p = _movers[i].Position;
            // The position is computed from the tick rather than added to the last one, so a mover
            // swings 1.5 m either side of its row however many steps run. Adding i to the angle
            // keeps the boxes out of phase.
            _movers[i].Position = new Vector3(p.X, p.Y, -10f - 4f * (i / 10) + 1.5f * MathF.Sin(t + i));
        }
        _engine.Physics.Step(Step);
    }

    /// <summary>
    /// A 200 m square of 2 m cells whose height waves within 0.2 m of zero, so neighbouring
    /// triangles differ in slope.
    /// </summary>
    private void BuildGround()
    {
        const int cells = 100;
        const float size = 200f;
        var vertices = new Vector3[(cells + 1) * (cells + 1)];
        var triangles = new int[cells * cells * 6];
        float step = size / cells;
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
            {
                float px = -size / 2f + x * step, pz = -size / 2f + z * step;
                vertices[z * (cells + 1) + x] = new Vector3(px, 0.2f * MathF.Sin(px / 7f) * MathF.Cos(pz / 9f), pz);
            }
        int k = 0;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                // Corners a and c are the diagonal shared by the cell's two triangles, both wound
                // to face up. The first cell gives a = 0, b = 101, c = 102, d = 1.
                int a = z * (cells + 1) + x, b = a + cells + 1, c = b + 1, d = a + 1;
                triangles[k++] = a; triangles[k++] = b; triangles[k++] = c;
                triangles[k++] = a; triangles[k++] = c; triangles[k++] = d;
            }
        var ground = new GameObject(_engine, "Road");
        var mesh = ground.AddComponent<MeshCollider>();
        mesh.Vertices = vertices;
        mesh.Triangles = triangles;
    }

    private void BuildTruck(Vector3 position)
    {
        var truck = new GameObject(_engine, "Truck");
        truck.Transform.Position = position;
        var rb = truck.AddComponent<Rigidbody>();
        rb.Mass = 8000f;
        // Keeps the truck active in the measured steps even when it stands still.
        rb.NeverSleep = true;
        rb.CenterOfMass = new Vector3(0f, -0.6f, 0f);
        Part(truck, "Chassis", new Vector3(0f, -0.9f, 0f), new Vector3(2.5f, 0.6f, 9f));
        Part(truck, "Cab", new Vector3(0f, 0.3f, 3.3f), new Vector3(2.5f, 1.8f, 2.4f));
        Part(truck, "Bed", new Vector3(0f, -0.45f, -1.2f), new Vector3(2.5f, 0.3f, 6.6f));
        Part(truck, "Headboard", new Vector3(0f, 0.4f, 2f), new Vector3(2.5f, 1.4f, 0.2f));
    }

    /// <summary>
    /// A part gets a collider but no Rigidbody; the only one is on the truck's root. Offsets are
    /// local to that root: the chassis top and the bed's underside meet at -0.6.
    /// </summary>
    private static void Part(GameObject truck, string name, Vector3 at, Vector3 size) =>
        truck.CreateChild(name, at).AddComponent<BoxCollider>().Size = size;

    private GameObject Box(Vector3 position, float size, float mass, bool kinematic)
    {
        var go = new GameObject(_engine, "Box");
        go.Transform.Position = position;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.IsKinematic = kinematic;
        go.AddComponent<BoxCollider>().Size = new Vector3(size);
        return go;
    }
}
