using CargoHaul.Kits.Vehicles;

using CargoHaul.Game.State;
namespace CargoHaul.Game.Gameplay;

/// <summary>
/// Keeps the driving HUD's readouts current: speed, the next task, the texts of the outcome panels, and a short
/// notice under the top bar ("Checkpoint 2 of 4" as the truck passes a gate, the rescue's messages).
/// Labels are rebuilt only when what they show changes.
/// </summary>
public sealed class HudDisplay : Behaviour
{
    public Text? Speed;
    public Text? Objective;
    public Text? FailedReason;
    public Text? CompleteCash;
    public GameObject? DeliveredCargo;
    public string CargoName = "cargo";

    /// <summary>The notice banner and its text; the banner shows only while a notice runs.</summary>
    public GameObject? Notice;
    public Text? NoticeText;

    /// <summary>The loading overlay's caption, kept to <see cref="GameManager.OverlayCaption"/> while the overlay shows.</summary>
    public Text? OverlayText;

    /// <summary>The failed panel's respawn button caption: it names where the new truck will stand.</summary>
    public Text? RespawnLabel;

    public const string ContinueFromCheckpoint = "Continue from checkpoint";
    public const string ContinueFromStart = "Continue from the start";

    /// <summary>How long a checkpoint notice stays up, seconds of game time.</summary>
    public float CheckpointNoticeSeconds = 3f;

    private GameObject? _seenPoint;
    private float _noticeLeft;
    private int _shownKmh = -1;
    private int _shownTask = -1;
    private bool _failedShown, _completeShown;

    // The texts a drive shows, made before it starts: the objective lines for the level's cargo and the notices of
    // the level's checkpoints.
    private string? _objectiveFor;
    private string _toLoad = "", _toUnload = "";
    private GameObject? _labelsFor;
    private string?[] _labels = [];

    /// <summary>Shows <paramref name="text"/> in the notice banner for <paramref name="seconds"/> of game time.</summary>
    public void ShowNotice(string text, float seconds)
    {
        if (NoticeText != null) NoticeText.Value = text;
        _noticeLeft = seconds;
        Notice?.SetActive(true);
    }

    /// <summary>The notice on show, or null when none is.</summary>
    public string? CurrentNotice => _noticeLeft > 0f ? NoticeText?.Value : null;

    /// <summary>"Checkpoint 2 of 4" for a checkpoint of a set whose first child is the level's start, else null.</summary>
    public static string? CheckpointLabel(GameObject? point)
    {
        if (point is not { IsDestroyed: false, Parent: { } set }) return null;
        int index = -1;
        for (int i = 0; i < set.ChildCount; i++)
            if (set.GetChild(i) == point) { index = i; break; }
        return index > 0 ? $"Checkpoint {index} of {set.ChildCount - 1}" : null;
    }

    protected override void Start()
    {
        Notice?.SetActive(false);
        // The complete panel's cash line for the cash the finish will leave, made now rather than at the finish.
        _cashAfterFinish = new Progress(Settings).Cash + GameManager.LevelReward;
        _cashAfterFinishLine = CashLine(_cashAfterFinish);
    }

    private long _cashAfterFinish = -1;
    private string? _cashAfterFinishLine;

    private static string CashLine(long cash) => "Cash: " + CargoHaul.Game.Menu.StoreEconomy.Money(cash);

    protected override void Update()
    {
        var gm = GameManager.instance;
        if (gm == null) return;
        if (_labelsFor == null && gm.View.Slot(GameSession.Of(Engine).Level).Checkpoints is { } set) MakeLabels(set);
        var point = Checkpoint.lastPoint;
        if (point != _seenPoint)
        {
            _seenPoint = point;
            if (point is { IsDestroyed: false } && point.Scene == GameObject.Scene && LabelOf(point) is { } label)
                ShowNotice(label, CheckpointNoticeSeconds);
        }
        if (_noticeLeft > 0f)
        {
            _noticeLeft -= Time.DeltaTime;
            if (_noticeLeft <= 0f) Notice?.SetActive(false);
        }
        if (Speed != null)
        {
            int kmh = TruckController.Current is { } t ? (int)MathF.Round(t.SpeedKmh) : 0;
            if (kmh != _shownKmh)
            {
                _shownKmh = kmh;
                Speed.Value = NumberText.Speed(kmh);
            }
        }
        if (Objective != null)
        {
            int task = DeliveredCargo is { ActiveSelf: true } ? 2 : Carrying(gm.CurrentTruck) ? 1 : 0;
            if (task != _shownTask)
            {
                _shownTask = task;
                Objective.Value = ObjectiveText(task);
            }
        }
        if (OverlayText != null && gm.loadingPanel.ActiveSelf)
        {
            var caption = gm.OverlayCaption;
            if (OverlayText.Value != caption) OverlayText.Value = caption;
        }
        bool failed = gm.levelFailedPanel.ActiveSelf;
        if (failed && !_failedShown && FailedReason != null)
            FailedReason.Value = gm.FailReason.Length > 0 ? gm.FailReason : "The truck was lost.";
        // Before the first gate the respawn puts the truck back at the start, with the clock still running.
        if (failed && !_failedShown && RespawnLabel != null)
            RespawnLabel.Value = ObjectiveMarker.Reached(GameObject.Scene) > 0 ? ContinueFromCheckpoint : ContinueFromStart;
        _failedShown = failed;
        bool complete = gm.levelCompletePanel.ActiveSelf;
        if (complete && !_completeShown && CompleteCash != null)
        {
            long cash = new Progress(Settings).Cash;
            CompleteCash.Value = cash == _cashAfterFinish && _cashAfterFinishLine != null ? _cashAfterFinishLine : CashLine(cash);
        }
        _completeShown = complete;
    }

    private string ObjectiveText(int task)
    {
        if (!ReferenceEquals(_objectiveFor, CargoName))
        {
            _objectiveFor = CargoName;
            _toLoad = $"Stop in the loading bay to pick up the {CargoName}";
            _toUnload = $"Stop in the unloading bay to deliver the {CargoName}";
        }
        return task switch
        {
            0 => _toLoad,
            1 => _toUnload,
            // No need to stop there: the arch counts the truck as it drives through.
            _ => "Drive on through the finish arch",
        };
    }

    // The notice of a checkpoint, from the labels of its set (made once per set).
    private string? LabelOf(GameObject point)
    {
        if (point.Parent is not { } set) return null;
        if (set != _labelsFor || _labels.Length != set.ChildCount) MakeLabels(set);
        for (int i = 0; i < set.ChildCount; i++)
            if (set.GetChild(i) == point) return _labels[i];
        return null;
    }

    private void MakeLabels(GameObject set)
    {
        _labelsFor = set;
        _labels = new string?[set.ChildCount];
        for (int i = 1; i < _labels.Length; i++) _labels[i] = CheckpointLabel(set.GetChild(i));
    }

    private static bool Carrying(GameObject? truck) =>
        truck is { IsDestroyed: false } && CargoHaul.Game.Levels.LevelCargo.IsCarrying(truck);
}
