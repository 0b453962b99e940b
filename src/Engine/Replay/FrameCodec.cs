using System.Numerics;
using CargoHaul.Engine.Input;

namespace CargoHaul.Engine.Replay;

/// <summary>
/// One frame of a replay as bytes: a flags byte, then only the parts that changed since the frame before
/// (frame delta, keys, pointer, buttons and wheel, gamepad axes, fingers, screen size, the game's channel).
/// A run where the controls rest costs one byte a frame. The same object encodes or decodes, never both.
/// </summary>
internal sealed class FrameCodec
{
    /// <summary>Values the game adds to each frame (the built-in driver's pedals and panel answers).</summary>
    public const int AuxCount = 8;

    // Above the pointer buttons, the pad's connection and its buttons in the misc word; replays made before it
    // read as a window that kept the keyboard.
    private const uint UnfocusedBit = 1u << 30;

    private const byte FDelta = 1, FKeys = 2, FPointer = 4, FMisc = 8, FAxes = 16, FFingers = 32, FScreen = 64, FAux = 128;

    private float _dt = float.NaN;
    private ulong _keysLo, _keysHi;
    private Vector2 _pointer;
    private uint _misc;
    private float _wheel;
    private readonly float[] _axes = new float[(int)GamepadAxis.Count];
    private readonly List<(int FingerId, Vector2 Position)> _fingers = new(4);
    private Vector2 _screen = new(float.NaN, float.NaN);
    private readonly float[] _aux = new float[AuxCount];

    /// <summary>The game's channel of the frame last decoded, or to be encoded next.</summary>
    public float[] Aux { get; } = new float[AuxCount];

    /// <summary>Frame delta of the frame last decoded, unscaled seconds.</summary>
    public float Delta => _dt;

    static FrameCodec()
    {
        if ((int)KeyCode.Count > 128) throw new InvalidOperationException("More keys than a replay frame holds.");
    }

    private int _flagsAt = -1;
    private byte _flags;

    /// <summary>Encodes a whole frame: its input and the current <see cref="Aux"/>.</summary>
    public void Encode(ByteBuffer output, float dt, InputFrame f)
    {
        BeginFrame(output, dt, f);
        EndFrame(output);
    }

    /// <summary>Encodes a frame's input as sampled; <see cref="EndFrame"/> adds the game's channel once the frame ran.</summary>
    public void BeginFrame(ByteBuffer output, float dt, InputFrame f)
    {
        if (_flagsAt >= 0) EndFrame(output);
        byte flags = 0;
        _flagsAt = output.Length;
        output.Byte(0);

        if (BitConverter.SingleToUInt32Bits(dt) != BitConverter.SingleToUInt32Bits(_dt))
        {
            flags |= FDelta;
            _dt = dt;
            output.F32(dt);
        }
        ulong lo = 0, hi = 0;
        var keys = f.Keys;
        for (int i = 0; i < keys.Length; i++)
            if (keys[i]) { if (i < 64) lo |= 1UL << i; else hi |= 1UL << (i - 64); }
        if (lo != _keysLo || hi != _keysHi)
        {
            flags |= FKeys;
            _keysLo = lo;
            _keysHi = hi;
            output.U64(lo);
            output.U64(hi);
        }
        if (!Same(f.PointerPosition, _pointer))
        {
            flags |= FPointer;
            _pointer = f.PointerPosition;
            output.F32(_pointer.X);
            output.F32(_pointer.Y);
        }
        uint misc = 0;
        for (int i = 0; i < 3; i++) if (f.PointerButtons[i]) misc |= 1u << i;
        if (f.GamepadConnected) misc |= 1u << 3;
        for (int i = 0; i < f.GamepadButtons.Length; i++) if (f.GamepadButtons[i]) misc |= 1u << (4 + i);
        if (f.Unfocused) misc |= UnfocusedBit;
        if (misc != _misc || !Same(f.ScrollWheel, _wheel))
        {
            flags |= FMisc;
            _misc = misc;
            _wheel = f.ScrollWheel;
            output.U32(misc);
            output.F32(_wheel);
        }
        bool axes = false;
        for (int i = 0; i < _axes.Length; i++) if (!Same(f.GamepadAxes[i], _axes[i])) { axes = true; break; }
        if (axes)
        {
            flags |= FAxes;
            for (int i = 0; i < _axes.Length; i++)
            {
                _axes[i] = f.GamepadAxes[i];
                output.F32(_axes[i]);
            }
        }
        if (!SameFingers(f.Fingers))
        {
            flags |= FFingers;
            _fingers.Clear();
            int n = Math.Min(f.Fingers.Count, 255);
            output.Byte((byte)n);
            for (int i = 0; i < n; i++)
            {
                var (id, pos) = f.Fingers[i];
                _fingers.Add((id, pos));
                output.U32((uint)id);
                output.F32(pos.X);
                output.F32(pos.Y);
            }
        }
        if (!Same(f.ScreenSize, _screen))
        {
            flags |= FScreen;
            _screen = f.ScreenSize;
            output.F32(_screen.X);
            output.F32(_screen.Y);
        }
        _flags = flags;
    }

    /// <summary>Adds the game's channel to the frame begun last.</summary>
    public void EndFrame(ByteBuffer output)
    {
        if (_flagsAt < 0) return;
        byte flags = _flags;
        byte auxMask = 0;
        for (int i = 0; i < AuxCount; i++) if (!Same(Aux[i], _aux[i])) auxMask |= (byte)(1 << i);
        if (auxMask != 0)
        {
            flags |= FAux;
            output.Byte(auxMask);
            for (int i = 0; i < AuxCount; i++)
                if ((auxMask & (1 << i)) != 0)
                {
                    _aux[i] = Aux[i];
                    output.F32(Aux[i]);
                }
        }
        output.Patch(_flagsAt, flags);
        _flagsAt = -1;
    }

    /// <summary>Reads the next frame from <paramref name="input"/> into <paramref name="f"/> (cleared first) and <see cref="Aux"/>.</summary>
    public void Decode(ref ByteReader input, InputFrame f)
    {
        byte flags = input.Byte();
        if ((flags & FDelta) != 0) _dt = input.F32();
        if (float.IsNaN(_dt)) throw new ReplayFormatException("the first frame has no frame time");
        if ((flags & FKeys) != 0) { _keysLo = input.U64(); _keysHi = input.U64(); }
        if ((flags & FPointer) != 0) _pointer = new Vector2(input.F32(), input.F32());
        if ((flags & FMisc) != 0) { _misc = input.U32(); _wheel = input.F32(); }
        if ((flags & FAxes) != 0) for (int i = 0; i < _axes.Length; i++) _axes[i] = input.F32();
        if ((flags & FFingers) != 0)
        {
            _fingers.Clear();
            int n = input.Byte();
            for (int i = 0; i < n; i++) _fingers.Add(((int)input.U32(), new Vector2(input.F32(), input.F32())));
        }
        if ((flags & FScreen) != 0) _screen = new Vector2(input.F32(), input.F32());
        if ((flags & FAux) != 0)
        {
            byte mask = input.Byte();
            for (int i = 0; i < AuxCount; i++) if ((mask & (1 << i)) != 0) _aux[i] = input.F32();
        }
        Array.Copy(_aux, Aux, AuxCount);

        f.Clear();
        var keys = f.Keys;
        for (int i = 0; i < keys.Length; i++) keys[i] = i < 64 ? (_keysLo >> i & 1) != 0 : (_keysHi >> (i - 64) & 1) != 0;
        f.PointerPosition = _pointer;
        for (int i = 0; i < 3; i++) f.PointerButtons[i] = (_misc >> i & 1) != 0;
        f.GamepadConnected = (_misc >> 3 & 1) != 0;
        for (int i = 0; i < f.GamepadButtons.Length; i++) f.GamepadButtons[i] = (_misc >> (4 + i) & 1) != 0;
        f.Unfocused = (_misc & UnfocusedBit) != 0;
        f.ScrollWheel = _wheel;
        Array.Copy(_axes, f.GamepadAxes, _axes.Length);
        for (int i = 0; i < _fingers.Count; i++) f.Fingers.Add(_fingers[i]);
        if (!float.IsNaN(_screen.X)) f.ScreenSize = _screen;
    }

    private static bool Same(float a, float b) => BitConverter.SingleToUInt32Bits(a) == BitConverter.SingleToUInt32Bits(b);
    private static bool Same(Vector2 a, Vector2 b) => Same(a.X, b.X) && Same(a.Y, b.Y);

    private bool SameFingers(List<(int FingerId, Vector2 Position)> now)
    {
        if (now.Count != _fingers.Count) return false;
        for (int i = 0; i < now.Count; i++)
            if (now[i].FingerId != _fingers[i].FingerId || !Same(now[i].Position, _fingers[i].Position)) return false;
        return true;
    }
}
