using System.Numerics;
using System.Runtime.CompilerServices;
using CargoHaul.Engine;
using CargoHaul.Engine.Core;
using CargoHaul.Engine.Rendering;
using CargoHaul.Engine.UI;
using CargoHaul.Kits.Ads;

namespace CargoHaul.Kits.Share;

/// <summary>
/// The desktop's answer to a send of text: a sheet that shows the text, copies it to the clipboard and says whether
/// that worked. It covers the game's UI but does not hold the game. Main thread only, apart from <see cref="Of"/>.
/// </summary>
public sealed class ShareSheet
{
    private static readonly ConditionalWeakTable<GameEngine, ShareSheet> Sheets = new();

    private static readonly Color Good = new(0.1f, 0.55f, 0.25f), Warn = new(0.75f, 0.45f, 0.05f);

    private readonly KitRuntime _runtime;
    private GameObject? _canvas;
    private Text _title = null!, _subject = null!, _body = null!, _status = null!;
    private int _copyTurn;

    private ShareSheet(KitRuntime runtime) => _runtime = runtime;

    public static ShareSheet Of(GameEngine engine)
    {
        var runtime = KitRuntime.Of(engine);
        return Sheets.GetValue(engine, _ => new ShareSheet(runtime));
    }

    /// <summary>The clipboard tool the sheet uses (tests give one of their own).</summary>
    public ClipboardTool Clipboard { get; set; } = new();

    public bool IsShowing => _canvas?.ActiveSelf ?? false;

    /// <summary>The subject, text and status shown now ("" before the first share).</summary>
    public string Subject => _subject?.Value ?? "";
    public string Text => _body?.Value ?? "";
    public string Status => _status?.Value ?? "";

    /// <summary>The copy under way, if any (tests wait for it).</summary>
    public Task? PendingCopy { get; private set; }

    /// <summary>Shows the sheet for <paramref name="text"/> and copies the text at once.</summary>
    public void Show(string subject, string text) => Show(subject, text, "Share");

    /// <summary>As <see cref="Show(string, string)"/>, under a title of its own (an address to copy by hand).</summary>
    public void Show(string subject, string text, string title)
    {
        if (!_runtime.IsOnMainThread)
        {
            _runtime.RunOnMainThread(() => Show(subject, text, title));
            return;
        }
        Build();
        _title.Value = title;
        _subject.Value = string.IsNullOrEmpty(subject) ? "Share" : subject;
        _body.Value = text;
        _canvas!.SetActive(true);
        Copy();
    }

    public void Close() => _canvas?.SetActive(false);

    private void Copy()
    {
        var text = _body.Value;
        int turn = ++_copyTurn;
        _status.Value = "Copying to the clipboard...";
        _status.Color = OverlayUi.Muted;
        var tool = Clipboard;
        PendingCopy = Task.Run(() => tool.Copy(text)).ContinueWith(t =>
        {
            var result = t.IsCompletedSuccessfully ? t.Result : new ClipboardResult(false, true, $"Copying failed: {t.Exception?.GetBaseException().Message}");
            _runtime.RunOnMainThread(() =>
            {
                // A later copy has the last word.
                if (turn != _copyTurn) return;
                _status.Value = result.Message;
                _status.Color = result.Copied ? Good : Warn;
                if (!result.Copied) _runtime.Engine.Log.Info($"Share: {result.Message}");
            });
        }, TaskScheduler.Default);
    }

    private void Build()
    {
        if (_canvas != null) return;
        _canvas = OverlayUi.Canvas(_runtime.Root, "Share sheet", 960);
        OverlayUi.Box(_canvas, "Dim", new Color(0, 0, 0, 0.55f));
        var card = OverlayUi.Box(_canvas, "Card", OverlayUi.Paper, new Vector2(940, 430), OverlayUi.Center, Vector2.Zero, 22);
        _title = OverlayUi.Label(card, "Title", "Share", 40, OverlayUi.TopLeft, new Vector2(40, 28), new Vector2(400, 56), OverlayUi.Ink, TextAlignment.MiddleLeft);
        _subject = OverlayUi.Label(card, "Subject", "", 26, OverlayUi.TopLeft, new Vector2(40, 96), new Vector2(860, 40), OverlayUi.Muted, TextAlignment.MiddleLeft);
        var box = OverlayUi.Box(card, "TextBox", new Color(0.9f, 0.92f, 0.95f), new Vector2(860, 110), OverlayUi.TopLeft, new Vector2(40, 146), 12, blocks: false);
        _body = OverlayUi.Label(box, "Text", "", 22, OverlayUi.TopLeft, new Vector2(18, 12), new Vector2(824, 86), OverlayUi.Ink, TextAlignment.UpperLeft);
        _status = OverlayUi.Label(card, "Status", "", 22, OverlayUi.TopLeft, new Vector2(40, 270), new Vector2(860, 50), OverlayUi.Muted, TextAlignment.MiddleLeft);
        OverlayUi.Button(card, "CopyAgain", "Copy again", Copy, OverlayUi.BottomLeft, new Vector2(40, -30), new Vector2(360, 64),
            new Color(0.88f, 0.9f, 0.93f), OverlayUi.Ink, 24);
        var done = OverlayUi.Button(card, "Done", "Done", Close, OverlayUi.BottomRight, new Vector2(-40, -30), new Vector2(360, 64),
            OverlayUi.Primary, Color.White, 24);
        done.IsDefault = done.IsCancel = true;
    }
}
