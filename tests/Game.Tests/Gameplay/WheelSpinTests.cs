/*
 * Checks that a wheel's turn per frame is settled by the first steady frame and not by the long
 * frame it was created in. Each case runs one load frame, one steady frame, then three slower
 * ones, measuring the turn with TurnedDegrees.
 */
namespace CargoHaul.Game.Tests.Gameplay;

public sealed class WheelSpinTests
{
    /// <summary>
    /// The angle is twice the arc cosine of W. Abs treats q and -q as the same rotation, and the
    /// clamp keeps rounding above 1 from giving NaN.
    /// </summary>
    private static float TurnedDegrees(Quaternion before, Quaternion after)
    {
        var d = Quaternion.Normalize(Quaternion.Inverse(before) * after);
        return 2f * MathF.Acos(Math.Clamp(MathF.Abs(d.W), 0f, 1f)) * MathUtil.Rad2Deg;
    }

    // A traffic vehicle's wheels start in the frame that loaded the level, which the engine clamps to 0.25 s.
    [Theory]
    [InlineData(0.25f, 1f / 60f, 8.333f)]
    [InlineData(0.25f, 1f / 30f, 16.667f)]
    [InlineData(0.2f, 1f / 60f, 8.333f)]
    public void A_wheel_born_in_a_long_load_frame_turns_by_the_first_steady_frame(float loadFrame, float steadyFrame, float degreesPerFrame)
    {
        var engine = new GameEngine { CatchBehaviourExceptions = false };
        var wheel = new GameObject(engine, "Wheel").AddComponent<WheelRotation>();
        engine.RunFrame(loadFrame);
        Assert.True(wheel.speed * WheelRotation.DegreesPerSecond < 30f, $"{wheel.speed * WheelRotation.DegreesPerSecond} degrees a frame");
        engine.RunFrame(steadyFrame);
        for (int i = 0; i < 3; i++)
        {
            var before = wheel.Transform.LocalRotation;
            // Longer than either steady frame on purpose: at 500 degrees a second, a step scaled
            // to this frame would be 25 degrees, not 8.333.
            engine.RunFrame(1f / 20f);
            Assert.Equal(degreesPerFrame, TurnedDegrees(before, wheel.Transform.LocalRotation), 0.05f);
        }
    }
}
