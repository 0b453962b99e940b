using CargoHaul.Engine;
using CargoHaul.Engine.Storage;
using CargoHaul.Game;
using CargoHaul.Game.Records;
using CargoHaul.Game.State;

namespace CargoHaul.Bench;

/// <summary>
/// Writes the par table (content/par.json): the built-in driver plays every level headless from a fresh install
/// and its time from Drive! to the finish is kept. Run it after the driver or the levels change:
/// <c>dotnet run -c Release --project bench/CargoHaul.Bench -- par src/Game/content/par.json</c>.
/// </summary>
public static class ParTableTool
{
    public static int Run(string outPath)
    {
        var times = new List<(int, double)>();
        for (int level = RecordBook.FirstLevel; level <= RecordBook.LastLevel; level++)
        {
            var engine = new GameEngine(settings: new SettingsStore());
            var tracker = GameBootstrap.Configure(engine, new GameOptions { Level = level, Autopilot = true, Headless = true });
            for (long frame = 0; frame < 700L * 60 && tracker.Outcome == "none"; frame++) engine.RunFrame(1f / 60f);
            var finish = engine.FindObjectOfType<LevelRecordKeeper>()?.Finish;
            if (tracker.Outcome != "complete" || finish == null)
            {
                Console.Error.WriteLine($"Level {level}: the driver did not finish ({tracker.Outcome}); no par table written.");
                return 1;
            }
            Console.WriteLine($"Level {level}: {RecordText.Clock(finish.Value.Seconds)} ({finish.Value.Seconds:0.00} s)");
            times.Add((level, finish.Value.Seconds));
        }
        AtomicFile.Write(outPath, ParTimes.Serialize(times));
        Console.WriteLine($"Par table written to {Path.GetFullPath(outPath)}");
        return 0;
    }
}
