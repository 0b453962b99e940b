namespace CargoHaul.Engine.Physics;

/// <summary>Two colliders, and the order-free key of the pair.</summary>
internal readonly record struct ColliderPair(Collider A, Collider B)
{
    public static long KeyOf(Collider a, Collider b)
    {
        int lo = Math.Min(a.Id, b.Id), hi = Math.Max(a.Id, b.Id);
        return ((long)lo << 32) | (uint)hi;
    }
}
