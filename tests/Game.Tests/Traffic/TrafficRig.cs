using CargoHaul.Kits.Waypoints;

namespace CargoHaul.Game.Tests.Traffic;

/// <summary>A bare engine with traffic vehicles on straight paths and volumes that can be moved about.</summary>
internal sealed class TrafficRig
{
    public readonly GameEngine Engine = new() { CatchBehaviourExceptions = false };

    /// <summary>A kinematic 2 × 1.5 × 4 m vehicle at <paramref name="at"/>, driving +x at 5 m/s, with two spinning wheels.</summary>
    public GameObject Vehicle(Vector3 at, string tag = "trafic", bool mover = true)
    {
        var go = new GameObject(Engine, "Vehicle") { Tag = tag };
        go.Transform.Position = at;
        go.AddComponent<Rigidbody>().IsKinematic = true;
        go.AddComponent<BoxCollider>().Size = new Vector3(4f, 1.5f, 2f);
        for (int i = 0; i < 2; i++) go.CreateChild("Wheel " + i, new Vector3(i * 2 - 1, 0, 0)).AddComponent<WheelRotation>();
        if (mover)
        {
            var m = go.AddComponent<PathMover>();
            m.Points = new List<Vector3> { at, at + new Vector3(200, 0, 0) };
            m.Speed = 5f;
            m.TurnAlongPath = false;
            m.End = PathEnd.Stop;
        }
        return go;
    }

    /// <summary>A trigger volume on a kinematic body, so that it can be moved away from what it holds.</summary>
    public GameObject Volume<T>(Vector3 at, float size, GameObject? parent = null, string tag = "Untagged") where T : Behaviour, new()
    {
        var go = parent == null ? new GameObject(Engine, typeof(T).Name) : parent.CreateChild(typeof(T).Name);
        go.Tag = tag;
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(size, 4f, size);
        go.AddComponent<Rigidbody>().IsKinematic = true;
        go.AddComponent<T>();
        return go;
    }

    public void Run(float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds * 60f); i++) Engine.RunFrame(1f / 60f);
    }

    /// <summary>Whether the vehicle drives: it moved over the last half second and its wheels are switched on.</summary>
    public bool Drives(GameObject vehicle)
    {
        var before = vehicle.Transform.Position;
        Run(0.5f);
        bool moved = Vector3.Distance(before, vehicle.Transform.Position) > 1f;
        var wheels = vehicle.GetComponentsInChildren<WheelRotation>();
        bool wheelsOn = wheels.TrueForAll(w => w.Enabled);
        bool wheelsOff = wheels.TrueForAll(w => !w.Enabled);
        Assert.True(moved ? wheelsOn : wheelsOff, $"moved {moved} but the wheels do not match");
        return moved;
    }
}
