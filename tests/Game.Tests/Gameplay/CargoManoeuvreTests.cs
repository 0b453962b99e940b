using CargoHaul.Engine.Physics;
using CargoHaul.Game.Levels;
using CargoHaul.Game.Scenes;
using CargoHaul.Kits.Vehicles;

namespace CargoHaul.Game.Tests.Gameplay;

/// <summary>
/// How the loose load behaves under the driving a player does: for every cargo kind on the first truck, a set of
/// manoeuvres on a test ground, and whether the load stays on the bed or falls. The table is the game's handling of
/// cargo as it plays today; a change to the physics or the cargo that flips any verdict changes the game.
/// </summary>
public sealed class CargoManoeuvreTests
{
    public enum Manoeuvre { Brake30, Brake50, Brake70, Swerve40, Swerve60, Hairpin, StopOnSteepestGrade, KerbStrike }

    /// <summary>
    /// Stays: no piece leaves the bed. Falls: pieces come off. Edge: the load is at its limit, and whether a piece
    /// comes off changes from run to run (the physics library orders its contacts by a hash seeded per process).
    /// </summary>
    public enum Verdict { Stays, Falls, Edge }

    private const Verdict Stays = Verdict.Stays, Falls = Verdict.Falls, Edge = Verdict.Edge;

    public static TheoryData<string, Manoeuvre, Verdict> Table()
    {
        var data = new TheoryData<string, Manoeuvre, Verdict>();
        foreach (var (kind, verdicts) in Verdicts)
            for (int m = 0; m < verdicts.Length; m++) data.Add(kind, (Manoeuvre)m, verdicts[m]);
        return data;
    }

    // Columns in the order of Manoeuvre: brake from 30, 50, 70 km/h; swerve at 40 km/h with half lock and at 60 km/h
    // with full lock; hairpin; stop on the steepest grade; kerb strike.
    private static readonly (string Kind, Verdict[] Verdicts)[] Verdicts =
    [
        ("wood", [Stays, Stays, Stays, Stays, Falls, Stays, Stays, Stays]),
        ("crate", [Stays, Stays, Stays, Stays, Falls, Stays, Stays, Stays]),
        ("cement", [Stays, Stays, Stays, Stays, Edge, Stays, Stays, Stays]),
        ("drum", [Stays, Stays, Stays, Stays, Falls, Stays, Stays, Stays]),
        ("wheel", [Stays, Stays, Stays, Stays, Stays, Stays, Stays, Stays]),
        ("block", [Stays, Stays, Stays, Stays, Stays, Stays, Stays, Stays]),
        ("barrel", [Stays, Stays, Stays, Stays, Stays, Stays, Stays, Stays]),
    ];

    [Theory]
    [MemberData(nameof(Table))]
    public void The_load_stays_or_falls_as_it_does_in_the_game(string kind, Manoeuvre manoeuvre, Verdict verdict)
    {
        var rig = new CargoRig(kind, manoeuvre);
        Assert.True(rig.Ride.Riding, $"the settled {kind} load should ride with the truck before the manoeuvre");
        rig.Run(manoeuvre);
        Assert.True(rig.Pieces > 0, $"no {kind} pieces on the truck");
        Assert.True(rig.Reached, $"the truck never reached the manoeuvre's speed (top {rig.TopKmh:F0} km/h)");
        if (verdict == Edge) return;
        Assert.True((verdict == Stays) == (rig.Fallen == 0), $"{rig.Fallen} of {rig.Pieces} pieces came off; expected the load to {(verdict == Stays ? "stay" : "fall")}");
    }

    [Theory]
    [InlineData("crate")]
    [InlineData("cement")]
    public void A_hard_stop_lets_the_load_go_and_it_rides_again_once_it_has_settled(string kind)
    {
        var rig = new CargoRig(kind, Manoeuvre.Brake50);
        rig.Run(Manoeuvre.Brake50);
        Assert.True(rig.LetGo, "full braking from 50 km/h should have turned the load loose");
        rig.Stand(3f);
        Assert.True(rig.Ride.Riding, "standing still, the load should ride with the truck again");
    }

    [Theory]
    [InlineData("crate")]
    [InlineData("cement")]
    [InlineData("barrel")]
    public void A_load_settled_on_a_truck_held_at_a_stand_rides_and_stays_on_when_the_truck_drives_off(string kind)
    {
        var rig = new CargoRig(kind, Manoeuvre.Brake30);
        rig.Hold(3f);
        Assert.True(rig.Ride.Riding, "held still at the stand, the settled load should ride with the truck");
        Assert.Equal(0, rig.Fallen);
        rig.Release();
        rig.DriveOff(4f);
        Assert.Equal(0, rig.Fallen);
    }

    [Theory]
    [InlineData("crate")]
    [InlineData("cement")]
    [InlineData("barrel")]
    public void A_load_let_go_by_a_hard_stop_rides_again_while_the_truck_pulls_away_at_full_throttle(string kind)
    {
        var rig = new CargoRig(kind, Manoeuvre.Brake50);
        rig.Run(Manoeuvre.Brake50);
        Assert.True(rig.LetGo, "full braking from 50 km/h should have turned the load loose");
        rig.FullThrottle(2.5f);
        // The steady pull of a start is well within the bed's grip: a load that lies still under it rides again
        // before the truck is up to speed.
        Assert.True(rig.Ride.Riding, "the load lying still under a steady pull should ride with the truck again");
        Assert.Equal(0, rig.Fallen);
    }

    /// <summary>A headless engine with a wide flat ground, the first truck and one cargo kind loaded on its bed.</summary>
    private sealed class CargoRig
    {
        private const float Dt = 1f / 60f;
        private readonly GameEngine _engine;
        private readonly TruckController _truck;
        private readonly List<(Transform Piece, Vector3 Settled)> _pieces = new();
        private readonly Quaternion _ground;

        public CargoRig(string kind, Manoeuvre manoeuvre)
        {
            AppStatics.Reset();
            _engine = new GameEngine { CatchBehaviourExceptions = false };
            // Uphill along +z at the steepest grade a level may have; the truck starts standing on it.
            _ground = manoeuvre == Manoeuvre.StopOnSteepestGrade
                ? Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.Atan(LevelMetrics.MaxGrade))
                : Quaternion.Identity;
            BuildGround();
            if (manoeuvre == Manoeuvre.KerbStrike) BuildKerb();
            var template = TruckFactory.Templates()[0];
            var truck = _engine.Instantiate(template, Vector3.Transform(new Vector3(0, 0.6f, 0), _ground), _ground);
            _truck = truck.GetComponent<TruckController>()!;
            LevelCargo.SetCargo(truck, kind, true);
            Frames(30);
            if (!_truck.EngineRunning && !_truck.EngineStarting) _truck.KillOrStartEngine();
            Frames(150);
            var holder = truck.GetChild(0).GetChild(LevelCargo.IndexOf(kind));
            Ride = holder.GetComponent<LoadRide>()!;
            for (int i = 0; i < holder.ChildCount; i++)
            {
                var p = holder.GetChild(i).Transform;
                _pieces.Add((p, _truck.Transform.InverseTransformPoint(p.Position)));
            }
        }

        public int Pieces => _pieces.Count;
        public LoadRide Ride { get; }

        /// <summary>The load was let go at some frame of the manoeuvre.</summary>
        public bool LetGo { get; private set; }

        public void Stand(float seconds) => Drive(0f, 0f, 0f, seconds: seconds);

        /// <summary>As a stand holds the truck: kinematic, where it stopped.</summary>
        public void Hold(float seconds)
        {
            _truck.GetComponent<Rigidbody>()!.IsKinematic = true;
            Frames((int)MathF.Round(seconds / Dt));
        }

        public void Release() => _truck.GetComponent<Rigidbody>()!.IsKinematic = false;

        /// <summary>A gentle start, as the driver leaves a stand.</summary>
        public void DriveOff(float seconds) => Drive(0.4f, 0f, 0f, seconds: seconds);
        /// <summary>Pedal to the floor, straight on.</summary>
        public void FullThrottle(float seconds) => Drive(1f, 0f, 0f, seconds: seconds);
        public bool Reached { get; private set; } = true;
        public float TopKmh { get; private set; }

        /// <summary>Pieces that dropped off the bed or slid more than a bed's width from where they settled.</summary>
        public int Fallen
        {
            get
            {
                int n = 0;
                foreach (var (piece, settled) in _pieces)
                {
                    var local = _truck.Transform.InverseTransformPoint(piece.Position);
                    var slide = new Vector2(local.X - settled.X, local.Z - settled.Z).Length();
                    if (local.Y < settled.Y - 0.6f || slide > 2f) n++;
                }
                return n;
            }
        }

        public void Run(Manoeuvre m)
        {
            switch (m)
            {
                case Manoeuvre.Brake30: Brake(30f); break;
                case Manoeuvre.Brake50: Brake(50f); break;
                case Manoeuvre.Brake70: Brake(70f); break;
                case Manoeuvre.Swerve40: Swerve(40f, 0.5f); break;
                case Manoeuvre.Swerve60: Swerve(60f, 1f); break;
                case Manoeuvre.Hairpin: Hairpin(); break;
                case Manoeuvre.StopOnSteepestGrade: Brake(30f, holdSeconds: 6f); break;
                case Manoeuvre.KerbStrike: KerbStrike(); break;
            }
        }

        private void Brake(float kmh, float holdSeconds = 2f)
        {
            Accelerate(kmh);
            Drive(0f, 1f, 0f, until: () => MathF.Abs(_truck.ForwardSpeed) < 0.2f, maxSeconds: 20f);
            Drive(0f, 1f, 0f, seconds: holdSeconds);
        }

        private void Swerve(float kmh, float lockShare)
        {
            Accelerate(kmh);
            // Round an obstacle and back: the wheel turned one way, then the other, then straight on and a gentle stop.
            Drive(0.3f, 0f, lockShare, seconds: 0.7f);
            Drive(0.3f, 0f, -lockShare, seconds: 1.4f);
            Drive(0.3f, 0f, lockShare, seconds: 0.7f);
            Drive(0f, 0.25f, 0f, until: () => MathF.Abs(_truck.ForwardSpeed) < 0.2f, maxSeconds: 30f);
            Drive(0f, 1f, 0f, seconds: 2f);
        }

        private void Hairpin()
        {
            Accelerate(20f);
            // Full lock until the truck faces back the way it came, holding about 20 km/h.
            var start = Heading();
            Drive(() => _truck.ForwardSpeed * 3.6f < 20f ? 0.5f : 0f, 0f, 1f,
                until: () => Vector3.Dot(Heading(), start) < -0.98f, maxSeconds: 30f);
            Drive(0f, 0.3f, 0f, until: () => MathF.Abs(_truck.ForwardSpeed) < 0.2f, maxSeconds: 20f);
            Drive(0f, 1f, 0f, seconds: 2f);
        }

        private void KerbStrike()
        {
            // Straight into the kerb that crosses the way at a slant, at town speed, and on over it.
            Accelerate(30f, maxMetres: 40f);
            Drive(0.4f, 0f, 0f, until: () => _truck.Transform.Position.Z > 80f, maxSeconds: 10f);
            Drive(0f, 0.4f, 0f, until: () => MathF.Abs(_truck.ForwardSpeed) < 0.2f, maxSeconds: 20f);
            Drive(0f, 1f, 0f, seconds: 2f);
        }

        private Vector3 Heading()
        {
            var f = _truck.Transform.Forward;
            return Vector3.Normalize(new Vector3(f.X, 0, f.Z));
        }

        private void Accelerate(float kmh, float maxMetres = float.MaxValue)
        {
            var from = _truck.Transform.Position;
            Drive(1f, 0f, 0f, until: () => _truck.ForwardSpeed * 3.6f >= kmh || Vector3.Distance(from, _truck.Transform.Position) > maxMetres, maxSeconds: 60f);
            Reached = _truck.ForwardSpeed * 3.6f >= kmh - 1f;
        }

        private void Drive(float throttle, float brake, float steer, Func<bool>? until = null, float seconds = 0f, float maxSeconds = 0f) =>
            Drive(() => throttle, brake, steer, until, seconds, maxSeconds);

        private void Drive(Func<float> throttle, float brake, float steer, Func<bool>? until = null, float seconds = 0f, float maxSeconds = 0f)
        {
            int frames = (int)MathF.Ceiling((until == null ? seconds : maxSeconds) / Dt);
            for (int i = 0; i < frames; i++)
            {
                if (until != null && until()) return;
                // Straight runs hold the heading they started with, as a driver would.
                float s = steer;
                if (s == 0f)
                {
                    var local = Vector3.Transform(Heading(), Quaternion.Inverse(_truck.Transform.Rotation));
                    s = Math.Clamp(-MathF.Atan2(local.X, local.Z) * 2f, -0.3f, 0.3f);
                }
                _truck.SetExternalInput(throttle(), brake, s, 0f);
                Frames(1);
                TopKmh = MathF.Max(TopKmh, _truck.ForwardSpeed * 3.6f);
                if (!Ride.Riding) LetGo = true;
            }
        }

        private void Frames(int n)
        {
            for (int i = 0; i < n; i++) _engine.RunFrame(Dt);
        }

        private void BuildGround()
        {
            // A wide flat square, cut into 100 m cells, facing up.
            const float cell = 100f;
            const int nx = 8, nz = 12;
            var verts = new Vector3[(nx + 1) * (nz + 1)];
            for (int z = 0; z <= nz; z++)
                for (int x = 0; x <= nx; x++)
                    verts[z * (nx + 1) + x] = new Vector3(-400f + x * cell, 0f, -200f + z * cell);
            var tris = new List<int>();
            for (int z = 0; z < nz; z++)
                for (int x = 0; x < nx; x++)
                {
                    int a = z * (nx + 1) + x, b = a + nx + 1, c = a + 1, d = b + 1;
                    tris.AddRange([a, b, c, b, d, c]);
                }
            var go = new GameObject(_engine, "Ground") { Tag = "Map" };
            go.Transform.Rotation = _ground;
            var mesh = go.AddComponent<MeshCollider>();
            mesh.Vertices = verts;
            mesh.Triangles = tris.ToArray();
        }

        private void BuildKerb()
        {
            var kerb = new GameObject(_engine, "Kerb") { Tag = "Map" };
            kerb.Transform.Position = new Vector3(0, 0.1f, 60f);
            kerb.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 20f * MathF.PI / 180f);
            kerb.AddComponent<BoxCollider>().Size = new Vector3(40f, 0.2f, 0.5f);
        }
    }
}
