/*
 * Checks the host that runs the engine without a window, and the frame statistics it gathers. The
 * host test runs real frames and compares the engine's own count with that of the stats. The other
 * tests feed FrameStats by hand, with BeginFrame and EndFrame around each made-up frame, real
 * allocations in between and invented times, so the expected figures can be worked out exactly.
 */
using CargoHaul.Engine.Core;
using CargoHaul.Engine.Hosting;

namespace CargoHaul.Engine.Tests.Hosting;

public sealed class HeadlessHostTests
{
    [Theory]
    [InlineData(120L, null, null, 120)]
    [InlineData(null, 37L, null, 37)]
    [InlineData(500L, 40L, null, 40)]
    [InlineData(null, null, 12L, 12)]
    [InlineData(10L, 40L, 12L, 10)]
    public void Runs_fixed_frames_until_the_frame_limit_the_game_quits_or_the_stop_check_says_so(
        long? maxFrames, long? quitAt, long? stopAt, int expectedFrames)
    {
        var engine = new GameEngine();
        // The frame that asks to quit still finishes and is counted, so quitting at 37 gives 37
        // frames.
        if (quitAt != null) new GameObject(engine, "quitter").AddComponent<QuitAtFrame>().Frame = quitAt.Value;
        var host = new HeadlessHost(engine);

        // Whichever limit comes first wins: with 10, 40 and 12 the run ends at 10.
        host.Run(maxFrames, stopAt == null ? null : () => engine.Time.FrameCount >= stopAt);

        Assert.Equal(expectedFrames, engine.Time.FrameCount);
        Assert.Equal(expectedFrames, host.Stats.Frames);
        // Each frame advances the clock by a sixtieth of a second, so 120 frames make 2 seconds.
        Assert.Equal(expectedFrames / 60.0, engine.Time.SecondsPrecise, 6);
    }

    [Theory]
    [InlineData(10)]
    [InlineData(400)]
    public void Frame_stats_count_allocations_after_the_warm_up_even_in_short_runs(int frames)
    {
        var stats = new FrameStats();
        byte[]? keep = null;
        for (int i = 0; i < frames; i++)
        {
            stats.BeginFrame();
            // The first frames allocate far more, like a run whose first loads and JIT land in its opening frames.
            keep = new byte[i < Math.Min(stats.WarmupFrames, frames / 2) ? 1_000_000 : 1000];
            // One slow frame at the very end must show in Max and leave the median at 2.
            stats.EndFrame(i < frames - 1 ? 2.0 : 50.0);
        }
        GC.KeepAlive(keep);

        // The range leaves room for array overhead. A single 1,000,000-byte frame averaged over
        // 400 would add 2,500 bytes and break it.
        Assert.InRange(stats.AllocatedBytesPerFrame, 1000, 1200);
        Assert.Equal(2.0, stats.Percentile(50));
        Assert.Equal(50.0, stats.Max);
        Assert.Equal(frames, stats.Frames);
    }

    [Fact]
    public void Frame_stats_give_the_build_frames_time_and_the_steady_frames_allocations_apart()
    {
        var stats = new FrameStats();
        byte[]? keep = null;
        for (int i = 0; i < 300; i++)
        {
            stats.BeginFrame();
            // The build frames allocate a lot; one steady frame in a hundred allocates a little, like a stand's message.
            keep = i < stats.BuildFrames ? new byte[1_000_000] : i % 100 == 50 ? new byte[2_000] : keep;
            stats.EndFrame(i < stats.BuildFrames ? 100.0 : 1.0);
        }
        GC.KeepAlive(keep);

        // At 100 ms each, 200 ms means two build frames, which leaves 298 steady ones.
        Assert.Equal(200.0, stats.BuildMs);
        // Frames 50, 150 and 250 allocate 2,000 bytes each, so the average is 6,000 / 298, about
        // 20 bytes per steady frame.
        Assert.InRange(stats.AllocatedBytesPerSteadyFrame, 3 * 2000.0 / 298, 3 * 2100.0 / 298);
    }

    [Fact]
    public void Long_runs_keep_their_percentiles_within_one_percent_without_keeping_every_frame()
    {
        // The limit is far below the 20,000 frames that follow, so the percentiles cannot come
        // from a full list of times.
        var stats = new FrameStats(exactFrameLimit: 100);
        for (int i = 0; i < 20_000; i++)
        {
            stats.BeginFrame();
            // Times run evenly from 1 to 100, so each percentile equals its own number. The draw
            // calls split evenly, and the median is expected to be the upper value.
            stats.EndFrame(1 + i % 100, drawCalls: i % 2 == 0 ? 40 : 60);
        }

        Assert.Equal(20_000, stats.Frames);
        Assert.Equal(50, stats.Percentile(50), 50 * 0.01);
        Assert.Equal(95, stats.Percentile(95), 95 * 0.01);
        Assert.Equal(99, stats.Percentile(99), 99 * 0.01);
        Assert.Equal(100, stats.Max);
        Assert.Equal(60, stats.MedianDrawCalls);
    }
}
