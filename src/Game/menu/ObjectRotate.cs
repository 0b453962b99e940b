namespace CargoHaul.Game.Menu;

/// <summary>
/// A turntable: spins its object about its vertical axis at <see cref="speed"/> while no finger touches the
/// screen; a moving finger turns it instead, to a yaw kept within ±360 degrees.
/// </summary>
public sealed class ObjectRotate : Behaviour
{
    /// <summary>Spin rate, degrees per second of scaled time; the sign gives the direction.</summary>
    public float speed;
    private float xMinLimit = -360f;
    private float xMaxLimit = 360f;
    private float x;

    /// <summary>Yaw accumulated from drags, degrees.</summary>
    public float DragYaw => x;

    public static float ClampXAngle(float angle, float min, float max) => CameraMove.ClampAngle(angle, min, max);

    protected override void Update()
    {
        if (Input.TouchCount == 0)
        {
            Transform.Rotate(new Vector3(0f, speed * Time.DeltaTime, 0f));
            return;
        }
        if (Input.GetTouch(0).Phase != TouchPhase.Moved) return;
        x += Input.GetAxis("Mouse X") * -250f * 0.007f;
        x = ClampXAngle(x, xMinLimit, xMaxLimit);
        Transform.Rotation = MathUtil.FromEuler(0f, x, 0f);
    }

    private void rotateRight() => speed = -speed;

    private void rotateLeft() { }
}
