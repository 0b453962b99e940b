using BenchmarkDotNet.Attributes;
using CargoHaul.Engine;
using CargoHaul.Engine.Core;
using CargoHaul.Engine.Diagnostics;
using CargoHaul.Engine.Storage;
using CargoHaul.Game.State;

namespace CargoHaul.Bench;

/// <summary>One engine frame with 1,000 objects, each moved by its own behaviour. Goal: 0 bytes allocated per frame.</summary>
[MemoryDiagnoser]
public class FrameBench
{
    public const int ObjectCount = 1000;

    private GameEngine _engine = null!;
    private string? _dataDir;

    /// <summary>With a file-backed settings store the frame also runs the store's save timer (nothing to save here).</summary>
    [Params(false, true)]
    public bool FileBackedSettings { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var log = new Log { ToConsole = false };
        SettingsStore? store = null;
        if (FileBackedSettings)
        {
            _dataDir = Path.Combine(Path.GetTempPath(), "cargohaul-bench-" + Guid.NewGuid().ToString("N"));
            store = new SettingsStore(Path.Combine(_dataDir, SettingsStore.FileName), log);
            new Progress(store).SetCash(100);
            store.Flush();
        }
        _engine = new GameEngine(log, store);
        _engine.Build(() =>
        {
            for (int i = 0; i < ObjectCount; i++)
            {
                var go = new GameObject(_engine, "mover" + i);
                go.Transform.LocalPosition = new System.Numerics.Vector3(i % 40, 0, i / 40);
                var m = go.AddComponent<Mover>();
                m.Velocity = new System.Numerics.Vector3(0.5f, 0, (i % 7) * 0.1f);
                m.TurnDegreesPerSecond = 30 + i % 90;
            }
        });
        // Starts run on the first frame; warm the frame path before measuring.
        for (int i = 0; i < 120; i++) _engine.RunFrame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_dataDir != null) Directory.Delete(_dataDir, recursive: true);
    }

    [Benchmark]
    public void Frame() => _engine.RunFrame(1f / 60f);
}
