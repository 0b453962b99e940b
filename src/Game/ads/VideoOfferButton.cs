namespace CargoHaul.Game.Ads;

/// <summary>
/// Keeps a "watch a video for cash" button pressable only while a rewarded video is loaded and ready, so a press
/// always shows one: with none ready (still loading, or the network had none to give) the button is greyed out
/// instead of doing nothing.
/// </summary>
public sealed class VideoOfferButton : Behaviour
{
    /// <summary>Seconds between two looks at the rewarded video's state.</summary>
    public const float CheckSeconds = 0.25f;

    private Button? _button;
    private float _untilCheck;

    protected override void Awake() => _button = GetComponent<Button>();

    protected override void OnEnable() => _untilCheck = 0f;

    protected override void Update()
    {
        if (_button == null) return;
        _untilCheck -= Time.UnscaledDeltaTime;
        if (_untilCheck > 0f) return;
        _untilCheck = CheckSeconds;
        if (Ready() is { } ready && _button.Interactable != ready) _button.Interactable = ready;
    }

    /// <summary>Whether the facade's rewarded video can be shown now; null when there is no such video to ask about.</summary>
    public static bool? Ready() =>
        AdHandler.instance is { IsDestroyed: false, RewardedAd: RewardedAdController rewarded } ? rewarded.Advert?.CanShow() == true : null;
}
