using System.Diagnostics;

namespace CargoHaul.Engine.Hosting;

/// <summary>
/// Per-frame wall time, draw calls and allocations of a run, summarised for --stats. A host calls
/// <see cref="BeginFrame"/> and <see cref="EndFrame"/> around every frame; recording allocates nothing
/// except when its lists grow, which happens outside the measured span.
/// </summary>
public sealed class FrameStats
{
    private readonly List<float> _frameMs = new(1 << 16);
    private readonly List<int> _drawCalls = new(1 << 16);
    private readonly List<long> _allocated = new(1 << 16);
    private long _firstBeginTimestamp = -1;
    private long _lastEndTimestamp;
    private long _frameStartAlloc;
    private long _peakWorkingSetSampled;

    /// <summary>
    /// Frames at the start of a run that the allocation figure leaves out (JIT, first loads). A run shorter
    /// than twice this leaves out its first half instead.
    /// </summary>
    public int WarmupFrames { get; set; } = 120;

    /// <summary>Frames recorded so far.</summary>
    public int Frames => _frameMs.Count;

    /// <summary>Wall seconds from the start of the first frame to the end of the last one.</summary>
    public double WallSeconds => _firstBeginTimestamp < 0 ? 0 : Stopwatch.GetElapsedTime(_firstBeginTimestamp, _lastEndTimestamp).TotalSeconds;

    /// <summary>Largest working set of the process seen during the run, bytes.</summary>
    public long PeakWorkingSet
    {
        get
        {
            long peak = _peakWorkingSetSampled;
            try
            {
                using var self = Process.GetCurrentProcess();
                peak = Math.Max(peak, self.PeakWorkingSet64);
            }
            catch (Exception e) when (e is PlatformNotSupportedException or InvalidOperationException) { }
            return Math.Max(peak, Environment.WorkingSet);
        }
    }

    /// <summary>Marks the start of a frame.</summary>
    public void BeginFrame()
    {
        if (_firstBeginTimestamp < 0) _firstBeginTimestamp = Stopwatch.GetTimestamp();
        _frameStartAlloc = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Marks the end of a frame that took <paramref name="frameMs"/> milliseconds and issued <paramref name="drawCalls"/> draw calls.</summary>
    public void EndFrame(double frameMs, int drawCalls = 0)
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread() - _frameStartAlloc;
        _lastEndTimestamp = Stopwatch.GetTimestamp();
        _frameMs.Add((float)frameMs);
        _drawCalls.Add(drawCalls);
        _allocated.Add(allocated);
        // The working-set probe allocates, so it runs outside the measured span and only now and then.
        if ((_frameMs.Count & 255) == 1) _peakWorkingSetSampled = Math.Max(_peakWorkingSetSampled, Environment.WorkingSet);
    }

    /// <summary>Mean bytes allocated on the frame thread per frame after the warm-up; 0 before any frame.</summary>
    public double AllocatedBytesPerFrame
    {
        get
        {
            int n = _allocated.Count;
            if (n == 0) return 0;
            int skip = Math.Min(WarmupFrames, n / 2);
            long sum = 0;
            for (int i = skip; i < n; i++) sum += _allocated[i];
            return (double)sum / (n - skip);
        }
    }

    /// <summary>The frame time in milliseconds at or below which <paramref name="p"/> percent (0..100) of the frames lie.</summary>
    public double Percentile(double p)
    {
        if (_frameMs.Count == 0) return 0;
        var sorted = _frameMs.ToArray();
        Array.Sort(sorted);
        int idx = (int)Math.Clamp(Math.Ceiling(p / 100.0 * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[idx];
    }

    /// <summary>The longest frame, milliseconds.</summary>
    public double Max
    {
        get
        {
            float max = 0;
            for (int i = 0; i < _frameMs.Count; i++) max = Math.Max(max, _frameMs[i]);
            return max;
        }
    }

    /// <summary>Median draw calls per frame.</summary>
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
