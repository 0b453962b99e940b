/*
 * Checks the order in which behaviours receive their lifecycle steps. Each entry of Cases drives a
 * fresh engine through a script with a probe named "p", and the theory compares the steps that
 * Journal.For finds for that name with the expected string. The separate facts cover what one
 * probe cannot show: the order among several behaviours, an object that switches itself off while
 * waking, and a fault in one behaviour beside a healthy one.
 */
using CargoHaul.Engine.Core;

namespace CargoHaul.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// What a started, enabled behaviour receives from e.Frames(1), which includes exactly one
    /// fixed step.
    /// </summary>
    private const string OneFrame = "FixedUpdate Update LateUpdate";

    /// <summary>A script run on a fresh engine, and the steps the probe "p" must have received, in order.</summary>
    public static readonly Dictionary<string, (Action<GameEngine> Script, string Expected)> Cases = new()
    {
        ["created at the root, lives, is destroyed"] = (e =>
        {
            // Awake and OnEnable happen inside Spawn, while Start waits for the first frame.
            var p = e.Spawn("p");
            e.Frames(1);
            e.Destroy(p.GameObject);
            // Extra frames after the destroy would reveal any step that still reached p.
            e.Frames(2);
        }, $"Awake OnEnable Start {OneFrame} OnDisable OnDestroy"),

        ["created under an inactive parent wakes when the parent is activated"] = (e =>
        {
            var parent = new GameObject(e, "parent");
            parent.SetActive(false);
            e.Spawn("p", parent);
            e.Frames(2);
            parent.SetActive(true);
            e.Frames(1);
        }, $"Awake OnEnable Start {OneFrame}"),

        ["created under an inactive parent and destroyed unseen gets nothing"] = (e =>
        {
            var parent = new GameObject(e, "parent");
            parent.SetActive(false);
            e.Spawn("p", parent);
            e.Frames(1);
            // p never woke, so it gets neither OnDisable nor OnDestroy.
            e.Destroy(parent);
            e.Frames(1);
        }, ""),

        ["created disabled wakes but waits for enabling to start"] = (e =>
        {
            Probe p = null!;
            e.Build(() =>
            {
                p = e.Spawn("p");
                // Has to happen inside the build: after a plain Spawn, OnEnable would already have
                // run. Here Awake comes at the end of the build and OnEnable only when Enabled is
                // set to true.
                p.Enabled = false;
            });
            e.Frames(2);
            p.Enabled = true;
            e.Frames(1);
        }, $"Awake OnEnable Start {OneFrame}"),

        ["disabled mid-life gets no frame steps and never starts twice"] = (e =>
        {
            var p = e.Spawn("p");
            e.Frames(1);
            p.Enabled = false;
            e.Frames(2);
            // Brings OnEnable but no second Start, and the two frames spent disabled leave no
            // steps.
            p.Enabled = true;
            e.Frames(1);
        }, $"Awake OnEnable Start {OneFrame} OnDisable OnEnable {OneFrame}"),

        ["deactivated and reactivated is not woken again"] = (e =>
        {
            var p = e.Spawn("p");
            e.Frames(1);
            p.GameObject.SetActive(false);
            e.Frames(1);
            p.GameObject.SetActive(true);
            e.Frames(1);
        }, $"Awake OnEnable Start {OneFrame} OnDisable OnEnable {OneFrame}"),

        ["deactivated, then destroyed, is not disabled twice"] = (e =>
        {
            var p = e.Spawn("p");
            e.Frames(1);
            p.GameObject.SetActive(false);
            // SetActive(false) has already caused OnDisable, so the destroy adds only OnDestroy.
            e.Destroy(p.GameObject);
            e.Frames(1);
        }, $"Awake OnEnable Start {OneFrame} OnDisable OnDestroy"),

        ["deactivated before its first frame starts when reactivated"] = (e =>
        {
            var p = e.Spawn("p");
            // No frame has run yet, so Start is still owed and follows the second OnEnable.
            p.GameObject.SetActive(false);
            e.Frames(1);
            p.GameObject.SetActive(true);
            e.Frames(1);
        }, $"Awake OnEnable OnDisable OnEnable Start {OneFrame}"),

        ["removed as a component at once"] = (e =>
        {
            var p = e.Spawn("p");
            e.Frames(1);
            // Destroys the component and not its object; the closing steps are the same.
            e.Destroy(p);
            e.Frames(1);
        }, $"Awake OnEnable Start {OneFrame} OnDisable OnDestroy"),

        ["unloaded with its scene at the end of the frame"] = (e =>
        {
            e.Scenes.Register(0, "First", _ => e.Spawn("p"));
            e.Scenes.Register(1, "Second", _ => { });
            // A load takes effect at the end of a frame. Frame 1 ends by building First, so p runs
            // in frame 2; Second is asked for after that and replaces First at the end of frame 3,
            // so p gets two frames out of four.
            e.Scenes.LoadScene(0);
            e.Frames(2);
            e.Scenes.LoadScene(1);
            e.Frames(2);
        }, $"Awake OnEnable Start {OneFrame} {OneFrame} OnDisable OnDestroy"),

        ["kept across loads lives on"] = (e =>
        {
            e.Scenes.Register(0, "First", _ =>
            {
                var p = e.Spawn("p");
                // Three frames run and p gets the last two, since the first one only builds its
                // scene at the end. Without this call p would be destroyed at the end of the
                // second.
                e.Scenes.DontDestroyOnLoad(p.GameObject);
            });
            e.Scenes.Register(1, "Second", _ => { });
            e.Scenes.LoadScene(0);
            e.Frames(1);
            e.Scenes.LoadScene(1);
            e.Frames(2);
        }, $"Awake OnEnable Start {OneFrame} {OneFrame}"),

        ["a child of an object that is deactivated is disabled too"] = (e =>
        {
            var parent = new GameObject(e, "parent");
            e.Spawn("p", parent);
            e.Frames(1);
            parent.SetActive(false);
            e.Frames(1);
            // No frame follows, so the expected steps end with OnEnable.
            parent.SetActive(true);
        }, $"Awake OnEnable Start {OneFrame} OnDisable OnEnable"),

        ["moved under an inactive parent is disabled, moved back is enabled"] = (e =>
        {
            var p = e.Spawn("p");
            var hidden = new GameObject(e, "hidden");
            hidden.SetActive(false);
            e.Frames(1);
            // Only the parent is inactive, yet p is disabled, because what counts is the state of
            // the whole chain above it.
            p.GameObject.SetParent(hidden);
            e.Frames(1);
            p.GameObject.SetParent(null);
        }, $"Awake OnEnable Start {OneFrame} OnDisable OnEnable"),
    };

    /// <summary>
    /// Only the names go to the runner, which cannot serialise the script delegates; the test looks
    /// its case up by name.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Steps_arrive_in_lifecycle_order(string name)
    {
        var engine = TestEngine.New();
        var (script, expected) = Cases[name];
        script(engine);
        Assert.Equal(expected, Journal.For(engine, "p"));
    }

    [Fact]
    public void Each_frame_phase_runs_for_every_behaviour_before_the_next_phase()
    {
        var engine = TestEngine.New();
        engine.Spawn("a");
        engine.Spawn("b");
        engine.Frames(1);
        // Each Spawn wakes its own probe at once, so Awake and OnEnable come in pairs per object.
        // From Start on, a and b take turns within each phase, in the order they were spawned.
        Assert.Equal(
            "a.Awake a.OnEnable b.Awake b.OnEnable a.Start b.Start " +
            "a.FixedUpdate b.FixedUpdate a.Update b.Update a.LateUpdate b.LateUpdate",
            Journal.All(engine));
    }

    [Fact]
    public void A_behaviour_that_deactivates_its_own_object_in_on_enable_keeps_the_children_asleep()
    {
        var engine = TestEngine.New();
        var parent = new GameObject(engine, "parent");
        parent.SetActive(false);
        var gate = parent.AddComponent<Probe>();
        // Can be set in time because the parent is inactive and the gate has not woken. Activating
        // the parent then runs this callback, which switches it off again before the child is
        // reached.
        gate.AtEnable = p => p.GameObject.SetActive(false);
        engine.Spawn("child", parent);

        parent.SetActive(true);
        engine.Frames(1);

        Assert.False(parent.ActiveInHierarchy);
        Assert.False(parent.GetChild(0).ActiveInHierarchy);
        Assert.Equal("", Journal.For(engine, "child"));
    }

    [Fact]
    public void A_fault_in_a_behaviour_is_logged_and_the_frame_goes_on_when_caught()
    {
        var engine = new GameEngine();
        var bad = engine.Spawn("bad");
        bad.AtUpdate = _ => throw new InvalidOperationException("boom");
        // Spawned after "bad", so its Update comes later in the same phase and is logged only if
        // the loop survives the exception.
        engine.Spawn("good");

        engine.Frames(1);

        Assert.Contains("good.Update", Journal.Of(engine));
        Assert.True(engine.Log.Contains("boom"));
    }
}
