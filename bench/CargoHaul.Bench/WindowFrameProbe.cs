using System.Diagnostics;
using CargoHaul.Engine;
using CargoHaul.Engine.Diagnostics;
using CargoHaul.Engine.Hosting;
using CargoHaul.Engine.Raylib;
using CargoHaul.Engine.Storage;
using CargoHaul.Game;
using CargoHaul.Game.State;
using Rl = Raylib_cs;

namespace CargoHaul.Bench;

/// <summary>
/// The window frame against an empty frame of the same window, measured alternately in one run so a busy machine
/// weighs on both alike: for each level asked (0 is the main menu) the game is played by the autopilot for a warm-up,
/// then every measured game frame is followed by an empty frame (clear and present). Prints the medians and their
/// ratio (and the ratio of the CPU time the process spent on each, which a loaded machine disturbs less), and the bytes the frame thread allocated per measured frame; with --screenshot DIR it saves the last game
/// frame of each level there. The last columns split the game frame's median on this thread: sending the scene,
/// sending the UI, and presenting (which waits for the renderer to finish shading); then the CPU milliseconds the
/// whole process spent per game frame.
/// Usage: window [--frames N] [--screenshot DIR] LEVEL...
/// </summary>
internal static class WindowFrameProbe
{
    public static int Run(string[] args)
    {
        int frames = 600;
        string? shots = null;
        var levels = new List<int>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i]);
            else if (args[i] == "--screenshot" && i + 1 < args.Length) shots = args[++i];
            else levels.Add(int.Parse(args[i]));
        }
        if (levels.Count == 0) levels.AddRange([1, 8, 16, 23, 30, 0]);
        if (DisplayProbe.Problem() is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 1;
        }
        Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        Rl.Raylib.InitWindow(1280, 720, "frame probe");
        // A window that never opened is not closed: that tears down a display connection this process never made.
        if (!Rl.Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The window did not open; the window library's log above says why.");
            return 1;
        }
        try
        {
            Console.WriteLine("level  gameMs  emptyMs  ratio  cpuRatio  drawCalls  triangles  bytesPerFrame  sceneMs  uiMs  presentMs  gameCpuMs");
            foreach (int level in levels) Measure(level, frames, shots);
        }
        finally
        {
            Rl.Raylib.CloseWindow();
        }
        return 0;
    }

    private static void Measure(int level, int frames, string? shots)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "cargohaul-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        var log = new Log { ToConsole = false };
        var store = new SettingsStore(Path.Combine(dataDir, SettingsStore.FileName), log);
        var engine = new GameEngine(log, store, new RecordingAppServices(log));
        GameBootstrap.Configure(engine, new GameOptions { Level = level > 0 ? level : null, Autopilot = level > 0 });
        var scene = new SceneRenderer(engine);
        var ui = new UiRenderer(engine, log);
        var game = new double[frames];
        var empty = new double[frames];
        var calls = new int[frames];
        var tris = new int[frames];
        var sw = new Stopwatch();
        var parts = new FrameParts(frames);
        long allocated = 0;
        double gameCpu = 0, emptyCpu = 0;
        try
        {
            // Builds, first uploads and the level's intro, then the driving.
            for (int i = 0; i < 240; i++) GameFrame(engine, scene, ui, sw, null, 0);
            allocated = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                double c0 = CpuClock.ProcessSeconds();
                game[i] = GameFrame(engine, scene, ui, sw, parts, i);
                double c1 = CpuClock.ProcessSeconds();
                gameCpu += c1 - c0;
                calls[i] = scene.DrawCalls + ui.DrawCalls;
                tris[i] = scene.Triangles;
                sw.Restart();
                Rl.Raylib.BeginDrawing();
                Rl.Raylib.ClearBackground(Rl.Color.Black);
                Rl.Raylib.EndDrawing();
                empty[i] = sw.Elapsed.TotalMilliseconds;
                emptyCpu += CpuClock.ProcessSeconds() - c1;
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            if (shots != null)
            {
                GameFrame(engine, scene, ui, sw, null, 0);
                Directory.CreateDirectory(shots);
                var image = Rl.Raylib.LoadImageFromScreen();
                Rl.Raylib.ExportImage(image, Path.Combine(shots, level == 0 ? "menu.png" : $"level{level:00}.png"));
                Rl.Raylib.UnloadImage(image);
            }
        }
        finally
        {
            ui.Dispose();
            scene.Dispose();
            Directory.Delete(dataDir, recursive: true);
        }
        double g = Median(game), e = Median(empty);
        Array.Sort(calls);
        Array.Sort(tris);
        Console.WriteLine($"{(level == 0 ? "menu" : level.ToString()),5}  {g,6:F2}  {e,7:F3}  {g / e,5:F1}  {(emptyCpu > 0 ? gameCpu / emptyCpu : 0),8:F1}  {calls[frames / 2],9}  {tris[frames / 2],9}  {allocated / (double)frames,13:F1}  {Median(parts.Scene),7:F2}  {Median(parts.Ui),4:F2}  {Median(parts.Present),9:F2}  {gameCpu * 1000 / frames,9:F2}");
    }

    private static double GameFrame(GameEngine engine, SceneRenderer scene, UiRenderer ui, Stopwatch sw, FrameParts? parts, int i)
    {
        sw.Restart();
        engine.RunFrame(1f / 60f);
        double t0 = sw.Elapsed.TotalMilliseconds;
        Rl.Raylib.BeginDrawing();
        scene.Draw();
        double t1 = sw.Elapsed.TotalMilliseconds;
        ui.Draw();
        double t2 = sw.Elapsed.TotalMilliseconds;
        Rl.Raylib.EndDrawing();
        double t3 = sw.Elapsed.TotalMilliseconds;
        if (parts != null)
        {
            parts.Scene[i] = t1 - t0;
            parts.Ui[i] = t2 - t1;
            parts.Present[i] = t3 - t2;
        }
        return t3;
    }

    private sealed class FrameParts(int frames)
    {
        public readonly double[] Scene = new double[frames];
        public readonly double[] Ui = new double[frames];
        public readonly double[] Present = new double[frames];
    }

    private static double Median(double[] values)
    {
        var copy = (double[])values.Clone();
        Array.Sort(copy);
        return copy[copy.Length / 2];
    }
}
