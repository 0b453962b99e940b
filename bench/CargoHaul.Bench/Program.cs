using BenchmarkDotNet.Running;

namespace CargoHaul.Bench;

public static class Program
{
    /// <summary>
    /// BenchmarkDotNet's switcher; with "window LEVEL..." the window frame probe (level 0 is the main menu);
    /// with "headless LEVEL..." whole autopilot levels without a window; with "steadyalloc LEVEL..." the same with
    /// respawns and rescues, counting what steady frames allocate; with "par FILE" the par-table tool.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "window") return WindowFrameProbe.Run(args[1..]);
        if (args.Length > 0 && args[0] == "headless") return HeadlessLevelProbe.Run(args[1..]);
        if (args.Length > 0 && args[0] == "steadyalloc") return SteadyAllocationProbe.Run(args[1..]);
        if (args.Length == 2 && args[0] == "par") return ParTableTool.Run(args[1]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
