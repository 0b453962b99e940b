using CargoHaul.Game.Gameplay;
using CargoHaul.Kits.Vehicles;
using CargoHaul.Game.Levels;

namespace CargoHaul.Game.Scenes;

/// <summary>
/// The five truck templates: body and wheels from <see cref="TruckModels"/>, the cargo holder as child 0 with
/// the seven cargo models, a rigid body with the vehicle kit's controller, its wheel pictures and engine sound, and the
/// truck's own hazard behaviour.
/// </summary>
public static class TruckFactory
{
    /// <summary>Friction of the load bed and rails: grippy enough that careful driving keeps the load.</summary>
    public const float BedFriction = 0.9f;
    public const float CargoFriction = 0.8f;

    private const float SuspensionTravel = 0.5f;

    /// <summary>How far each spring is compressed by the truck's own weight, metres.</summary>
    private static float RestSag(TruckDesign s, float springStiffness) => s.Mass * 9.81f / TruckModels.WheelPositions(s).Count / springStiffness;

    // The paint pictures never change; the materials are each engine's, because the store's colour repaints truck 0.
    private static readonly Lazy<Texture2D[]> Paints = new(() =>
        TruckDesign.All.Select((s, i) => TruckModels.PaintTexture("Paint" + i, s.Paint)).ToArray());

    private static readonly EngineLocal<IReadOnlyList<Material>?> BodyMaterials = new();

    /// <summary>The body material of each truck on the current engine (shared by the template's copies): the colour texture × white.</summary>
    public static IReadOnlyList<Material> Bodies => BodyMaterials.Value ??=
        Paints.Value.Select((t, i) => new Material("TruckBody" + i, Color.White, t)).ToList();

    public static List<Template> Templates() =>
        Enumerable.Range(0, TruckDesign.All.Length).Select(i => new Template(TruckDesign.All[i].Name, root => Build(root, i))).ToList();

    public static void Build(GameObject root, int index)
    {
        var s = TruckDesign.All[index];
        root.Tag = "Player";
        BuildCargoHolder(root, s);
        TruckModels.BuildBody(root, index, s, Bodies[index]);

        var body = root.AddComponent<Rigidbody>();
        body.Mass = s.Mass;
        body.NeverSleep = true;
        body.AngularDrag = 0.3f;
        AddColliders(root, s);

        var controller = root.AddComponent<TruckController>();
        body.Drag = controller.DrivingDrag;
        controller.CenterOfMass = new Vector3(0, s.WheelRadius + 0.25f, 0.3f);
        controller.PowerScale = s.EnginePower * s.Mass / 8000f;
        controller.BrakeForce *= s.Mass / 8000f;
        var wheels = TruckModels.WheelPositions(s);
        float frontZ = wheels.Max(w => w.Z);
        for (int i = 0; i < wheels.Count; i++)
        {
            var p = wheels[i];
            bool front = p.Z == frontZ;
            var visual = TruckModels.BuildWheel(root, "Wheel" + i, p, s, index);
            controller.Wheels.Add(new TruckWheel
            {
                // Mounted at the top of the suspension: at rest the wheel then sits where the model draws it.
                LocalPosition = p + new Vector3(0, SuspensionTravel - RestSag(s, controller.SpringStiffness), 0),
                Radius = s.WheelRadius,
                SuspensionRestLength = SuspensionTravel,
                Steered = front,
                Driven = !front,
                Visual = visual,
                MirrorVisual = p.X > 0,
            });
        }
        controller.ReserveStepBuffers();
        root.AddComponent<TruckWheelVisuals>();
        root.AddComponent<TruckEngineSound>();
        var eye = root.AddComponent<ChaseCameraEye>();
        eye.CabEyePoint = TruckModels.CabEye(s);
        eye.Length = s.Length;
        eye.Height = s.CabHeight;
        root.AddComponent<waterScript>();
        root.AddComponent<EngineButtonHook>();
        if (index == 0)
        {
            // Truck 0 is the one the store paints.
            var paint = root.AddComponent<changematerial>();
            paint.bodymaterial = Bodies[0];
            paint.bodytextures = new List<Texture2D>(TruckPaints.Textures);
        }
        AddTrafficGuard(root, s);
    }

    /// <summary>Margin of the traffic guard around the truck's body, metres.</summary>
    public const float GuardMargin = 0.7f;

    /// <summary>
    /// The volume around the truck that traffic yields to: tagged "collider" for the vehicles' own sensors, and a
    /// stop volume for every vehicle that drives into it. It is a body of its own, so the level's volumes still see
    /// the truck itself, tagged "Player", when it drives in.
    /// </summary>
    private static void AddTrafficGuard(GameObject root, TruckDesign s)
    {
        var guard = root.CreateChild("TrafficGuard");
        guard.Tag = traficcontroler.ColliderTag;
        var box = guard.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // Only traffic reacts to the guard: cargo and road need no overlap tests every step.
        box.TriggerTags = [ForTrigger.TrafficTag, ForTrigger.StopZTag];
        box.Size = new Vector3(s.Width + 2f * GuardMargin, s.CabHeight, s.Length + 2f * GuardMargin);
        box.Center = new Vector3(0, s.CabHeight / 2f, 0);
        guard.AddComponent<Rigidbody>().IsKinematic = true;
        guard.AddComponent<ForTrigger>();
    }

    private static void AddColliders(GameObject root, TruckDesign s)
    {
        var (bedRear, bedFront) = s.Bed;
        float bedLen = bedFront - bedRear, bedMid = (bedFront + bedRear) / 2f, top = s.BedHeight;
        // Chassis and bed as one slab whose top is the load floor.
        Box(root, new Vector3(s.Width, 0.6f, s.Length - 0.2f), new Vector3(0, top - 0.3f, 0), BedFriction);
        // Cab.
        float cabH = s.CabHeight - top;
        Box(root, new Vector3(s.Width, cabH, s.CabLength), new Vector3(0, top + cabH / 2, s.HalfLength - s.CabLength / 2), 0.5f);
        // Low side rails and the tailboard keep a careful load on; the headboard stops it sliding into the cab.
        Box(root, new Vector3(0.1f, 0.34f, bedLen), new Vector3(-s.Width / 2 + 0.05f, top + 0.17f, bedMid), BedFriction);
        Box(root, new Vector3(0.1f, 0.34f, bedLen), new Vector3(s.Width / 2 - 0.05f, top + 0.17f, bedMid), BedFriction);
        Box(root, new Vector3(s.Width, 0.32f, 0.1f), new Vector3(0, top + 0.16f, bedRear + 0.05f), BedFriction);
        Box(root, new Vector3(s.Width, 1.3f, 0.14f), new Vector3(0, top + 0.65f, bedFront + 0.07f), BedFriction);
    }

    private static void Box(GameObject go, Vector3 size, Vector3 center, float friction)
    {
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        c.Center = center;
        c.Friction = friction;
    }

    private static void BuildCargoHolder(GameObject root, TruckDesign s)
    {
        var holder = root.CreateChild("CargoHolder");
        var (bedRear, bedFront) = s.Bed;
        float bedLen = bedFront - bedRear, bedMid = (bedFront + bedRear) / 2f;
        float innerWidth = s.Width - 0.3f;
        for (int kind = 0; kind < LevelCargo.All.Count; kind++)
        {
            var model = holder.CreateChild(LevelCargo.All[kind], new Vector3(0, s.BedHeight + 0.01f, bedMid));
            model.SetActive(false);
            var pieces = CargoModels.Layout(kind, innerWidth, bedLen);
            for (int i = 0; i < pieces.Count; i++)
            {
                var p = pieces[i];
                var piece = model.CreateChild($"{LevelCargo.All[kind]} {i + 1}", p.LocalPosition);
                piece.Transform.LocalRotation = p.LocalRotation;
                var r = piece.AddComponent<MeshRenderer>();
                r.Mesh = p.Mesh;
                r.SharedMaterial = p.Material;
                var c = piece.AddComponent<BoxCollider>();
                c.Size = p.Size * 0.98f;
                c.Friction = CargoFriction;
                var rb = piece.AddComponent<Rigidbody>();
                rb.Mass = p.Mass;
                rb.AngularDrag = 0.5f;
                piece.AddComponent<CargoScript>();
            }
            model.AddComponent<LoadRide>();
        }
    }
}
