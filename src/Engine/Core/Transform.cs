using System.Numerics;

namespace CargoHaul.Engine.Core;

/// <summary>
/// Position, rotation and scale of an object relative to its parent. Axes: x right, y up, z forward.
/// Euler angles are degrees, applied roll about z, then pitch about x, then yaw about y.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private long _worldStampSeen = -1;
    private Matrix4x4 _worldInverse = Matrix4x4.Identity;
    private long _inverseStampSeen = -1;
    // Stamp of this transform's last local change, from one counter per engine: the newest stamp along the
    // parent chain changes whenever any pose on it changes or the chain itself is rebuilt, and never repeats.
    private long _stamp;

    internal Transform(GameObject owner) => Attach(owner);

    /// <summary>Changes every time this transform's or an ancestor's pose changes, or the object moves to another parent; lets caches skip work.</summary>
    public int Version => unchecked((int)ChainStamp);

    private long ChainStamp
    {
        get
        {
            long v = _stamp;
            for (var p = GameObject.Parent; p != null; p = p.Parent)
                if (p.Transform._stamp > v) v = p.Transform._stamp;
            return v;
        }
    }

    internal void MarkDirty() => _stamp = GameObject.Engine.Objects.NextPoseStamp();

    public Transform? Parent => GameObject.Parent?.Transform;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Local Euler angles in degrees, each reported in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    /// <summary>The local-to-world matrix (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            long v = ChainStamp;
            if (v != _worldStampSeen)
            {
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
                _world = Parent is { } p ? local * p.LocalToWorld : local;
                _worldStampSeen = v;
            }
            return _world;
        }
    }

    // The inverse of LocalToWorld, kept while the chain is unchanged: the pieces of a load written back from the
    // physics every step share one parent, which is inverted once rather than once per piece.
    private Matrix4x4 WorldToLocal
    {
        get
        {
            long v = ChainStamp;
            if (v != _inverseStampSeen)
            {
                Matrix4x4.Invert(LocalToWorld, out _worldInverse);
                _inverseStampSeen = v;
            }
            return _worldInverse;
        }
    }

    public Vector3 Position
    {
        get => Parent is { } p ? Vector3.Transform(_localPosition, p.LocalToWorld) : _localPosition;
        set
        {
            if (Parent is { } p) LocalPosition = Vector3.Transform(value, p.WorldToLocal);
            else LocalPosition = value;
        }
    }

    public Quaternion Rotation
    {
        get
        {
            var r = _localRotation;
            for (var p = Parent; p != null; p = p.Parent) r = p._localRotation * r;
            return r;
        }
        set
        {
            if (Parent is { } p) LocalRotation = Quaternion.Inverse(p.Rotation) * value;
            else LocalRotation = value;
        }
    }

    /// <summary>World Euler angles in degrees, each reported in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>Rotates about the object's own axes by Euler degrees.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * MathUtil.FromEuler(eulerDegrees);

    public void LookAt(Vector3 target) => Rotation = MathUtil.LookRotation(target - Position, Vector3.UnitY);

    public int ChildCount => GameObject.ChildCount;
    public Transform GetChild(int index) => GameObject.GetChild(index).Transform;
}
