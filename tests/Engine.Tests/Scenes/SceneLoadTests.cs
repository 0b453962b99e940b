/*
 * Checks how scene loads replace the active scene, what survives them and in which order lifecycle
 * calls arrive. Scenes are registered with a builder callback; a load is merely requested, and
 * running frames carries it out. Probes write their calls to a journal belonging to the engine,
 * and the tests compare that text exactly, so the number of frames run matters. Most tests start
 * from ThreeScenes, which leaves Splash active.
 */
using System.Collections;
using System.Numerics;
using CargoHaul.Engine.Core;
using CargoHaul.Engine.Diagnostics;
using CargoHaul.Engine.Scenes;
using CargoHaul.Engine.Tests.Core;
using CargoHaul.Engine.Timing;

namespace CargoHaul.Engine.Tests.Scenes;

public class SceneLoadTests
{
    /// <summary>Three scenes, each with one probe named after it, tagged "GameController".</summary>
    private static GameEngine ThreeScenes()
    {
        var e = TestEngine.New();
        foreach (var (index, name) in new[] { (0, "Splash"), (1, "MainMenu"), (2, "GamePlay") })
            e.Scenes.Register(index, name, scene =>
            {
                var p = e.Spawn(name);
                // Keeps the calls that repeat each frame out of the journal, so the expected
                // strings do not depend on how many frames ran.
                p.RecordFrames = false;
                p.GameObject.Tag = "GameController";
            });
        e.Scenes.LoadScene(0);
        // The load takes effect at the end of this frame. Splash is then awake but not yet
        // started, which is why its Start falls into the first frame a test runs.
        e.Frames(1);
        return e;
    }

    [Fact]
    public void A_load_by_index_takes_effect_at_the_end_of_the_frame()
    {
        var engine = ThreeScenes();
        var splash = (Probe)engine.FindWithTag("GameController")!.GetComponent<Probe>()!;
        splash.RecordFrames = true;
        // Remembers the journal's position, so that Splash's Awake and OnEnable from the setup
        // stay out of the comparison.
        int mark = Journal.Count(engine);
        splash.AtUpdate = p =>
        {
            p.Engine.Scenes.LoadScene(1);
            p.AtUpdate = null;
            // Still inside the Update that asked for the load: the old scene must remain active
            // until the frame is over.
            Assert.Equal(0, p.Engine.Scenes.ActiveScene.BuildIndex);
        };

        engine.Frames(1);
        Assert.Equal(1, engine.Scenes.ActiveScene.BuildIndex);
        Assert.Equal("MainMenu", engine.Scenes.ActiveScene.Name);
        // MainMenu woke at the end of the previous frame; its Start needs this further one.
        engine.Frames(1);

        Assert.Equal(
            "Splash.Start Splash.FixedUpdate Splash.Update Splash.LateUpdate Splash.OnDisable Splash.OnDestroy " +
            "MainMenu.Awake MainMenu.OnEnable MainMenu.Start",
            Journal.Since(engine, mark));
        Assert.True(splash.GameObject.IsDestroyed);
        Assert.Equal("MainMenu", engine.FindWithTag("GameController")?.Name);
    }

    [Fact]
    public void An_asynchronous_load_reports_progress_and_switches_on_a_later_frame()
    {
        var engine = ThreeScenes();
        var load = engine.Scenes.LoadSceneAsync("GamePlay")!;
        Assert.False(load.IsDone);
        Assert.Equal(2, load.BuildIndex);

        engine.Frames(1);
        Assert.False(load.IsDone);
        // The bounds shut out both 0 and 1: after one frame the load is under way but not
        // finished, and Splash is still active.
        Assert.InRange(load.Progress, 0.01f, 0.99f);
        Assert.Equal("Splash", engine.Scenes.ActiveScene.Name);

        engine.Frames(1);
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal(2, engine.Scenes.ActiveScene.BuildIndex);
        // GamePlay.Start is missing because the switch came at the end of the last frame run.
        Assert.Equal("Splash.Awake Splash.OnEnable Splash.Start Splash.OnDisable Splash.OnDestroy GamePlay.Awake GamePlay.OnEnable",
            Journal.All(engine));
    }

    [Fact]
    public void A_kept_object_can_wait_for_an_asynchronous_load_to_finish()
    {
        var engine = ThreeScenes();
        var keeper = engine.Spawn("keeper");
        keeper.RecordFrames = false;
        // The sequence below runs on keeper, so keeper has to outlive Splash; otherwise the wait
        // would be dropped with the old scene.
        engine.Scenes.DontDestroyOnLoad(keeper.GameObject);
        IEnumerator LoadAndWait()
        {
            var load = engine.Scenes.LoadSceneAsync("MainMenu")!;
            while (!load.IsDone) yield return null;
            keeper.Record("arrived in " + engine.Scenes.ActiveScene.Name);
        }
        keeper.StartCoroutine(LoadAndWait());

        engine.Frames(4);

        Assert.EndsWith("arrived in MainMenu", Journal.For(engine, "keeper"));
    }

    [Fact]
    public void A_load_keeps_marked_objects_with_their_calls_and_drops_the_rest_with_theirs()
    {
        var engine = ThreeScenes();
        var keeper = engine.Spawn("keeper");
        keeper.RecordFrames = false;
        var keptChild = engine.Spawn("keptChild", keeper.GameObject);
        keptChild.RecordFrames = false;
        // Marks the child and never keeper itself. That keeper survives shows that the mark
        // reaches up to the root.
        engine.Scenes.DontDestroyOnLoad(keptChild.GameObject);
        var leaver = engine.Spawn("leaver");
        leaver.RecordFrames = false;
        // Lets the probes start before the load, so that Start appears in the journal of leaver as
        // well.
        engine.Frames(1);

        IEnumerator Later(Probe p)
        {
            yield return new WaitForSeconds(1f);
            p.Record("sequence done");
        }
        foreach (var p in new[] { keeper, leaver })
        {
            // Both probes get a delayed call and a sequence due after one second, long after the
            // load at the end of the next frame.
            p.Invoke(nameof(Probe.Ping), 1f);
            p.StartCoroutine(Later(p));
        }
        engine.Scenes.LoadScene(2);
        engine.Frames(90);

        Assert.Equal("Awake OnEnable Start Ping sequence done", Journal.For(engine, "keeper"));
        Assert.Equal("Awake OnEnable Start", Journal.For(engine, "keptChild"));
        Assert.Equal("Awake OnEnable Start OnDisable OnDestroy", Journal.For(engine, "leaver"));
        Assert.Same(engine.Scenes.PersistentScene, keptChild.GameObject.Scene);
        Assert.Contains(keeper.GameObject, engine.Scenes.PersistentScene.RootObjects);
        Assert.Equal(new[] { "GamePlay" }, engine.Scenes.ActiveScene.RootObjects.Select(r => r.Name));
        // Keeper's work has finished and leaver's was removed with it. A count above zero would
        // mean that calls for a destroyed object were still queued.
        Assert.Equal(0, engine.Scheduler.PendingCallCount);
        Assert.Equal(0, engine.Scheduler.RunningSequenceCount);
    }

    [Fact]
    public void A_class_wide_reference_to_a_controller_of_an_unloaded_scene_stays_readable()
    {
        var engine = TestEngine.New();
        engine.Scenes.Register(0, "MainMenu", _ =>
        {
            var go = new GameObject(engine, "LevelSelection");
            go.Transform.Position = new Vector3(1, 2, 3);
            var boss = go.AddComponent<SceneBoss>();
            boss.CurrentLevel = 12;
            boss.Mode = "winter";
        });
        // The second scene is empty, so no new SceneBoss replaces the static reference.
        engine.Scenes.Register(1, "GamePlay", _ => { });
        engine.Scenes.LoadScene(0);
        engine.Frames(1);
        var published = SceneBoss.instance;

        engine.Scenes.LoadScene(1);
        engine.Frames(3);

        // The static field still holds the same object: unloading destroys the object in the
        // engine's sense but neither clears the reference nor wipes its fields, name or position.
        Assert.Same(published, SceneBoss.instance);
        var boss = SceneBoss.instance!;
        Assert.Equal(12, boss.CurrentLevel);
        Assert.Equal("winter", boss.Mode);
        Assert.Equal("LevelSelection", boss.Name);
        Assert.Equal(new Vector3(1, 2, 3), boss.Transform.Position);
        Assert.True(boss.GameObject.IsDestroyed);
        Assert.False(boss.GameObject.Scene.IsLoaded);
    }

    [Fact]
    public void An_object_made_while_the_old_scene_is_torn_down_goes_with_it()
    {
        var engine = ThreeScenes();
        var splash = engine.FindWithTag("GameController")!.GetComponent<Probe>()!;
        Probe? debris = null;
        // Spawns from within OnDestroy, when the old scene is already being taken down. The new
        // object must not slip into MainMenu.
        splash.AtDestroy = p => debris = p.Engine.Spawn("debris");

        engine.Scenes.LoadScene(1);
        engine.Frames(2);

        Assert.NotNull(debris);
        Assert.True(debris!.GameObject.IsDestroyed);
        Assert.Equal(new[] { "MainMenu" }, engine.Scenes.ActiveScene.RootObjects.Select(r => r.Name));
        // Debris gets its full wake and teardown but no Start, as it did not live to see a frame.
        Assert.Equal("Awake OnEnable OnDisable OnDestroy", Journal.For(engine, "debris"));
    }

    [Fact]
    public void The_builder_fills_the_new_scene_and_the_loaded_event_follows_its_wake()
    {
        var engine = TestEngine.New();
        Scene? during = null;
        var heard = new List<string>();
        engine.Scenes.Register(3, "Garage", scene =>
        {
            // Captured inside the builder to show that the new scene is already active there,
            // which is how Spawn puts lift into it without being told the scene.
            during = engine.Scenes.ActiveScene;
            engine.Spawn("lift");
        });
        // The journal is read at the moment of the event, so the text proves that lift was awake
        // and enabled by then but not started.
        engine.Scenes.SceneLoaded += s => heard.Add($"{s.Name} {Journal.All(engine)}");

        engine.Scenes.LoadScene("Garage");
        engine.Frames(1);

        Assert.Same(during, engine.Scenes.ActiveScene);
        Assert.Equal(new[] { "Garage lift.Awake lift.OnEnable" }, heard);
        Assert.Equal(3, engine.Scenes.IndexOf("Garage"));
        Assert.Equal("Garage", engine.Scenes.NameOf(3));
        Assert.Same(engine.Scenes.ActiveScene, engine.Find("lift")!.Scene);
    }

    [Fact]
    public void Loading_a_scene_that_is_not_registered_logs_an_error_and_changes_nothing()
    {
        var engine = ThreeScenes();

        engine.Scenes.LoadScene(7);
        engine.Scenes.LoadScene("Credits");
        // The asynchronous form returns null for an unknown name, so callers have to check the
        // result before waiting on it.
        Assert.Null(engine.Scenes.LoadSceneAsync("Credits"));
        engine.Frames(2);

        Assert.Equal("Splash", engine.Scenes.ActiveScene.Name);
        var errors = engine.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        // One error for each of the three refused requests, in the order they were made, naming
        // the index or scene asked for.
        Assert.Equal(3, errors.Count);
        Assert.Contains("7", errors[0]);
        Assert.Contains("Credits", errors[1]);
        Assert.Contains("Credits", errors[2]);
    }

    [Fact]
    public void Marking_a_child_to_survive_keeps_its_whole_tree()
    {
        var engine = ThreeScenes();
        var ads = new GameObject(engine, "AdHandler");
        var banner = ads.CreateChild("Banner");

        engine.Scenes.DontDestroyOnLoad(banner);
        engine.Scenes.LoadScene(1);
        engine.Frames(1);

        // Just the child was marked, yet its parent must survive: a tree moves to the persistent
        // scene as a whole.
        Assert.False(ads.IsDestroyed);
        Assert.Same(engine.Scenes.PersistentScene, banner.Scene);
        Assert.Same(ads, engine.Find("AdHandler"));
    }
}
