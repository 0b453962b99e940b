/*
 * Checks what happens when objects are created or destroyed while a frame is running. Probes write
 * each lifecycle step to the engine's log, their At... hooks make the change at a chosen step, and
 * Journal turns the log back into a string of steps to compare. The strings show the frame's
 * order: starts, fixed updates, updates, late updates, then the teardown of whatever was
 * destroyed. Tests that care about one stretch of time take a mark first and read the journal from
 * there.
 */
using System.Numerics;
using CargoHaul.Engine.Core;

namespace CargoHaul.Engine.Tests.Core;

public class MidFrameTests
{
    /// <summary>
    /// Each instance gets its own probe, and its steps are found in the journal under the name
    /// "spark".
    /// </summary>
    private static readonly Template Spark = new("spark", root => root.AddComponent<Probe>());

    /// <summary>
    /// These names are matched by the switch in the test below; a name without a case there would
    /// leave Make unhooked and no spark would be created.
    /// </summary>
    public static TheoryData<string> SpawnPhases => new() { "FixedUpdate", "Update", "DelayedCall", "LateUpdate", "Start" };

    [Theory]
    [MemberData(nameof(SpawnPhases))]
    public void An_object_created_during_a_frame_gets_each_step_once_from_the_next_frame(string phase)
    {
        var engine = TestEngine.New();
        var maker = engine.Spawn("maker");
        maker.RecordFrames = false;
        bool made = false;
        void Make(Probe _)
        {
            // The hooked steps, Start apart, come round again in the second frame, so the flag
            // keeps it to a single spark.
            if (made) return;
            made = true;
            engine.Instantiate(Spark, Vector3.Zero, Quaternion.Identity);
        }
        switch (phase)
        {
            case "Start": maker.AtStart = Make; break;
            case "FixedUpdate": maker.AtFixedUpdate = Make; break;
            case "Update": maker.AtUpdate = Make; break;
            case "LateUpdate": maker.AtLateUpdate = Make; break;
            case "DelayedCall":
                // A zero-delay call queued from Update reaches Make through Ping. The IsInvoking
                // check keeps a second call from being queued while one is pending.
                maker.AtUpdate = p => { if (!p.IsInvoking()) p.Invoke(nameof(Probe.Ping), 0f); };
                maker.AtPing = Make;
                break;
        }

        engine.Frames(1);
        string firstFrame = Journal.For(engine, "spark");
        engine.Frames(1);

        // Created while the frame's starts are still running, it joins that same frame.
        string lived = phase == "Start" ? "Awake OnEnable Start FixedUpdate Update LateUpdate FixedUpdate Update LateUpdate"
                                        : "Awake OnEnable Start FixedUpdate Update LateUpdate";
        // Awake and OnEnable still happen in the frame of creation, while Start and the frame
        // steps wait for the next one.
        if (phase != "Start") Assert.Equal("Awake OnEnable", firstFrame);
        Assert.Equal(lived, Journal.For(engine, "spark"));
    }

    [Fact]
    public void A_behaviour_destroyed_by_an_earlier_one_gets_no_further_steps_and_nobody_is_skipped()
    {
        var engine = TestEngine.New();
        var a = engine.Spawn("a");
        var b = engine.Spawn("b");
        engine.Spawn("c");
        engine.Frames(1);
        // Leaves the first frame's Awake, OnEnable and Start lines out of the comparison.
        int mark = Journal.Count(engine);

        a.AtUpdate = _ => engine.Destroy(b.GameObject);
        engine.Frames(2);

        // b had its FixedUpdate before a's Update destroyed it, so that one step is listed and its
        // Update and LateUpdate are not. Its OnDisable and OnDestroy come after the last
        // LateUpdate of the same frame.
        Assert.Equal(
            "a.FixedUpdate b.FixedUpdate c.FixedUpdate a.Update c.Update a.LateUpdate c.LateUpdate b.OnDisable b.OnDestroy " +
            "a.FixedUpdate c.FixedUpdate a.Update c.Update a.LateUpdate c.LateUpdate",
            Journal.Since(engine, mark));
    }

    [Fact]
    public void Destroying_a_behaviour_that_already_ran_skips_no_one_after_it()
    {
        var engine = TestEngine.New();
        var a = engine.Spawn("a");
        engine.Spawn("b");
        var c = engine.Spawn("c");
        engine.Spawn("d");
        engine.Frames(1);
        int mark = Journal.Count(engine);

        // a sits earlier in the order and has already run. If it were taken out of the running
        // list at once, d would slide into c's place and miss its Update.
        c.AtUpdate = _ => engine.Destroy(a.GameObject);
        engine.Frames(1);

        Assert.Equal(
            "a.FixedUpdate b.FixedUpdate c.FixedUpdate d.FixedUpdate a.Update b.Update c.Update d.Update " +
            "b.LateUpdate c.LateUpdate d.LateUpdate a.OnDisable a.OnDestroy",
            Journal.Since(engine, mark));
    }

    [Fact]
    public void A_destroyed_child_leaves_its_parent_at_the_end_of_the_frame()
    {
        var engine = TestEngine.New();
        var parent = new GameObject(engine, "parent");
        var first = parent.CreateChild("first");
        var second = parent.CreateChild("second");
        var third = parent.CreateChild("third");

        engine.Destroy(second);
        // The destroyed child still counts until the frame ends, so indices do not shift under
        // code that is walking the children.
        Assert.Equal(3, parent.ChildCount);
        engine.Frames(1);

        Assert.Equal(2, parent.ChildCount);
        Assert.Same(first, parent.GetChild(0));
        Assert.Same(third, parent.GetChild(1));
        Assert.Null(parent.FindChild("second"));
    }

    [Fact]
    public void A_child_and_its_parent_destroyed_in_one_frame_are_torn_down_once()
    {
        var engine = TestEngine.New();
        var parent = engine.Spawn("parent");
        var child = engine.Spawn("child", parent.GameObject);
        engine.Frames(1);
        int mark = Journal.Count(engine);
        // Silences the frame steps, so that only teardown lines follow the mark.
        parent.RecordFrames = child.RecordFrames = false;

        engine.Destroy(child.GameObject);
        // The child is now due for teardown twice, by its own call and as part of its parent, yet
        // each step may appear once, the child's before the parent's.
        engine.Destroy(parent.GameObject);
        engine.Frames(1);

        Assert.Equal("child.OnDisable child.OnDestroy parent.OnDisable parent.OnDestroy", Journal.Since(engine, mark));
    }

    [Fact]
    public void Delayed_destroy_waits_for_scaled_seconds()
    {
        var engine = TestEngine.New();
        var p = engine.Spawn("p");
        p.RecordFrames = false;
        engine.Time.TimeScale = 0.5f;
        engine.Destroy(p.GameObject, 2f);

        engine.Frames(3 * 60 + 50);     // 3.8 s of wall time is 1.9 s of game time
        Assert.False(p.GameObject.IsDestroyed);
        // 245 frames in all are about 4.08 s of wall time, or 2.04 s of game time, just past the 2
        // s delay.
        engine.Frames(15);
        Assert.True(p.GameObject.IsDestroyed);
        Assert.EndsWith("OnDisable OnDestroy", Journal.For(engine, "p"));
        Assert.Empty(engine.Scenes.ActiveScene.RootObjects);
    }

    // Parent destroyed this frame, or long gone with its scene.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_object_made_under_a_destroyed_parent_never_comes_to_life(bool parentAlreadyRemoved)
    {
        var engine = TestEngine.New();
        var holder = new GameObject(engine, "holder");
        engine.Destroy(holder);
        // With the extra frame the holder has been torn down and removed; without it the holder is
        // only marked and still awaits removal.
        if (parentAlreadyRemoved) engine.Frames(1);

        var copy = engine.Instantiate(Spark, Vector3.Zero, Quaternion.Identity, holder);
        engine.Frames(3);

        // The caller gets an object back, not null, but one that is already destroyed. The empty
        // journal shows that not even Awake ran on it.
        Assert.True(copy.IsDestroyed);
        Assert.False(copy.ActiveInHierarchy);
        Assert.Equal("", Journal.For(engine, "spark"));
        Assert.Empty(engine.Objects.Live);
    }
}
