using System.Diagnostics;

namespace CargoHaul.Engine.Hosting;

/// <summary>
/// Per-frame wall time, draw calls and allocations of a run, summarised for --stats. A host calls
/// <see cref="BeginFrame"/> and <see cref="EndFrame"/> around every frame. Memory stays bounded however long
/// the run: frame times are kept exactly for the first <see cref="ExactFrameLimit"/> frames and in a
/// histogram (1 % resolution) for all of them. Recording allocates only while the exact list grows, and
/// that falls outside the measured span of a frame.
/// </summary>
public sealed class FrameStats
{
    /// <summary>Frames whose times are kept one by one; longer runs take their percentiles from the histogram.</summary>
    public const int ExactFrameLimit = 1 << 20;

    private const double HistogramMinMs = 1e-4;
    private const double HistogramGrowth = 1.01;
    private const int HistogramBuckets = 2200;
    private const int DrawCallBuckets = 1 << 14;

    private static readonly double InvLogGrowth = 1.0 / Math.Log(HistogramGrowth);

    private readonly List<float> _exactMs = new(1 << 12);
    private readonly long[] _msHistogram = new long[HistogramBuckets];
    private readonly long[] _drawCallCounts = new long[DrawCallBuckets];
    private readonly long[] _warmupAllocated;
    private readonly int _exactLimit;
    private long _frames;
    private double _maxMs;
    private long _allocatedTotal;
    private long _allocatedSteady;
    private double _buildMs;
    private long _frameStartAlloc;
    private long _firstBeginTimestamp = -1;
    private long _setupTimestamp = -1;
    private long _lastEndTimestamp;
    private long _peakWorkingSetSampled;

    public FrameStats() : this(ExactFrameLimit) { }

    /// <param name="exactFrameLimit">Frames kept one by one (tests make it small).</param>
    internal FrameStats(int exactFrameLimit)
    {
        _exactLimit = exactFrameLimit;
        _warmupAllocated = new long[WarmupFrames];
    }

    /// <summary>
    /// Frames at the start of a run that the allocation figure leaves out (JIT, first loads). A run shorter
    /// than twice this leaves out its first half instead.
    /// </summary>
    public int WarmupFrames { get; } = 120;

    /// <summary>
    /// Frames at the start of a run that build the first scene (textures, sounds, physics bodies); the frames after
    /// them are the steady ones.
    /// </summary>
    public int BuildFrames { get; } = 2;

    /// <summary>Wall milliseconds of the first <see cref="BuildFrames"/> frames: how long the first scene took to build.</summary>
    public double BuildMs => _buildMs;

    /// <summary>Mean bytes allocated on the frame thread per frame after the build frames; 0 before there is one.</summary>
    public double AllocatedBytesPerSteadyFrame => _frames > BuildFrames ? (double)_allocatedSteady / (_frames - BuildFrames) : 0;

    /// <summary>Frames recorded so far.</summary>
    public int Frames => (int)Math.Min(_frames, int.MaxValue);

    /// <summary>Wall seconds from the start of the first frame (which builds the first scene) to the end of the last one.</summary>
    public double WallSeconds => _firstBeginTimestamp < 0 ? 0 : Stopwatch.GetElapsedTime(_firstBeginTimestamp, _lastEndTimestamp).TotalSeconds;

    /// <summary>
    /// Wall milliseconds from the start of the game's set-up (see <see cref="SetupStarted"/>) to the first frame, which
    /// <see cref="WallSeconds"/> leaves out; 0 when no start was given.
    /// </summary>
    public double SetupMs => _setupTimestamp < 0 || _firstBeginTimestamp < 0 ? 0
        : Stopwatch.GetElapsedTime(_setupTimestamp, _firstBeginTimestamp).TotalMilliseconds;

    /// <summary>
    /// Marks when the game's set-up began: a <see cref="Stopwatch.GetTimestamp"/> reading taken before the game read
    /// its settings and content.
    /// </summary>
    public void SetupStarted(long timestamp) => _setupTimestamp = timestamp;

    /// <summary>Largest working set of the process seen during the run, bytes.</summary>
    public long PeakWorkingSet
    {
        get
        {
            long peak = Math.Max(_peakWorkingSetSampled, Environment.WorkingSet);
            try
            {
                using var self = Process.GetCurrentProcess();
                peak = Math.Max(peak, self.PeakWorkingSet64);
            }
            catch (Exception e) when (e is PlatformNotSupportedException or InvalidOperationException) { }
            return peak;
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
        if (!(frameMs >= 0)) frameMs = 0;

        if (_frames < _warmupAllocated.Length) _warmupAllocated[_frames] = allocated;
        _allocatedTotal += allocated;
        if (_frames < BuildFrames) _buildMs += frameMs;
        else _allocatedSteady += allocated;
        if (_frames < _exactLimit) _exactMs.Add((float)frameMs);
        _msHistogram[BucketOf(frameMs)]++;
        _drawCallCounts[Math.Clamp(drawCalls, 0, DrawCallBuckets - 1)]++;
        if (frameMs > _maxMs) _maxMs = frameMs;
        _frames++;

        // The working-set probe allocates, so it runs outside the measured span and only now and then.
        if ((_frames & 1023) == 1) _peakWorkingSetSampled = Math.Max(_peakWorkingSetSampled, Environment.WorkingSet);
    }

    /// <summary>Mean bytes allocated on the frame thread per frame after the warm-up; 0 before any frame.</summary>
    public double AllocatedBytesPerFrame
    {
        get
        {
            if (_frames == 0) return 0;
            int skip = (int)Math.Min(WarmupFrames, _frames / 2);
            long sum = _allocatedTotal;
            for (int i = 0; i < skip; i++) sum -= _warmupAllocated[i];
            return (double)sum / (_frames - skip);
        }
    }

    /// <summary>The frame time in milliseconds at or below which <paramref name="p"/> percent (0..100) of the frames lie.</summary>
    public double Percentile(double p)
    {
        if (_frames == 0) return 0;
        long rank = (long)Math.Clamp(Math.Ceiling(p / 100.0 * _frames), 1, _frames);
        if (_frames <= _exactLimit)
        {
            var sorted = _exactMs.ToArray();
            Array.Sort(sorted);
            return sorted[rank - 1];
        }
        long seen = 0;
        for (int i = 0; i < HistogramBuckets; i++)
        {
            seen += _msHistogram[i];
            if (seen >= rank) return Math.Min(BucketMiddle(i), _maxMs);
        }
        return _maxMs;
    }

    /// <summary>The longest frame, milliseconds.</summary>
    public double Max => _maxMs;

    /// <summary>Median draw calls per frame (counts above 16383 are taken as 16383).</summary>
    public double MedianDrawCalls
    {
        get
        {
            if (_frames == 0) return 0;
            long rank = _frames / 2 + 1;
            long seen = 0;
            for (int i = 0; i < DrawCallBuckets; i++)
            {
                seen += _drawCallCounts[i];
                if (seen >= rank) return i;
            }
            return DrawCallBuckets - 1;
        }
    }

    private static int BucketOf(double ms)
    {
        if (ms <= HistogramMinMs) return 0;
        return (int)Math.Min(1 + Math.Log(ms / HistogramMinMs) * InvLogGrowth, HistogramBuckets - 1);
    }

    private static double BucketMiddle(int bucket) =>
        bucket == 0 ? HistogramMinMs : HistogramMinMs * Math.Pow(HistogramGrowth, bucket - 0.5);
}
