/*
 * Feeds mapping text to ControllerMappings by its three ways in: Check for a string, FromFile for
 * a file in a temporary directory, and FromEnvironment for a variable's value. Check sorts the
 * lines into valid, invalid and for other systems, and returns the text to hand on. The other two
 * return null when nothing can be used, and the tests read the log to see what the player is told.
 */
using CargoHaul.Engine.Diagnostics;
using CargoHaul.Engine.Raylib;

namespace CargoHaul.Window.Tests;

/// <summary>The player's controller mappings are checked line by line before the window library sees them; no window needed.</summary>
public sealed class ControllerMappingTests : IDisposable
{
    /// <summary>
    /// A full valid line: 32 hex digits, a name, control:binding fields and a platform. Other tests
    /// derive their variants by replacing parts of it, so the platform field and the name must keep
    /// this spelling.
    /// </summary>
    private const string Pad = "030000005e0400008e02000010010000,Test Pad,a:b0,b:b1,x:b2,y:b3,leftx:a0,lefty:a1,lefttrigger:a2,dpup:h0.1,platform:Linux,";
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cargohaul-pads-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The test framework makes a new instance for each case, so every case has its own directory
    /// and the fixed file name cannot clash.
    /// </summary>
    public ControllerMappingTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The refused lines each break one rule, among them an id of 31 digits, an empty name, no
    /// fields, an unknown binding letter, a button without a number, a hat without a direction, a
    /// missing colon, a capitalised control, an empty field and a control character in the name.
    /// </summary>
    [Theory]
    [InlineData(Pad, true)]
    // No platform field: a mapping for every system.
    [InlineData("03000000de280000ff11000001000000,Steam Pad,a:b0,+lefty:+a1,-leftx:-a0,righttrigger:a5~,", true)]
    // A newer control name rides along as long as known ones are bound.
    [InlineData("03000000de280000ff11000001000000,Pad,a:b0,misc1:b15,paddle1:b16,", true)]
    [InlineData("03000000de280000ff11000001000000,Pad,misc1:b15,", false)]
    [InlineData("xinput,XInput Controller,a:b0,b:b1,", false)]
    [InlineData("030000005e0400008e0200001001000,Short Guid,a:b0,", false)]
    [InlineData("03000000de280000ff11000001000000,,a:b0,", false)]
    [InlineData("03000000de280000ff11000001000000,No Mappings", false)]
    [InlineData("03000000de280000ff11000001000000,Pad,a:z9,", false)]
    [InlineData("03000000de280000ff11000001000000,Pad,a:b,", false)]
    [InlineData("03000000de280000ff11000001000000,Pad,dpup:h0,", false)]
    [InlineData("03000000de280000ff11000001000000,Pad,a b0,", false)]
    [InlineData("03000000de280000ff11000001000000,Pad,Start:b7,", false)]
    [InlineData("03000000de280000ff11000001000000,Pad,a:b0,,b:b1,", false)]
    [InlineData("03000000de280000ff11000001000000,Pad\u0001,a:b0,", false)]
    public void A_line_is_a_mapping_only_in_the_mapping_format(string line, bool valid)
    {
        // The platform is passed in, so the result is the same on whatever system the tests run.
        var c = ControllerMappings.Check(line, "Linux");
        Assert.Equal(valid ? 1 : 0, c.Valid);
        Assert.Equal(valid ? 0 : 1, c.Invalid);
        Assert.Equal(valid ? line + "\n" : "", c.Text);
    }

    [Fact]
    public void Comments_and_blank_lines_are_skipped_and_other_systems_left_out()
    {
        // One usable line, one for another system and one that is no mapping; the comment, the
        // empty line and the line of spaces must not appear in any count.
        var text = "# Game controller mappings\r\n\r\n" + Pad + "\r\n   \n" +
                   Pad.Replace("platform:Linux", "platform:Windows") + "\n" + "not a mapping\n";
        var c = ControllerMappings.Check(text, "Linux");
        Assert.Equal((1, 1, 1), (c.Valid, c.OtherSystems, c.Invalid));
        // The carriage return is not handed on.
        Assert.Equal(Pad + "\n", c.Text);
        Assert.Equal("Controller mappings: 1 added from pads, 1 line(s) not in the mapping format skipped, 1 for other systems left out.",
            ControllerMappings.Describe(c, "pads", accepted: true));
    }

    /// <summary>
    /// Null content means that no file is written, and a null message that nothing may be logged.
    /// The size case is a single byte over the limit, which is why its message gives 4 MB for both
    /// the file and the limit.
    /// </summary>
    public static TheoryData<string, byte[]?, string?> Refused => new()
    {
        { "too big", new byte[ControllerMappings.MaxBytes + 1], "is not used, it is 4 MB and a mapping file may have at most 4 MB" },
        { "no mapping", "# only a comment\nhello,world\n"u8.ToArray(), "is not used, no line in it is a controller mapping" },
        { "not text", [0xC3, 0x28, 0xFF, 0xFE], "could not be read" },
        { "absent", null, null },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_file_that_cannot_be_used_is_refused_with_one_line_saying_why(string why, byte[]? content, string? message)
    {
        var path = Path.Combine(_dir, ControllerMappings.FileName);
        if (content != null) File.WriteAllBytes(path, content);
        var log = new Log { ToConsole = false };
        Assert.Null(ControllerMappings.FromFile(path, log));
        // A file that is not there is the normal case and stays silent; any other refusal logs
        // exactly one line.
        if (message == null) Assert.Empty(log.Lines);
        else Assert.Contains(message, Assert.Single(log.Lines).Text, StringComparison.Ordinal);
        // The label only names the case; this is its one use in the test.
        Assert.NotNull(why);
    }

    [Fact]
    public void A_directory_by_that_name_is_not_opened()
    {
        var path = Path.Combine(_dir, ControllerMappings.FileName);
        Directory.CreateDirectory(path);
        var log = new Log { ToConsole = false };
        Assert.Null(ControllerMappings.FromFile(path, log));
        Assert.Contains("not a regular file", Assert.Single(log.Lines).Text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_environment_holds_the_mappings_themselves()
    {
        var log = new Log { ToConsole = false };
        // The first mapping has lost its platform field and so counts on every system; the second
        // is for Linux only. That gives 2 on Linux and 1 elsewhere.
        var c = ControllerMappings.FromEnvironment(Pad.Replace("platform:Linux,", "") + "\n" + Pad.Replace("Test Pad", "Second"), log);
        Assert.NotNull(c);
        Assert.Equal(ControllerMappings.ThisPlatform == "Linux" ? 2 : 1, c.Valid);
        Assert.Null(ControllerMappings.FromEnvironment("", log));
        // A file name is not a mapping.
        Assert.Null(ControllerMappings.FromEnvironment("/home/player/gamecontrollerdb.txt", log));
        // One line in total from the three calls above, which share this log.
        Assert.Single(log.Lines);
    }
}
