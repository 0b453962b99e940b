using CargoHaul.Engine.Tests.Core;
using EngineTime = CargoHaul.Engine.Timing.Time;

namespace CargoHaul.Engine.Tests.Timing;

public class TimeTests
{
    // Frame length, time scale, frames run: fixed steps expected in all.
    [Theory]
    [InlineData(1f / 60f, 1f, 60, 60)]
    [InlineData(1f / 60f, 0.5f, 60, 30)]
    [InlineData(1f / 30f, 1f, 30, 60)]
    [InlineData(1f / 120f, 1f, 120, 60)]
    [InlineData(1f / 60f, 0f, 60, 0)]
    [InlineData(1f / 60f, 0.000001f, 100_000, 0)]
    [InlineData(0.25f, 1f, 10, 10 * EngineTime.MaxFixedStepsPerFrame)]
    [InlineData(1f / 60f, 2f, 60, 120)]
    [InlineData(0.2f, 1f, 10, 120)]
    [InlineData(0.5f, 1f, 4, 60)]
    public void Fixed_steps_follow_scaled_time_and_a_long_frame_runs_a_capped_number(float dt, float scale, int frames, int steps)
    {
        var engine = TestEngine.New();
        var p = engine.Spawn("p");
        p.RecordFrames = false;
        int fixedSteps = 0;
        float fixedDelta = 0;
        p.AtFixedUpdate = q => { fixedSteps++; fixedDelta = q.Engine.Time.DeltaTime; };
        engine.Frames(1, 0f);
        engine.Time.TimeScale = scale;

        engine.Frames(frames, dt);

        Assert.Equal(steps, fixedSteps);
        if (steps > 0) Assert.Equal(EngineTime.FixedStep, fixedDelta);
        // The game clock (the countdown's clock) stays within a step of what physics has run, even at a few frames
        // a second: a slow machine does not lose time on the clock that the truck never got to drive.
        Assert.InRange(engine.Time.SecondsPrecise - steps * EngineTime.FixedStep, -1e-4, EngineTime.FixedStep);
    }

    [Fact]
    public void A_long_frame_does_not_leave_a_backlog_of_steps()
    {
        var engine = TestEngine.New();
        var p = engine.Spawn("p");
        p.RecordFrames = false;
        int fixedSteps = 0;
        p.AtFixedUpdate = _ => fixedSteps++;
        engine.Frames(1, 0f);

        engine.RunFrame(0.25f);
        fixedSteps = 0;
        engine.Frames(10);

        Assert.Equal(10, fixedSteps);
    }

    [Fact]
    public void Clocks_and_deltas_follow_the_scale_and_frame_count_counts_frames()
    {
        var engine = TestEngine.New();
        var time = engine.Time;
        float updateDelta = -1, updateUnscaled = -1;
        var p = engine.Spawn("p");
        p.AtUpdate = q => { updateDelta = q.Engine.Time.DeltaTime; updateUnscaled = q.Engine.Time.UnscaledDeltaTime; };

        engine.Frames(60);
        time.TimeScale = 0.25f;
        engine.Frames(60);

        Assert.Equal(120, time.FrameCount);
        Assert.Equal(1.25, time.SecondsPrecise, 4);
        Assert.Equal(1.25f, time.Seconds, 4);
        Assert.Equal(2.0, time.UnscaledSeconds, 4);
        Assert.Equal(0.25f / 60f, updateDelta, 6);
        Assert.Equal(1f / 60f, updateUnscaled, 6);
    }

    // A frame length from the host is clamped to 0..0.25 s, and the scaled clock to the steps one frame may run; a
    // scale below zero or not a number stops time.
    [Theory]
    [InlineData(1f, 1f, 0.25)]
    [InlineData(-1f, 1f, 0)]
    [InlineData(float.NaN, 1f, 0)]
    [InlineData(0.1f, -3f, 0)]
    [InlineData(0.1f, float.NaN, 0)]
    [InlineData(0.1f, 10f, 0.25)]
    public void Bad_frame_lengths_and_scales_are_tamed(float dt, float scale, double expectedScaled)
    {
        var engine = TestEngine.New();
        engine.Time.TimeScale = scale;
        engine.RunFrame(dt);
        Assert.Equal(expectedScaled, engine.Time.SecondsPrecise, 5);
        Assert.True(engine.Time.TimeScale >= 0f);
    }
}
