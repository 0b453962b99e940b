using System.Collections;

namespace CargoHaul.Game.Menu;

/// <summary>
/// The garage's orbit camera: circles <see cref="target"/> at <see cref="distance"/>, <see cref="yOffset"/> above it.
/// One moving finger turns it, two fingers pinch the distance (and with exactly two, the pointer axes turn it),
/// the mouse wheel zooms. It acts only while <see cref="canDrag"/> is set. Angles are degrees.
/// </summary>
public sealed class CameraMove : Behaviour
{
    /// <summary>The object orbited; the store points it at the truck on show.</summary>
    public Transform? target;
    /// <summary>Orbit radius, metres.</summary>
    public float distance = 1.5f;
    /// <summary>Follow factor, used clamped to 0..1 (1 or more: the camera sits on its orbit every frame).</summary>
    public int cameraSpeed = 5;
    /// <summary>Yaw per pixel of finger movement is xSpeed × 0.02 degrees.</summary>
    public float xSpeed = 175f;
    /// <summary>Pitch per pixel of finger movement is ySpeed × 0.02 degrees.</summary>
    public float ySpeed = 75f;
    /// <summary>Pinch zoom factor; 0 turns pinching off.</summary>
    public float pinchSpeed;
    private float lastDist;
    private float curDist;
    public int yMinLimit = 10;
    public int yMaxLimit = 80;
    /// <summary>Kept for the scene's settings; the yaw is not limited.</summary>
    public int xLimMin = -90;
    /// <summary>Kept for the scene's settings; the yaw is not limited.</summary>
    public int xLimMax = 140;
    public float minDistance = 0.5f;
    public float maxDistance = 1.5f;
    private float x;
    private float y;
    private Touch touch;
    public bool canDrag;
    public bool isGarage;
    /// <summary>Yaw the camera turns to 0.3 s after it comes to life.</summary>
    public float newXValue = -15f;
    /// <summary>Height above the target's position that the camera looks at, metres.</summary>
    public float yOffset;

    /// <summary>Scaled seconds after start-up at which the yaw jumps to <see cref="newXValue"/>.</summary>
    public const float YawJumpDelay = 0.3f;

    /// <summary>Current yaw, degrees (not wrapped).</summary>
    public float Yaw => x;
    /// <summary>Current pitch, degrees, inside the limits after each frame.</summary>
    public float Pitch => y;

    /// <summary>Wraps an angle by one turn when it is beyond ±360, then clamps it to [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return angle < min ? min : angle > max ? max : angle;
    }

    protected override void Start() => StartCoroutine(StartUp());

    private IEnumerator StartUp()
    {
        var angles = Transform.EulerAngles;
        x = angles.Y;
        y = angles.X;
        if (GetComponent<Rigidbody>() is { } body) body.FreezeRotation = true;
        yield return new WaitForSeconds(YawJumpDelay);
        x = newXValue;
    }

    protected override void LateUpdate()
    {
        if (!canDrag || target == null || target.GameObject.IsDestroyed || GetComponent<Camera>() == null) return;

        float wheel = Input.GetAxis("Mouse ScrollWheel");
        // Wheel up (positive) brings the camera closer, as desktop programs zoom.
        distance = Math.Clamp(distance - wheel * distance, minDistance, maxDistance);

        int touches = Input.TouchCount;
        if (touches == 1 && Input.GetTouch(0).Phase == TouchPhase.Moved)
        {
            touch = Input.GetTouch(0);
            x += touch.DeltaPosition.X * xSpeed * 0.02f;
            y -= touch.DeltaPosition.Y * ySpeed * 0.02f;
        }
        if (touches >= 2)
        {
            var t0 = Input.GetTouch(0);
            var t1 = Input.GetTouch(1);
            if (t0.Phase == TouchPhase.Moved || t1.Phase == TouchPhase.Moved)
            {
                curDist = Vector2.Distance(t0.Position, t1.Position);
                float step = (t0.DeltaPosition - t1.DeltaPosition).Length() * pinchSpeed / 10f;
                distance = curDist > lastDist ? distance + step : distance - step;
                lastDist = curDist;
            }
        }
        if (touches == 2)
        {
            x += Input.GetAxis("Mouse X") * xSpeed * 0.02f;
            y -= Input.GetAxis("Mouse Y") * ySpeed * 0.02f;
        }
        y = ClampAngle(y, yMinLimit, yMaxLimit);

        var rotation = MathUtil.FromEuler(y, x, 0f);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var goal = target.Position + new Vector3(0f, yOffset, 0f) - distance * forward;
        float t = cameraSpeed < 0 ? 0f : Math.Min(cameraSpeed, 1);
        Transform.Position += (goal - Transform.Position) * t;
        Transform.Rotation = rotation;
    }
}
