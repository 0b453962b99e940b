using CargoHaul.Engine.Replay;

namespace CargoHaul.App;

public static class Program
{
    public static int Main(string[] args)
    {
        // Before anything hashes: a recorded run must replay the same in every process.
        FixedHashSeed.Apply();
        return AppRunner.Run(args, Console.Out, Console.Error);
    }
}
