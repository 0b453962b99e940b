using CargoHaul.Engine;
using CargoHaul.Engine.Hosting;
using CargoHaul.Engine.Input;
using CargoHaul.Game;
using CargoHaul.Game.Gameplay;
using CargoHaul.Game.State;

namespace CargoHaul.Bench;

/// <summary>
/// Whole headless levels played by the autopilot with what a player adds: two respawns ("Continue from checkpoint",
/// at 15 s and 40 s, each taking a spare truck), the rescue key at 25 s and 50 s, and again 1.7 s later while it is
/// locked (the "Rescue ready in" notice); then on to the finish and its panel. Prints the bytes the frame thread
/// allocated after the two build frames, and each frame that allocated any. Start-up runs the game's own warm-up,
/// as the game does.
/// Usage: steadyalloc LEVEL...
/// </summary>
internal static class SteadyAllocationProbe
{
    private static readonly int[] RespawnFrames = [900, 2400];
    private static readonly int[] RescueFrames = [1500, 3000, 3100];

    public static int Run(string[] args)
    {
        CodeWarmup.Start(
            [typeof(GameBootstrap).Assembly, typeof(CargoHaul.Kits.Vehicles.ChaseCamera).Assembly, typeof(GameEngine).Assembly],
            CargoHaul.Game.Scenes.BuildWarmup.Types());
        var levels = args.Length > 0 ? args.Select(int.Parse).ToList() : Enumerable.Range(1, 30).ToList();
        Console.WriteLine("level  outcome   steadyFrames  bytes  bytesPerSteadyFrame  framesThatAllocated");
        foreach (int level in levels) Play(level);
        return 0;
    }

    private static void Play(int level)
    {
        using var run = new BenchLevel(level, "cargohaul-steadyalloc-");
        var engine = run.Engine;
        var tracker = run.Tracker;
        var input = new ScriptedInput();
        engine.Input.Source = input;
        int frame = 0;
        // The respawn button is pressed inside a frame, as a click would be.
        engine.FrameEnded += () =>
        {
            if (Array.IndexOf(RespawnFrames, frame) >= 0) GameManager.instance?.Respawnplayer();
        };
        long total = 0;
        var allocating = new List<string>();
        for (; frame < 60 * 60 * 15 && tracker.Outcome == "none"; frame++)
        {
            if (Array.IndexOf(RescueFrames, frame) >= 0) input.Tap(KeyCode.R);
            long before = GC.GetAllocatedBytesForCurrentThread();
            engine.RunFrame(HeadlessHost.FrameSeconds);
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            if (frame < 2 || made == 0) continue;
            total += made;
            allocating.Add($"{frame + 1}:{made}");
        }
        int steady = Math.Max(1, frame - 2);
        Console.WriteLine($"{level,5}  {tracker.Outcome,-8}  {steady,12}  {total,5}  {(double)total / steady,19:F3}  {string.Join(' ', allocating)}");
    }
}
