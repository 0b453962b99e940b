/*
 * Drives the real gameplay scene with scripted keys and reads the truck's pose, the log and the
 * HUD notice. Open builds a level and puts it into driving, Step runs it for a span of seconds,
 * and Press sends one key through one frame; they share _input, which the engine reads as its
 * input source. Place, Offsets and Pieces move the truck with its load and measure the load in the
 * truck's own space, so a load that stayed put gives equal offsets wherever the truck stands.
 */
using CargoHaul.Engine.Input;
using CargoHaul.Game.Scenes;
using CargoHaul.Kits.Vehicles;

namespace CargoHaul.Game.Tests.Gameplay;

/// <summary>The real gameplay scene: the rescue key and the HUD's checkpoint notices.</summary>
public sealed class RescueAndCheckpointTests
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test, so a key held in one
    /// does not reach another.
    /// </summary>
    private readonly ScriptedInput _input = new();

    /// <summary>
    /// The first three frames bring up GameManager.instance, which showGameplay needs. Exceptions
    /// in behaviours are left uncaught, so they fail the test instead of passing unseen.
    /// </summary>
    private GameEngine Open(int level)
    {
        var engine = new GameEngine { CatchBehaviourExceptions = false };
        engine.Input.Source = _input;
        GameBootstrap.Configure(engine, new GameOptions { Level = level });
        Step(engine, 0.05f);
        GameManager.instance!.showGameplay();
        return engine;
    }

    private static void Step(GameEngine e, float seconds)
    {
        // Rounds up to whole frames: 0.5 s gives 30, and 0.01 s still gives one.
        for (int i = 0; i < (int)MathF.Ceiling(seconds * 60); i++) e.RunFrame(1f / 60f);
    }

    /// <summary>
    /// The tap and the frame that reads it go together, so the effect can be checked as soon as
    /// this returns.
    /// </summary>
    private void Press(GameEngine e, KeyCode key)
    {
        _input.Tap(key);
        e.RunFrame(1f / 60f);
    }

    /// <summary>
    /// The pieces come in child order, so an index means the same piece in lists taken at different
    /// times.
    /// </summary>
    private static List<Rigidbody> Pieces(GameObject truck) =>
        truck.GetChild(0).GetChild(0).Children.Select(c => c.GetComponent<Rigidbody>()!).ToList();

    private static List<Vector3> Offsets(GameObject truck) =>
        Pieces(truck).Select(p => truck.Transform.InverseTransformPoint(p.Transform.Position)).ToList();

    // Moves the truck and its load as one, as if it had got there with the load on.
    private static void Place(GameObject truck, Vector3 position, Quaternion rotation)
    {
        // Offsets and relative rotations must be taken before the truck moves; afterwards they
        // would be measured against the new pose and the load would be left behind.
        var offsets = Offsets(truck);
        var rel = Pieces(truck).Select(p => Quaternion.Inverse(truck.Transform.Rotation) * p.Transform.Rotation).ToList();
        truck.Transform.SetPositionAndRotation(position, rotation);
        var pieces = Pieces(truck);
        for (int i = 0; i < pieces.Count; i++)
        {
            // Puts each piece back at its old spot relative to the truck: one that sat 1 m ahead
            // of the truck's origin is again 1 m ahead along the new heading. Its speed is cleared
            // so it does not slide off with the old motion.
            pieces[i].Transform.SetPositionAndRotation(truck.Transform.TransformPoint(offsets[i]), rotation * rel[i]);
            pieces[i].Velocity = Vector3.Zero;
        }
        truck.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
    }

    // Stuck beside the road at an angle, lying on its side on the road, upside down.
    [Theory]
    [InlineData(7f, 60f, 0f, 0.5f)]
    [InlineData(0f, 10f, 90f, 2.5f)]
    [InlineData(2f, -30f, 180f, 4f)]
    public void The_rescue_key_sets_the_truck_on_the_road_behind_it_with_its_load(float lateral, float yaw, float roll, float lift)
    {
        var e = Open(1);
        var path = GameContent.Current.Path(1);
        var truck = TruckController.Current!.GameObject;
        truck.GetChild(0).GetChild(0).SetActive(true);
        // The load gets time to come to rest on the bed before its offsets are taken as the
        // reference.
        Step(e, 1.5f);
        var before = Offsets(truck);

        var s = path.Evaluate(300f);
        var (_, roadRot) = GameContent.PoseAt(path, 300f);
        // The first row, for example, puts the truck 7 m to the right of the road's line at 300 m
        // along it, turned by 60 degrees and lifted by 0.5 m.
        Place(truck, s.Position + s.Right * lateral + Vector3.UnitY * lift, roadRot * MathUtil.FromEuler(0, yaw, roll));
        e.RunFrame(1f / 60f);
        Press(e, KeyCode.R);

        var pos = truck.Transform.Position;
        float along = path.Project(new Vector2(pos.X, pos.Z), out float side, out _);
        // The truck may come back up to 5 m behind the spot but not ahead of it, so a rescue gains
        // no ground, and it must be within 0.3 m of the road's line.
        Assert.InRange(along, 295f, 300f);
        Assert.InRange(MathF.Abs(side), 0f, 0.3f);
        // The road's direction is flattened, so a slope does not count against the heading. A dot
        // product above 0.99 allows about 8 degrees.
        var road = path.Evaluate(along).Forward;
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(road.X, 0, road.Z)), truck.Transform.Forward) > 0.99f, "the truck should face along the road");
        Assert.True(truck.Transform.Up.Y > 0.99f, "the truck should stand on its wheels");
        var after = Offsets(truck);
        for (int i = 0; i < before.Count; i++) Assert.True(Vector3.Distance(before[i], after[i]) < 0.05f, $"piece {i} moved on the bed");

        // It settles on the road with the load on.
        Step(e, 3f);
        var settled = Offsets(truck);
        for (int i = 0; i < before.Count; i++) Assert.True(Vector3.Distance(before[i], settled[i]) < 0.3f, $"piece {i} slid on the bed");
        // A piece that meets a failure surface logs a line with this text, so its absence shows
        // the load stayed off the ground.
        Assert.False(e.Log.Contains("other .Tag =="), "the load touched the ground");
        Assert.False(GameManager.instance!.Gamefinished);
    }

    [Fact]
    public void Pushing_against_a_wall_for_a_few_seconds_brings_up_the_rescue_key_once()
    {
        var e = Open(1);
        var truck = TruckController.Current!;
        var hud = GameManager.instance!.GetComponent<HudDisplay>()!;
        // Driving off on an open road is no reason for it.
        _input.Hold(KeyCode.W);
        Step(e, 4f);
        Assert.DoesNotContain("Stuck", hud.CurrentNotice ?? "");

        // A wall across the road just ahead: the truck runs into it and the player keeps pressing.
        var t = truck.Transform;
        var wall = new GameObject(e, "Wall");
        // The wall's centre is 9 m ahead, and its 30 m width leaves no way round.
        wall.Transform.SetPositionAndRotation(t.Position + t.Forward * 9f, t.Rotation);
        wall.AddComponent<BoxCollider>().Size = new Vector3(30f, 8f, 1f);
        // Two seconds to reach the wall and stop, then the time that counts as stuck, with half a
        // second to spare.
        Step(e, 2f + TruckRescue.StuckSeconds + 0.5f);
        Assert.True(MathF.Abs(truck.ForwardSpeed) < 1f, "the wall should have stopped the truck");
        Assert.Equal("Stuck? Press R.", hud.CurrentNotice);

        // Once is enough while it stays stuck.
        Step(e, 4.5f);
        Assert.Null(hud.CurrentNotice);
        // W is still held against the wall for another full stuck period, so a hint that could
        // repeat would appear here.
        Step(e, TruckRescue.StuckSeconds + 0.5f);
        Assert.Null(hud.CurrentNotice);
        _input.Release(KeyCode.W);
    }

    [Fact]
    public void The_rescue_is_locked_for_five_seconds_and_says_so()
    {
        var e = Open(1);
        var path = GameContent.Current.Path(1);
        var truck = TruckController.Current!.GameObject;
        var hud = GameManager.instance!.GetComponent<HudDisplay>()!;
        Step(e, 1f);
        var s = path.Evaluate(200f);
        // The truck is put 7 m off the road, so the first rescue has something to do; it also
        // starts the lock.
        Place(truck, s.Position + s.Right * 7f + Vector3.UnitY, Quaternion.Identity);
        e.RunFrame(1f / 60f);
        Press(e, KeyCode.R);
        Assert.Equal("Back on the road", hud.CurrentNotice);
        Assert.True(hud.Notice!.ActiveSelf);

        Step(e, 1f);
        var s2 = path.Evaluate(400f);
        Place(truck, s2.Position + Vector3.UnitY, Quaternion.Identity);
        e.RunFrame(1f / 60f);
        Press(e, KeyCode.R);
        Assert.StartsWith("Rescue ready in ", hud.CurrentNotice);
        // Only the horizontal distance counts, since the truck was placed 1 m up and may be
        // falling.
        Assert.True(Vector2.Distance(new Vector2(truck.Transform.Position.X, truck.Transform.Position.Z), new Vector2(s2.Position.X, s2.Position.Z)) < 1f,
            "a locked rescue moves nothing");

        // With the 1 s above, this comes to just over the five-second lock. The third press must
        // work and set the truck down at most 10 m behind the 400 m mark.
        Step(e, 4.1f);
        Press(e, KeyCode.R);
        var pos = truck.Transform.Position;
        Assert.InRange(path.Project(new Vector2(pos.X, pos.Z), out _, out _), 390f, 400f);
    }

    [Fact]
    public void The_rescue_does_nothing_while_the_game_pauses_or_is_paused()
    {
        var e = Open(1);
        Step(e, 1f);
        GameManager.instance!.OnClickPause();
        // This press falls in the wait before the pause panel, the next one comes with the panel
        // open. The single log check at the end covers both.
        Press(e, KeyCode.R);
        Step(e, 5.1f);
        Assert.True(GameManager.instance.PausePanel.ActiveSelf);
        Press(e, KeyCode.R);
        Assert.False(e.Log.Contains("Truck rescued at "));
    }

    /// <summary>
    /// The index is the checkpoint's place in its set, where child 0 is the start and is not
    /// counted. A set of four therefore reads "of 3", and child 2 is "Checkpoint 2 of 3". The level
    /// 16 row leaves the total open for the check against ChildCount - 1.
    /// </summary>
    [Theory]
    [InlineData(1, 2, "Checkpoint 2 of 3")]
    [InlineData(1, 3, "Checkpoint 3 of 3")]
    [InlineData(16, 1, "Checkpoint 1 of ")]
    public void Passing_a_checkpoint_shows_its_number_on_the_hud(int level, int index, string text)
    {
        var e = Open(level);
        var gm = GameManager.instance!;
        var hud = gm.GetComponent<HudDisplay>()!;
        var set = gm.RespawnPoints.GetChild(level - 1);
        var truckCollider = TruckController.Current!.GameObject.GetComponent<BoxCollider>()!;
        Step(e, 0.5f);
        Assert.Null(hud.CurrentNotice);
        ((Behaviour)set.GetChild(index).GetComponent<Checkpoint>()!).OnTriggerEnter(truckCollider);
        e.RunFrame(1f / 60f);
        Assert.StartsWith(text, hud.CurrentNotice);
        Assert.EndsWith($"of {set.ChildCount - 1}", hud.CurrentNotice);
        Assert.True(hud.Notice!.ActiveSelf);
        // The notice lasts about 3 s, and then both its text and its object must be gone.
        Step(e, 3.1f);
        Assert.Null(hud.CurrentNotice);
        Assert.False(hud.Notice.ActiveSelf);
    }

    [Fact]
    public void The_start_checkpoint_shows_no_notice()
    {
        var e = Open(1);
        var gm = GameManager.instance!;
        var hud = gm.GetComponent<HudDisplay>()!;
        var truckCollider = TruckController.Current!.GameObject.GetComponent<BoxCollider>()!;
        // The last checkpoint is static, so it is cleared; otherwise the silence could come from
        // the start being taken as a repeat.
        Checkpoint.lastPoint = null;
        ((Behaviour)gm.RespawnPoints.GetChild(0).GetChild(0).GetComponent<Checkpoint>()!).OnTriggerEnter(truckCollider);
        e.RunFrame(1f / 60f);
        Assert.Null(hud.CurrentNotice);
    }

    // The real loading stand of a level: a truck stopped with its back half out of the bay is told to pull in and
    // nothing starts; stopped wholly inside, the stand starts.
    [Theory]
    [InlineData(1)]
    [InlineData(22)]
    public void A_truck_stopped_half_in_the_real_bay_is_told_to_pull_in(int level)
    {
        var e = Open(level);
        var gm = GameManager.instance!;
        var hud = gm.GetComponent<HudDisplay>()!;
        var stand = gm.LevelsData.GetChild(level - 1).GetComponent<LevelContent>()!.Gameplay!.LoadingStand;
        var truck = TruckController.Current!;
        var st = stand.Transform;
        // The stand's origin lies 1.5 m above the road surface, measured along its own up
        // direction.
        var road = st.Position - st.Up * 1.5f;
        // Sets the truck at rest at the given distance along the bay from its centre. Both speeds
        // are cleared, because the stand starts only for a truck that has stopped.
        void Park(float along)
        {
            truck.Transform.SetPositionAndRotation(road + st.Forward * along, st.Rotation);
            truck.Body!.Velocity = Vector3.Zero;
            truck.Body.AngularVelocity = Vector3.Zero;
        }
        Step(e, 0.5f);
        // At 8 m short of the centre the rear half hangs out of the bay, so 2.5 s at rest brings
        // the notice and no start.
        Park(-8f);
        Step(e, 2.5f);
        Assert.False(e.Log.Contains("TruckEnter"));
        Assert.Equal(StandSequence.PullIn, hud.CurrentNotice);
        Park(0f);
        Step(e, 1.5f);
        Assert.True(e.Log.Contains("TruckEnter"));
        Assert.True(truck.Body!.IsKinematic);
    }
}
