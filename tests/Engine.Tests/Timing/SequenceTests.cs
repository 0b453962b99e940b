/*
 * Checks when coroutines resume, how they wait for one another, how they are stopped, and where a
 * fault in one ends up. The ordering tests start sequences on a spawned probe, run a set number of
 * frames and compare the journal with an exact string, so the order of entries counts as much as
 * their presence. Frame callbacks are muted through RecordFrames, or the journal is read from a
 * mark, to keep unrelated entries out of that string.
 */
using System.Collections;
using CargoHaul.Engine.Tests.Core;
using CargoHaul.Engine.Timing;

namespace CargoHaul.Engine.Tests.Timing;

public class SequenceTests
{
    /// <summary>
    /// Records once before its first yield, then once per resumed frame. It has no end of its own,
    /// so it runs until something stops it.
    /// </summary>
    private static IEnumerator EveryFrame(Probe p, string label)
    {
        while (true)
        {
            p.Record(label);
            yield return null;
        }
    }

    [Fact]
    public void Waits_resume_a_frame_later_after_update_or_at_the_end_of_the_frame_after_late_update()
    {
        var engine = TestEngine.New();
        var p = engine.Spawn("p");
        p.RecordFrames = false;
        engine.Frames(1);
        p.RecordFrames = true;
        int mark = Journal.Count(engine);

        IEnumerator Steps()
        {
            p.Record("begin");
            yield return null;
            p.Record("next frame");
            yield return WaitForEndOfFrame.Instance;
            p.Record("end of frame");
            // The wait begins at the end of a frame, so even zero seconds lasts until after the
            // next frame's Update.
            yield return new WaitForSeconds(0f);
            p.Record("after zero seconds");
        }
        p.StartCoroutine(Steps());
        engine.Frames(2);

        Assert.Equal(
            "p.begin " +
            "p.FixedUpdate p.Update p.next frame p.LateUpdate p.end of frame " +
            "p.FixedUpdate p.Update p.after zero seconds p.LateUpdate",
            Journal.Since(engine, mark));
    }

    [Fact]
    public void A_sequence_can_wait_for_a_nested_one_or_for_another_running_one()
    {
        var engine = TestEngine.New();
        var p = engine.Spawn("p");
        p.RecordFrames = false;

        IEnumerator Inner(string label, float seconds)
        {
            yield return new WaitForSeconds(seconds);
            p.Record(label);
        }
        var other = p.StartCoroutine(Inner("other", 1f));
        IEnumerator Outer()
        {
            yield return Inner("nested", 0.5f);
            p.Record("after nested");
            yield return other;
            p.Record("after other");
        }
        var outer = p.StartCoroutine(Outer());
        // At 1/60 s a frame, 40 frames are about 0.67 s: past the nested 0.5 s wait but short of
        // the other's 1 s. The 30 frames after that reach about 1.17 s.
        engine.Frames(40);
        Assert.Equal("Awake OnEnable Start nested after nested", Journal.For(engine, "p"));
        engine.Frames(30);
        Assert.Equal("Awake OnEnable Start nested after nested other after other", Journal.For(engine, "p"));
        Assert.True(outer.IsDone);
    }

    [Fact]
    public void Sequences_can_be_stopped_one_at_a_time_or_all_together()
    {
        var engine = TestEngine.New();
        var p = engine.Spawn("p");
        p.RecordFrames = false;
        var a = p.StartCoroutine(EveryFrame(p, "a"));
        p.StartCoroutine(EveryFrame(p, "b"));
        engine.Frames(1);

        p.StopCoroutine(a);
        engine.Frames(1);
        p.StopAllCoroutines();
        engine.Frames(2);

        // The first a and b come before Start because StartCoroutine runs a sequence up to its
        // first yield at once. The lone last b is the frame after a was stopped.
        Assert.Equal("Awake OnEnable a b Start a b b", Journal.For(engine, "p"));
        Assert.True(a.IsDone);
        Assert.Equal(0, engine.Scheduler.RunningSequenceCount);
    }

    [Fact]
    public void A_sequence_that_stops_an_earlier_one_skips_no_one_after_it()
    {
        var engine = TestEngine.New();
        var a = engine.Spawn("a");
        var b = engine.Spawn("b");
        var c = engine.Spawn("c");
        a.RecordFrames = b.RecordFrames = c.RecordFrames = false;
        engine.Frames(1);
        int mark = Journal.Count(engine);

        a.StartCoroutine(EveryFrame(a, "step"));
        IEnumerator Hider()
        {
            yield return null;
            b.Record("hides a");
            // This happens while the frame's sequences are being resumed, after a has stepped.
            // Dropping an earlier sequence must not make the scheduler pass over c.
            a.GameObject.SetActive(false);
        }
        b.StartCoroutine(Hider());
        c.StartCoroutine(EveryFrame(c, "step"));
        engine.Frames(1);

        Assert.Equal("a.step c.step a.step b.hides a a.OnDisable c.step", Journal.Since(engine, mark));
    }

    [Fact]
    public void A_sequence_that_fails_is_logged_and_ends_when_faults_are_caught()
    {
        // Built directly because this engine catches and logs faults, whereas one from
        // TestEngine.New lets them out of Frames.
        var engine = new GameEngine();
        var p = engine.Spawn("p");
        p.RecordFrames = false;
        IEnumerator Faulty()
        {
            yield return null;
            throw new InvalidOperationException("sequence fault");
        }
        var co = p.StartCoroutine(Faulty());
        engine.Frames(3);
        Assert.True(co.IsDone);
        Assert.True(engine.Log.Contains("sequence fault"));
    }

    [Fact]
    public void A_fault_in_a_delayed_call_surfaces_as_itself_when_faults_are_not_caught()
    {
        var engine = TestEngine.New();
        var p = engine.Spawn("p");
        p.AtPing = _ => throw new InvalidOperationException("call fault");
        p.Invoke(nameof(Probe.Ping), 0f);
        // Assert.Throws wants the exact type, so a fault wrapped in a reflection exception would
        // fail here.
        var e = Assert.Throws<InvalidOperationException>(() => engine.Frames(1));
        Assert.Equal("call fault", e.Message);
    }
}
