using CargoHaul.Game.Gameplay;
using CargoHaul.Game.Levels;
using CargoHaul.Kits.Waypoints;

namespace CargoHaul.Game.Scenes;

/// <summary>
/// Builds a level's traffic from its level file: one car, van or bus per traffic path, tagged "trafic", on a
/// kinematic body moved by a path mover, with spinning wheels. A looping path is driven round and round; an open
/// one there and back. A vehicle on a straight path also holds its heading and waits while the player's truck is
/// in the sensor volume around it; every vehicle stops while it is inside the truck's guard volume.
/// </summary>
public static class TrafficBuilder
{
    /// <summary>Tag of traffic vehicles.</summary>
    public const string TrafficTag = ForTrigger.TrafficTag;

    /// <summary>Largest gap between two points of a vehicle's path, metres: the path follows the road's height between the level file's points.</summary>
    public const float PointSpacing = 4f;

    /// <summary>A path whose heading never turns more than this, degrees, counts as straight.</summary>
    public const float StraightTolerance = 4f;

    /// <summary>How far the sensor of a straight-path vehicle reaches beyond its front and back, metres.</summary>
    public const float SensorReach = 3f;

    private readonly record struct Shape(float Length, float Width, float Height, float WheelRadius, int Axles, float CabinFrom, float CabinTo, float CabinHeight);

    private static readonly Shape[] Shapes =
    {
        new(4.2f, 1.8f, 0.75f, 0.33f, 2, -1.3f, 1.0f, 0.65f),   // car: low body, glass cabin in the middle
        new(5.0f, 2.0f, 1.05f, 0.36f, 2, -2.4f, 1.6f, 0.95f),   // van: tall box with the cab at the front
        new(11.0f, 2.5f, 1.3f, 0.5f, 3, -5.3f, 5.3f, 1.35f),    // bus: long box with a band of windows
    };

    private static readonly Color[] Paints =
    {
        Color.FromHex("#c8352e"), Color.FromHex("#2d66c4"), Color.FromHex("#e9e6dc"), Color.FromHex("#3b8f47"),
        Color.FromHex("#e2a31b"), Color.FromHex("#5b5f66"),
    };

    private static readonly Material Paint = new("Traffic", Color.White);
    private static readonly Dictionary<(TrafficKind, int), Mesh> BodyMeshes = new();
    private static readonly Dictionary<TrafficKind, Mesh> WheelMeshes = new();

    /// <summary>Builds every traffic vehicle of <paramref name="def"/> under a "Traffic" child of <paramref name="parent"/>.</summary>
    public static GameObject Build(GameObject parent, LevelDefinition def, RoadPath road)
    {
        var root = parent.CreateChild("Traffic");
        for (int i = 0; i < def.Traffic.Count; i++) BuildVehicle(root, def.Traffic[i], road, i);
        return root;
    }

    /// <summary>The path's points on the road surface, with extra points so that no gap exceeds <see cref="PointSpacing"/>.</summary>
    public static List<Vector3> RoadPoints(TrafficPath path, RoadPath road, float lift)
    {
        var flat = new List<Vector2>(path.Points);
        if (path.Loop) flat.Add(path.Points[0]);
        var points = new List<Vector3>();
        for (int i = 0; i < flat.Count; i++)
        {
            if (i > 0)
            {
                var a = flat[i - 1];
                var b = flat[i];
                int parts = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / PointSpacing));
                for (int k = 1; k < parts; k++) points.Add(OnRoad(Vector2.Lerp(a, b, k / (float)parts), road, lift));
            }
            if (!(path.Loop && i == flat.Count - 1)) points.Add(OnRoad(flat[i], road, lift));
        }
        return points;
    }

    /// <summary>Whether the path keeps one heading (within <see cref="StraightTolerance"/> degrees), there and back included.</summary>
    public static bool IsStraight(TrafficPath path)
    {
        if (path.Loop || path.Points.Count < 2) return false;
        var first = Vector2.Normalize(path.Points[1] - path.Points[0]);
        float cos = MathF.Cos(StraightTolerance * MathUtil.Deg2Rad);
        for (int i = 2; i < path.Points.Count; i++)
            if (Vector2.Dot(first, Vector2.Normalize(path.Points[i] - path.Points[i - 1])) < cos) return false;
        return true;
    }

    private static Vector3 OnRoad(Vector2 xz, RoadPath road, float lift)
    {
        float along = road.Project(xz, out _, out _);
        return new Vector3(xz.X, road.Evaluate(along).Position.Y + lift, xz.Y);
    }

    private static void BuildVehicle(GameObject parent, TrafficPath path, RoadPath road, int index)
    {
        var s = Shapes[(int)path.Kind];
        var points = RoadPoints(path, road, 0.02f);
        var go = parent.CreateChild($"{path.Kind} {index + 1}", points[0]);
        go.Tag = TrafficTag;

        var body = go.CreateChild("Body");
        var r = body.AddComponent<MeshRenderer>();
        r.Mesh = BodyMesh(path.Kind, index % Paints.Length, s);
        r.SharedMaterial = Paint;

        float axleSpan = s.Length - 2.2f * s.WheelRadius - 0.6f;
        for (int a = 0; a < s.Axles; a++)
        {
            float z = -axleSpan / 2f + axleSpan * a / (s.Axles - 1);
            for (int side = -1; side <= 1; side += 2)
            {
                var wheel = go.CreateChild($"Wheel {a * 2 + (side + 1) / 2}", new Vector3(side * (s.Width / 2f - 0.12f), s.WheelRadius, z));
                var wr = wheel.AddComponent<MeshRenderer>();
                wr.Mesh = WheelMesh(path.Kind, s);
                wr.SharedMaterial = Paint;
                wheel.AddComponent<WheelRotation>();
            }
        }

        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.Mass = 1500f * s.Length / 4.2f;
        var solid = go.AddComponent<BoxCollider>();
        float top = s.WheelRadius + s.Height + s.CabinHeight;
        solid.Size = new Vector3(s.Width, top - 0.3f, s.Length);
        solid.Center = new Vector3(0, 0.3f + (top - 0.3f) / 2f, 0);

        var mover = go.AddComponent<PathMover>();
        mover.Points = points;
        mover.Speed = path.Speed;
        mover.End = path.Loop ? PathEnd.Loop : PathEnd.PingPong;
        mover.TurnRate = 90f;

        if (IsStraight(path))
        {
            // A straight run keeps its heading (there and back it reverses), so it can watch for the truck
            // ahead and behind with one volume that reaches out at both ends.
            var sensor = go.CreateChild("Sensor");
            var box = sensor.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(s.Width, top, s.Length + 2f * SensorReach);
            box.Center = new Vector3(0, top / 2f, 0);
            go.AddComponent<traficcontroler>();
        }
    }

    private static Mesh BodyMesh(TrafficKind kind, int paint, Shape s)
    {
        lock (BodyMeshes)
        {
            if (BodyMeshes.TryGetValue((kind, paint), out var m)) return m;
            var colour = Paints[paint];
            var glass = new Color(0.15f, 0.2f, 0.27f);
            var trim = new Color(0.2f, 0.2f, 0.22f);
            float baseY = s.WheelRadius * 0.9f;
            float cabinLen = s.CabinTo - s.CabinFrom, cabinMid = (s.CabinTo + s.CabinFrom) / 2f;
            float roofY = baseY + s.Height + s.CabinHeight;
            var parts = new List<(Mesh, Matrix4x4, Color?)>
            {
                (MeshBuilder.Box(new Vector3(s.Width, s.Height, s.Length)), At(0, baseY + s.Height / 2f, 0), colour),
                (MeshBuilder.Box(new Vector3(s.Width - 0.12f, s.CabinHeight, cabinLen)), At(0, baseY + s.Height + s.CabinHeight / 2f, cabinMid), glass),
                (MeshBuilder.Box(new Vector3(s.Width - 0.06f, 0.08f, cabinLen + 0.04f)), At(0, roofY, cabinMid), colour),
                (MeshBuilder.Box(new Vector3(s.Width + 0.04f, 0.18f, s.Length + 0.04f)), At(0, baseY + 0.09f, 0), trim),
                (MeshBuilder.Box(new Vector3(s.Width * 0.8f, 0.14f, 0.04f)), At(0, baseY + s.Height * 0.55f, s.Length / 2f + 0.02f), new Color(1f, 0.95f, 0.75f)),
                (MeshBuilder.Box(new Vector3(s.Width * 0.8f, 0.12f, 0.04f)), At(0, baseY + s.Height * 0.6f, -s.Length / 2f - 0.02f), new Color(0.75f, 0.08f, 0.06f)),
            };
            if (kind != TrafficKind.Car)
                // Vans and the bus are boxes up to the roof behind the glass.
                parts.Add((MeshBuilder.Box(new Vector3(s.Width, s.CabinHeight, s.Length - cabinLen)), At(0, baseY + s.Height + s.CabinHeight / 2f, s.CabinFrom - (s.Length - cabinLen) / 2f), colour));
            m = MeshBuilder.Combine(parts, $"Traffic {kind} {paint}");
            BodyMeshes[(kind, paint)] = m;
            return m;
        }
    }

    private static Mesh WheelMesh(TrafficKind kind, Shape s)
    {
        lock (WheelMeshes)
        {
            if (WheelMeshes.TryGetValue(kind, out var m)) return m;
            m = MeshBuilder.Combine(new (Mesh, Matrix4x4, Color?)[]
            {
                (MeshBuilder.Cylinder(s.WheelRadius, 0.24f, 14, MeshAxis.X), Matrix4x4.Identity, new Color(0.09f, 0.09f, 0.1f)),
                (MeshBuilder.Cylinder(s.WheelRadius * 0.55f, 0.26f, 10, MeshAxis.X), Matrix4x4.Identity, new Color(0.7f, 0.71f, 0.74f)),
                (MeshBuilder.Box(new Vector3(0.28f, s.WheelRadius * 0.22f, s.WheelRadius * 1.05f)), Matrix4x4.Identity, new Color(0.45f, 0.46f, 0.5f)),
            }, $"Traffic wheel {kind}");
            WheelMeshes[kind] = m;
            return m;
        }
    }

    private static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);
}
