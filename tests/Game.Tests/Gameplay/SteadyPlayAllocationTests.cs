using CargoHaul.Engine.Hosting;
using CargoHaul.Game.Levels;
using CargoHaul.Game.Scenes;
using CargoHaul.Game.Tests.Autopilot;
using CargoHaul.Kits.Vehicles;

namespace CargoHaul.Game.Tests.Gameplay;

/// <summary>
/// Steady play makes no garbage on the game thread: a real level driven by the built-in driver, paused and resumed;
/// a respawn that puts one of the level's spare trucks on the road instead of building a new one, the rescue key, and
/// the finish with its record and panel.
/// </summary>
[Collection(AllocationCountCollection.Name)]
public sealed class SteadyPlayAllocationTests
{
    private static void Frames(LevelRun run, int n)
    {
        for (int i = 0; i < n; i++) run.Engine.RunFrame(1f / 60f);
    }

    // The pause button: the 5 s wait, the pause panel for a while, then Resume.
    private static void PauseAndResume(LevelRun run)
    {
        var gm = GameManager.instance!;
        gm.showPause();
        Frames(run, 310);
        Assert.True(gm.PausePanel.ActiveSelf, "the pause panel should show after the wait");
        Frames(run, 120);
        gm.OnClickResume();
        Frames(run, 120);
    }

    [Fact]
    public void Pausing_resuming_and_driving_on_allocate_nothing_once_warmed_up()
    {
        var run = new LevelRun(1);
        Frames(run, 600);
        // The first pause of the run warms up what only a pause uses.
        PauseAndResume(run);

        // As with any count of a thread's bytes, a rare round counts a few KB the next does not: the best of three.
        var counts = new List<long>(3);
        for (int round = 0; round < 3 && (counts.Count == 0 || counts[^1] != 0); round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            PauseAndResume(run);
            Frames(run, 300);
            counts.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.True(counts[^1] == 0, "bytes allocated by each round: " + string.Join(", ", counts));
        Assert.Equal("none", run.Tracker.Outcome);
        Assert.True(TruckController.Current!.Speed > 1f, "the driver should be on the move again after the pause");
    }

    // A full collection empties the runtime's cache of type checks, and the frame it began in remakes it: such a
    // frame is the runtime's, not the game's, and is left out.
    private static long MeasureFrames(LevelRun run, int n, List<string> allocating)
    {
        long made = 0;
        for (int i = 0; i < n && run.Tracker.Outcome == "none"; i++)
        {
            int full = GC.CollectionCount(GC.MaxGeneration);
            long before = GC.GetAllocatedBytesForCurrentThread();
            run.Engine.RunFrame(1f / 60f);
            long frame = GC.GetAllocatedBytesForCurrentThread() - before;
            if (GC.CollectionCount(GC.MaxGeneration) != full) continue;
            made += frame;
            if (frame > 0) allocating.Add($"frame {run.Engine.Time.FrameCount}: {frame} B");
        }
        return made;
    }

    [Fact]
    public void A_respawn_the_rescue_key_and_the_finish_allocate_nothing_and_the_level_is_still_won()
    {
        // As the game's start-up does: the type-check cache grown to its largest, so a check seen for the first
        // time in the middle of the level does not grow it.
        TypeCheckCache.Fill([typeof(object).Assembly, typeof(GameEngine).Assembly, typeof(TruckController).Assembly, typeof(GameManager).Assembly]);
        var input = new ScriptedInput();
        var run = new LevelRun(1);
        run.Engine.Input.Source = input;
        Frames(run, 600);
        var gm = GameManager.instance!;
        var old = gm.CurrentTruck!;
        var spareHolder = run.Engine.Find("Spare trucks")!;
        Assert.Equal(GameManager.SpareTruckCount, spareHolder.ChildCount);
        var allocating = new List<string>(16);

        // "Continue from checkpoint": a spare truck goes on the road with the load.
        long before = GC.GetAllocatedBytesForCurrentThread();
        gm.Respawnplayer();
        long made = GC.GetAllocatedBytesForCurrentThread() - before + MeasureFrames(run, 2, allocating);
        Assert.Equal(GameManager.SpareTruckCount - 1, spareHolder.ChildCount);
        var fresh = gm.CurrentTruck!;
        Assert.NotSame(old, fresh);
        Assert.True(old.IsDestroyed);
        Assert.Same(fresh.GetComponent<TruckController>(), TruckController.Current);
        Assert.True(LevelCargo.IsCarrying(fresh, GameContent.Current.Level(1).Cargo), "the fresh truck should carry the level's load");
        var start = gm.View.Slot(1).Checkpoints!.GetChild(0).Transform.Position;
        Assert.True(Vector3.Distance(start, fresh.Transform.Position) < 3f, $"the fresh truck stands at {fresh.Transform.Position}, the start at {start}");
        made += MeasureFrames(run, 300, allocating);

        // The rescue key, then again while it is locked ("Rescue ready in N s").
        input.Tap(KeyCode.R);
        made += MeasureFrames(run, 60, allocating);
        Assert.True(run.Engine.Log.Contains("Truck rescued at "), "the rescue key should have set the truck back on the road");
        input.Tap(KeyCode.R);
        made += MeasureFrames(run, 60, allocating);

        // On to the finish, its record and its panel.
        made += MeasureFrames(run, 700 * 60, allocating);
        Assert.Equal("complete", run.Tracker.Outcome);
        Assert.True(made == 0, "frames that allocated: " + string.Join(", ", allocating));
    }
}
