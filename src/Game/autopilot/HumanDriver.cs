using CargoHaul.Game.Levels;
using CargoHaul.Kits.Vehicles;

namespace CargoHaul.Game.Autopilot;

/// <summary>
/// Drives a level as a careful person at the keyboard would: only the on/off driving keys (eased by the truck's
/// keyboard handling like real keys), acting on what it saw <see cref="ReactionSeconds"/> ago, changing at most one
/// key every <see cref="KeyIntervalSeconds"/>, seeing <see cref="ViewMeters"/> of road ahead, and keeping under a
/// cautious top speed for the cargo on board. A less careful player (slower to react, braver in bends, slower on
/// the straights) is the same driver made with other limits.
/// </summary>
public sealed class HumanDriver
{
    /// <summary>How old the picture of the road is that a careful driver acts on, seconds.</summary>
    public const float ReactionSeconds = 0.25f;

    /// <summary>Shortest time between two key changes of a careful driver, seconds.</summary>
    public const float KeyIntervalSeconds = 0.1f;

    /// <summary>How far ahead along the road the driver sees bends and stops, metres.</summary>
    public const float ViewMeters = 60f;

    /// <summary>Sideways acceleration a careful driver allows in bends, m/s².</summary>
    public const float LateralLimit = 2f;

    /// <summary>Speed when rolling into a stand bay or the finish, m/s.</summary>
    public const float ApproachSpeed = 3f;

    /// <summary>Gap kept to a vehicle ahead going the same way, metres between centres.</summary>
    public const float FollowGap = 22f;

    /// <summary>How far past a stop the truck may come to rest before the driver backs up to it, metres.</summary>
    public const float OvershootMeters = 1.5f;

    /// <summary>Overshoots up to this far are backed up; the stand's bay lies well inside it, metres.</summary>
    public const float BackUpMeters = 12f;

    /// <summary>Speed when backing up to a stop the truck rolled past, m/s.</summary>
    public const float BackUpSpeed = 1.5f;

    /// <summary>The slowest reaction the driver's memory of the road holds, seconds.</summary>
    public const float MaxReactionSeconds = 1f;

    // Enough pictures for the slowest reaction at a fast display's frame rate.
    private const int History = 256;
    private const string TrafficTag = "trafic";

    private readonly float _reaction, _keyInterval, _lateral;
    private readonly float? _topSpeed;
    private readonly List<Seen> _traffic = new(8);
    private readonly List<GameObject> _found = new(8);
    private readonly RouteTracker _route = new();
    private float _trafficRefresh;

    private readonly Snapshot[] _seen = new Snapshot[History];
    private int _seenCount, _seenHead;
    private DriveKeys _keys;
    private float _sinceChange = 1f;
    private float _clock;
    private float _stuckTime, _reverseTime;

    /// <param name="reactionSeconds">How old the picture is that the driver acts on, 0 to <see cref="MaxReactionSeconds"/>.</param>
    /// <param name="keyIntervalSeconds">Shortest time between two key changes.</param>
    /// <param name="lateralLimit">Sideways acceleration allowed in bends, m/s².</param>
    /// <param name="topSpeed">Speed never exceeded, m/s; without it the cargo's <see cref="CautiousTopSpeed"/>.</param>
    public HumanDriver(float reactionSeconds = ReactionSeconds, float keyIntervalSeconds = KeyIntervalSeconds, float lateralLimit = LateralLimit, float? topSpeed = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(reactionSeconds);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(reactionSeconds, MaxReactionSeconds);
        ArgumentOutOfRangeException.ThrowIfNegative(keyIntervalSeconds);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(lateralLimit);
        if (topSpeed is { } top) ArgumentOutOfRangeException.ThrowIfNegativeOrZero(top, nameof(topSpeed));
        _reaction = reactionSeconds;
        _keyInterval = keyIntervalSeconds;
        _lateral = lateralLimit;
        _topSpeed = topSpeed;
    }

    /// <summary>Key changes made so far (each press or release counts one).</summary>
    public int KeyChanges { get; private set; }

    /// <summary>The keys the driver holds now.</summary>
    public DriveKeys Keys => _keys;

    /// <summary>A top speed a careful driver keeps to with this cargo on board, m/s: round loads roll, heavy ones shift.</summary>
    public static float CautiousTopSpeed(string? cargo) => cargo switch
    {
        "wood" or "crate" => 14f,
        "cement" or "block" => 13f,
        "drum" or "barrel" or "wheel" => 12f,
        _ => 15f,
    };

    /// <summary>One frame: look (with the delay), decide, and change at most one key.</summary>
    public void Drive(GameEngine engine, TruckController truck, LevelDefinition def, RoadPath path, float targetAlong, bool loaded, float dt)
    {
        WatchTraffic(engine, dt);
        _clock += dt;
        _sinceChange += dt;
        var pos = truck.Transform.Position;
        Remember(new Snapshot(_clock, pos, truck.Transform.Rotation, truck.ForwardSpeed));
        var seen = Recall(_clock - _reaction);

        float along = _route.Locate(path, new Vector2(seen.Position.X, seen.Position.Z));
        float toStop = targetAlong - along;
        float v = seen.Speed;

        // Steering: aim at a point of the right-hand lane ahead (the centre near a stop), then hold the key towards it
        // until the wheel is there.
        float look = Math.Clamp(8f + MathF.Abs(v) * 1.0f, 8f, 26f);
        float lane = Math.Clamp(path.RoadWidth * 0.25f - 0.6f, 0f, 1.6f) * Math.Clamp((toStop - 25f) / 30f, 0f, 1f);
        var ahead = path.Evaluate(MathF.Min(along + look, path.Length));
        var aim = ahead.Position + ahead.Right * lane;
        var toAim = Vector3.Transform(aim - seen.Position, Quaternion.Inverse(seen.Rotation));
        float angle = MathF.Atan2(toAim.X, MathF.Max(toAim.Z, 0.1f)) * MathUtil.Rad2Deg;
        float lockAngle = truck.MaxSteerAngle / (1f + truck.SteerSpeedSensitivity * MathF.Abs(v));
        float wanted = angle / MathF.Max(lockAngle, 1f);
        // A person feels how far the held key now turns the wheel (more once held past a tap) and keys to that.
        float factor = KeyboardDriving.HeldFactor(v, VehicleSettings.speedSensitivity, truck.KeyboardHoldEase);
        float wheel = Math.Clamp(wanted / MathF.Max(factor, 0.05f), -1f, 1f);
        float held = truck.KeyboardSteer;

        // Speed: the cargo's cautious pace, the bends in view, then the stop in view.
        string? cargo = loaded ? def.LoadingStand.Cargo : null;
        float want = MathF.Min(_topSpeed ?? CautiousTopSpeed(cargo), path.BendSpeed(along, ViewMeters, _lateral));
        if (toStop < ViewMeters) want = MathF.Min(want, MathF.Max(ApproachSpeed, MathF.Sqrt(2f * 1.0f * MathF.Max(0f, toStop - 3f)) + ApproachSpeed * 0.5f));
        if (toStop < 1.5f) want = 0f;
        want = MathF.Min(want, TrafficSpeed(path, along));

        var keys = DriveKeys.None;
        if (wheel > 0.06f && held < wheel) keys |= DriveKeys.Right;
        else if (wheel < -0.06f && held > wheel) keys |= DriveKeys.Left;
        // Between the two, keep holding a key that is still needed on its side so the wheel does not spring back.
        else if (wheel > 0.06f && (_keys & DriveKeys.Right) != 0 && held < wheel + 0.1f) keys |= DriveKeys.Right;
        else if (wheel < -0.06f && (_keys & DriveKeys.Left) != 0 && held > wheel - 0.1f) keys |= DriveKeys.Left;

        // Rolled on past the bay ("Too far: back up into the bay"): back up slowly, wheel straight, until there.
        bool overshot = toStop < -OvershootMeters && toStop > -BackUpMeters;
        if (overshot) { want = -BackUpSpeed; keys = DriveKeys.None; }

        float err = want - v;
        bool stopped = MathF.Abs(truck.ForwardSpeed) < 0.5f;
        if (overshot) keys |= err < -0.3f ? DriveKeys.Brake : err > 0.6f ? DriveKeys.Throttle : DriveKeys.None;
        else if (want == 0f && stopped) keys |= DriveKeys.Handbrake;
        else if (err > 0.4f || (err > -0.6f && (_keys & DriveKeys.Throttle) != 0)) keys |= DriveKeys.Throttle;
        else if (err < -1.2f || (err < -0.3f && (_keys & DriveKeys.Brake) != 0)) keys |= DriveKeys.Brake;

        // A truck held by a stand or the finish waits; one that makes no headway backs up briefly.
        bool holdByStand = truck.Body!.IsKinematic;
        // Waiting in a stand with the road ahead, the foot rests on the gas, so the truck pulls out of the bay as soon
        // as it is let go instead of creeping about inside it.
        if (holdByStand) keys = toStop > 10f ? DriveKeys.Throttle : DriveKeys.None;
        if (!holdByStand && want > 1f && MathF.Abs(truck.ForwardSpeed) < 0.3f) _stuckTime += dt; else _stuckTime = 0f;
        if (_stuckTime > 3f) { _reverseTime = 1.8f; _stuckTime = 0f; }
        if (_reverseTime > 0f)
        {
            _reverseTime -= dt;
            keys = DriveKeys.Brake | (wheel > 0f ? DriveKeys.Left : wheel < 0f ? DriveKeys.Right : DriveKeys.None);
        }

        Press(keys, MathF.Abs(truck.ForwardSpeed) < 1.5f);
        truck.SetExternalKeys(_keys);
    }

    // One change at a time, the most urgent first: off the throttle before braking, off one steering key before the
    // other; pulling away, the throttle comes before the steering (a truck let go by a stand leaves it at once).
    private void Press(DriveKeys wanted, bool pullingAway)
    {
        if (wanted == _keys || _sinceChange < _keyInterval) return;
        var diff = wanted ^ _keys;
        DriveKeys pick =
            pullingAway && Has(diff, DriveKeys.Throttle) && Has(wanted, DriveKeys.Throttle) && !Has(_keys, DriveKeys.Brake) ? DriveKeys.Throttle
            : Has(diff, DriveKeys.Throttle) && !Has(wanted, DriveKeys.Throttle) && Has(wanted, DriveKeys.Brake) ? DriveKeys.Throttle
            : Has(diff, DriveKeys.Brake) && Has(wanted, DriveKeys.Brake) && !Has(_keys, DriveKeys.Throttle) ? DriveKeys.Brake
            : Has(diff, DriveKeys.Left) && !Has(wanted, DriveKeys.Left) ? DriveKeys.Left
            : Has(diff, DriveKeys.Right) && !Has(wanted, DriveKeys.Right) ? DriveKeys.Right
            : Has(diff, DriveKeys.Left) ? DriveKeys.Left
            : Has(diff, DriveKeys.Right) ? DriveKeys.Right
            : Has(diff, DriveKeys.Brake) && !(Has(wanted, DriveKeys.Brake) && Has(_keys, DriveKeys.Throttle)) ? DriveKeys.Brake
            : Has(diff, DriveKeys.Throttle) && !(Has(wanted, DriveKeys.Throttle) && Has(_keys, DriveKeys.Brake)) ? DriveKeys.Throttle
            : Has(diff, DriveKeys.Handbrake) ? DriveKeys.Handbrake
            : Has(diff, DriveKeys.Boost) ? DriveKeys.Boost
            : DriveKeys.None;
        if (pick == DriveKeys.None) return;
        _keys ^= pick;
        _sinceChange = 0f;
        KeyChanges++;
    }

    // Traffic in view: follow a vehicle ahead going the same way at a safe gap; ease off for one coming the other way.
    private float TrafficSpeed(RoadPath path, float along)
    {
        float want = float.MaxValue;
        for (int i = 0; i < _traffic.Count; i++)
        {
            var t = _traffic[i];
            if (t.Vehicle.IsDestroyed || !t.Vehicle.ActiveInHierarchy) continue;
            var p = t.Vehicle.Transform.Position;
            float at = t.Route.Locate(path, new Vector2(p.X, p.Z), out float lateral, out float gap);
            float ahead = at - along;
            if (ahead <= 0f || ahead > ViewMeters || gap > path.RoadWidth * 0.5f + 1f) continue;
            float vAlong = Vector3.Dot(t.Velocity, path.Evaluate(at).Forward);
            if (vAlong > 0.5f && lateral > -1f)
            {
                float room = ahead - FollowGap;
                want = MathF.Min(want, MathF.Max(0f, vAlong + room * 0.35f));
            }
            else if (vAlong < -0.5f) want = MathF.Min(want, 9f);
        }
        return want;
    }

    private void WatchTraffic(GameEngine engine, float dt)
    {
        _trafficRefresh -= dt;
        if (_trafficRefresh <= 0f)
        {
            _trafficRefresh = 1f;
            var found = _found;
            found.Clear();
            engine.FindAllWithTag(TrafficTag, found);
            for (int i = _traffic.Count - 1; i >= 0; i--)
                if (!found.Contains(_traffic[i].Vehicle)) _traffic.RemoveAt(i);
            for (int i = 0; i < found.Count; i++)
            {
                bool known = false;
                for (int j = 0; j < _traffic.Count; j++) known |= _traffic[j].Vehicle == found[i];
                if (!known) _traffic.Add(new Seen(found[i], found[i].Transform.Position, Vector3.Zero, new RouteTracker()));
            }
        }
        if (dt <= 0f) return;
        for (int i = 0; i < _traffic.Count; i++)
        {
            var t = _traffic[i];
            if (t.Vehicle.IsDestroyed) continue;
            var p = t.Vehicle.Transform.Position;
            _traffic[i] = t with { Last = p, Velocity = Vector3.Lerp(t.Velocity, (p - t.Last) / dt, 0.2f) };
        }
    }

    private static bool Has(DriveKeys set, DriveKeys key) => (set & key) != 0;

    private void Remember(Snapshot s)
    {
        _seen[_seenHead] = s;
        _seenHead = (_seenHead + 1) % History;
        if (_seenCount < History) _seenCount++;
    }

    /// <summary>The newest remembered picture no younger than <paramref name="time"/>; the oldest one when none is that old yet.</summary>
    private Snapshot Recall(float time)
    {
        Snapshot best = _seen[(_seenHead - _seenCount + History) % History];
        for (int i = 1; i <= _seenCount; i++)
        {
            var s = _seen[(_seenHead - i + History) % History];
            if (s.Time <= time) return s;
        }
        return best;
    }

    private readonly record struct Seen(GameObject Vehicle, Vector3 Last, Vector3 Velocity, RouteTracker Route);

    private readonly record struct Snapshot(float Time, Vector3 Position, Quaternion Rotation, float Speed);
}
