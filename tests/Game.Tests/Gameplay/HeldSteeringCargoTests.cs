/*
 * Drives a loaded truck on a flat test ground, holds the right steering key for three seconds, and
 * measures both the turn and how far the cargo moved. The steps depend on each other: the load
 * settles before its places are noted, the truck reaches its speed before the key goes down, and
 * the sideways pull is averaged only once the turn is steady. The turn must be tight enough for
 * the bend yet gentle enough for the load.
 */
using CargoHaul.Game.Levels;
using CargoHaul.Game.Scenes;
using CargoHaul.Kits.Vehicles;

namespace CargoHaul.Game.Tests.Gameplay;

/// <summary>
/// A steering key held through a bend at road speed on the first truck, loaded: the truck takes the tightest bends of
/// the first levels (about 60 m across at 50 km/h), and the load stays on, for the kinds that shift first.
/// </summary>
public sealed class HeldSteeringCargoTests
{
    private const float Dt = 1f / 60f;

    [Theory]
    [InlineData("wood", 50f)]
    [InlineData("crate", 50f)]
    [InlineData("drum", 50f)]
    [InlineData("crate", 70f)]
    public void A_key_held_for_three_seconds_takes_an_early_bend_and_keeps_the_load_on(string kind, float kmh)
    {
        AppStatics.Reset();
        var engine = new GameEngine { CatchBehaviourExceptions = false };
        BuildGround(engine);
        var go = engine.Instantiate(TruckFactory.Templates()[0], new Vector3(0, 0.6f, -150f), Quaternion.Identity);
        var truck = go.GetComponent<TruckController>()!;
        LevelCargo.SetCargo(go, kind, true);
        Frames(engine, 30);
        if (!truck.EngineRunning && !truck.EngineStarting) truck.KillOrStartEngine();
        Frames(engine, 150);
        var holder = go.GetChild(0).GetChild(LevelCargo.IndexOf(kind));
        var pieces = new List<(Transform Piece, Vector3 Settled)>();
        for (int i = 0; i < holder.ChildCount; i++)
        {
            var p = holder.GetChild(i).Transform;
            // Places are kept relative to the truck, so its own travel and turning do not count as
            // movement of the load. By now the pieces have had 180 frames, three seconds, to
            // settle.
            pieces.Add((p, truck.Transform.InverseTransformPoint(p.Position)));
        }

        float v = kmh / 3.6f;
        var body = truck.GetComponent<Rigidbody>()!;
        // Full throttle until within 0.2 m/s of the target (50 km/h is 13.9 m/s), giving up after
        // 3,600 frames so a truck that can't get there doesn't hang the test.
        for (int i = 0; i < 60 * 60 && truck.ForwardSpeed < v - 0.2f; i++) { truck.SetExternalInput(1f, 0f, 0f, 0f); Frames(engine, 1); }
        var prev = body.Velocity;
        float steady = 0f;
        for (int i = 0; i < 180; i++)
        {
            // Holds the speed in the bend: 0.3 throttle on target, full throttle from 0.875 m/s
            // too slow, none from 0.375 m/s too fast.
            truck.SetExternalInput(Math.Clamp(0.3f + (v - truck.ForwardSpeed) * 0.8f, 0f, 1f), 0f, 0f, 0f);
            truck.SetExternalKeys(DriveKeys.Right);
            Frames(engine, 1);
            var a = (body.Velocity - prev) / Dt;
            prev = body.Velocity;
            // Only the last 60 of the 180 frames count, each adding a sixtieth, so the sum is the
            // mean sideways acceleration over the final second.
            if (i >= 120) steady += Vector3.Dot(a, truck.Transform.Right) / 60f;
        }
        truck.SetExternalKeys(DriveKeys.None);
        Frames(engine, 120);

        // Radius is speed squared over sideways acceleration. The floor of 0.001 avoids dividing
        // by zero when the truck goes straight; the huge radius that results then fails the check.
        float radius = v * v / MathF.Max(MathF.Abs(steady), 1e-3f);
        // The limit grows with the square of the speed, so both speeds ask for the same pull:
        // 13.9² / 58 is about 3.3 m/s², or 0.34 g. With the next check this leaves a narrow band,
        // 0.34 to 0.39 g.
        Assert.True(radius < 58f * (kmh / 50f) * (kmh / 50f), $"held at {kmh} km/h the truck turns on a {radius:F0} m radius");
        // A held key stops short of the pull at which loads start shifting on the bed (about 0.4 g).
        Assert.True(MathF.Abs(steady) < 0.39f * 9.81f, $"steady sideways pull {steady / 9.81f:F2} g");
        foreach (var (piece, settled) in pieces)
        {
            var local = truck.Transform.InverseTransformPoint(piece.Position);
            // A piece may sink up to 0.6 m and slide less than 0.5 m across the bed before it
            // counts as lost.
            Assert.True(local.Y > settled.Y - 0.6f && new Vector2(local.X - settled.X, local.Z - settled.Z).Length() < 0.5f,
                $"a {kind} piece moved from {settled} to {local}");
        }
    }

    private static void Frames(GameEngine engine, int n)
    {
        for (int i = 0; i < n; i++) engine.RunFrame(Dt);
    }

    private static void BuildGround(GameEngine engine)
    {
        // A wide flat square, cut into 100 m cells, facing up.
        const float cell = 100f;
        const int nx = 16, nz = 16;
        var verts = new Vector3[(nx + 1) * (nz + 1)];
        for (int z = 0; z <= nz; z++)
            for (int x = 0; x <= nx; x++)
                verts[z * (nx + 1) + x] = new Vector3(-800f + x * cell, 0f, -200f + z * cell);
        var tris = new List<int>();
        for (int z = 0; z < nz; z++)
            for (int x = 0; x < nx; x++)
            {
                // Corners a and c lie on the near edge of the cell, b and d on the far edge. The
                // order a, b, c and b, d, c makes both normals point up; swapping two corners
                // would turn a triangle face down.
                int a = z * (nx + 1) + x, b = a + nx + 1, c = a + 1, d = b + 1;
                tris.AddRange([a, b, c, b, d, c]);
            }
        var g = new GameObject(engine, "Ground") { Tag = "Map" };
        var mesh = g.AddComponent<MeshCollider>();
        mesh.Vertices = verts;
        mesh.Triangles = tris.ToArray();
    }
}
