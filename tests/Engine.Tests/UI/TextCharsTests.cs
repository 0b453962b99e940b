using CargoHaul.Engine.UI;

namespace CargoHaul.Engine.Tests.UI;

/// <summary>A text set from a character buffer shows those characters, reads back as the same string, and allocates nothing once its room is reserved.</summary>
public class TextCharsTests
{
    [Fact]
    public void Characters_set_from_a_buffer_are_what_it_shows_and_reads_and_a_later_string_replaces_them()
    {
        var text = new Text { Value = "Time 1:40" };
        text.ReserveChars(64);
        Span<char> buffer = stackalloc char[64];
        "New best: 1:33, 0.4 s faster than before".CopyTo(buffer);

        long before = GC.GetAllocatedBytesForCurrentThread();
        text.SetChars(buffer[..40]);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, made);
        Assert.Equal("New best: 1:33, 0.4 s faster than", text.Chars[..33].ToString());
        Assert.Equal(40, text.Chars.Length);
        // The buffer is the text's own: the caller may write over its buffer at once.
        buffer.Fill('x');
        Assert.Equal("New best: 1:33, 0.4 s faster tha", text.Value[..32]);
        Assert.Equal(text.Value, text.Chars.ToString());

        text.Value = "Time 2:05";
        Assert.Equal("Time 2:05", text.Chars.ToString());
        text.SetChars("");
        Assert.Equal("", text.Value);
        Assert.Equal(0, text.Chars.Length);
    }
}
