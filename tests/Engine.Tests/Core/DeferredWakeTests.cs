/*
 * Checks when components wake if they are made inside engine.Build, copied from a Template, or
 * placed under an inactive parent. Probes write each step to the engine's log and Journal joins
 * the steps into one string, so a test compares the whole sequence. ActiveWatcher does the same
 * job for activation changes, as a list of booleans.
 */
using System.Numerics;
using CargoHaul.Engine.Core;

namespace CargoHaul.Engine.Tests.Core;

public class DeferredWakeTests
{
    [Fact]
    public void Behaviours_of_a_build_wake_after_the_whole_tree_is_built()
    {
        var engine = TestEngine.New();
        // Neither expected result is -1, so an Awake that never ran is caught.
        int seenValue = -1, seenChildren = -1;

        engine.Build(() =>
        {
            var root = engine.Spawn("root");
            // Set after Spawn returns, which is in time only because Awake waits for the end of
            // the build; outside one, Spawn has already woken the probe.
            root.AtAwake = p => { seenValue = p.Value; seenChildren = p.GameObject.ChildCount; };
            root.Value = 7;
            engine.Spawn("child", root.GameObject);
            Assert.Equal("", Journal.All(engine));
        });

        Assert.Equal(7, seenValue);
        Assert.Equal(1, seenChildren);
        Assert.Equal("root.Awake root.OnEnable child.Awake child.OnEnable", Journal.All(engine));
    }

    [Fact]
    public void A_template_copy_wakes_complete_and_at_its_pose()
    {
        var engine = TestEngine.New();
        var seen = new List<string>();
        var crate = new Template("crate", root =>
        {
            var p = root.AddComponent<Probe>();
            // The value and the lid are added after this callback, yet Awake must see both, and
            // the copy's position as well.
            p.AtAwake = q => seen.Add($"{q.Value} {q.Transform.Position} {q.GameObject.FindChild("lid")?.Name}");
            p.Value = 3;
            root.CreateChild("lid", new Vector3(0, 1, 0));
        });

        var copy = engine.Instantiate(crate, new Vector3(5, 0, 2), MathUtil.FromEuler(0, 90, 0));

        Assert.Equal(new[] { $"3 {new Vector3(5, 0, 2)} lid" }, seen);
        Assert.Equal("crate", copy.Name);
        // The lid sits at (0, 1, 0) in the crate and the copy at (5, 0, 2), which gives (5, 1, 2);
        // a turn about Y does not move an offset along Y.
        AssertNear(new Vector3(5, 1, 2), copy.GetChild(0).Transform.Position);
        AssertNear(Vector3.UnitX, copy.Transform.Forward);
    }

    [Fact]
    public void A_template_copy_under_an_inactive_parent_sleeps_until_activated()
    {
        var engine = TestEngine.New();
        var shelf = new GameObject(engine, "shelf");
        shelf.SetActive(false);
        var box = new Template("box", root => root.AddComponent<Probe>());

        engine.Instantiate(box, Vector3.Zero, Quaternion.Identity, shelf);
        // Shows that frames alone do not wake the copy.
        engine.Frames(1);
        Assert.Equal("", Journal.All(engine));

        shelf.SetActive(true);
        Assert.Equal("box.Awake box.OnEnable", Journal.All(engine));
    }

    [Fact]
    public void A_copy_made_inside_awake_is_awake_when_it_returns_and_awake_finishes_before_on_enable()
    {
        var engine = TestEngine.New();
        var bolt = new Template("bolt", root => root.AddComponent<Probe>());

        engine.Build(() =>
        {
            var maker = engine.Spawn("maker");
            maker.AtAwake = p =>
            {
                // The bolt wakes at once instead of queueing behind "other", so its steps come
                // before "copied", and maker.OnEnable still waits until this callback returns.
                engine.Instantiate(bolt, Vector3.Zero, Quaternion.Identity);
                p.Record("copied");
            };
            engine.Spawn("other");
        });

        Assert.Equal("maker.Awake bolt.Awake bolt.OnEnable maker.copied maker.OnEnable other.Awake other.OnEnable",
            Journal.All(engine));
    }

    [Fact]
    public void A_component_toggled_during_a_build_hears_every_change_of_its_object()
    {
        var engine = TestEngine.New();
        var lamp = new GameObject(engine, "lamp");
        // Added outside a build to an active object, so it hears true at once; the two changes
        // below make it three.
        var watcher = lamp.AddComponent<ActiveWatcher>();

        engine.Build(() => lamp.SetActive(false));
        lamp.SetActive(true);

        Assert.Equal(new[] { true, false, true }, watcher.Changes);
    }

    [Fact]
    public void A_component_added_during_a_build_hears_only_its_final_state()
    {
        var engine = TestEngine.New();
        ActiveWatcher watcher = null!;
        engine.Build(() =>
        {
            var lamp = new GameObject(engine, "lamp");
            watcher = lamp.AddComponent<ActiveWatcher>();
            // Switched off and on before the watcher has been told anything, so the end of the
            // build reports a single true.
            lamp.SetActive(false);
            lamp.SetActive(true);
        });

        Assert.Equal(new[] { true }, watcher.Changes);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
