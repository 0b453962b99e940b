namespace CargoHaul.Game.Gameplay;

/// <summary>
/// On a cargo model: a load at rest on the bed rides with its truck as if fixed to it, and turns into loose pieces
/// the moment the driving could shift it. Resting pieces then cost the physics one joint each instead of contacts with
/// the bed and with each other, while a hard stop, a sharp swerve, a steep tilt or a jolt still throws the load about
/// exactly as loose pieces are thrown. Once loose, the load rides again only after it has stayed still on the bed for
/// a while in calm driving.
/// </summary>
public sealed class LoadRide : Behaviour
{
    /// <summary>
    /// Sideways over upward pull on the load, in the truck's frame, at which it is let go: well below the grip of
    /// the bed and the rails and the tipping point of the tallest stack, so the pieces are loose before any can move.
    /// </summary>
    public const float LetGoRatio = 0.3f;

    /// <summary>Below this share of the load's resting weight (a crest, a hop over a kerb) the load is let go, too.</summary>
    public const float LetGoWeight = 0.7f;

    /// <summary>
    /// Driving counts as calm enough to take the load up again below these. A load that stays still on the bed for
    /// <see cref="SettleSeconds"/> at such a pull has shown that it holds there; the gap to <see cref="LetGoRatio"/>
    /// keeps it from being taken up and let go again and again. A truck pulling away at full throttle pulls at about
    /// 0.25 for several seconds: the load shaken loose as the drive takes hold rides again during that pull.
    /// </summary>
    public const float CalmRatio = 0.27f;
    public const float CalmWeightMin = 0.85f;
    public const float CalmWeightMax = 1.15f;

    /// <summary>A piece is still on the bed while it moves slower than this against the bed, m/s and rad/s.</summary>
    public const float StillSpeed = 0.1f;
    public const float StillSpin = 0.2f;

    /// <summary>How long the load must stay still in calm driving before it rides again, seconds.</summary>
    public const float SettleSeconds = 0.5f;

    /// <summary>How far a piece may drop below where it was loaded and still count as on the bed, metres.</summary>
    private const float OnBedDrop = 0.3f;

    private Rigidbody? _truck;
    private Rigidbody[] _pieces = [];
    private Vector3[] _loadedAt = [];
    private bool _riding;
    private bool _hasLast;
    private Vector3 _lastVelocity;
    private Vector3 _lastSpin;
    private float _settled;

    /// <summary>True while the load rides with the truck; false while its pieces are loose.</summary>
    public bool Riding => _riding;

    protected override void OnEnable()
    {
        PrepareLoad();
        _truck = null;
        for (var p = GameObject.Parent; p != null && _truck == null; p = p.Parent) _truck = p.GetComponent<Rigidbody>();
        Reset();
    }

    /// <summary>
    /// Finds the load's pieces and where each sits in the layout, once: done while the level builds, the load's
    /// first showing (at the stand) makes nothing new.
    /// </summary>
    public void PrepareLoad()
    {
        if (_pieces.Length > 0) return;
        var pieces = new List<Rigidbody>();
        for (int i = 0; i < GameObject.ChildCount; i++)
            if (GameObject.GetChild(i).GetComponent<Rigidbody>() is { } rb) pieces.Add(rb);
        _pieces = pieces.ToArray();
        _loadedAt = new Vector3[_pieces.Length];
        for (int i = 0; i < _pieces.Length; i++) _loadedAt[i] = _pieces[i].Transform.LocalPosition;
    }

    protected override void OnDisable() => LetGo();

    protected override void FixedUpdate()
    {
        var truck = _truck;
        // A truck held at a stand is kinematic and still: a load settled on it rides as in calm driving, and the
        // gentle start when the truck is let go keeps it riding. Moved by code, it shows as a jolt and lets go.
        if (truck == null || truck.IsDestroyed)
        {
            LetGo();
            return;
        }
        float dt = Time.FixedDeltaTime;
        var velocity = truck.Velocity;
        var spin = truck.AngularVelocity;
        if (!_hasLast || !(dt > 0f))
        {
            _hasLast = true;
            _lastVelocity = velocity;
            _lastSpin = spin;
            return;
        }
        // What the last step did to the truck: the pull the bed had to give the load to take it along.
        var accel = (velocity - _lastVelocity) / dt;
        var spinAccel = (spin - _lastSpin) / dt;
        _lastVelocity = velocity;
        _lastSpin = spin;

        var centre = truck.WorldCenterOfMass;
        var up = Vector3.Transform(Vector3.UnitY, truck.Rotation);
        var gravity = Physics.Gravity;
        float rest = gravity.Length();
        float worstRatio = 0f, leastWeight = float.MaxValue, mostWeight = 0f;
        bool still = true;
        for (int i = 0; i < _pieces.Length; i++)
        {
            var piece = _pieces[i];
            if (!OnBed(i)) continue;
            var r = piece.WorldCenterOfMass - centre;
            var pull = accel + Vector3.Cross(spinAccel, r) + Vector3.Cross(spin, Vector3.Cross(spin, r)) - gravity;
            float normal = Vector3.Dot(pull, up);
            float side = (pull - up * normal).Length();
            float ratio = normal > 1e-3f ? side / normal : float.MaxValue;
            worstRatio = MathF.Max(worstRatio, ratio);
            leastWeight = MathF.Min(leastWeight, normal);
            mostWeight = MathF.Max(mostWeight, normal);
            if (!_riding && still)
            {
                var against = piece.Velocity - (velocity + Vector3.Cross(spin, r));
                var turn = piece.AngularVelocity - spin;
                still = against.LengthSquared() < StillSpeed * StillSpeed && turn.LengthSquared() < StillSpin * StillSpin;
            }
        }
        if (leastWeight == float.MaxValue) return;

        if (_riding)
        {
            if (worstRatio > LetGoRatio || leastWeight < LetGoWeight * rest) LetGo();
            return;
        }
        bool calm = worstRatio < CalmRatio && leastWeight > CalmWeightMin * rest && mostWeight < CalmWeightMax * rest;
        _settled = still && calm ? _settled + dt : 0f;
        if (_settled >= SettleSeconds) TakeUp(truck);
    }

    // A piece that came off the bed stays loose where it lies.
    private bool OnBed(int i)
    {
        var piece = _pieces[i];
        if (piece.IsDestroyed || !piece.GameObject.ActiveInHierarchy) return false;
        var at = piece.Transform.LocalPosition;
        var from = _loadedAt[i];
        return at.Y > from.Y - OnBedDrop && MathF.Abs(at.X - from.X) < 1f && MathF.Abs(at.Z - from.Z) < 2f;
    }

    private void TakeUp(Rigidbody truck)
    {
        for (int i = 0; i < _pieces.Length; i++)
            if (OnBed(i)) _pieces[i].RideOn(truck);
        _riding = true;
        _settled = 0f;
    }

    private void LetGo()
    {
        if (_riding)
            for (int i = 0; i < _pieces.Length; i++)
                if (!_pieces[i].IsDestroyed) _pieces[i].StopRiding();
        _riding = false;
        _settled = 0f;
    }

    private void Reset()
    {
        LetGo();
        _hasLast = false;
    }
}
