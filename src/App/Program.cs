using CargoHaul.Engine.Replay;

namespace CargoHaul.App;

public static class Program
{
    public static int Main(string[] args)
    {
        // Before anything hashes: a recorded run must replay the same in every process.
        FixedHashSeed.Apply();
        // Code the first scene build would stop to compile is compiled meanwhile, while settings, content and the window load.
        CargoHaul.Engine.Hosting.CodeWarmup.Start(
            [typeof(CargoHaul.Game.GameBootstrap).Assembly, typeof(CargoHaul.Kits.Vehicles.ChaseCamera).Assembly, typeof(CargoHaul.Engine.GameEngine).Assembly],
            CargoHaul.Game.Scenes.BuildWarmup.Types());
        return AppRunner.Run(args, Console.Out, Console.Error);
    }
}
