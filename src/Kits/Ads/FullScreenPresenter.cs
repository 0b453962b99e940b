/*
 * Builds one overlay canvas up front and reuses it for adverts, banner landing pages and the ad
 * inspector. Present, PresentLanding and PresentInspector each dress the widgets for their case
 * and then call Begin, which resets the clock, silences the audio and suspends the engine with
 * Tick as the frame callback. Tick then drives the countdown, the video progress, the reward and
 * the back key until Close undoes what Begin did. The current mode ties these together: Tick,
 * OnAction and Close all branch on it, and None means that nothing is up.
 */
using System.Numerics;
using CargoHaul.Engine;
using CargoHaul.Engine.Core;
using CargoHaul.Engine.Input;
using CargoHaul.Engine.Rendering;
using CargoHaul.Engine.UI;

namespace CargoHaul.Kits.Ads;

/// <summary>
/// The full-screen layer of the network: interstitials, rewarded videos, app-open adverts, banner landing pages
/// and the ad inspector. While it is up it holds the game (<see cref="GameEngine.Suspend"/>) and silences its
/// audio; closing puts both back as they were. Main thread only, apart from <see cref="IsBusy"/>.
/// </summary>
internal sealed class FullScreenPresenter
{
    private enum Mode { None, Advert, Landing, Inspector }

    private const float CardWidth = 1000f, CardHeight = 540f;

    /// <summary>
    /// Built once in the constructor; later presentations only change texts, colours and
    /// visibility.
    /// </summary>
    private readonly AdNetwork _network;
    private readonly GameEngine _engine;
    private readonly Action<float> _tick;
    private readonly GameObject _canvasObject;
    private readonly Canvas _canvas;
    private readonly GameObject _card;
    private readonly Image _cardImage;
    private readonly Image _trailer, _cab;
    private readonly Text _title, _tagline, _kind, _test, _countdown, _status, _header;
    private readonly Button _action, _close, _continue;
    private readonly GameObject _progress;
    private readonly RectTransform _progressFill;
    private readonly GameObject _inspector;
    private readonly Text _inspectorBody;

    /// <summary>
    /// Holds a Mode as an int. It is volatile because IsBusy reads it from other threads; the other
    /// changing fields belong to the main thread.
    /// </summary>
    private volatile int _mode;
    private FullScreenAdvert? _advert;
    private BannerAdvert? _landing;
    private Action<AdvertReward>? _onReward;
    /// <summary>
    /// The first is what gets paid, the second is only what the card's texts promise; they differ
    /// when the caller of Present passes its own shownReward.
    /// </summary>
    private AdvertReward _reward, _shownReward;
    /// <summary>
    /// All in seconds. A _closeAfter of 0 lets the player close at once, and a _videoLength of 0
    /// means there is no video; _nextRefresh counts down to the inspector's next text update.
    /// </summary>
    private float _elapsed, _closeAfter, _videoLength, _nextRefresh;
    private bool _rewardGranted, _audioWasPaused;
    /// <summary>
    /// The last whole second written to a label, so the text changes once a second and not every
    /// frame. The close countdown and the video status can share it because no advert has both.
    /// </summary>
    private int _shownSecond;

    public FullScreenPresenter(AdNetwork network)
    {
        _network = network;
        _engine = network.Runtime.Engine;
        _tick = Tick;
        _canvasObject = OverlayUi.Canvas(network.Runtime.Root, "House advert", 1000);
        _canvas = _canvasObject.GetComponent<Canvas>()!;
        OverlayUi.Box(_canvasObject, "Backdrop", new Color(0.02f, 0.03f, 0.05f, 0.97f));

        _header = OverlayUi.Label(_canvasObject, "Header", "", 30, OverlayUi.TopCenter, new Vector2(0, 28), new Vector2(900, 44), OverlayUi.Paper);
        _card = OverlayUi.Box(_canvasObject, "Card", Color.White, new Vector2(CardWidth, CardHeight), OverlayUi.Center, new Vector2(0, 14), 22, blocks: true);
        _cardImage = _card.GetComponent<Image>()!;
        (_trailer, _cab) = HouseArt.Truck(_card, new Vector2(0, 0.5f), new Vector2(56, -6), 1.0f);
        var badge = OverlayUi.Box(_card, "Badge", OverlayUi.Badge, new Vector2(52, 30), OverlayUi.TopLeft, new Vector2(20, 20), 6, blocks: false);
        OverlayUi.Label(badge, "Text", "Ad", 20, OverlayUi.Center, Vector2.Zero, new Vector2(52, 30), OverlayUi.Ink);
        _kind = OverlayUi.Label(_card, "Kind", "", 18, OverlayUi.TopLeft, new Vector2(86, 20), new Vector2(300, 30), new Color(1, 1, 1, 0.8f), TextAlignment.MiddleLeft);
        _test = OverlayUi.Label(_card, "Test", "Test advert", 18, OverlayUi.TopRight, new Vector2(-24, 20), new Vector2(200, 30), new Color(1, 1, 1, 0.8f), TextAlignment.MiddleRight);
        _title = OverlayUi.Label(_card, "Title", "", 60, OverlayUi.TopLeft, new Vector2(450, 126), new Vector2(520, 80), Color.White, TextAlignment.MiddleLeft);
        _tagline = OverlayUi.Label(_card, "Tagline", "", 28, OverlayUi.TopLeft, new Vector2(450, 216), new Vector2(510, 110), Color.White, TextAlignment.UpperLeft);
        _action = OverlayUi.Button(_card, "Action", "", OnAction, OverlayUi.TopLeft, new Vector2(450, 346), new Vector2(270, 68), Color.White, OverlayUi.Ink, 28);
        _status = OverlayUi.Label(_card, "Status", "", 24, OverlayUi.BottomLeft, new Vector2(40, -52), new Vector2(920, 34), Color.White, TextAlignment.MiddleLeft);
        // The width of 920 is the card's 1000 less 40 at each side. Tick and GrantReward size the
        // fill against the same 920, so change them together.
        _progress = OverlayUi.Box(_card, "Progress", new Color(0, 0, 0, 0.35f), new Vector2(920, 14), OverlayUi.BottomLeft, new Vector2(40, -28), 7, blocks: false);
        _progressFill = OverlayUi.Box(_progress, "Fill", Color.White, new Vector2(0, 14), new Vector2(0, 0.5f), Vector2.Zero, 7, blocks: false)
            .GetComponent<RectTransform>()!;

        _inspector = OverlayUi.Box(_canvasObject, "Inspector", OverlayUi.Paper, new Vector2(1100, 470), OverlayUi.Center, new Vector2(0, 30), 18);
        OverlayUi.Label(_inspector, "Title", "Ad inspector", 40, OverlayUi.TopLeft, new Vector2(36, 24), new Vector2(700, 50), OverlayUi.Ink, TextAlignment.MiddleLeft);
        _inspectorBody = OverlayUi.Label(_inspector, "Body", "", 21, OverlayUi.TopLeft, new Vector2(36, 92), new Vector2(1028, 350), OverlayUi.Ink, TextAlignment.UpperLeft);

        // Shares the top right corner with the close button; Present shows one or the other, and
        // Tick swaps them when the delay is over.
        _countdown = OverlayUi.Label(_canvasObject, "Countdown", "", 24, OverlayUi.TopRight, new Vector2(-28, 28), new Vector2(240, 44), OverlayUi.Paper, TextAlignment.MiddleRight);
        _close = OverlayUi.Button(_canvasObject, "Close", "X", Close, OverlayUi.TopRight, new Vector2(-24, 20), new Vector2(120, 56),
            new Color(1, 1, 1, 0.92f), OverlayUi.Ink, 26, 28);
        _continue = OverlayUi.Button(_canvasObject, "Continue", "Continue to app  >", Close, OverlayUi.BottomCenter, new Vector2(0, -36), new Vector2(360, 64),
            OverlayUi.Primary, Color.White, 26);
    }

    /// <summary>True while something is on screen. Safe from any thread.</summary>
    public bool IsBusy => _mode != (int)Mode.None;

    /// <summary>
    /// Makes no busy check of its own, so the advert must be claimed first through TryClaim, which
    /// refuses while the screen is busy. Everything visible is set before Begin, as Begin reads
    /// _countdown.Enabled to write the first number.
    /// </summary>
    public void Present(FullScreenAdvert advert, Action<AdvertReward>? onReward, AdvertReward? shownReward = null)
    {
        _advert = advert;
        _onReward = onReward;
        var s = _network.Settings;
        (_closeAfter, _videoLength, _reward) = advert switch
        {
            RewardedAdvert r => (0f, s.RewardedVideoSeconds, r.Reward),
            RewardedInterstitialAdvert ri => (0f, s.RewardedInterstitialVideoSeconds, ri.Reward),
            AppOpenAdvert => (0f, 0f, default),
            _ => (s.InterstitialCloseDelaySeconds, 0f, default),
        };
        _shownReward = shownReward ?? _reward;
        Dress(advert.Creative, advert.IsTest);
        _kind.Value = advert.Format switch
        {
            AdFormat.Rewarded => "Rewarded video",
            AdFormat.RewardedInterstitial => "Rewarded advert",
            AdFormat.AppOpen => "Sponsored",
            _ => "Advertisement",
        };
        _header.Value = advert.Format == AdFormat.AppOpen ? "Welcome back" : "";
        bool video = _videoLength > 0;
        _progress.SetActive(video);
        _status.Enabled = video;
        _status.Value = !video ? "" : HasShownReward ? $"Watch to the end for {FormatReward(_shownReward)}" : "Watch to the end";
        _progressFill.SizeDelta = new Vector2(0, 14);
        _continue.GameObject.SetActive(advert.Format == AdFormat.AppOpen);
        _close.GameObject.SetActive(advert.Format != AdFormat.AppOpen && _closeAfter <= 0);
        // Closing during a video forfeits the reward, hence "Skip"; GrantReward turns the label
        // into "Close" once the video has ended.
        OverlayUi.LabelOf(_close).Value = video ? "Skip" : "X";
        _countdown.Enabled = _closeAfter > 0;
        Begin(Mode.Advert);
        advert.PostOpened();
    }

    public void PresentLanding(BannerAdvert banner)
    {
        // A banner landing that arrives while something else is up is dropped, with no opened or
        // closed event.
        if (IsBusy) return;
        _landing = banner;
        Dress(banner.Creative, banner.IsTest);
        _kind.Value = "Advertisement";
        _header.Value = "";
        _closeAfter = 0;
        _videoLength = 0;
        _progress.SetActive(false);
        _status.Enabled = false;
        _continue.GameObject.SetActive(true);
        // Has to follow Dress, which puts the label back to the app-open wording.
        OverlayUi.LabelOf(_continue).Value = "Back to the game";
        _close.GameObject.SetActive(false);
        _countdown.Enabled = false;
        Begin(Mode.Landing);
        banner.PostLandingOpened();
    }

    /// <summary>
    /// Has no advert behind it, so no event is posted on opening or closing and nothing is
    /// recorded.
    /// </summary>
    public void PresentInspector()
    {
        _card.SetActive(false);
        _inspector.SetActive(true);
        _header.Value = "";
        _inspectorBody.Value = _network.Describe();
        _nextRefresh = 0.5f;
        _continue.GameObject.SetActive(false);
        _close.GameObject.SetActive(true);
        OverlayUi.LabelOf(_close).Value = "Close";
        _countdown.Enabled = false;
        Begin(Mode.Inspector);
    }

    /// <summary>
    /// Shared by adverts and landing pages. It also undoes what the previous presentation left
    /// behind: the card hidden by the inspector, and the Continue label changed by a landing page.
    /// </summary>
    private void Dress(HouseCreative c, bool test)
    {
        _card.SetActive(true);
        _inspector.SetActive(false);
        _cardImage.Color = c.Background;
        _trailer.Color = c.Accent;
        _cab.Color = c.Accent * 0.82f;
        _title.Value = c.Title;
        _title.Color = c.Accent;
        _tagline.Value = c.Tagline;
        OverlayUi.LabelOf(_action).Value = c.Action;
        _action.NormalColor = c.Accent;
        _action.PressedColor = c.Accent * 0.8f;
        _action.TargetImage!.Color = c.Accent;
        _test.Enabled = test;
        OverlayUi.LabelOf(_continue).Value = "Continue to app  >";
    }

    /// <summary>
    /// Must start from Mode.None: the audio state saved here is what Close restores, and a second
    /// Begin would save the silence made by the first.
    /// </summary>
    private void Begin(Mode mode)
    {
        _elapsed = 0;
        // No real count is ever -1, so the first update always writes its text.
        _shownSecond = -1;
        _rewardGranted = false;
        _mode = (int)mode;
        _canvasObject.SetActive(true);
        _audioWasPaused = _engine.Audio.Paused;
        _engine.Audio.Paused = true;
        _engine.Suspend(_canvas, _tick);
        if (_countdown.Enabled) UpdateCountdown();
    }

    /// <summary>The advert's own clock: runs on the frames the game is held, in unscaled seconds.</summary>
    private void Tick(float dt)
    {
        // What the game handed to its main thread (a reward payment above all) runs now, not once the player closes the advert.
        _network.Runtime.Step();
        // An action just run by Step may have closed the layer, and then there is nothing left to
        // advance.
        if (!IsBusy) return;
        _elapsed += dt;
        // A video is watched to its end before it closes by itself, so a run without a player still earns its reward.
        if (_network.Settings.AutoCloseSeconds is { } auto && _elapsed >= auto + _videoLength)
        {
            Close();
            return;
        }
        switch ((Mode)_mode)
        {
            // Stops matching once the close button is up, so the countdown work ends there.
            case Mode.Advert when _closeAfter > 0 && !_close.GameObject.ActiveSelf:
                if (_elapsed >= _closeAfter)
                {
                    _countdown.Enabled = false;
                    _close.GameObject.SetActive(true);
                }
                else UpdateCountdown();
                break;
            // The flag also marks the video as finished, reward or not, which keeps the final
            // status text from being overwritten.
            case Mode.Advert when _videoLength > 0 && !_rewardGranted:
                float t = Math.Min(1f, _elapsed / _videoLength);
                _progressFill.SizeDelta = new Vector2(920 * t, 14);
                // Rounds up, so 1.2 s into a 5 second video reads "4 s" and the last second reads
                // "1 s", never 0.
                int left = (int)MathF.Ceiling(_videoLength - _elapsed);
                if (_elapsed >= _videoLength) GrantReward();
                else if (left != _shownSecond)
                {
                    _shownSecond = left;
                    _status.Value = HasShownReward ? $"Reward in {left} s: {FormatReward(_shownReward)}{SkipForfeits}" : $"Video ends in {left} s";
                }
                break;
            case Mode.Inspector:
                _nextRefresh -= dt;
                if (_nextRefresh <= 0)
                {
                    _nextRefresh = 0.5f;
                    _inspectorBody.Value = _network.Describe();
                }
                break;
        }
        // Comes after the switch, so a back press on the very frame the countdown or video ends
        // already counts the new state.
        CloseOnBackKey();
    }

    private void CloseOnBackKey()
    {
        var input = _engine.Input;
        if (!input.BackPressed && !input.GetGamepadButtonDown(GamepadButton.East)) return;
        // Only what the player could press on screen: the close button once its countdown is over, or the way back.
        if (_close.GameObject.ActiveSelf || _continue.GameObject.ActiveSelf) Close();
    }

    private void UpdateCountdown()
    {
        int left = Math.Max(1, (int)MathF.Ceiling(_closeAfter - _elapsed));
        if (left == _shownSecond) return;
        _shownSecond = left;
        _countdown.Value = $"Close in {left}";
    }

    private void GrantReward()
    {
        _rewardGranted = true;
        _progressFill.SizeDelta = new Vector2(920, 14);
        _status.Value = HasShownReward ? $"Reward earned: {FormatReward(_shownReward)}" : "Thanks for watching";
        OverlayUi.LabelOf(_close).Value = "Close";
        // Copied to locals because the callback runs later through the dispatcher, when the fields
        // may belong to another advert. Clearing the field keeps the reward from being paid twice.
        var onReward = _onReward;
        var reward = _reward;
        _onReward = null;
        if (onReward != null) _network.Runtime.Post(() => onReward(reward), TimeSpan.Zero);
    }

    /// <summary>Said beside the countdown: the Skip button in the corner closes the video, and the reward with it.</summary>
    public const string SkipForfeits = " (skip and it is not paid)";

    /// <summary>
    /// Decides the wording only; the reward callback is posted even when the card names no reward.
    /// </summary>
    private bool HasShownReward => _shownReward.Amount > 0 && !string.IsNullOrEmpty(_shownReward.Type);

    /// <summary>
    /// The invariant culture gives the same text on every machine: 1500 of type "coins" reads
    /// "1,500 coins", and 2.5 reads "2.5 coins".
    /// </summary>
    private static string FormatReward(AdvertReward r) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:#,0.##} {1}", r.Amount, r.Type);

    /// <summary>
    /// Reports the click to whichever advert is up and leaves the layer open; without a ClickUrl
    /// the report is all that happens.
    /// </summary>
    private void OnAction()
    {
        var mode = (Mode)_mode;
        if (mode == Mode.Advert) _advert?.PostClicked();
        else if (mode == Mode.Landing) _landing?.PostClicked();
        else return;
        if (_network.Settings.ClickUrl is { } url) _engine.App.OpenUrl(url);
    }

    /// <summary>Takes the layer down and lets the game run again, its audio as it was.</summary>
    public void Close()
    {
        var mode = (Mode)_mode;
        if (mode == Mode.None) return;
        // Cleared before the rest, so a repeated call returns early and the network already sees
        // the screen as free when it hears of the close.
        _mode = (int)Mode.None;
        _canvasObject.SetActive(false);
        _engine.Resume();
        _engine.Audio.Paused = _audioWasPaused;
        if (mode == Mode.Advert && _advert is { } ad)
        {
            _network.Closed(ad);
            // An advert destroyed while on screen still goes through the whole close, but is
            // recorded as "destroyed".
            _network.Record(ad.Format, ad, ad.IsDestroyed ? "destroyed" : "shown");
            ad.PostClosed();
        }
        else if (mode == Mode.Landing) _landing?.PostLandingClosed();
        _advert = null;
        _landing = null;
        // Drops the callback of a video left early, so a skipped reward cannot be paid later.
        _onReward = null;
    }
}
