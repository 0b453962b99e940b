using CargoHaul.Engine.Input;

namespace CargoHaul.Engine.Replay;

/// <summary>
/// Plays a recorded run into an engine: it is the engine's input source, hands the host each frame's recorded
/// delta, and compares the state checksum wherever the recording kept one. The first difference stops the
/// playback and is reported with the frame it was found at.
/// </summary>
public sealed class ReplayPlayer : IInputSource
{
    private readonly GameEngine _engine;
    private readonly ReplayData _data;
    private readonly Func<ulong> _checksum;
    private readonly FrameCodec _codec = new();
    private readonly InputFrame _next = new();
    private readonly Action _onFrameEnded;
    private int _offset;
    private int _decoded;
    private int _played;
    private int _nextCheck;
    private bool _pendingFrame;

    public ReplayPlayer(GameEngine engine, ReplayData data, Func<ulong> checksum)
    {
        _engine = engine;
        _data = data;
        _checksum = checksum;
        _onFrameEnded = OnFrameEnded;
    }

    public ReplayData Data => _data;

    /// <summary>The game's values of the frame being played.</summary>
    public float[] Aux => _codec.Aux;

    /// <summary>Frames played so far.</summary>
    public int FramesPlayed => _played;

    /// <summary>Checksums compared so far, all equal unless <see cref="Mismatch"/> is set.</summary>
    public int ChecksumsMatched { get; private set; }

    /// <summary>The one-line report of the first difference; null while every checksum matched.</summary>
    public string? Mismatch { get; private set; }

    /// <summary>The frame whose checksum first differed; null while none did.</summary>
    public int? DivergedAtFrame { get; private set; }

    /// <summary>True once every frame was played or a difference stopped the playback.</summary>
    public bool Finished => Mismatch != null || (_played >= _data.FrameCount && !_pendingFrame);

    /// <summary>True when every frame was played and every checksum matched.</summary>
    public bool Matched => Mismatch == null && _played >= _data.FrameCount && ChecksumsMatched == _data.Checksums.Count;

    /// <summary>Becomes the engine's input source and starts watching its frames.</summary>
    public void Attach()
    {
        _engine.Input.Source = this;
        _engine.FrameEnded += _onFrameEnded;
    }

    public void Detach()
    {
        if (_engine.Input.Source == this) _engine.Input.Source = null;
        _engine.FrameEnded -= _onFrameEnded;
    }

    /// <summary>Decodes the next frame; false when none is left or the playback stopped. Pass the delta to <see cref="GameEngine.RunFrame"/>.</summary>
    public bool TryAdvance(out float delta)
    {
        delta = 0f;
        if (Mismatch != null || _decoded >= _data.FrameCount) return false;
        var reader = new ByteReader(_data.Frames.AsSpan(_offset));
        _codec.Decode(ref reader, _next);
        _offset += reader.Position;
        _decoded++;
        _pendingFrame = true;
        delta = _codec.Delta;
        return true;
    }

    void IInputSource.Sample(InputFrame frame)
    {
        var n = _next;
        Array.Copy(n.Keys, frame.Keys, n.Keys.Length);
        frame.PointerPosition = n.PointerPosition;
        Array.Copy(n.PointerButtons, frame.PointerButtons, n.PointerButtons.Length);
        frame.ScrollWheel = n.ScrollWheel;
        frame.GamepadConnected = n.GamepadConnected;
        Array.Copy(n.GamepadAxes, frame.GamepadAxes, n.GamepadAxes.Length);
        Array.Copy(n.GamepadButtons, frame.GamepadButtons, n.GamepadButtons.Length);
        frame.Fingers.Clear();
        for (int i = 0; i < n.Fingers.Count; i++) frame.Fingers.Add(n.Fingers[i]);
        frame.ScreenSize = n.ScreenSize;
        frame.Unfocused = n.Unfocused;
    }

    private void OnFrameEnded()
    {
        if (!_pendingFrame) return;
        _pendingFrame = false;
        _played++;
        var checks = _data.Checksums;
        if (_nextCheck < checks.Count && checks[_nextCheck].Frame == _played)
        {
            ulong now = _checksum();
            if (now == checks[_nextCheck].Hash) ChecksumsMatched++;
            else
            {
                DivergedAtFrame = _played;
                int lastGood = _nextCheck > 0 ? checks[_nextCheck - 1].Frame : 0;
                Mismatch = $"Replay mismatch: the run diverged between frame {lastGood} and frame {_played} " +
                    $"(second {_played / 60.0:0.0}): state checksum {now:x16}, recorded {checks[_nextCheck].Hash:x16}.";
                _engine.Log.Error(Mismatch);
            }
            _nextCheck++;
        }
    }
}
