/*
 * Exercises an art cache against a real temporary folder. Each test paints pictures or makes tones
 * through one cache object, then opens a fresh one over the same folder, which acts as the next
 * run of the game. The Made and Read counters show whether content was produced or loaded, and
 * pixels are compared with a copy painted without any cache. The remaining tests alter what the
 * second object finds: another build stamp, damaged bytes, a blocked folder or a painter that
 * reads an object.
 */
using CargoHaul.Engine.Audio;
using CargoHaul.Engine.Rendering;
using CargoHaul.Engine.Storage;

namespace CargoHaul.Engine.Tests.Storage;

public sealed class ArtCacheTests : IDisposable
{
    private const int Side = 64;
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case gets its own
    /// folder and no kept files leak between them.
    /// </summary>
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The folder name is fixed, so two calls with the same stamp share files but not counters;
    /// that is what makes a second call behave like a restart.
    /// </summary>
    private ArtCache Cache(string stamp = "build-1") => new(_dir.File("cache"), stamp);

    // A painter with a captured value, as the game's painters have: the value is part of what is kept.
    private static Texture2D Picture(float tint) => new("Test picture", Side, Side, t =>
    {
        for (int y = 0; y < Side; y++)
            for (int x = 0; x < Side; x++)
                t.Pixels[y * Side + x] = new Color(x / (float)Side * tint, MathF.Sin(x * 0.37f + y * 0.11f), y / 7f % 1f, 0.5f);
        t.Apply();
    });

    /// <summary>
    /// The declared length of 5000 has to match the array the function returns.
    /// </summary>
    private static AudioClip Tone(float pitch) => new("Test tone", 5000, 22050, () =>
    {
        var s = new float[5000];
        for (int i = 0; i < s.Length; i++) s[i] = MathF.Sin(i * pitch) * 0.3f;
        return s;
    });

    /// <summary>
    /// Paints directly, bypassing the cache, to give the reference that cached pixels must equal
    /// exactly.
    /// </summary>
    private static Color[] Painted(float tint)
    {
        var t = Picture(tint);
        t.Paint();
        return t.Pixels;
    }

    /// <summary>
    /// Looks up the folder through a throwaway cache with the default stamp, and fails unless
    /// exactly one file is there.
    /// </summary>
    private string OnlyFile() => Assert.Single(Directory.GetFiles(Cache().Directory));

    [Fact]
    public void A_second_run_reads_the_same_pixels_and_samples_that_were_made()
    {
        var first = Cache();
        var picture = Picture(0.8f);
        var tone = Tone(0.05f);
        first.Paint(picture);
        first.Make(tone);
        Assert.Equal(2, first.Made);

        var second = Cache();
        var again = Picture(0.8f);
        var toneAgain = Tone(0.05f);
        second.Paint(again);
        second.Make(toneAgain);

        // Nothing made and two read proves that both items came from disk; equal pixels alone
        // would also result from painting again.
        Assert.Equal((0, 2), (second.Made, second.Read));
        Assert.Equal(Painted(0.8f), again.Pixels);
        Assert.Equal(tone.Samples, toneAgain.Samples);
    }

    [Fact]
    public void A_painter_with_other_captured_values_is_not_given_the_kept_picture()
    {
        Cache().Paint(Picture(0.8f));

        var cache = Cache();
        var other = Picture(0.3f);
        cache.Paint(other);

        Assert.Equal((1, 0), (cache.Made, cache.Read));
        Assert.Equal(Painted(0.3f), other.Pixels);
    }

    [Fact]
    public void A_file_from_another_build_is_made_anew_and_replaced()
    {
        var old = Cache("build-1");
        old.Paint(Picture(0.8f));
        var oldFile = Assert.Single(Directory.GetFiles(old.Directory));
        // The same file name under the new build's folder, still stamped with the old build.
        var current = Cache("build-2");
        // This cache has written nothing yet, and File.Copy does not create the folder it copies
        // into.
        Directory.CreateDirectory(current.Directory);
        var stale = Path.Combine(current.Directory, Path.GetFileName(oldFile));
        File.Copy(oldFile, stale);

        var picture = Picture(0.8f);
        current.Paint(picture);
        Assert.Equal((1, 0), (current.Made, current.Read));
        Assert.Equal(Painted(0.8f), picture.Pixels);

        var next = Cache("build-2");
        // A further cache reading the file shows that the stale copy was overwritten, not merely
        // passed over.
        next.Paint(Picture(0.8f));
        Assert.Equal((0, 1), (next.Made, next.Read));
    }

    public static TheoryData<string> Damages() => new() { "flipped byte", "cut short", "empty", "header only" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_made_anew_and_replaced(string damage)
    {
        Cache().Paint(Picture(0.8f));
        var path = OnlyFile();
        var bytes = File.ReadAllBytes(path);
        // The flipped byte keeps the file's length, so only a check of the content can notice it.
        // The last arm serves "header only", and would also catch any new name added to Damages
        // without an arm of its own.
        bytes = damage switch
        {
            "flipped byte" => Flip(bytes, bytes.Length - 100),
            "cut short" => bytes[..(bytes.Length / 2)],
            "empty" => [],
            _ => bytes[..40],
        };
        File.WriteAllBytes(path, bytes);

        var cache = Cache();
        var picture = Picture(0.8f);
        cache.Paint(picture);

        Assert.Equal((1, 0), (cache.Made, cache.Read));
        Assert.Equal(Painted(0.8f), picture.Pixels);
        var after = Cache();
        after.Paint(Picture(0.8f));
        Assert.Equal((0, 1), (after.Made, after.Read));
    }

    private static byte[] Flip(byte[] b, int at)
    {
        // Changes one bit in the caller's array, which is also the array returned.
        b[at] ^= 0x40;
        return b;
    }

    [Fact]
    public void A_folder_that_cannot_be_written_only_means_nothing_is_kept()
    {
        // A file where the cache folder would be: nothing can be created below it, whoever runs the test.
        File.WriteAllText(_dir.File("cache"), "in the way");
        var cache = Cache();
        var picture = Picture(0.8f);
        var tone = Tone(0.05f);

        cache.Paint(picture);
        cache.Make(tone);
        cache.Paint(Picture(0.5f));

        // Two pictures and one tone, all made despite the failed writes.
        Assert.Equal(3, cache.Made);
        Assert.Equal(Painted(0.8f), picture.Pixels);
        Assert.Equal(5000, tone.Samples.Length);
        Assert.Equal("in the way", File.ReadAllText(_dir.File("cache")));
    }

    [Fact]
    public void A_painter_that_reads_an_object_is_painted_every_time_and_never_kept()
    {
        var source = new List<Color> { new(0.2f, 0.4f, 0.6f) };
        // The lambda captures a list, whose contents can change while the reference stays the
        // same, unlike the float captured in Picture.
        var picture = new Texture2D("Reads a list", Side, Side, t => Array.Fill(t.Pixels, source[0]));
        var cache = Cache();

        cache.Paint(picture);

        Assert.Equal(source[0], picture.Pixels[0]);
        // The folder may be absent or empty; testing for it first keeps GetFiles from throwing on
        // a missing folder.
        Assert.False(Directory.Exists(cache.Directory) && Directory.GetFiles(cache.Directory).Length > 0);
    }

    [Fact]
    public void Folders_of_other_builds_are_removed_and_this_one_kept()
    {
        var old = Cache("build-1");
        old.Paint(Picture(0.8f));
        var current = Cache("build-2");
        current.Paint(Picture(0.8f));

        current.RemoveOldFolders();

        Assert.False(Directory.Exists(old.Directory));
        Assert.Single(Directory.GetFiles(current.Directory));
    }
}
