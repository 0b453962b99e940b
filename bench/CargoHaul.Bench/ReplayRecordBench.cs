using System.Numerics;
using BenchmarkDotNet.Attributes;
using CargoHaul.Engine;
using CargoHaul.Engine.Input;
using CargoHaul.Engine.Replay;

namespace CargoHaul.Bench;

/// <summary>
/// What recording a run costs a frame: three minutes of frames (10 800) with a player steering with the keys,
/// moving the pointer now and then and a gamepad stick that never rests, plus the driver channel and a state
/// checksum over 160 bodies once a second. The figure to read is the time per frame (one operation).
/// </summary>
[MemoryDiagnoser]
public class ReplayRecordBench
{
    private const int Frames = 3 * 60 * 60;

    private readonly InputFrame[] _inputs = new InputFrame[600];
    private readonly Vector3[] _bodies = new Vector3[160 * 4];
    private GameEngine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine();
        var rng = new Random(5);
        for (int i = 0; i < _inputs.Length; i++)
        {
            var f = _inputs[i] = new InputFrame();
            f.Keys[(int)KeyCode.UpArrow] = i % 200 < 150;
            f.Keys[(int)KeyCode.LeftArrow] = i % 90 < 20;
            f.PointerPosition = new Vector2(640 + (i / 30) * 3, 360);
            f.GamepadConnected = true;
            f.GamepadAxes[(int)GamepadAxis.LeftX] = (float)(rng.NextDouble() * 0.1 - 0.05);
        }
        for (int i = 0; i < _bodies.Length; i++) _bodies[i] = new Vector3(i, i * 0.5f, -i);
    }

    private ulong Checksum()
    {
        var h = new StateHash();
        for (int i = 0; i < _bodies.Length; i++) h.Add(_bodies[i]);
        return h.Value;
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public int RecordThreeMinutes()
    {
        var recorder = new ReplayRecorder(_engine, Checksum);
        var aux = recorder.Aux;
        for (int i = 0; i < Frames; i++)
        {
            aux[1] = (i % 300) / 300f;
            aux[3] = MathF.Sin(i * 0.01f);
            recorder.RecordFrame(1f / 60f, _inputs[i % _inputs.Length]);
        }
        return recorder.FrameBytes;
    }
}
