using System.Diagnostics;

namespace CargoHaul.Engine.Hosting;

/// <summary>Per-frame wall time and allocation figures of a run, summarised for --stats.</summary>
public sealed class FrameStats
{
    private readonly List<float> _frameMs = new(1 << 16);
    private readonly List<int> _drawCalls = new(1 << 16);
    private long _allocStart;
    private long _allocFramesCounted;
    private long _allocBytes;
    private long _lastAlloc;
    private readonly Stopwatch _wall = Stopwatch.StartNew();

    /// <summary>Frames at the start of a run that the allocation figure ignores (JIT, first loads).</summary>
    public int WarmupFrames { get; set; } = 120;
    public long PeakWorkingSet { get; private set; }

    public int Frames => _frameMs.Count;
    public double WallSeconds => _wall.Elapsed.TotalSeconds;

    public void BeginFrame() => _lastAlloc = GC.GetAllocatedBytesForCurrentThread();

    public void EndFrame(double frameMs, int drawCalls = 0)
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        _frameMs.Add((float)frameMs);
        _drawCalls.Add(drawCalls);
        if (_frameMs.Count > WarmupFrames)
        {
            _allocBytes += now - _lastAlloc;
            _allocFramesCounted++;
        }
        if ((_frameMs.Count & 63) == 1)
        {
            long ws = Environment.WorkingSet;
            if (ws > PeakWorkingSet) PeakWorkingSet = ws;
        }
    }

    public double AllocatedBytesPerFrame => _allocFramesCounted == 0 ? 0 : (double)_allocBytes / _allocFramesCounted;

    public double Percentile(double p)
    {
        if (_frameMs.Count == 0) return 0;
        var sorted = _frameMs.ToArray();
        Array.Sort(sorted);
        int idx = (int)Math.Clamp(Math.Ceiling(p / 100.0 * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[idx];
    }

    public double Max => _frameMs.Count == 0 ? 0 : _frameMs.Max();

    public double MedianDrawCalls
    {
        get
        {
            if (_drawCalls.Count == 0) return 0;
            var s = _drawCalls.ToArray();
            Array.Sort(s);
            return s[s.Length / 2];
        }
    }
}
