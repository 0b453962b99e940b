namespace CargoHaul.Game.Gameplay;

/// <summary>
/// Spins a wheel about its own x axis by a fixed angle each frame: 500 × the first frame's duration, in degrees.
/// It stands still only while the level is paused (time scale 0.000001); switching the behaviour off stops it too.
/// </summary>
public sealed class WheelRotation : Behaviour
{
    /// <summary>Seconds: the duration of the wheel's first frame, set before that frame; a value set beforehand is replaced.</summary>
    public float speed;

    /// <summary>Degrees turned per second of <see cref="speed"/>.</summary>
    public const float DegreesPerSecond = 500f;

    private const float PauseScale = 0.000001f;

    /// <summary>Longest frame, seconds, taken as a steady one; the scene-load frame is far longer (clamped at 0.25 s).</summary>
    public const float SteadyFrameLimit = 0.1f;

    private bool _awaitingSteadyFrame;

    // The frame's real duration: a level opens with its time held, and a held frame would freeze the wheel for good.
    // The frame that loaded the scene is no measure of the frame rate: until a steady frame comes, the fixed step
    // stands in, or the wheels would turn 125 degrees a frame and strobe.
    protected override void Start()
    {
        float dt = Time.UnscaledDeltaTime;
        _awaitingSteadyFrame = dt > SteadyFrameLimit;
        speed = _awaitingSteadyFrame ? Time.FixedDeltaTime : dt;
    }

    protected override void Update()
    {
        if (_awaitingSteadyFrame && Time.UnscaledDeltaTime <= SteadyFrameLimit)
        {
            speed = Time.UnscaledDeltaTime;
            _awaitingSteadyFrame = false;
        }
        // A wheel's turn is only seen: with nobody looking it may stand.
        if (Time.TimeScale == PauseScale || Engine.Render.Unseen) return;
        wheelrotate();
    }

    /// <summary>One frame's turn: <see cref="speed"/> × 500 degrees about the local x axis.</summary>
    public void wheelrotate() => Transform.Rotate(new Vector3(speed * DegreesPerSecond, 0f, 0f));
}
