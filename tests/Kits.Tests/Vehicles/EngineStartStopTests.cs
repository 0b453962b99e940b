/*
 * Checks the truck's single start/stop control, its timing and its sound. A start takes two
 * seconds of scaled time: after one the engine runs, after two the starting flag clears, and
 * presses in between are ignored. The table-driven test replays presses frame by frame and
 * compares flags, fuel and event counts. The others follow the starter and loop audio, a truck
 * switched off in mid-start, and the sound samples themselves.
 */
using CargoHaul.Kits.Vehicles;

namespace CargoHaul.Kits.Tests.Vehicles;

public sealed class EngineStartStopTests
{
    /// <summary>At <paramref name="At"/> seconds of scaled time the flags must read so.</summary>
    public sealed record Check(float At, bool Running, bool Starting);

    /// <summary>
    /// Columns are the name, whether the engine starts out running, the time scale, press times,
    /// checks, and the expected start and stop events. Times count from the first measured frame
    /// and must ascend. In "stop, then start again" the press at 0.5 begins the start, so running
    /// turns true at 1.5 and starting ends at 2.5.
    /// </summary>
    public static TheoryData<string, bool, float, float[], Check[], int, int> Sequences => new()
    {
        {
            "one press from off", false, 1f, new[] { 0f },
            new[] { new Check(0.05f, false, true), new Check(0.95f, false, true), new Check(1.05f, true, true), new Check(1.95f, true, true), new Check(2.05f, true, false) },
            1, 0
        },
        {
            "second press within the first second does nothing", false, 1f, new[] { 0f, 0.5f },
            new[] { new Check(0.55f, false, true), new Check(1.05f, true, true), new Check(2.05f, true, false), new Check(3.5f, true, false) },
            1, 0
        },
        {
            "press in the second second (running, still starting) does nothing", false, 1f, new[] { 0f, 1.5f },
            new[] { new Check(1.55f, true, true), new Check(2.05f, true, false) },
            1, 0
        },
        {
            "press while running stops it", true, 1f, new[] { 0.2f },
            new[] { new Check(0.1f, true, false), new Check(0.25f, false, false), new Check(3f, false, false) },
            0, 1
        },
        {
            "stop, then start again", true, 1f, new[] { 0f, 0.5f },
            new[] { new Check(0.25f, false, false), new Check(1.45f, false, true), new Check(1.55f, true, true), new Check(2.55f, true, false) },
            1, 1
        },
        {
            "the start runs on scaled time", false, 0.5f, new[] { 0f },
            new[] { new Check(0.95f, false, true), new Check(1.05f, true, true), new Check(2.05f, true, false) },
            1, 0
        },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void KillOrStartFollowsItsThreeRules(string name, bool startsRunning, float timeScale, float[] presses, Check[] checks,
        int expectedStartEvents, int expectedStopEvents)
    {
        var rig = TruckRig.Create(engineRunning: startsRunning);
        var truck = rig.Truck;
        int starts = 0, stops = 0;
        truck.EngineStartBegun += () => starts++;
        truck.EngineStopped += () => stops++;
        // The scale is set before the frame that precedes `t0`, so the measured time runs at the
        // chosen scale throughout. At 0.5 the loop simply needs more frames to reach the same
        // times.
        rig.Engine.Time.TimeScale = timeScale;
        rig.Engine.RunFrame(TruckRig.Dt);
        double t0 = rig.Engine.Time.SecondsPrecise;

        int nextPress = 0, nextCheck = 0;
        // Going 0.1 s past the last check makes sure the loop reaches it; the list must not be
        // empty.
        float end = checks[^1].At + 0.1f;
        while (rig.Engine.Time.SecondsPrecise - t0 < end)
        {
            double t = rig.Engine.Time.SecondsPrecise - t0;
            // The small tolerance keeps rounding in the clock from delaying a press by a frame.
            // Presses come before checks, so a check due in the same frame sees their effect.
            while (nextPress < presses.Length && t >= presses[nextPress] - 1e-6)
            {
                truck.KillOrStartEngine();
                nextPress++;
            }
            while (nextCheck < checks.Length && t >= checks[nextCheck].At)
            {
                var c = checks[nextCheck];
                Assert.True(c.Running == truck.EngineRunning && c.Starting == truck.EngineStarting,
                    $"{name} at {t:F2} s: running {truck.EngineRunning}, starting {truck.EngineStarting}; expected {c.Running}, {c.Starting}");
                // Fuel follows the running flag alone: it is 0 during the first second of a start
                // and 1 in the second, while starting is still true.
                Assert.Equal(truck.EngineRunning ? 1f : 0f, truck.FuelInput);
                nextCheck++;
            }
            rig.Engine.RunFrame(TruckRig.Dt);
        }
        // Without this, a loop that ended early would pass with checks left untested.
        Assert.Equal(checks.Length, nextCheck);
        Assert.Equal(expectedStartEvents, starts);
        Assert.Equal(expectedStopEvents, stops);
    }

    [Fact]
    public void TheStarterSoundsAndTheRunningEngineLoopsWithItsPitchFollowingTheRevs()
    {
        var rig = TruckRig.Create(engineRunning: false);
        var truck = rig.Truck;
        rig.Settle();
        Assert.False(truck.EngineAudio!.IsPlaying);
        // Emptied so that the starter sound found below can only come from this press.
        rig.Engine.Audio.PendingOneShots.Clear();

        truck.KillOrStartEngine();
        Assert.Contains(rig.Engine.Audio.PendingOneShots, s => s.Clip == EngineSounds.Start && s.Source == truck.EngineAudio);
        // Just over the two seconds a start takes, so the pitch read next is that of a settled
        // idle.
        rig.Run(2.2f);
        Assert.True(truck.EngineAudio.IsPlaying);
        Assert.True(truck.EngineAudio.Loop);
        float idlePitch = truck.EngineAudio.Pitch;

        truck.SetExternalInput(1f, 0f, 0f, 0f);
        rig.Run(6f);
        Assert.True(truck.EngineAudio.Pitch > idlePitch + 0.2f, $"pitch {truck.EngineAudio.Pitch:F2} at {truck.EngineRpm:F0} rpm vs idle {idlePitch:F2}");

        truck.KillOrStartEngine();
        // The loop is checked after a frame, not straight after the call.
        rig.Engine.RunFrame(TruckRig.Dt);
        Assert.False(truck.EngineAudio.IsPlaying);
    }

    [Fact]
    public void AStartCompletesEvenIfTheTruckIsSwitchedOffMeanwhile()
    {
        var rig = TruckRig.Create(engineRunning: false);
        var truck = rig.Truck;
        truck.KillOrStartEngine();
        rig.Run(0.5f);
        // The truck goes inactive half a second into the start and stays so for longer than the
        // rest of it. One frame after reactivation the start must be complete, and the next press
        // must stop the engine at once.
        truck.GameObject.SetActive(false);
        rig.Run(2f);
        truck.GameObject.SetActive(true);
        rig.Engine.RunFrame(TruckRig.Dt);
        Assert.True(truck.EngineRunning);
        Assert.False(truck.EngineStarting);
        truck.KillOrStartEngine();
        Assert.False(truck.EngineRunning);
    }

    [Fact]
    public void TheEngineSoundClipsLoopCleanlyAndStayInRange()
    {
        var loop = EngineSounds.RunningLoop;
        Assert.True(loop.Length >= 0.5f);
        float first = loop.Samples[0], last = loop.Samples[^1];
        // The tonal part wraps seamlessly; the filtered noise leaves only a small step.
        Assert.True(MathF.Abs(first - last) < 0.15f, $"loop seam jumps {MathF.Abs(first - last):F3}");
        foreach (var clip in new[] { loop, EngineSounds.Start })
        {
            float peak = 0f;
            foreach (var s in clip.Samples)
            {
                Assert.True(float.IsFinite(s));
                peak = MathF.Max(peak, MathF.Abs(s));
            }
            // The lower bound rules out a nearly silent clip; the upper keeps samples within full
            // scale, where they would otherwise clip.
            Assert.InRange(peak, 0.3f, 1f);
        }
        Assert.InRange(EngineSounds.Start.Length, 1f, 1.5f);
    }
}
