namespace CargoHaul.Game.Menu;

/// <summary>
/// An automatic orbit: after every frame's updates its object moves 0.2 degrees of yaw further round the
/// object tagged "Player", at <see cref="distance"/>, keeping the pitch it started with.
/// </summary>
public sealed class Rotation : Behaviour
{
    public Transform? target;
    /// <summary>Orbit radius, metres.</summary>
    public float distance = 10f;
    private float x;
    private float y;

    /// <summary>Yaw added every frame, degrees (not scaled by the frame time).</summary>
    public const float StepDegrees = 0.2f;

    protected override void Start()
    {
        target = FindWithTag("Player")?.Transform;
        var angles = Transform.EulerAngles;
        x = angles.Y;
        y = angles.X;
    }

    protected override void LateUpdate()
    {
        if (target == null || target.GameObject.IsDestroyed) return;
        x += StepDegrees;
        var q = MathUtil.FromEuler(y, x, 0f);
        Transform.Rotation = q;
        Transform.Position = target.Position + Vector3.Transform(new Vector3(0f, 1f, -distance), q);
    }
}
