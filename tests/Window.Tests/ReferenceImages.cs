namespace CargoHaul.Window.Tests;

/// <summary>
/// Compares a saved frame with the reference picture kept beside the tests in References/. References are stored
/// shrunk by <see cref="Shrink"/> (a box mean), which keeps the repository small and evens out the last-bit noise of
/// a software renderer; the comparison is made at that size.
/// With <c>UPDATE_REFERENCE_IMAGES=1</c> every compared frame is written as the new reference instead.
/// On a mismatch the frame and a picture of where it differs are kept in picture-failures/ beside the test output.
/// </summary>
public static class ReferenceImages
{
    public const string UpdateVariable = "UPDATE_REFERENCE_IMAGES";
    public const int Shrink = 2;

    /// <summary>
    /// How far a picture may stray from its reference. A pixel differs when one of its channels is further than
    /// <paramref name="Channel"/> levels (of 255) from the reference; the picture fails when more than
    /// <paramref name="Share"/> of its pixels differ.
    /// </summary>
    public readonly record struct Tolerance(int Channel, double Share);

    /// <summary>
    /// Repeated runs on a virtual display with the software renderer drew every compared picture pixel for pixel
    /// alike (the frames advance by a fixed step), so the margin only has to absorb edge noise of another renderer
    /// build: 16 levels on at most 0.1 % of the pixels, which still catches a missing button, panel or line of text.
    /// </summary>
    public static readonly Tolerance Default = new(Channel: 16, Share: 0.001);

    public static string ReferenceDirectory => Path.Combine(ProjectDirectory(), "References");

    public static string FailureDirectory => Path.Combine(AppContext.BaseDirectory, "picture-failures");

    public static bool Updating => Environment.GetEnvironmentVariable(UpdateVariable) == "1";

    /// <summary>Compares the PNG at <paramref name="actualPath"/> with the reference called <paramref name="name"/>.</summary>
    public static void AssertMatches(string actualPath, string name, Tolerance? tolerance = null)
    {
        Assert.True(File.Exists(actualPath), $"no picture was saved at {actualPath}");
        var actual = Screenshot.Load(actualPath).Shrink(Shrink);
        var referencePath = Path.Combine(ReferenceDirectory, name + ".png");
        if (Updating)
        {
            // A CI run that rewrote its references would pass whatever it drew.
            Assert.False(Display.UnderCi, $"{UpdateVariable} is set under CI: renew the references on a developer's machine and commit them.");
            actual.Save(referencePath);
            return;
        }
        if (!File.Exists(referencePath))
        {
            KeepFailure(name, actualPath, null);
            Assert.Fail($"There is no reference picture '{name}.png' yet. Look at {Path.Combine(FailureDirectory, name + ".actual.png")}; " +
                        $"if it is right, run the tests with {UpdateVariable}=1 to keep it as the reference.");
        }
        var reference = Screenshot.Load(referencePath);
        var t = tolerance ?? Default;
        if ((reference.Width, reference.Height) != (actual.Width, actual.Height))
        {
            KeepFailure(name, actualPath, null);
            Assert.Fail($"'{name}' is {actual.Width}×{actual.Height} (shrunk), its reference {reference.Width}×{reference.Height}.");
        }
        var (differing, largest, diff) = Compare(actual, reference, t.Channel);
        double share = differing / (double)(actual.Width * actual.Height);
        if (share <= t.Share) return;
        KeepFailure(name, actualPath, diff);
        Assert.Fail($"'{name}' differs from its reference in {share:P2} of its pixels (at most {t.Share:P2} may differ by more than " +
                    $"{t.Channel} levels; the largest difference is {largest}). The frame and a difference picture are in {FailureDirectory}. " +
                    $"If the new picture is right, run the tests with {UpdateVariable}=1.");
    }

    /// <summary>
    /// Counts the pixels whose largest channel difference is above <paramref name="channel"/>, and draws a picture
    /// of them: the reference dimmed to grey, differing pixels in magenta as bright as the difference.
    /// </summary>
    public static (int Differing, int Largest, Screenshot Diff) Compare(Screenshot actual, Screenshot reference, int channel)
    {
        var a = actual.Rgba;
        var r = reference.Rgba;
        var d = new byte[a.Length];
        int differing = 0, largest = 0;
        for (int i = 0; i < a.Length; i += 4)
        {
            int delta = Math.Max(Math.Abs(a[i] - r[i]), Math.Max(Math.Abs(a[i + 1] - r[i + 1]), Math.Abs(a[i + 2] - r[i + 2])));
            largest = Math.Max(largest, delta);
            if (delta > channel)
            {
                differing++;
                byte v = (byte)Math.Min(255, 96 + delta);
                (d[i], d[i + 1], d[i + 2]) = (v, 0, v);
            }
            else
            {
                byte grey = (byte)((r[i] + r[i + 1] + r[i + 2]) / 12);
                (d[i], d[i + 1], d[i + 2]) = (grey, grey, grey);
            }
            d[i + 3] = 255;
        }
        return (differing, largest, Screenshot.FromRgba(actual.Width, actual.Height, d));
    }

    private static void KeepFailure(string name, string actualPath, Screenshot? diff)
    {
        Directory.CreateDirectory(FailureDirectory);
        File.Copy(actualPath, Path.Combine(FailureDirectory, name + ".actual.png"), overwrite: true);
        diff?.Save(Path.Combine(FailureDirectory, name + ".diff.png"));
    }

    // The references live with the test sources, not in the build output, so an update lands in the repository.
    private static string ProjectDirectory()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "CargoHaul.Window.Tests.csproj"))) return dir.FullName;
        throw new InvalidOperationException("The window tests' project folder is not above the test output; the reference pictures live there.");
    }
}
