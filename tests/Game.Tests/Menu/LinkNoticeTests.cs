/*
 * Checks that an address the engine fails to open appears on the share sheet as text to copy, and
 * that Escape closes the sheet again.
 */
using CargoHaul.Game.Menu;
using CargoHaul.Kits.Share;

namespace CargoHaul.Game.Tests.Menu;

public sealed class LinkNoticeTests
{
    [Fact]
    public void An_address_that_could_not_be_opened_is_shown_to_copy_and_the_back_key_closes_the_notice()
    {
        var engine = new GameEngine();
        var input = new ScriptedInput();
        engine.Input.Source = input;
        LinkNotice.Attach(engine);
        // Attaching twice to one engine must not stack two notices, since a single Escape has to
        // leave the sheet closed.
        LinkNotice.Attach(engine);
        var sheet = ShareSheet.Of(engine);
        sheet.Clipboard = new ClipboardTool { GetEnv = _ => null };

        engine.App.OpenUrl("store/details");
        for (int i = 0; i < 5; i++) engine.RunFrame(1f / 60f);

        Assert.True(sheet.IsShowing);
        Assert.Equal("store/details", sheet.Text);
        Assert.Equal(LinkNotice.Subject, sheet.Subject);
        input.Tap(KeyCode.Escape);
        for (int i = 0; i < 2; i++) engine.RunFrame(1f / 60f);
        Assert.False(sheet.IsShowing);
    }
}
