/*
 * Drives a truck built in code rather than from a game template, through whole engine frames.
 * Setup makes the road, the truck with its wheels, visuals and sound, then the camera and the
 * controls, and sets the driving input. The benchmark only advances frames, so each call carries
 * on from where the truck last stood.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using CargoHaul.Engine;
using CargoHaul.Engine.Core;
using CargoHaul.Engine.Physics;
using CargoHaul.Kits.Vehicles;

namespace CargoHaul.Bench;

/// <summary>
/// One second (60 frames) of an 8 t six-wheeler circling on a flat road with the chase camera and the on-screen
/// controls running: the vehicle kit's share of a frame, and whether it allocates.
/// </summary>
[MemoryDiagnoser]
public class VehicleBench
{
    private GameEngine _engine = null!;
    private TruckController _truck = null!;

    [GlobalSetup]
    public void Setup()
    {
        // These static resets come before anything is built, so the new truck does not start from
        // settings changed earlier in the process.
        VehicleSettings.Reset();
        TruckController.ResetCurrent();
        _engine = new GameEngine();
        var road = new GameObject(_engine, "Road").AddComponent<MeshCollider>();
        // Large enough for the truck's endless circle.
        road.Vertices = new[] { new Vector3(-2000, 0, -2000), new Vector3(-2000, 0, 2000), new Vector3(2000, 0, -2000), new Vector3(2000, 0, 2000) };
        // Two triangles share the edge between corners 1 and 2, both wound to face up.
        road.Triangles = new[] { 0, 1, 2, 1, 3, 2 };

        _engine.Build(() =>
        {
            var go = new GameObject(_engine, "Truck");
            var body = go.AddComponent<Rigidbody>();
            body.Mass = 8000f;
            body.Drag = 0.05f;
            var box = go.AddComponent<BoxCollider>();
            box.Size = new Vector3(2.4f, 1.8f, 8.4f);
            // The box's underside is 1.7 - 0.9 = 0.8 m above the truck's root, which leaves
            // clearance over the road for the wheels.
            box.Center = new Vector3(0f, 1.7f, 0f);
            _truck = go.AddComponent<TruckController>();
            _truck.CenterOfMass = new Vector3(0f, 0.95f, 0f);
            // The front pair at z = 2.9 steers and the two rear pairs drive; no wheel does both.
            foreach (float z in new[] { 2.9f, -1.6f, -3.0f })
                foreach (float x in new[] { -1.05f, 1.05f })
                    _truck.Wheels.Add(new TruckWheel
                    {
                        LocalPosition = new Vector3(x, 0.95f, z),
                        Steered = z > 0f,
                        Driven = z < 0f,
                        Visual = new GameObject(_engine, "Wheel", go),
                    });
            go.AddComponent<TruckWheelVisuals>();
            go.AddComponent<TruckEngineSound>();
        });
        var cam = new GameObject(_engine, "Camera");
        cam.AddComponent<CargoHaul.Engine.Rendering.Camera>();
        cam.AddComponent<ChaseCamera>();
        var canvas = new GameObject(_engine, "HUD");
        canvas.AddComponent<CargoHaul.Engine.UI.Canvas>();
        MobileControlsBuilder.Build(canvas);
        // Needs _truck, which the Build callback assigns. The input is given once here and not
        // repeated by the benchmark; the 120 frames after it get the truck moving before
        // measuring.
        _truck.SetExternalInput(0.6f, 0f, 0.3f, 0f);
        for (int i = 0; i < 120; i++) _engine.RunFrame(1f / 60f);
    }

    /// <summary>
    /// The reported time and allocation cover 60 frames; divide by 60 for one frame.
    /// </summary>
    [Benchmark]
    public void DriveOneSecond()
    {
        for (int i = 0; i < 60; i++) _engine.RunFrame(1f / 60f);
    }
}
