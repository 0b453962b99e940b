using System.Numerics;

namespace CargoHaul.Engine.Tests.Physics;

/// <summary>
/// A large static mesh's physics mesh is built on a worker as soon as the collider gets its arrays; what counts is
/// still where the collider is and what it holds when the world takes it in.
/// </summary>
public sealed class PrebuildAheadTests
{
    public static TheoryData<string, float> Changes => new()
    {
        { "left as built", 0f },
        { "centre raised after getting its arrays", 2f },
        { "stretched upwards after getting its arrays", 3f },
        { "given new vertices after its triangles", -1f },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_box_lands_on_the_mesh_where_it_is_when_the_world_takes_it(string change, float groundY)
    {
        var f = new PhysicsFixture();
        // 24 × 24 cells: large enough to be built ahead.
        var ground = f.MeshGround(size: 48f, cells: 24);
        var mesh = ground.GetComponent<CargoHaul.Engine.Physics.MeshCollider>()!;
        if (change == "centre raised after getting its arrays") mesh.Center = new Vector3(0f, groundY, 0f);
        if (change == "stretched upwards after getting its arrays")
        {
            // The mesh lies 1 m up in its own frame; three times as tall, its top is 3 m up.
            var raised = new Vector3[mesh.Vertices.Length];
            for (int i = 0; i < raised.Length; i++) raised[i] = mesh.Vertices[i] + Vector3.UnitY;
            mesh.Vertices = raised;
            ground.Transform.LocalScale = new Vector3(1f, groundY, 1f);
        }
        if (change == "given new vertices after its triangles")
        {
            var lowered = new Vector3[mesh.Vertices.Length];
            for (int i = 0; i < lowered.Length; i++) lowered[i] = mesh.Vertices[i] + new Vector3(0f, groundY, 0f);
            mesh.Vertices = lowered;
        }
        var box = f.Box("Cargo", new Vector3(0.3f, groundY + 2f, -0.2f), mass: 500f);

        f.RunSeconds(2f);

        Assert.InRange(box.Transform.Position.Y, groundY + 0.45f, groundY + 0.55f);
    }
}
