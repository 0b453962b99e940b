/*
 * Tests calls scheduled by name and coroutine sequences on a simulated engine. Each test spawns a
 * probe, schedules work on it, steps frames by hand and compares the journal of what ran, in
 * order. Frames run at 60 per second unless a length is given, so frame counts stand for seconds.
 * Most tests switch off RecordFrames to keep per-frame callbacks out of the journal. Both kinds of
 * work wait in scaled time, but they differ when the object is made inactive.
 */
using System.Collections;
using CargoHaul.Engine.Core;
using CargoHaul.Engine.Diagnostics;
using CargoHaul.Engine.Tests.Core;
using CargoHaul.Engine.Timing;

namespace CargoHaul.Engine.Tests.Timing;

public class DelayedCallTests
{
    /// <summary>
    /// The sequence counterpart of a delayed Ping: its journal entry appears only after the wait
    /// has run out.
    /// </summary>
    private static IEnumerator WaitThenRecord(Probe p, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        p.Record("Waited");
    }

    // A 5 s delay at a time scale: a delayed call and a sequence both fall due after 5 / scale wall seconds.
    [Theory]
    [InlineData(1f)]
    [InlineData(0.001f)]
    public void A_delay_is_scaled_seconds(float scale)
    {
        // At scale 1 the first batch is 19 frames, or 4.75 s, and the second adds one to reach 5
        // s. At 0.001 the wait is about 5000 s, checked near 4990 s and again near 5010 s.
        const float dt = 0.25f;
        var engine = TestEngine.New();
        var p = engine.Spawn("p");
        p.RecordFrames = false;
        engine.Time.TimeScale = scale;
        p.Invoke(nameof(Probe.Ping), 5f);
        p.StartCoroutine(WaitThenRecord(p, 5f));
        double wall = 5.0 / scale;

        engine.Frames((int)(wall * 0.998 / dt), dt);
        Assert.DoesNotContain("Ping", Journal.For(engine, "p"));
        Assert.DoesNotContain("Waited", Journal.For(engine, "p"));
        Assert.True(p.IsInvoking(nameof(Probe.Ping)));

        engine.Frames((int)Math.Ceiling(wall * 0.004 / dt), dt);
        Assert.Equal("Awake OnEnable Start Ping Waited", Journal.For(engine, "p"));
        Assert.False(p.IsInvoking());
        Assert.Equal(0, engine.Scheduler.RunningSequenceCount);
    }

    [Fact]
    public void At_a_millionth_of_normal_speed_a_five_second_delay_does_not_fall_due()
    {
        var engine = TestEngine.New();
        var p = engine.Spawn("p");
        p.RecordFrames = false;
        engine.Time.TimeScale = 0.000001f;
        p.Invoke(nameof(Probe.Ping), 5f);
        p.StartCoroutine(WaitThenRecord(p, 5f));

        // 100,000 frames of 0.25 s are 25,000 wall seconds, but only 0.025 scaled seconds, far
        // short of 5.
        engine.Frames(100_000, 0.25f);

        Assert.Equal("Awake OnEnable Start", Journal.For(engine, "p"));
        Assert.True(p.IsInvoking(nameof(Probe.Ping)));
        Assert.Equal(1, engine.Scheduler.RunningSequenceCount);
    }

    [Fact]
    public void An_unknown_name_logs_an_error_naming_it_and_nothing_else_happens()
    {
        var engine = TestEngine.New();
        var p = engine.Spawn("p");
        p.RecordFrames = false;

        // Both calls have no delay, so anything wrongly accepted would run within the 120 frames.
        p.Invoke("Pnig", 0f);
        p.InvokeRepeating("WithArgument", 0f, 1f);
        engine.Frames(120);

        var errors = engine.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains("Pnig", errors[0]);
        Assert.Contains("WithArgument", errors[1]);
        Assert.False(p.IsInvoking());
        Assert.Equal("Awake OnEnable Start", Journal.For(engine, "p"));
    }

    [Fact]
    public void Private_and_inherited_operations_can_be_called_by_name()
    {
        var engine = TestEngine.New();
        var p = engine.Spawn("p");
        p.RecordFrames = false;
        var heir = new GameObject(engine, "heir").AddComponent<HeirProbe>();
        heir.RecordFrames = false;

        p.Invoke("Secret", 0.5f);
        heir.Invoke(nameof(Probe.Ping), 0.5f);
        // Half a second is 30 frames; the extra one keeps rounding from deciding the result.
        engine.Frames(31);

        // Only the end is compared, because the lifecycle entries come first.
        Assert.EndsWith("Secret", Journal.For(engine, "p"));
        Assert.EndsWith("Ping", Journal.For(engine, "heir"));
    }

    [Fact]
    public void Pending_calls_can_be_asked_about_and_cancelled_by_name_or_all_at_once()
    {
        var engine = TestEngine.New();
        var p = engine.Spawn("p");
        p.RecordFrames = false;
        p.Invoke(nameof(Probe.Ping), 1f);
        p.Invoke(nameof(Probe.Pong), 1f);

        Assert.True(p.IsInvoking(nameof(Probe.Ping)));
        p.CancelInvoke(nameof(Probe.Ping));
        Assert.False(p.IsInvoking(nameof(Probe.Ping)));
        Assert.True(p.IsInvoking(nameof(Probe.Pong)));
        Assert.True(p.IsInvoking());

        engine.Frames(61);
        Assert.Equal("Awake OnEnable Start Pong", Journal.For(engine, "p"));

        p.InvokeRepeating(nameof(Probe.Ping), 0.5f, 0.5f);
        p.Invoke(nameof(Probe.Pong), 10f);
        // Ping would have fired within the next two seconds, but Pong is due only after ten, so
        // the IsInvoking check is what shows that it was dropped too.
        p.CancelInvoke();
        engine.Frames(120);
        Assert.False(p.IsInvoking());
        Assert.Equal("Awake OnEnable Start Pong", Journal.For(engine, "p"));
    }

    [Fact]
    public void A_repeating_call_fires_at_its_rate_until_cancelled()
    {
        var engine = TestEngine.New();
        var p = engine.Spawn("p");
        p.RecordFrames = false;
        p.InvokeRepeating(nameof(Probe.Ping), 1f, 0.5f);

        // One frame short of the first second, so nothing may have fired yet.
        engine.Frames(59);
        Assert.Equal(0, Journal.Of(engine).Count(s => s == "p.Ping"));
        engine.Frames(2 * 60 + 1);                   // to 3 s: 1, 1.5, 2, 2.5 and 3
        Assert.Equal(5, Journal.Of(engine).Count(s => s == "p.Ping"));

        // Cancels from inside the call itself: the sixth Ping, at 3.5 s, still runs and is the
        // last, though two seconds pass.
        p.AtPing = q => q.CancelInvoke(nameof(Probe.Ping));
        engine.Frames(120);
        Assert.Equal(6, Journal.Of(engine).Count(s => s == "p.Ping"));
    }

    [Fact]
    public void Calls_that_fall_due_in_one_frame_run_earliest_first_and_a_call_made_by_a_call_waits_a_frame()
    {
        var engine = TestEngine.New();
        var p = engine.Spawn("p");
        p.RecordFrames = false;
        // Lets the startup entries land before the mark, so that only later calls are compared.
        engine.Frames(1);
        int mark = Journal.Count(engine);
        // Pong is scheduled first but due later, so running Ping first proves that order follows
        // due time and not the order of scheduling.
        p.Invoke(nameof(Probe.Pong), 0.2f);
        p.Invoke(nameof(Probe.Ping), 0.1f);
        // Every Ping schedules another with no delay; run in the same frame, this would never end.
        p.AtPing = q => q.Invoke(nameof(Probe.Ping), 0f);

        engine.RunFrame(0.25f);
        Assert.Equal("p.Ping p.Pong", Journal.Since(engine, mark));
        engine.RunFrame(0.25f);
        Assert.Equal("p.Ping p.Pong p.Ping", Journal.Since(engine, mark));
    }

    [Fact]
    public void A_call_made_in_update_with_no_delay_runs_after_update_before_late_update()
    {
        var engine = TestEngine.New();
        var p = engine.Spawn("p");
        engine.Frames(1);
        int mark = Journal.Count(engine);
        // The handler clears itself after one use, so a single Ping is scheduled. RecordFrames
        // stays on here because the position between Update and LateUpdate is the point.
        p.AtUpdate = q => { q.Invoke(nameof(Probe.Ping), 0f); q.AtUpdate = null; };

        engine.Frames(1);

        Assert.Equal("p.FixedUpdate p.Update p.Ping p.LateUpdate", Journal.Since(engine, mark));
    }

    [Fact]
    public void Delayed_calls_go_on_while_the_object_is_inactive_but_sequences_stop()
    {
        var engine = TestEngine.New();
        var p = engine.Spawn("p");
        p.RecordFrames = false;
        p.Invoke(nameof(Probe.Ping), 1f);
        var seq = p.StartCoroutine(WaitThenRecord(p, 1f));

        // No frame has run yet, which is why Start comes only after the object is active again.
        p.GameObject.SetActive(false);
        Assert.True(seq.IsDone);
        engine.Frames(70);
        p.GameObject.SetActive(true);
        // Gives a stopped sequence time to finish if reactivation had revived it; the journal has
        // no Waited entry.
        engine.Frames(70);

        Assert.Equal("Awake OnEnable OnDisable Ping OnEnable Start", Journal.For(engine, "p"));
        Assert.Equal(0, engine.Scheduler.RunningSequenceCount);
    }

    [Fact]
    public void A_sequence_cannot_start_on_an_inactive_object_and_keeps_running_on_a_disabled_behaviour()
    {
        var engine = TestEngine.New();
        var p = engine.Spawn("p");
        p.RecordFrames = false;
        p.Enabled = false;
        p.StartCoroutine(WaitThenRecord(p, 0.5f));
        p.GameObject.SetActive(false);
        p.GameObject.SetActive(true);
        // Started while the object is active and ended by the deactivation that follows, whereas
        // the next one is started while it is inactive and is done at once.
        var refused = p.StartCoroutine(WaitThenRecord(p, 0.1f));
        p.GameObject.SetActive(false);
        var never = p.StartCoroutine(WaitThenRecord(p, 0.1f));
        Assert.True(never.IsDone);
        p.GameObject.SetActive(true);

        Assert.True(refused.IsDone);
        // The behaviour is still disabled but its object is active, so this one runs to its end
        // within 40 frames, about 0.67 s.
        var kept = p.StartCoroutine(WaitThenRecord(p, 0.5f));
        engine.Frames(40);
        Assert.True(kept.IsDone);
        Assert.EndsWith("Waited", Journal.For(engine, "p"));
    }

    [Fact]
    public void Calls_and_sequences_end_with_their_object()
    {
        var engine = TestEngine.New();
        var p = engine.Spawn("p");
        p.RecordFrames = false;
        p.Invoke(nameof(Probe.Ping), 1f);
        p.InvokeRepeating(nameof(Probe.Pong), 0.5f, 0.5f);
        p.StartCoroutine(WaitThenRecord(p, 1f));
        // Destroyed before the first frame, so the journal never shows Start.
        engine.Destroy(p.GameObject);

        engine.Frames(120);

        Assert.Equal("Awake OnEnable OnDisable OnDestroy", Journal.For(engine, "p"));
        Assert.Equal(0, engine.Scheduler.PendingCallCount);
        Assert.Equal(0, engine.Scheduler.RunningSequenceCount);
        // Scheduling on a destroyed object must add nothing to the queue.
        p.Invoke(nameof(Probe.Ping), 0f);
        Assert.Equal(0, engine.Scheduler.PendingCallCount);
    }

    [Fact]
    public void An_object_destroyed_earlier_in_the_frame_gets_no_call_or_sequence_step_that_frame()
    {
        var engine = TestEngine.New();
        var killer = engine.Spawn("killer");
        var p = engine.Spawn("p");
        killer.RecordFrames = p.RecordFrames = false;
        engine.Frames(1);
        // Taken at the same moment as the two waits begin, so the killer can recognise the exact
        // frame in which they end. Its Update comes before delayed calls in a frame, and the
        // IsDestroyed check keeps it from destroying the object twice.
        double due = engine.Time.SecondsPrecise + 0.5;
        p.Invoke(nameof(Probe.Ping), 0.5f);
        p.StartCoroutine(WaitThenRecord(p, 0.5f));
        // Destroyed in the Update of the very frame in which its call and its wait fall due.
        killer.AtUpdate = k => { if (k.Engine.Time.SecondsPrecise >= due && !p.GameObject.IsDestroyed) engine.Destroy(p.GameObject); };

        engine.Frames(60);

        Assert.Equal("Awake OnEnable Start OnDisable OnDestroy", Journal.For(engine, "p"));
    }
}
