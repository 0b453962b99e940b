namespace CargoHaul.Engine.Rendering;

/// <summary>Signed distances to simple 2D shapes (negative inside), for pictures drawn in code such as icons.</summary>
public static class ShapeDistance
{
    /// <summary>Distance from <paramref name="p"/> to the line segment from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a;
        var ba = b - a;
        float len = ba.LengthSquared();
        float h = len > 0f ? Math.Clamp(Vector2.Dot(pa, ba) / len, 0f, 1f) : 0f;
        return (pa - ba * h).Length();
    }

    /// <summary>Signed distance to a box centred on the origin with half extents <paramref name="half"/> and corners rounded by <paramref name="r"/>.</summary>
    public static float RoundedBox(Vector2 p, Vector2 half, float r)
    {
        var q = Vector2.Abs(p) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }
}
