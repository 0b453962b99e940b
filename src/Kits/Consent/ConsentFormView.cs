using System.Numerics;
using CargoHaul.Engine.Core;
using CargoHaul.Engine.Rendering;
using CargoHaul.Engine.UI;
using CargoHaul.Kits.Ads;

namespace CargoHaul.Kits.Consent;

/// <summary>The consent form on screen: above the game and its banners, below full-screen adverts. It does not hold the game.</summary>
internal sealed class ConsentFormView
{
    private const string Body =
        "This game and its advertising partner would like to use data from this computer to:\n\n" +
        "  -  show adverts chosen to match your interests\n" +
        "  -  measure how adverts perform\n" +
        "  -  understand and improve the game\n\n" +
        "Without your consent you still see adverts, but they are not personalised.";

    /// <summary>The note under the text the first time, and once the form was closed without a choice and came back.</summary>
    internal const string FirstNote = "You can change your choice later in Settings, under Privacy options.",
        BackNote = "Please pick one to go on. You can change it later in Settings, under Privacy options.";

    private readonly ConsentService _service;
    private readonly Text _note;
    private bool _closedUnanswered;
    private readonly GameObject _canvas;
    private Action<ConsentError?>? _onDismissed;
    private volatile bool _showing;

    public ConsentFormView(ConsentService service)
    {
        _service = service;
        _canvas = OverlayUi.Canvas(service.Runtime.Root, "Consent form", 950);
        OverlayUi.Box(_canvas, "Dim", new Color(0, 0, 0, 0.6f));
        var card = OverlayUi.Box(_canvas, "Card", OverlayUi.Paper, new Vector2(800, 540), OverlayUi.Center, Vector2.Zero, 22);
        var icon = OverlayUi.Box(card, "Icon", OverlayUi.Primary, new Vector2(64, 64), OverlayUi.TopLeft, new Vector2(40, 34), 32, blocks: false);
        OverlayUi.Label(icon, "Mark", "i", 40, OverlayUi.Center, Vector2.Zero, new Vector2(64, 64), Color.White);
        OverlayUi.Label(card, "Title", "Your privacy", 42, OverlayUi.TopLeft, new Vector2(124, 36), new Vector2(620, 60), OverlayUi.Ink, TextAlignment.MiddleLeft);
        OverlayUi.Label(card, "Body", Body, 24, OverlayUi.TopLeft, new Vector2(44, 122), new Vector2(712, 270), OverlayUi.Ink, TextAlignment.UpperLeft);
        _note = OverlayUi.Label(card, "Note", FirstNote, 19, OverlayUi.TopLeft, new Vector2(44, 392),
            new Vector2(712, 30), OverlayUi.Muted, TextAlignment.MiddleLeft);
        var decline = OverlayUi.Button(card, "DoNotConsent", "Do not consent", () => Answer(ConsentChoice.Declined), OverlayUi.BottomLeft, new Vector2(44, -36),
            new Vector2(330, 68), new Color(0.88f, 0.9f, 0.93f), OverlayUi.Ink, 26);
        OverlayUi.Button(card, "Consent", "Consent", () => Answer(ConsentChoice.Consented), OverlayUi.BottomRight, new Vector2(-44, -36),
            new Vector2(330, 68), OverlayUi.Primary, Color.White, 26);
        // Closing without an answer decides nothing: consent stays required and the form comes back.
        var later = OverlayUi.Button(card, "Later", "X", () => Answer(ConsentChoice.None), OverlayUi.TopRight, new Vector2(-20, 20),
            new Vector2(52, 52), new Color(0.9f, 0.91f, 0.94f), OverlayUi.Ink, 24, 26);
        // Keys start on the choice that shares nothing; Escape closes without an answer, as the X does.
        decline.IsDefault = true;
        later.IsCancel = true;
    }

    public bool IsShowing => _showing;

    public void Present(Action<ConsentError?> onDismissed)
    {
        _onDismissed = onDismissed;
        _showing = true;
        // Closed with the X or Escape while a choice is still needed, the form comes straight back: say why, so the
        // close button does not look broken.
        _note.Value = _closedUnanswered ? BackNote : FirstNote;
        _note.Color = _closedUnanswered ? OverlayUi.Ink : OverlayUi.Muted;
        _canvas.SetActive(true);
    }

    private void Answer(ConsentChoice choice)
    {
        if (!_showing) return;
        _showing = false;
        _canvas.SetActive(false);
        if (choice != ConsentChoice.None) _service.Record(choice);
        _closedUnanswered = choice == ConsentChoice.None;
        var done = _onDismissed;
        _onDismissed = null;
        if (done != null) _service.Runtime.Post(() => done(null), TimeSpan.Zero);
    }
}
