/*
 * Checks the engine's lookups: objects by tag and by name, components by type, and the main
 * camera. Each test builds its own engine and a small object tree, then switches objects off,
 * destroys them or marks them as kept across scenes, and asks again. No frame is run in between,
 * so the answers must follow from those calls at once and cannot lean on end-of-frame work.
 */
using CargoHaul.Engine.Core;
using CargoHaul.Engine.Rendering;

namespace CargoHaul.Engine.Tests.Core;

public class LookupTests
{
    [Fact]
    public void Find_with_tag_returns_only_an_active_object()
    {
        var engine = TestEngine.New();
        var parked = new GameObject(engine, "parked") { Tag = "Player" };
        parked.SetActive(false);
        var garage = new GameObject(engine, "garage");
        garage.SetActive(false);
        // The child's own flag stays on and only its inactive parent hides it, so switching garage
        // on later is enough to make it a match.
        garage.CreateChild("inGarage").Tag = "Player";
        var road = new GameObject(engine, "road");
        var driving = road.CreateChild("driving");
        driving.Tag = "Player";

        Assert.Same(driving, engine.FindWithTag("Player"));

        driving.SetActive(false);
        Assert.Null(engine.FindWithTag("Player"));

        // driving is now off and parked was never switched back on, which leaves inGarage as the
        // one active object with the tag.
        garage.SetActive(true);
        Assert.Equal("inGarage", engine.FindWithTag("Player")?.Name);
        Assert.Null(engine.FindWithTag("water"));
    }

    [Fact]
    public void Find_with_tag_skips_an_object_destroyed_this_frame_and_sees_kept_objects()
    {
        var engine = TestEngine.New();
        var old = new GameObject(engine, "old") { Tag = "GameController" };
        var kept = new GameObject(engine, "kept") { Tag = "GameController" };
        engine.Scenes.DontDestroyOnLoad(kept);

        // No frame follows, so old is still waiting for its teardown and the lookup itself has to
        // pass over it.
        engine.Destroy(old);

        Assert.Same(kept, engine.FindWithTag("GameController"));
    }

    [Fact]
    public void Components_are_found_on_self_in_children_and_through_inactive_ones_only_when_asked()
    {
        var engine = TestEngine.New();
        var truck = new GameObject(engine, "truck");
        var cargo = truck.CreateChild("cargo");
        var wood = cargo.CreateChild("wood");
        var woodProbe = wood.AddComponent<Probe>();
        cargo.SetActive(false);

        // GetComponent looks at truck alone, while the InChildren forms go down to wood, two
        // levels below, and stop at the inactive cargo unless told otherwise.
        Assert.Null(truck.GetComponent<Probe>());
        Assert.Null(truck.GetComponentInChildren<Probe>());
        Assert.Same(woodProbe, truck.GetComponentInChildren<Probe>(includeInactive: true));
        Assert.Empty(truck.GetComponentsInChildren<Probe>());
        Assert.Single(truck.GetComponentsInChildren<Probe>(includeInactive: true));
        Assert.Null(engine.FindObjectOfType<Probe>());
        Assert.Same(woodProbe, engine.FindObjectOfType<Probe>(includeInactive: true));

        cargo.SetActive(true);
        Assert.Same(woodProbe, truck.GetComponentInChildren<Probe>());
        Assert.Same(woodProbe, engine.FindObjectOfType<Probe>());
        Assert.Same(woodProbe, woodProbe.GetComponent<Probe>());
    }

    [Fact]
    public void A_removed_component_is_no_longer_found()
    {
        var engine = TestEngine.New();
        var go = new GameObject(engine, "go");
        var p = go.AddComponent<Probe>();
        engine.Destroy(p);
        Assert.Null(go.GetComponent<Probe>());
        // An object cannot lose its transform, and a component that was already attached to one
        // object cannot be given to a second.
        Assert.Throws<InvalidOperationException>(() => engine.Destroy(go.Transform));
        Assert.Throws<InvalidOperationException>(() => new GameObject(engine, "other").AddComponent(p));
    }

    [Fact]
    public void Find_by_name_looks_at_root_objects_of_the_loaded_scenes()
    {
        var engine = TestEngine.New();
        var menu = new GameObject(engine, "Menu");
        menu.CreateChild("Panel");
        var ads = new GameObject(engine, "Ads");
        engine.Scenes.DontDestroyOnLoad(ads);

        Assert.Same(menu, engine.Find("Menu"));
        Assert.Same(ads, engine.Find("Ads"));
        // Panel exists, but as a child of Menu, and the search by name does not go below the
        // roots.
        Assert.Null(engine.Find("Panel"));
    }

    [Fact]
    public void The_main_camera_is_the_enabled_active_one_with_the_highest_depth()
    {
        var engine = TestEngine.New();
        Assert.Null(engine.MainCamera);
        // chase keeps its default depth, which has to rank below kept's 1 for the steps further
        // down to hold.
        var chase = new GameObject(engine, "chase").AddComponent<Camera>();
        var rig = new GameObject(engine, "rig");
        var garage = rig.CreateChild("garage").AddComponent<Camera>();
        garage.Depth = 2;
        var kept = new GameObject(engine, "kept").AddComponent<Camera>();
        kept.Depth = 1;
        engine.Scenes.DontDestroyOnLoad(kept.GameObject);

        Assert.Same(garage, engine.MainCamera);
        // Switching off the parent rules out garage without touching its camera, so depth 1 wins
        // next; disabling that component then leaves chase.
        rig.SetActive(false);
        Assert.Same(kept, engine.MainCamera);
        kept.Enabled = false;
        Assert.Same(chase, engine.MainCamera);
    }
}
