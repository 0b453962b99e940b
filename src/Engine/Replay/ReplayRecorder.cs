using System.Text.Json.Nodes;
using CargoHaul.Engine.Input;

namespace CargoHaul.Engine.Replay;

/// <summary>
/// Records a run as it is played: each frame's unscaled delta and sampled input, the game's channel
/// (<see cref="Aux"/>), and a checksum of the simulated state every <see cref="ReplayData.ChecksumInterval"/> frames.
/// Costs a few hundred nanoseconds a frame and allocates only when its buffer doubles (past half an hour).
/// </summary>
public sealed class ReplayRecorder : IInputObserver
{
    private readonly GameEngine _engine;
    private readonly Func<ulong> _checksum;
    private readonly FrameCodec _codec = new();
    // Room for about half an hour of frames and checksums from the start: a buffer that doubles mid-level
    // allocates during play.
    private readonly ByteBuffer _frames = new(1 << 20);
    private readonly List<(int Frame, ulong Hash)> _checksums = new(2048);
    private readonly Action _onFrameEnded;
    private bool _frameOpen;
    private int _frameCount;
    private bool _recording;

    /// <param name="checksum">The game's checksum of the simulated state (truck, load, moving bodies).</param>
    public ReplayRecorder(GameEngine engine, Func<ulong> checksum)
    {
        _engine = engine;
        _checksum = checksum;
        _onFrameEnded = OnFrameEnded;
    }

    /// <summary>
    /// The game's values for the current frame, written during the frame and kept with it (the built-in
    /// driver's pedals and panel answers). They persist until changed.
    /// </summary>
    public float[] Aux => _codec.Aux;

    public bool Recording => _recording;

    /// <summary>Frames recorded so far.</summary>
    public int FrameCount => _frameCount;

    /// <summary>Bytes of frame data so far, uncompressed.</summary>
    public int FrameBytes => _frames.Length;

    /// <summary>Starts recording from the next frame the engine runs.</summary>
    public void Start()
    {
        if (_recording) return;
        if (_engine.InputObserver != null) throw new InvalidOperationException("Another recorder watches this engine's input.");
        _recording = true;
        _engine.InputObserver = this;
        _engine.FrameEnded += _onFrameEnded;
    }

    void IInputObserver.OnInput(float unscaledDelta, InputFrame frame)
    {
        // Encoded now: touches derived later in the frame are not part of the device state.
        _codec.BeginFrame(_frames, unscaledDelta, frame);
        _frameOpen = true;
    }

    private void OnFrameEnded()
    {
        if (!_frameOpen) return;
        _frameOpen = false;
        _codec.EndFrame(_frames);
        FrameDone();
    }

    /// <summary>Adds one whole frame (the engine does this itself once <see cref="Start"/>ed; benchmarks call it directly).</summary>
    public void RecordFrame(float dt, InputFrame input)
    {
        _codec.Encode(_frames, dt, input);
        FrameDone();
    }

    private void FrameDone()
    {
        _frameCount++;
        if (_frameCount % ReplayData.ChecksumInterval == 0) _checksums.Add((_frameCount, _checksum()));
    }

    /// <summary>Stops recording; the run so far, with a checksum after its last frame.</summary>
    public ReplayData Stop(string build, JsonObject header)
    {
        if (_recording)
        {
            _recording = false;
            if (_engine.InputObserver == this) _engine.InputObserver = null;
            _engine.FrameEnded -= _onFrameEnded;
        }
        if (_frameCount > 0 && (_checksums.Count == 0 || _checksums[^1].Frame != _frameCount)) _checksums.Add((_frameCount, _checksum()));
        return new ReplayData(build, header, _frames.Written.ToArray(), _frameCount, _checksums.ToArray());
    }
}
