using System.Numerics;
using CargoHaul.Engine.Physics;
using CargoHaul.Engine.Replay;

namespace CargoHaul.Engine.Tests.Physics;

/// <summary>
/// Static shapes registered at a level build skip the broad phase's partner search: the tree, the pair list and every
/// later step must come out bit for bit as with the library's own registration.
/// </summary>
public sealed class StaticInsertTests
{
    public static TheoryData<string> Scenes => new() { "mesh ground", "mesh, boxes and a volume", "static added while a body moves" };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Quiet_registration_leaves_the_broad_phase_and_the_steps_exactly_as_the_library_does(string scene)
    {
        var quiet = Build(scene, quietInsert: true);
        var plain = Build(scene, quietInsert: false);

        Assert.Equal(BroadPhase(plain), BroadPhase(quiet));

        for (int second = 0; second < 3; second++)
        {
            quiet.RunSeconds(1f);
            plain.RunSeconds(1f);
            Assert.Equal(Moving(plain), Moving(quiet));
            Assert.Equal(BroadPhase(plain), BroadPhase(quiet));
        }
        // The box landed: there was something to compare.
        Assert.InRange(quiet.Engine.Find("Cargo")!.Transform.Position.Y, 0.4f, 0.6f);
    }

    private static PhysicsFixture Build(string scene, bool quietInsert)
    {
        var f = new PhysicsFixture();
        f.Physics.Bodies.QuietStaticInsert = quietInsert;
        var ground = f.MeshGround(size: 60f, cells: 30);
        ground.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        if (scene != "mesh ground")
        {
            f.BoxGround(size: 4f).Transform.Position = new Vector3(8f, -0.4f, 3f);
            f.Volume("Bay", new Vector3(0f, 1f, 0f), new Vector3(6f, 2f, 6f));
        }
        if (scene == "static added while a body moves")
        {
            f.Box("Cargo", new Vector3(0.3f, 2.5f, -0.2f), mass: 500f);
            f.Run(1);
            // Partners are searched for again once something moves.
            f.BoxGround(size: 3f).Transform.Position = new Vector3(0.5f, -0.45f, 0f);
        }
        else f.Box("Cargo", new Vector3(0.3f, 2.5f, -0.2f), mass: 500f);
        return f;
    }

    private static ulong BroadPhase(PhysicsFixture f)
    {
        var hash = new StateHash();
        f.Physics.HashBroadPhase(ref hash);
        return hash.Value;
    }

    private static ulong Moving(PhysicsFixture f)
    {
        var hash = new StateHash();
        f.Physics.HashMovingBodies(ref hash);
        return hash.Value;
    }
}
