using System.Numerics;
using CargoHaul.Engine.Core;

namespace CargoHaul.Kits.Waypoints;

/// <summary>
/// Moves its object along a path of world points at a constant speed, turning to face the way it drives (pitch
/// included, no roll). It moves in the fixed step, so a kinematic body on the object is swept along the path and
/// pushes what is in its way. It can be paused until resumed or for a while, and resumed.
/// </summary>
public sealed class PathMover : Behaviour
{
    /// <summary>The path, world metres; the object starts at the first point. At least two points to move.</summary>
    public List<Vector3> Points = new();

    /// <summary>Metres per second of scaled game time, 0 and up.</summary>
    public float Speed = 8f;

    /// <summary>What happens at the last point.</summary>
    public PathEnd End = PathEnd.Loop;

    /// <summary>Whether the object turns to face its direction of travel.</summary>
    public bool TurnAlongPath = true;

    /// <summary>Fastest turn towards the direction of travel, degrees per second of scaled time.</summary>
    public float TurnRate = 120f;

    private int _target = 1;
    private int _direction = 1;
    private bool _paused;
    private float _resumeIn;
    private bool _placed;

    /// <summary>Whether <paramref name="obj"/> carries a path mover (the presence test).</summary>
    public static bool IsOn(GameObject obj) => obj.GetComponent<PathMover>() != null;

    /// <summary>True while paused; a paused mover holds its place and heading.</summary>
    public bool IsPaused => _paused;

    /// <summary>True once a <see cref="PathEnd.Stop"/> path is driven to its end.</summary>
    public bool Finished { get; private set; }

    /// <summary>
    /// Stops at the current place. With <paramref name="resumeDelay"/> 0 (or less) it stays paused until
    /// <see cref="Resume"/>; otherwise it resumes by itself after that many seconds of scaled time.
    /// </summary>
    public void Pause(float resumeDelay = 0f)
    {
        _paused = true;
        _resumeIn = resumeDelay > 0f ? resumeDelay : 0f;
    }

    /// <summary>Moves on from where it was paused; does nothing when not paused.</summary>
    public void Resume()
    {
        _paused = false;
        _resumeIn = 0f;
    }

    /// <summary>Puts the object at the first point, facing the second, and starts the path over.</summary>
    public void Restart()
    {
        _target = Points.Count > 1 ? 1 : 0;
        _direction = 1;
        Finished = false;
        _placed = true;
        if (Points.Count == 0) return;
        Transform.Position = Points[0];
        if (TurnAlongPath && Points.Count > 1 && Heading(Points[0], Points[1], out var facing)) Transform.Rotation = facing;
    }

    protected override void Start()
    {
        if (!_placed) Restart();
    }

    protected override void FixedUpdate()
    {
        float dt = Time.DeltaTime;
        if (_paused)
        {
            if (_resumeIn <= 0f) return;
            _resumeIn -= dt;
            if (_resumeIn > 0f) return;
            Resume();
        }
        if (Finished || Points.Count < 2 || Speed <= 0f) return;
        Advance(Speed * dt, dt);
    }

    private void Advance(float distance, float dt)
    {
        var pos = Transform.Position;
        var travel = Vector3.Zero;
        // A bounded number of corners per step keeps a path of repeated points from spinning here.
        for (int guard = 0; guard < Points.Count * 2 + 2 && distance > 0f; guard++)
        {
            var to = Points[_target];
            var gap = to - pos;
            float d = gap.Length();
            if (d > distance)
            {
                travel = gap / d;
                pos += travel * distance;
                distance = 0f;
                break;
            }
            pos = to;
            distance -= d;
            if (d > 1e-4f) travel = gap / d;
            if (!NextTarget())
            {
                Finished = true;
                break;
            }
        }
        Transform.Position = pos;
        if (TurnAlongPath && travel != Vector3.Zero && Heading(Vector3.Zero, travel, out var facing))
        {
            var now = Transform.Rotation;
            float angle = AngleBetween(now, facing);
            float step = TurnRate * dt;
            Transform.Rotation = angle <= step || angle < 1e-3f ? facing : Quaternion.Slerp(now, facing, step / angle);
        }
    }

    private bool NextTarget()
    {
        int next = _target + _direction;
        if (next >= 0 && next < Points.Count)
        {
            _target = next;
            return true;
        }
        switch (End)
        {
            case PathEnd.Loop:
                _target = next < 0 ? Points.Count - 1 : 0;
                return true;
            case PathEnd.PingPong:
                _direction = -_direction;
                _target += _direction;
                return true;
            default:
                return false;
        }
    }

    private static bool Heading(Vector3 from, Vector3 to, out Quaternion facing)
    {
        var dir = to - from;
        facing = Quaternion.Identity;
        if (dir.LengthSquared() < 1e-8f) return false;
        facing = MathUtil.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
        return true;
    }

    /// <summary>Angle between two rotations, degrees, 0 to 180.</summary>
    private static float AngleBetween(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b)));
        return 2f * MathF.Acos(dot) * MathUtil.Rad2Deg;
    }
}
