using BenchmarkDotNet.Running;

namespace CargoHaul.Bench;

public static class Program
{
    /// <summary>
    /// BenchmarkDotNet's switcher, or with "window LEVEL..." the window frame probe (level 0 is the main menu).
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "window") return WindowFrameProbe.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
