/*
 * Builds the UI objects for one banner and keeps them in step with it by polling. The constructor
 * lays out the canvas with empty texts; Sync, run each frame, then copies in the served creative,
 * switches the canvas on or off and reports impressions. Loads may finish on another thread, so
 * the strip compares the banner's version counter with its own two instead of handling load
 * events. Clicks go back through the banner as an event and to the network's presenter as a
 * landing page.
 */
using System.Numerics;
using CargoHaul.Engine.Core;
using CargoHaul.Engine.Rendering;
using CargoHaul.Engine.UI;

namespace CargoHaul.Kits.Ads;

/// <summary>The on-screen strip of one banner view; follows the view's state once per frame on the main thread.</summary>
internal sealed class BannerStrip
{
    private readonly AdNetwork _network;
    private readonly BannerAdvert _banner;
    private readonly GameObject _canvas;
    private readonly Image _face;
    private readonly Image _border;
    private readonly Text _title;
    private readonly Text _tagline;
    private readonly Text _test;
    private readonly Button _action;
    /// <summary>
    /// Starts at 0, as the banner's ServedVersion does, so nothing is painted before the first
    /// load.
    /// </summary>
    private int _shownVersion;
    /// <summary>
    /// Kept apart from _shownVersion because an advert can be painted while hidden: if versions 1
    /// and 2 load before the banner is shown, only version 2 counts an impression.
    /// </summary>
    private int _impressionVersion;

    public BannerStrip(AdNetwork network, BannerAdvert banner)
    {
        _network = network;
        _banner = banner;
        var root = network.Runtime.Root;
        _canvas = OverlayUi.Canvas(root, "House banner", 900);
        // The standard 320 × 50 banner becomes 512 × 80 pixels; the holder adds 6 each way,
        // leaving a 3-pixel border around the centred face.
        var size = new Vector2(banner.Size.Width, banner.Size.Height) * BannerSize.PixelsPerUnit;
        var anchor = banner.Position == BannerPosition.Top ? OverlayUi.TopCenter : OverlayUi.BottomCenter;
        var holder = new GameObject(root.Engine, "Strip", _canvas);
        holder.AddComponent<RectTransform>().Place(anchor, Vector2.Zero, size + new Vector2(6, 6));
        _border = holder.AddComponent<Image>();
        // The banner answers the pointer only: keys and the pad stay on the game's own screens.
        holder.AddComponent<NoNavigation>();
        var click = holder.AddComponent<Button>();
        click.TargetImage = _border;
        click.AddListener(OnClick);
        _face = OverlayUi.Box(holder, "Face", Color.White, size, OverlayUi.Center, blocks: false).GetComponent<Image>()!;
        var face = _face.GameObject;
        var badge = OverlayUi.Box(face, "Badge", OverlayUi.Badge, new Vector2(34, 22), OverlayUi.TopLeft, new Vector2(6, 6), 4, blocks: false);
        OverlayUi.Label(badge, "Text", "Ad", 15, OverlayUi.Center, Vector2.Zero, new Vector2(34, 22), OverlayUi.Ink);
        _test = OverlayUi.Label(face, "Test", "Test advert", 13, OverlayUi.BottomLeft, new Vector2(6, -4), new Vector2(120, 18),
            new Color(1, 1, 1, 0.75f), TextAlignment.LowerLeft);
        _title = OverlayUi.Label(face, "Title", "", 27, OverlayUi.TopLeft, new Vector2(50, 6), new Vector2(size.X - 180, 36),
            Color.White, TextAlignment.MiddleLeft);
        _tagline = OverlayUi.Label(face, "Tagline", "", 15, OverlayUi.TopLeft, new Vector2(50, 42), new Vector2(size.X - 180, 32),
            Color.White, TextAlignment.UpperLeft);
        _action = OverlayUi.Button(face, "Action", "Open", OnClick, new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(104, 44),
            Color.White, OverlayUi.Ink, 20);
    }

    /// <summary>False once the banner was destroyed and the strip removed.</summary>
    public bool Sync()
    {
        // Checked first because the canvas is gone after this; on false the caller must stop
        // syncing the strip.
        if (_banner.IsDestroyed)
        {
            _network.Runtime.Engine.Destroy(_canvas);
            return false;
        }
        // Read once, before the creative: OnServed stores the creative before raising the version,
        // so a load landing in between is repainted next frame.
        int version = _banner.ServedVersion;
        if (version != _shownVersion)
        {
            _shownVersion = version;
            var c = _banner.Creative;
            _face.Color = c.Background;
            _border.Color = c.Accent;
            _title.Value = c.Title;
            _title.Color = c.Accent;
            _tagline.Value = c.Tagline;
            _test.Enabled = _banner.IsTest;
            var action = _action.TargetImage!;
            _action.NormalColor = c.Accent;
            _action.PressedColor = c.Accent * 0.8f;
            action.Color = c.Accent;
        }
        bool visible = _banner.IsShown && _banner.IsLoaded;
        if (visible != _canvas.ActiveSelf) _canvas.SetActive(visible);
        if (visible && _impressionVersion != version)
        {
            // One impression per advert loaded into the view, the first time it is actually on screen.
            _impressionVersion = version;
            _banner.PostImpression();
        }
        return true;
    }

    private void OnClick()
    {
        _banner.PostClicked();
        _network.Presenter.PresentLanding(_banner);
    }
}
