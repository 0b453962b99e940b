using System.Numerics;
using CargoHaul.Engine.Core;
using CargoHaul.Engine.Input;
using CargoHaul.Engine.Physics;
using CargoHaul.Engine.Rendering;

namespace CargoHaul.Kits.Vehicles;

/// <summary>
/// Follows the current truck (<see cref="TruckController.Current"/>, looked up every frame so it follows a respawned
/// truck) from behind and above, pulling back and widening the view as the speed rises; a longer or taller truck is
/// followed from farther back and higher up. The camera control (C) goes from the third-person view to the cab view
/// and to a free orbit the player turns, then back (the eye point comes from the truck's <see cref="ChaseCameraEye"/>, if it has one). In
/// the third-person view the camera keeps above the ground and comes in front of anything solid between it and the
/// truck (trees, buildings, a hillside), so it is never inside scenery, also where it halts (while anyone sees the frames). While
/// <see cref="HaltWhen"/> answers true the camera does nothing but, in the third-person view, keep turning to look at
/// the last truck it followed (if that still exists).
/// </summary>
public sealed class ChaseCamera : Behaviour
{
    private Camera? _camera;
    private TruckController? _target;
    private bool _placed;
    private Vector3 _smoothedHeading = Vector3.UnitZ;
    private float _extraDistance;
    private Vector3 _lastTargetPosition;
    private Terrain? _terrain;
    private float _terrainSearchIn;

    /// <summary>The view; third-person by default.</summary>
    public ChaseCameraMode Mode { get; set; } = ChaseCameraMode.ThirdPerson;

    /// <summary>The game's halt condition (for example "the level is over"); null never halts.</summary>
    public Func<bool>? HaltWhen { get; set; }

    /// <summary>Distance behind the truck at a standstill, metres.</summary>
    public float Distance { get; set; } = 11f;

    /// <summary>Height above the truck's origin, metres.</summary>
    public float Height { get; set; } = 4.2f;

    /// <summary>Height above the truck's origin the camera looks at, metres.</summary>
    public float LookHeight { get; set; } = 1.8f;

    /// <summary>Extra distance per m/s of speed, metres, up to <see cref="MaxExtraDistance"/>.</summary>
    public float DistancePerSpeed { get; set; } = 0.15f;

    /// <summary>The truck length <see cref="Distance"/> is set for, metres.</summary>
    public float ReferenceLength { get; set; } = 9f;

    /// <summary>The truck height <see cref="Height"/> is set for, metres.</summary>
    public float ReferenceHeight { get; set; } = 3.2f;

    /// <summary>Degrees per second the orbit turns at full stick.</summary>
    public float OrbitSpeed { get; set; } = 120f;

    /// <summary>The orbit's angle round the truck from straight behind, degrees (right positive).</summary>
    public float OrbitYaw { get; set; }

    /// <summary>The orbit's angle above the truck, degrees, 5 to 80.</summary>
    public float OrbitPitch { get; set; } = 20f;

    /// <summary>The orbit's distance from the truck, metres.</summary>
    public float OrbitDistance { get; set; } = 13f;

    /// <summary>Most extra distance at speed, metres.</summary>
    public float MaxExtraDistance { get; set; } = 4f;

    /// <summary>Field of view at a standstill, degrees.</summary>
    public float BaseFieldOfView { get; set; } = 60f;

    /// <summary>Extra field of view per m/s, degrees, up to <see cref="MaxFieldOfView"/>.</summary>
    public float FieldOfViewPerSpeed { get; set; } = 0.5f;

    /// <summary>Widest field of view, degrees.</summary>
    public float MaxFieldOfView { get; set; } = 72f;

    /// <summary>How quickly the camera closes on its place behind the truck, per second.</summary>
    public float FollowSharpness { get; set; } = 5f;

    /// <summary>How quickly the camera turns to its target, per second.</summary>
    public float LookSharpness { get; set; } = 10f;

    /// <summary>How quickly the camera swings round behind a turning truck, per second.</summary>
    public float HeadingSharpness { get; set; } = 3f;

    /// <summary>The driver's eye point in the truck's local space for the cab view, metres.</summary>
    public Vector3 CabEyePoint { get; set; } = new(-0.5f, 2.6f, 2.9f);

    /// <summary>Least height of the third-person camera above the ground under it, metres.</summary>
    public float GroundClearance { get; set; } = 1.2f;

    /// <summary>Gap the third-person camera keeps in front of an obstacle between it and the truck, metres.</summary>
    public float ObstacleMargin { get; set; } = 0.6f;

    /// <summary>Height above the look point from which the camera checks its line to the truck, metres (above a load).</summary>
    public float CastLift { get; set; } = 1.2f;

    /// <summary>Closest the third-person camera comes to the truck's look point when pulled in, metres.</summary>
    public float MinDistance { get; set; } = 3f;

    /// <summary>A truck that moves farther than this in one frame (a rescue, a teleport) is cut to, not flown after, metres.</summary>
    public float CutDistance { get; set; } = 20f;

    /// <summary>
    /// Spheres (centre x, y, z and radius, metres) that the third-person camera keeps out of although nothing solid is
    /// there, such as tree crowns; the camera comes in front of the first one on its line to the truck. None: no such.
    /// </summary>
    public IReadOnlyList<Vector4>? SoftObstacles { get; set; }

    /// <summary>The truck the camera followed last.</summary>
    public TruckController? Target => _target;

    /// <summary>The halt condition answered true this frame.</summary>
    public bool IsHalted { get; private set; }

    protected override void Awake() => _camera = GetComponent<Camera>();

    protected override void Update()
    {
        if (IsHalted) return;
        if (DriveBindings.Down(Input, DriveAction.Camera))
        {
            Mode = Mode switch
            {
                ChaseCameraMode.ThirdPerson => ChaseCameraMode.Cab,
                ChaseCameraMode.Cab => ChaseCameraMode.Orbit,
                _ => ChaseCameraMode.ThirdPerson,
            };
            if (Mode == ChaseCameraMode.Orbit) OrbitYaw = 0f;
        }
        if (Mode == ChaseCameraMode.Orbit) TurnOrbit(Time.UnscaledDeltaTime);
    }

    private void TurnOrbit(float dt)
    {
        var input = Input;
        float yaw = 0f, pitch = 0f;
        if (input.GamepadConnected)
        {
            yaw += input.GetGamepadAxis(GamepadAxis.RightX) * OrbitSpeed * dt;
            pitch -= input.GetGamepadAxis(GamepadAxis.RightY) * OrbitSpeed * dt;
        }
        // The right mouse button drags the view; the left one stays for the on-screen controls.
        if (input.GetMouseButton(1))
        {
            yaw += input.GetAxis("Mouse X") * 3f;
            pitch -= input.GetAxis("Mouse Y") * 3f;
        }
        OrbitYaw = MathUtil.Wrap360(OrbitYaw + yaw + 180f) - 180f;
        OrbitPitch = Math.Clamp(OrbitPitch + pitch, 5f, 80f);
        // Wheel up comes closer.
        OrbitDistance = Math.Clamp(OrbitDistance * (1f - input.ScrollWheel * 0.1f), MinDistance + 2f, 40f);
    }

    protected override void LateUpdate()
    {
        // Only a viewer needs the camera to follow; nothing the game plays by reads where it is.
        if (Engine.Render.Unseen) return;
        float dt = Time.DeltaTime;
        IsHalted = HaltWhen != null && HaltWhen();
        if (IsHalted)
        {
            var last = _target;
            if (Mode == ChaseCameraMode.ThirdPerson && last is { IsDestroyed: false } && !last.GameObject.IsDestroyed)
                TurnToward(last.Transform.Position + Vector3.UnitY * LookHeight, dt);
            return;
        }

        var truck = TruckController.Current;
        if (truck == null) return;
        var t = truck.Transform;
        var pos = t.Position;
        if (truck != _target || Vector3.DistanceSquared(pos, _lastTargetPosition) > CutDistance * CutDistance)
        {
            // A new truck (a respawn) or one set down elsewhere: cut to it rather than fly across the map.
            _target = truck;
            _placed = false;
        }
        _lastTargetPosition = pos;
        var forward = t.Forward;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : _smoothedHeading;
        float speed = truck.Speed;

        if (!_placed)
        {
            _smoothedHeading = flat;
            _extraDistance = MathF.Min(MaxExtraDistance, speed * DistancePerSpeed);
        }
        else
        {
            var blended = Vector3.Lerp(_smoothedHeading, flat, 1f - MathF.Exp(-HeadingSharpness * dt));
            _smoothedHeading = blended.LengthSquared() > 1e-6f ? Vector3.Normalize(blended) : flat;
            _extraDistance += (MathF.Min(MaxExtraDistance, speed * DistancePerSpeed) - _extraDistance) * (1f - MathF.Exp(-2f * dt));
        }

        if (_camera != null)
            _camera.FieldOfView = MathF.Min(MaxFieldOfView, BaseFieldOfView + FieldOfViewPerSpeed * speed);

        var seat = truck.GameObject.GetComponent<ChaseCameraEye>();
        if (Mode == ChaseCameraMode.Cab)
        {
            var eye = seat != null ? seat.CabEyePoint : CabEyePoint;
            Transform.Position = t.TransformPoint(eye);
            Transform.Rotation = t.Rotation;
            _placed = true;
            return;
        }

        // A bigger truck is seen from farther back and higher up.
        float lengthScale = seat is { Length: > 0f } ? Math.Clamp(seat.Length / MathF.Max(ReferenceLength, 1f), 0.7f, 1.6f) : 1f;
        float heightScale = seat is { Height: > 0f } ? Math.Clamp(seat.Height / MathF.Max(ReferenceHeight, 1f), 0.7f, 1.6f) : 1f;
        var look = pos + Vector3.UnitY * LookHeight * heightScale;
        Vector3 desired;
        if (Mode == ChaseCameraMode.Orbit)
        {
            var around = Quaternion.CreateFromAxisAngle(Vector3.UnitY, OrbitYaw * MathUtil.Deg2Rad);
            var back = Vector3.Transform(-_smoothedHeading, around);
            float p = OrbitPitch * MathUtil.Deg2Rad;
            desired = look + (back * MathF.Cos(p) + Vector3.UnitY * MathF.Sin(p)) * OrbitDistance * lengthScale;
        }
        else desired = pos - _smoothedHeading * (Distance * lengthScale + _extraDistance) + Vector3.UnitY * Height * heightScale;
        if (!_placed)
        {
            var first = KeepClear(look, desired, truck.Body);
            Transform.Position = first;
            Transform.Rotation = MathUtil.LookRotation(look - first, Vector3.UnitY);
            _placed = true;
            return;
        }
        Transform.Position = KeepClear(look, Vector3.Lerp(Transform.Position, desired, 1f - MathF.Exp(-FollowSharpness * dt)), truck.Body);
        TurnToward(look, dt);
    }

    /// <summary>
    /// The camera point <paramref name="wanted"/> moved so that it sees the truck: above the ground under it, and in
    /// front of the first still, solid thing on the line to it from just above the truck (bodies that move, such as
    /// the load or traffic, do not count).
    /// </summary>
    private Vector3 KeepClear(Vector3 look, Vector3 wanted, Rigidbody? truckBody)
    {
        var point = wanted;
        var terrain = FindTerrain();
        if (terrain != null)
        {
            float floor = GroundUnder(terrain, point) + GroundClearance;
            if (point.Y < floor) point.Y = floor;
        }

        // Nobody looks through it: what could hide the truck does not matter.
        if (Engine.Render.Unseen) return point;

        // Cast from above the load, so the load itself hides nothing.
        var origin = look + Vector3.UnitY * CastLift;
        var to = point - origin;
        float full = to.Length();
        if (full < 1e-3f) return point;
        var dir = to / full;
        float travelled = 0f, limit = full;
        bool blocked = false;
        // A few hops past bodies that move (cargo, traffic): only still scenery and ground count.
        for (int hop = 0; hop < 4 && travelled < full; hop++)
        {
            if (!Physics.SphereCast(origin + dir * travelled, 0.25f, dir, full - travelled, out var hit, truckBody)) break;
            if (hit.Rigidbody != null)
            {
                travelled += hit.Distance + 0.3f;
                continue;
            }
            limit = travelled + hit.Distance;
            blocked = true;
            break;
        }
        float soft = FirstSoftObstacle(origin, dir, limit);
        if (soft < limit)
        {
            limit = soft;
            blocked = true;
        }
        if (!blocked) return point;
        return origin + dir * MathF.Max(MathF.Min(MinDistance, full), limit - ObstacleMargin);
    }

    /// <summary>Metres around the camera point whose ground it keeps clear of, so a steep bank beside it stays outside the view.</summary>
    public const float BankReach = 1f;

    // The highest ground under the point and a short reach around it: beside a hill face the ground under the
    // point alone lets the slope come within the near plane.
    private static float GroundUnder(Terrain terrain, Vector3 point)
    {
        float h = terrain.SampleHeight(point);
        h = MathF.Max(h, terrain.SampleHeight(point + new Vector3(BankReach, 0f, 0f)));
        h = MathF.Max(h, terrain.SampleHeight(point - new Vector3(BankReach, 0f, 0f)));
        h = MathF.Max(h, terrain.SampleHeight(point + new Vector3(0f, 0f, BankReach)));
        return MathF.Max(h, terrain.SampleHeight(point - new Vector3(0f, 0f, BankReach)));
    }

    // Distance along the line to where it first enters a soft obstacle, or the line's length. A sphere that holds
    // the line's start (the truck under a tree) is ignored.
    private float FirstSoftObstacle(Vector3 origin, Vector3 dir, float length)
    {
        var list = SoftObstacles;
        if (list == null) return length;
        float best = length;
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            var m = origin - new Vector3(o.X, o.Y, o.Z);
            float r2 = o.W * o.W;
            float c = m.LengthSquared() - r2;
            if (c <= 0f) continue;
            float b = Vector3.Dot(m, dir);
            if (b > 0f) continue;
            float disc = b * b - c;
            if (disc < 0f) continue;
            float t = -b - MathF.Sqrt(disc);
            if (t < best) best = t;
        }
        return best;
    }

    private Terrain? FindTerrain()
    {
        if (_terrain is { IsDestroyed: false } t && t.GameObject.ActiveInHierarchy) return t;
        _terrain = null;
        _terrainSearchIn -= Time.UnscaledDeltaTime;
        if (_terrainSearchIn > 0f) return null;
        // Looked up again only now and then: the search walks the scene.
        _terrainSearchIn = 1f;
        _terrain = Engine.FindObjectOfType<Terrain>();
        return _terrain;
    }

    private void TurnToward(Vector3 point, float dt)
    {
        var to = point - Transform.Position;
        if (to.LengthSquared() < 1e-6f) return;
        var want = MathUtil.LookRotation(to, Vector3.UnitY);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, want, 1f - MathF.Exp(-LookSharpness * dt));
    }
}
