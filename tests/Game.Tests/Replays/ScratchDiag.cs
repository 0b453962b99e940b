/*
 * Helps to find the frame at which two equal runs part, by reporting rather than asserting. Run
 * plays level 8 and returns a checksum and a readable truck state per frame; DiagDump writes one
 * run to a file, and Diag compares two runs in one process.
 */
using CargoHaul.Engine.Storage;
using CargoHaul.Game.Replays;
using CargoHaul.Game.State;
using CargoHaul.Kits.Vehicles;
using Xunit.Abstractions;

namespace CargoHaul.Game.Tests.Replays;

/// <summary>
/// TruckController.Current is class-wide, so a test running in parallel could replace the truck
/// being read.
/// </summary>
[Collection(StaticsCollection.Name)]
public sealed class ScratchDiag(ITestOutputHelper output)
{
    private static List<(ulong, string)> Run(int frames)
    {
        var engine = new GameEngine(settings: new SettingsStore());
        GameBootstrap.Configure(engine, new GameOptions { Level = 8, Autopilot = true, Headless = true });
        var list = new List<(ulong, string)>();
        for (int i = 0; i < frames; i++)
        {
            engine.RunFrame(1f / 60f);
            var t = TruckController.Current;
            string info = (t == null ? "none" : $"{t.Transform.Position} v={t.Body?.Velocity} rpm={t.EngineRpm} gear={t.Gear} st={t.SteerAngle} gw={t.GroundedWheelCount} fuel={t.FuelInput} run={t.EngineRunning} in={t.ExternalInput} cur={t.CurrentInput} ts={engine.Time.TimeScale} bodies={engine.Physics.BodyCount} objs={engine.Objects.LiveCount}");
            list.Add((ReplayChecksum.Compute(engine), info));
        }
        return list;
    }

    [Fact]
    public void DiagDump()
    {
        var path = Environment.GetEnvironmentVariable("DIAG_OUT");
        // Does nothing unless DIAG_OUT names a file to write.
        if (path == null) return;
        var a = Run(1400);
        File.WriteAllLines(path, a.Select((x, i) => $"{i + 1} {x.Item1:x16} {x.Item2}"));
    }

    [Fact]
    public void Diag()
    {
        var a = Run(1400);
        var b = Run(1400);
        for (int i = 0; i < a.Count; i++)
            if (a[i].Item1 != b[i].Item1)
            {
                // Prints two frames either side of the first difference, clamped to the list:
                // index 10 gives frames 9 to 13.
                for (int j = Math.Max(0, i - 2); j < Math.Min(a.Count, i + 3); j++) output.WriteLine($"{j + 1}: A {a[j].Item2}\n      B {b[j].Item2}");
                break;
            }
    }
}
