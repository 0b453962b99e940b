/*
 * Checks that textures and audio clips built from a callback put the work off until their content
 * is first read, and then do it once. The tests count callback runs in a captured local, look at
 * size or length while the count is still zero, then read the content and check the count again.
 */
using CargoHaul.Engine.Audio;
using CargoHaul.Engine.Rendering;

namespace CargoHaul.Engine.Tests.Rendering;

public sealed class LazyContentTests
{
    [Fact]
    public void A_painted_picture_is_painted_once_when_first_read_and_reads_its_own_pixels_while_painting()
    {
        int runs = 0;
        var t = new Texture2D("stripes", 4, 2, tex =>
        {
            runs++;
            for (int i = 0; i < tex.Pixels.Length; i++) tex.Pixels[i] = i % 2 == 0 ? Color.White : Color.Black;
            // A painter may read what it painted so far.
            tex.SetPixel(3, 1, tex.GetPixel(0, 0));
            // Version ends at 1: this call, the later Paint and the repeated reads add up to a
            // single change.
            tex.Apply();
        });

        Assert.False(t.IsPainted);
        Assert.Equal(0, runs);
        Assert.Equal((4, 2), (t.Width, t.Height));
        Assert.Equal(Color.Black, t.GetPixel(1, 0));
        // Pixel (3, 1) has index 1 * 4 + 3 = 7, which the loop painted black; white can come only
        // from the SetPixel copy.
        Assert.Equal(Color.White, t.GetPixel(3, 1));
        Assert.True(t.IsPainted);
        t.Paint();
        _ = t.Pixels;
        Assert.Equal(1, runs);
        Assert.Equal(1, t.Version);
    }

    /// <summary>A picture nothing reads (a headless run) costs no pixel memory: 1024 × 1024 would be 16 MB.</summary>
    [Fact]
    public void A_picture_still_to_paint_holds_no_pixels()
    {
        // The counter belongs to the current thread, so tests running in parallel do not disturb
        // the measurement.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var t = new Texture2D("big", 1024, 1024, tex => tex.Pixels[0] = Color.White);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.InRange(made, 0, 64 * 1024);
        Assert.Equal(Color.White, t.GetPixel(0, 0));
        Assert.Equal(1024 * 1024, t.Pixels.Length);
    }

    [Fact]
    public void Threads_asking_for_a_picture_at_once_wait_for_one_painting()
    {
        int runs = 0;
        var t = new Texture2D("slow", 64, 64, tex =>
        {
            Interlocked.Increment(ref runs);
            // The pause keeps the painting open long enough for other readers to arrive in the
            // middle of it.
            Thread.Sleep(50);
            Array.Fill(tex.Pixels, Color.White);
        });
        var seen = new Color[8];
        // A reader let through before the fill would see an unpainted last pixel.
        Parallel.For(0, seen.Length, i => seen[i] = t.Pixels[^1]);
        Assert.Equal(1, runs);
        Assert.All(seen, c => Assert.Equal(Color.White, c));
    }

    [Fact]
    public void A_synthesised_clip_knows_its_length_without_making_its_samples_and_makes_them_once()
    {
        int runs = 0;
        var clip = new AudioClip("tone", 22050, 22050, () =>
        {
            runs++;
            return new float[22050];
        });
        // 22050 samples at 22050 per second make one second, worked out without running the
        // callback.
        Assert.Equal(1f, clip.Length);
        Assert.Equal(0, runs);
        Assert.Equal(22050, clip.Samples.Length);
        _ = clip.Samples;
        Assert.Equal(1, runs);

        // The constructor accepts the promise of 100 samples; the mismatch with the 10 delivered
        // shows at the first read.
        var wrong = new AudioClip("short", 100, 22050, () => new float[10]);
        var e = Assert.Throws<InvalidOperationException>(() => wrong.Samples);
        Assert.Contains("short", e.Message);
    }
}
