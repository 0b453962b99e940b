using System.Diagnostics;
using CargoHaul.Engine;
using CargoHaul.Engine.Hosting;
using CargoHaul.Game;
using CargoHaul.Game.State;

namespace CargoHaul.Bench;

/// <summary>
/// Whole headless levels played by the autopilot, several times in one process so the code is warm: for each level
/// the outcome, the time left, the mean and median of the steady frames (after the first 120, which hold the build and
/// the level's first second) and the game seconds per wall second of those frames. Under a sampling profiler this
/// shows where a steady frame goes without the one-off start-up costs. cpuUs is the frame thread's CPU time per
/// steady frame, which a busy machine disturbs less than the wall time.
/// Usage: headless [--repeat N] [--chunks] LEVEL... (--chunks also prints the mean of every 500 steady frames in µs,
/// which shows the costly stretches of a level: a load lying loose at a stand, say).
/// </summary>
internal static class HeadlessLevelProbe
{
    private const int WarmFrames = 120;

    public static int Run(string[] args)
    {
        int repeat = 3;
        bool chunks = false;
        var levels = new List<int>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--repeat" && i + 1 < args.Length) repeat = int.Parse(args[++i]);
            else if (args[i] == "--chunks") chunks = true;
            else levels.Add(int.Parse(args[i]));
        }
        if (levels.Count == 0) for (int l = 1; l <= 30; l++) levels.Add(l);
        Console.WriteLine("level  run  outcome   timeLeft  frames  steadyMeanUs  steadyP50Us  steadyX  cpuUs");
        for (int r = 0; r < repeat; r++)
            foreach (int level in levels) Play(level, r, chunks);
        return 0;
    }

    private static void Play(int level, int run, bool chunks)
    {
        using var bench = new BenchLevel(level, "cargohaul-headless-");
        var engine = bench.Engine;
        var tracker = bench.Tracker;
        var times = new List<double>(20000);
        var sw = new Stopwatch();
        int frames = 0;
        double cpuStart = 0;
        while (tracker.Outcome is not ("complete" or "timeout" or "failed") && frames < 60 * 60 * 15)
        {
            sw.Restart();
            engine.RunFrame(HeadlessHost.FrameSeconds);
            double us = sw.Elapsed.TotalMicroseconds;
            if (++frames > WarmFrames) times.Add(us);
            if (frames == WarmFrames) cpuStart = CpuClock.ThreadSeconds();
        }
        if (chunks)
        {
            var means = new List<string>();
            for (int j = 0; j < times.Count; j += 500)
            {
                double c = 0;
                int n = Math.Min(500, times.Count - j);
                for (int k = 0; k < n; k++) c += times[j + k];
                means.Add(((int)(c / n)).ToString());
            }
            Console.WriteLine(string.Join(' ', means));
        }
        double cpuUs = times.Count > 0 ? (CpuClock.ThreadSeconds() - cpuStart) * 1e6 / times.Count : 0;
        double sum = 0;
        foreach (double t in times) sum += t;
        times.Sort();
        double mean = times.Count > 0 ? sum / times.Count : 0;
        double p50 = times.Count > 0 ? times[times.Count / 2] : 0;
        double speed = mean > 0 ? 1e6 / 60 / mean : 0;
        Console.WriteLine($"{level,5}  {run,3}  {tracker.Outcome,-8}  {tracker.TimeLeft,8:F2}  {frames,6}  {mean,12:F1}  {p50,11:F1}  {speed,7:F0}  {cpuUs,8:F1}");
    }
}
