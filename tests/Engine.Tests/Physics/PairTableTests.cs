using System.Numerics;
using CargoHaul.Engine.Core;
using CargoHaul.Engine.Physics;

namespace CargoHaul.Engine.Tests.Physics;

/// <summary>
/// The broad phase's table of overlapping pairs is kept small while few bodies are near each other: contacts must be
/// found through it exactly as before, through a crowd that makes the physics library grow it, and after it is small again.
/// </summary>
public sealed class PairTableTests
{
    [Fact]
    public void A_stack_rests_through_the_small_table_and_a_crowd_grows_it_and_leaves_it_small_again()
    {
        var f = new PhysicsFixture();
        f.BoxGround(size: 80f);
        var stack = new List<GameObject>();
        for (int i = 0; i < 3; i++) stack.Add(f.Box("Stack" + i, new Vector3(20f, 0.5f + i * 1.001f, 20f)));
        f.RunSeconds(1f);
        Assert.Equal(PairTable.SmallSlots, f.Physics.PairTableSize.Slots);
        AssertRests(stack);
        // Each pair once: one filed under the wrong slot would be filed again beside it as the boxes settle.
        Assert.InRange(f.Physics.PairTableSize.Pairs, 0, StackPairs);

        // Boxes a hair apart in a block: every neighbour overlaps, far more pairs than the small table holds.
        var crowd = new List<GameObject>();
        for (int x = 0; x < 7; x++)
            for (int z = 0; z < 7; z++)
                for (int y = 0; y < 4; y++)
                    crowd.Add(f.Box($"Crowd{x}{y}{z}", new Vector3(x * 1.01f - 10f, 0.5f + y * 1.01f, z * 1.01f - 10f)));
        f.Run(2);
        Assert.True(f.Physics.PairTableSize.Pairs > PairTable.SmallSlots / 2, $"only {f.Physics.PairTableSize.Pairs} pairs in the crowd");
        Assert.True(f.Physics.PairTableSize.Slots > PairTable.SmallSlots);
        f.RunSeconds(1f);
        foreach (var box in crowd) Assert.True(box.Transform.Position.Y > 0.45f, $"{box.Name} sank into the ground: {box.Transform.Position}");
        AssertRests(stack);

        foreach (var box in crowd) f.Engine.Destroy(box);
        f.Run(3);
        Assert.Equal(PairTable.SmallSlots, f.Physics.PairTableSize.Slots);
        f.RunSeconds(1f);
        AssertRests(stack);
        // None of the crowd's pairs stayed behind in the table: only the stack's can be left.
        Assert.InRange(f.Physics.PairTableSize.Pairs, 0, StackPairs);
    }

    // The ground and the bottom box, and each box and the one on it.
    private const int StackPairs = 3;

    private static void AssertRests(List<GameObject> stack)
    {
        for (int i = 0; i < stack.Count; i++)
        {
            var p = stack[i].Transform.Position;
            Assert.True(MathF.Abs(p.Y - (0.5f + i)) < 0.05f && MathF.Abs(p.X - 20f) < 0.05f, $"{stack[i].Name} moved off the stack: {p}");
        }
    }
}
