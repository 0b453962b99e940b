using System.Numerics;
using CargoHaul.Engine;
using CargoHaul.Engine.Core;
using CargoHaul.Engine.Input;
using CargoHaul.Engine.Physics;
using CargoHaul.Kits.Vehicles;

namespace CargoHaul.Kits.Tests.Vehicles;

/// <summary>
/// A headless engine with a long flat road (a triangle mesh) and a loaded 8 t six-wheeler on it, at the road's start,
/// heading along +z. Frames run at the fixed 1/60 s.
/// </summary>
internal sealed class TruckRig
{
    public const float Dt = 1f / 60f;

    private TruckRig(GameEngine engine, ScriptedInput input, MeshCollider? road, TruckController truck)
    {
        Engine = engine;
        Input = input;
        Road = road;
        Truck = truck;
    }

    public GameEngine Engine { get; }
    public ScriptedInput Input { get; }
    public MeshCollider? Road { get; }
    public TruckController Truck { get; }
    public Rigidbody Body => Truck.GetComponent<Rigidbody>()!;
    public Vector3 Position => Truck.Transform.Position;

    /// <summary>Fresh statics, an engine, the road and a truck standing on it.</summary>
    public static TruckRig Create(float roadFriction = 0.6f, bool withRoad = true, bool engineRunning = true, float drag = 0.05f,
        Quaternion? tilt = null)
    {
        VehicleSettings.Reset();
        TruckController.ResetCurrent();
        var engine = new GameEngine { CatchBehaviourExceptions = false };
        var input = new ScriptedInput();
        engine.Input.Source = input;
        MeshCollider? road = withRoad ? BuildRoad(engine, roadFriction) : null;
        var truck = BuildTruck(engine, new Vector3(0f, 0.1f, 0f), engineRunning, drag);
        if (tilt is { } q)
        {
            // Road and truck tilted together about the truck's start, so it starts standing on the slope.
            road?.Transform.SetPositionAndRotation(Vector3.Zero, q);
            truck.Transform.Rotation = q;
        }
        return new TruckRig(engine, input, road, truck);
    }

    /// <summary>A straight road 400 m wide from z = -200 to 4000, cut into 100 m squares, facing up.</summary>
    public static MeshCollider BuildRoad(GameEngine engine, float friction)
    {
        const float cell = 100f;
        const int nx = 4, nz = 42;
        var verts = new Vector3[(nx + 1) * (nz + 1)];
        for (int z = 0; z <= nz; z++)
            for (int x = 0; x <= nx; x++)
                verts[z * (nx + 1) + x] = new Vector3(-200f + x * cell, 0f, -200f + z * cell);
        var tris = new List<int>();
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++)
            {
                int a = z * (nx + 1) + x, b = a + nx + 1, c = a + 1, d = b + 1;
                // (v1 - v0) × (v2 - v0) points up for both triangles.
                tris.AddRange(new[] { a, b, c, b, d, c });
            }
        var go = new GameObject(engine, "Road");
        var mesh = go.AddComponent<MeshCollider>();
        mesh.Vertices = verts;
        mesh.Triangles = tris.ToArray();
        mesh.Friction = friction;
        return mesh;
    }

    /// <summary>An 8 t truck: chassis, cab and load as boxes; three axles, the front one steering, the two rear ones driven; wheel pictures and engine sound.</summary>
    public static TruckController BuildTruck(GameEngine engine, Vector3 position, bool engineRunning = true, float drag = 0.05f)
    {
        TruckController? controller = null;
        engine.Build(() =>
        {
            var go = new GameObject(engine, "Truck") { Tag = "Player" };
            go.Transform.Position = position;
            var body = go.AddComponent<Rigidbody>();
            body.Mass = 8000f;
            body.Drag = drag;
            body.AngularDrag = 0.05f;
            var chassis = go.AddComponent<BoxCollider>();
            chassis.Size = new Vector3(2.4f, 0.9f, 8.4f);
            chassis.Center = new Vector3(0f, 1.25f, 0f);
            var cab = go.AddComponent<BoxCollider>();
            cab.Size = new Vector3(2.4f, 1.7f, 2.0f);
            cab.Center = new Vector3(0f, 2.55f, 3.1f);
            var load = go.AddComponent<BoxCollider>();
            load.Size = new Vector3(2.4f, 1.2f, 5.6f);
            load.Center = new Vector3(0f, 2.3f, -1.2f);

            controller = go.AddComponent<TruckController>();
            controller.StartWithEngineRunning = engineRunning;
            controller.CenterOfMass = new Vector3(0f, 0.95f, 0f);
            float[] axles = { 2.9f, -1.6f, -3.0f };
            for (int a = 0; a < axles.Length; a++)
                for (int s = -1; s <= 1; s += 2)
                {
                    var visual = new GameObject(engine, $"Wheel{a}{(s < 0 ? "L" : "R")}", go);
                    controller.Wheels.Add(new TruckWheel
                    {
                        LocalPosition = new Vector3(s * 1.05f, 0.95f, axles[a]),
                        Radius = 0.5f,
                        SuspensionRestLength = 0.5f,
                        Steered = a == 0,
                        Driven = a > 0,
                        Visual = visual,
                        MirrorVisual = s > 0,
                    });
                }
            go.AddComponent<TruckWheelVisuals>();
            go.AddComponent<TruckEngineSound>();
        });
        return controller!;
    }

    public void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++) Engine.RunFrame(Dt);
    }

    /// <summary>Runs frames until the condition holds or the time is up; returns the seconds it took (or the limit).</summary>
    public float RunUntil(Func<bool> done, float maxSeconds, Action? eachFrame = null)
    {
        int frames = (int)MathF.Round(maxSeconds / Dt);
        for (int i = 0; i < frames; i++)
        {
            if (done()) return i * Dt;
            Engine.RunFrame(Dt);
            eachFrame?.Invoke();
        }
        return maxSeconds;
    }

    /// <summary>Lets the truck settle on its springs.</summary>
    public void Settle() => Run(2f);

    /// <summary>Heading of the truck about the vertical, degrees, 0 along +z, positive towards +x.</summary>
    public float Yaw
    {
        get
        {
            var f = Truck.Transform.Forward;
            return MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
        }
    }
}
