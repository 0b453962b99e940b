namespace CargoHaul.Game.Gameplay;

/// <summary>
/// Watches the player's truck in a stand's painted bay (the stand's own box) and tells the stand when the truck has
/// come to rest wholly inside it. A truck that rolls through, stops half in the bay or stands beside it is never
/// served; once served, the truck has to leave the bay before it counts again.
/// </summary>
internal sealed class StandBay
{
    /// <summary>Below this speed, m/s, the truck counts as stopped (the hold brake holds it below 1 m/s).</summary>
    public const float StopSpeed = 0.5f;

    /// <summary>How long the truck must stand still inside the bay before the stand starts, seconds of game time.</summary>
    public const float StopHold = 0.3f;

    /// <summary>How long a truck stands still partly outside the bay before the driver is told to pull in, seconds.</summary>
    public const float HintAfter = 1f;

    private GameObject? _truck;
    private bool _armed = true;
    private float _still;
    private float _stillOutside;
    private bool _hinted;
    private string? _tagLine, _tagLineFor;

    /// <summary>The stand's log line, "Tag This == " and its tag; made again only when the tag changes.</summary>
    public string TagLine(string tag)
    {
        if (!ReferenceEquals(tag, _tagLineFor))
        {
            _tagLineFor = tag;
            _tagLine = "Tag This == " + tag;
        }
        return _tagLine!;
    }

    /// <summary>Set on the one step at which the truck has stood still partly outside the bay for <see cref="HintAfter"/>.</summary>
    public bool StoppedHalfIn { get; private set; }

    /// <summary>On that step, which way the truck is out of the bay.</summary>
    public BayMiss Miss { get; private set; }

    /// <summary>The player's truck now in the bay's volume, if any.</summary>
    public GameObject? Truck => _truck is { IsDestroyed: false } t ? t : null;

    public void Entered(Collider other)
    {
        if (other.Tag != "Player" || other.GameObject == _truck) return;
        _truck = other.GameObject;
        _armed = true;
        _still = 0f;
    }

    public void Left(Collider other)
    {
        if (other.GameObject != _truck) return;
        _truck = null;
        _armed = true;
        _still = 0f;
    }

    /// <summary>
    /// One fixed step: returns the truck on the step it has rested inside the bay for <see cref="StopHold"/>, then
    /// nothing until it has left the bay.
    /// </summary>
    public GameObject? Step(GameObject stand, float dt)
    {
        StoppedHalfIn = false;
        var truck = Truck;
        if (truck == null || !_armed) return null;
        var body = truck.GetComponent<Rigidbody>();
        bool still = body == null || body.IsKinematic || body.Velocity.Length() < StopSpeed;
        if (!still)
        {
            _still = _stillOutside = 0f;
            _hinted = false;
            return null;
        }
        if (!RestsInside(stand, truck))
        {
            _still = 0f;
            _stillOutside += dt;
            if (_stillOutside >= HintAfter && !_hinted)
            {
                _hinted = true;
                StoppedHalfIn = true;
                Miss = HowOut(stand, truck);
            }
            return null;
        }
        _still += dt;
        if (_still < StopHold) return null;
        _armed = false;
        return truck;
    }

    /// <summary>
    /// Which way the truck's footprint is out of the stand's box: a corner past a line across the bay tells whether the
    /// back or the front sticks out (the camera behind a truck hides its own back end over the near line, so the
    /// driver needs telling), else a side is over a side line. A stand or truck without a box collider is never in.
    /// </summary>
    public static BayMiss HowOut(GameObject stand, GameObject truck)
    {
        var bay = stand.GetComponent<BoxCollider>();
        if (bay == null || !Footprint(truck, out var min, out var max)) return BayMiss.BackOut;
        var half = bay.Size * 0.5f;
        bool back = false, front = false, side = false;
        for (int i = 0; i < 4; i++)
        {
            var corner = new Vector3(i % 2 == 0 ? min.X : max.X, 0f, i < 2 ? min.Y : max.Y);
            var local = stand.Transform.InverseTransformPoint(truck.Transform.TransformPoint(corner)) - bay.Center;
            if (MathF.Abs(local.Z) > half.Z)
            {
                if (i < 2) back = true;
                else front = true;
            }
            else if (MathF.Abs(local.X) > half.X) side = true;
        }
        return back ? BayMiss.BackOut : front ? BayMiss.FrontOut : side ? BayMiss.Side : BayMiss.None;
    }

    /// <summary>
    /// True when every corner of the truck's footprint (the box round its own solid colliders, seen from above) lies in
    /// the stand's box. A stand or truck without a box collider never counts.
    /// </summary>
    public static bool RestsInside(GameObject stand, GameObject truck)
    {
        var bay = stand.GetComponent<BoxCollider>();
        if (bay == null || !Footprint(truck, out var min, out var max)) return false;
        var half = bay.Size * 0.5f;
        for (int i = 0; i < 4; i++)
        {
            var corner = new Vector3(i % 2 == 0 ? min.X : max.X, 0f, i < 2 ? min.Y : max.Y);
            var local = stand.Transform.InverseTransformPoint(truck.Transform.TransformPoint(corner)) - bay.Center;
            if (MathF.Abs(local.X) > half.X || MathF.Abs(local.Z) > half.Z) return false;
        }
        return true;
    }

    // The truck's extent on its own x (across) and z (along) axes, from the solid boxes on its root object.
    private static bool Footprint(GameObject truck, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        var comps = truck.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not BoxCollider { IsTrigger: false } c) continue;
            var lo = c.Center - c.Size * 0.5f;
            var hi = c.Center + c.Size * 0.5f;
            min = Vector2.Min(min, new Vector2(lo.X, lo.Z));
            max = Vector2.Max(max, new Vector2(hi.X, hi.Z));
        }
        return min.X <= max.X;
    }
}
