using CargoHaul.Engine;
using System.Numerics;
using CargoHaul.Engine.Raylib;

namespace CargoHaul.Window.Tests;

/// <summary>
/// The test program's entry point. Run as <c>dotnet run --project tests/Window.Tests -- demo [frames] [screenshot.png] [trees] [moving]</c>
/// it opens the demo scene in a window; any other arguments go to the test runner.
/// </summary>
public static class DemoProgram
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "demo") return Demo(args[1..]);
        return Xunit.Runner.InProc.SystemConsole.ConsoleRunner.Run(args).GetAwaiter().GetResult();
    }

    private static int Demo(string[] args)
    {
        long frames = args.Length > 0 && long.TryParse(args[0], out var f) ? f : 600;
        string? shot = args.Length > 1 && args[1] != "-" ? args[1] : null;
        int trees = args.Length > 2 && int.TryParse(args[2], out var t) ? t : 60;
        int moving = args.Length > 3 && int.TryParse(args[3], out var m) ? m : 0;
        var engine = new GameEngine();
        engine.Log.ToConsole = true;
        var demo = DemoScene.Build(engine, trees, movingCrates: moving);
        if (Environment.GetEnvironmentVariable("DEMO_HEADLESS") == "1")
        {
            var hh = new CargoHaul.Engine.Hosting.HeadlessHost(engine);
            hh.Run(frames);
            Console.WriteLine($"headless alloc/frame {hh.Stats.AllocatedBytesPerFrame:F0}");
            return 0;
        }
        var host = new WindowHost(engine, new WindowOptions { ScreenshotPath = shot, VSync = false, Audio = false, Msaa = Environment.GetEnvironmentVariable("DEMO_MSAA") == "1" });
        // Drift the camera slowly so frames differ and culling is exercised.
        var start = demo.Camera.Transform.Position;
        engine.FrameEnded += () =>
        {
            float s = (float)engine.Time.UnscaledSeconds;
            demo.Camera.Transform.Position = start + new Vector3(MathF.Sin(s * 0.3f) * 3f, 0, s * 0.5f);
        };
        host.Run(frames);
        var s = host.Stats;
        Console.WriteLine($"frames {s.Frames}  p50 {s.Percentile(50):F2} ms  p95 {s.Percentile(95):F2} ms  fps(median) {1000 / Math.Max(s.Percentile(50), 0.001):F1}  " +
                          $"draw calls {s.MedianDrawCalls}  triangles {host.LastTriangles}  alloc/frame {s.AllocatedBytesPerFrame:F0} B  font {host.FontPath ?? "built-in"}");
        return 0;
    }
}
