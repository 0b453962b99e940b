using System.Numerics;
using CargoHaul.Engine.Core;
using CargoHaul.Engine.Physics;

namespace CargoHaul.Engine.Tests.Physics;

/// <summary>A headless engine with helpers to build ground, boxes and volumes, stepped at 60 frames a second.</summary>
internal sealed class PhysicsFixture
{
    public const float Frame = 1f / 60f;

    public GameEngine Engine { get; } = new() { CatchBehaviourExceptions = false };

    public PhysicsWorld Physics => Engine.Physics;

    /// <summary>Flat triangle-mesh ground at y = 0, <paramref name="size"/> metres square, triangles facing up.</summary>
    public GameObject MeshGround(float size = 40f, int cells = 8, float friction = 0.6f)
    {
        var go = new GameObject(Engine, "Ground");
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        float step = size / cells, half = size / 2f;
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                vertices.Add(new Vector3(-half + x * step, 0f, -half + z * step));
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int a = z * (cells + 1) + x, b = a + cells + 1, c = b + 1, d = a + 1;
                // (b - a) × (c - a) points up.
                triangles.AddRange(new[] { a, b, c, a, c, d });
            }
        var mesh = go.AddComponent<MeshCollider>();
        mesh.Vertices = vertices.ToArray();
        mesh.Triangles = triangles.ToArray();
        mesh.Friction = friction;
        return go;
    }

    /// <summary>A static box of ground, top face at y = 0.</summary>
    public GameObject BoxGround(float size = 40f, float friction = 0.6f)
    {
        var go = new GameObject(Engine, "Ground");
        go.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        box.Friction = friction;
        return go;
    }

    public GameObject Box(string name, Vector3 position, float size = 1f, float mass = 1f, bool kinematic = false, bool gravity = true)
    {
        var go = new GameObject(Engine, name);
        go.Transform.Position = position;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.IsKinematic = kinematic;
        rb.UseGravity = gravity;
        go.AddComponent<BoxCollider>().Size = new Vector3(size);
        return go;
    }

    /// <summary>A 1000 kg cart with a frictionless deck 4 m wide, 1 m deep and <paramref name="length"/> long, resting at y 0.5.</summary>
    public GameObject Cart(float length)
    {
        var go = new GameObject(Engine, "Cart");
        go.Transform.Position = new Vector3(0f, 0.5f, 0f);
        go.AddComponent<Rigidbody>().Mass = 1000f;
        var deck = go.AddComponent<BoxCollider>();
        deck.Size = new Vector3(4f, 1f, length);
        deck.Friction = 0f;
        return go;
    }

    public GameObject Volume(string name, Vector3 position, Vector3 size)
    {
        var go = new GameObject(Engine, name);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return go;
    }

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++) Engine.RunFrame(Frame);
    }

    public void RunSeconds(float seconds) => Run((int)MathF.Round(seconds * 60f));
}
