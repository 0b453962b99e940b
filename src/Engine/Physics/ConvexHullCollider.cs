using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CargoHaul.Engine.Physics;

/// <summary>
/// The convex hull of a point set in local space (points inside the hull are allowed). It needs at least four points
/// that do not all lie in one plane.
/// </summary>
public sealed class ConvexHullCollider : Collider
{
    private Vector3[] _points = Array.Empty<Vector3>();

    /// <summary>Points in metres, local space. Assign a new array (or assign the same one again) after changing it.</summary>
    public Vector3[] Points
    {
        get => _points;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _points = value;
            Changed();
        }
    }

    internal override string? Problem()
    {
        if (_points.Length < 4) return $"a convex hull needs at least 4 points, it has {_points.Length}";
        for (int i = 0; i < _points.Length; i++)
        {
            var p = _points[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return $"point {i} is not finite";
        }
        return HasVolume(_points) ? null : "the points of the convex hull lie in one plane";
    }

    internal override RigidBodyShape CreateConvexShape()
    {
        var points = new JVector[_points.Length];
        for (int i = 0; i < points.Length; i++) points[i] = _points[i];
        return new PointCloudShape(points);
    }

    private static bool HasVolume(Vector3[] p)
    {
        // Find a far pair, then the point farthest from their line, then anything off their plane.
        var a = p[0];
        int bi = 0;
        float best = 0f;
        for (int i = 1; i < p.Length; i++)
        {
            float d = Vector3.DistanceSquared(a, p[i]);
            if (d > best) { best = d; bi = i; }
        }
        if (best < 1e-12f) return false;
        var ab = p[bi] - a;
        var n = Vector3.Zero;
        best = 0f;
        for (int i = 1; i < p.Length; i++)
        {
            var c = Vector3.Cross(ab, p[i] - a);
            float d = c.LengthSquared();
            if (d > best) { best = d; n = c; }
        }
        if (best < 1e-12f) return false;
        n = Vector3.Normalize(n);
        float tolerance = 1e-5f * MathF.Max(1f, ab.Length());
        for (int i = 1; i < p.Length; i++)
            if (MathF.Abs(Vector3.Dot(n, p[i] - a)) > tolerance) return true;
        return false;
    }
}
