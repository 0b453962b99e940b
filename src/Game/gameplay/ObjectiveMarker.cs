using System.Globalization;
using CargoHaul.Game.Levels;
using CargoHaul.Game.Scenes;
using CargoHaul.Game.State;
using CargoHaul.Kits.Vehicles;

namespace CargoHaul.Game.Gameplay;

/// <summary>
/// Where to go next: a marker over the next objective (loading stand, next checkpoint, unloading stand, finish)
/// with its distance in metres, or at the screen's edge pointing the way when the objective is off screen or behind.
/// It also tells the time-out panel how far from the finish the truck was.
/// </summary>
public sealed class ObjectiveMarker : Behaviour
{
    /// <summary>Canvas pixels the marker keeps from the canvas edge.</summary>
    public const float EdgeMargin = 60f;

    /// <summary>Metres above the objective's ground the marker floats.</summary>
    public const float Height = 5f;

    public RectTransform? Marker;
    public Image? Arrow;
    public Text? Label;
    public Text? TimeEndBody;

    /// <summary>The route map's frame; the marker moves out from under it while the map shows.</summary>
    public RectTransform? Map;

    /// <summary>The driving view's notice (bay hints, checkpoints); the marker moves out from under it while it shows.</summary>
    public RectTransform? Notice;

    /// <summary>The on-screen driving controls; while they show, the marker stays above the ones it would cover.</summary>
    public GameObject? Controls;

    private readonly List<Button> _controlButtons = new();
    private readonly List<RectTransform> _controlRects = new();
    private bool _controlsListed;

    private LevelContent? _level;
    private int _shownMetres = -1;
    private ObjectiveKind _shownKind = (ObjectiveKind)(-1);
    private bool _timeEndShown;
    private readonly RouteTracker _locator = new();

    /// <summary>The objective now: <see cref="ObjectiveKind"/> and where it lies along the route, metres.</summary>
    public ObjectiveKind Kind { get; private set; }

    /// <summary>Straight-line metres from the truck to the objective, as the marker shows them.</summary>
    public int Metres => _shownMetres;

    /// <summary>
    /// Where a marker of <paramref name="size"/> centred at <paramref name="at"/> goes so that it does not cover
    /// <paramref name="map"/>: unchanged when clear, else just left of the map at the same height (below the map
    /// sit the driving controls).
    /// </summary>
    public static Vector2 ClearOf(UiRect map, Vector2 at, Vector2 size)
    {
        const float gap = 8f;
        var half = size / 2f;
        var me = new UiRect(at.X - half.X, at.Y - half.Y, size.X, size.Y);
        return me.Overlaps(map) ? new Vector2(map.X - half.X - gap, at.Y) : at;
    }

    /// <summary>The marker's centre kept far enough from the canvas sides that its label stays wholly on screen.</summary>
    public static Vector2 OnCanvas(Vector2 at, Vector2 size, float canvasWidth)
    {
        float half = size.X / 2f + 8f;
        return half * 2f >= canvasWidth ? new Vector2(canvasWidth / 2f, at.Y) : new Vector2(Math.Clamp(at.X, half, canvasWidth - half), at.Y);
    }

    /// <summary>
    /// Where a marker of <paramref name="size"/> centred at <paramref name="at"/> goes so that it does not cover the
    /// notice under the top bar: unchanged when clear, else just below it, where it still points the same way.
    /// </summary>
    public static Vector2 BelowOf(UiRect notice, Vector2 at, Vector2 size)
    {
        const float gap = 8f;
        var half = size / 2f;
        var me = new UiRect(at.X - half.X, at.Y - half.Y, size.X, size.Y);
        return me.Overlaps(notice) ? new Vector2(at.X, notice.Bottom + half.Y + gap) : at;
    }

    /// <summary>
    /// The next objective along the route for a truck at <paramref name="along"/> metres, with or without its load.
    /// <paramref name="reached"/> is how many of the level's checkpoints (after its start) the truck has really
    /// driven through: one it went past without touching stays the objective, since the respawn would not use it.
    /// </summary>
    public static (ObjectiveKind Kind, float At) Next(LevelDefinition def, float along, bool loaded, bool delivered, int reached = int.MaxValue)
    {
        if (!loaded && !delivered) return (ObjectiveKind.LoadingStand, def.LoadingStand.At);
        float from = delivered ? def.UnloadingStand.At : def.LoadingStand.At;
        float to = delivered ? def.EndAt : def.UnloadingStand.At;
        float best = float.MaxValue;
        // A checkpoint counts as passed once the truck is a few metres beyond it and has been through it.
        for (int i = 0; i < def.Checkpoints.Count; i++)
        {
            float cp = def.Checkpoints[i];
            bool passed = cp <= along - 3f && i < reached;
            if (cp > from && cp < to && !passed && cp < best) best = cp;
        }
        if (best < float.MaxValue) return (ObjectiveKind.Checkpoint, best);
        return delivered ? (ObjectiveKind.Finish, def.EndAt) : (ObjectiveKind.UnloadingStand, def.UnloadingStand.At);
    }

    public static string NameOf(ObjectiveKind kind) => kind switch
    {
        ObjectiveKind.LoadingStand => "Loading stand",
        ObjectiveKind.Checkpoint => "Checkpoint",
        ObjectiveKind.UnloadingStand => "Unloading stand",
        _ => "Finish",
    };

    /// <summary>The level being played, once its content is built.</summary>
    internal static LevelContent? Current(GameManager gm)
    {
        int level = GameSession.Of(gm.Engine).PickedLevel;
        var content = gm.View.Slot(level).Built;
        return content is { Gameplay: not null } ? content : null;
    }

    /// <summary>
    /// How many checkpoints of this scene's level the truck has driven through: the place of the last one reached
    /// among its set, whose first child is the start; 0 before any.
    /// </summary>
    internal static int Reached(Scene scene)
    {
        if (Checkpoint.lastPoint is not { IsDestroyed: false, Parent: { } set } point || point.Scene != scene) return 0;
        for (int i = 0; i < set.ChildCount; i++)
            if (set.GetChild(i) == point) return i;
        return 0;
    }

    internal static bool Carrying(GameObject truck) =>
        CargoHaul.Game.Levels.LevelCargo.IsCarrying(truck);

    protected override void LateUpdate()
    {
        var gm = GameManager.instance;
        if (gm == null || Marker == null) return;
        if (_level == null || _level.IsDestroyed) _level = Current(gm);
        var truck = TruckController.Current;
        // Unseen, the marker needs no place on the screen (the camera search walks the whole scene); it still
        // follows the objectives and their distance.
        bool unseen = Engine.Render.Unseen;
        var cam = unseen ? null : Engine.MainCamera;
        var level = _level;
        if (level?.Gameplay is not { } built || truck == null || (cam == null && !unseen))
        {
            Marker.GameObject.SetActive(false);
            return;
        }
        var pos = truck.Transform.Position;
        float along = _locator.Locate(level.Path, new Vector2(pos.X, pos.Z));
        ShowTimeEnd(gm, level.Definition, along);

        bool delivered = built.DeliveredCargo.ActiveSelf;
        var (kind, at) = Next(level.Definition, along, Carrying(truck.GameObject), delivered, Reached(GameObject.Scene));
        var target = kind switch
        {
            ObjectiveKind.LoadingStand => built.LoadingStand.Transform.Position,
            ObjectiveKind.UnloadingStand => built.UnloadingStand.Transform.Position,
            ObjectiveKind.Finish => built.End.Transform.Position,
            _ => level.Path.Evaluate(at).Position,
        };
        Kind = kind;
        if (!Marker.GameObject.ActiveSelf) Marker.GameObject.SetActive(true);

        if (cam != null) Place(Marker, cam, target);

        // Over the ground: a stand's volume sits above the road, so a truck centred in its bay reads 0 m.
        int metres = (int)MathF.Round(Vector2.Distance(new Vector2(pos.X, pos.Z), new Vector2(target.X, target.Z)));
        if (metres != _shownMetres || kind != _shownKind)
        {
            _shownMetres = metres;
            _shownKind = kind;
            if (Label != null) Label.Value = NumberText.Distance(kind, metres);
        }
    }

    private void Place(RectTransform marker, Camera cam, Vector3 target)
    {
        var screen = Engine.Input.ScreenSize;
        var p = Engine.UI.ScreenToCanvas(cam.WorldToScreen(target + new Vector3(0, Height, 0), screen, out bool inFront));
        var size = UISystem.CanvasSize(screen);
        float w = size.X, h = size.Y;
        bool onScreen = inFront && p.X >= EdgeMargin && p.X <= w - EdgeMargin && p.Y >= EdgeMargin + 90f && p.Y <= h - EdgeMargin - 80f;
        if (onScreen)
        {
            marker.AnchoredPosition = p;
            if (Arrow != null) Arrow.Rotation = 180f;
        }
        else
        {
            // From the middle of the view towards the objective, stopped at the edge: below the top bar and
            // above the speed readout.
            float top = EdgeMargin + 90f, bottom = h - EdgeMargin - 80f;
            var c = new Vector2(w / 2f, (top + bottom) / 2f);
            var d = p - new Vector2(w / 2f, h / 2f);
            if (d.LengthSquared() < 1e-4f) d = new Vector2(0, 1);
            float sx = (w / 2f - EdgeMargin) / MathF.Max(MathF.Abs(d.X), 1e-3f);
            float sy = (bottom - top) / 2f / MathF.Max(MathF.Abs(d.Y), 1e-3f);
            var edge = c + d * MathF.Min(sx, sy);
            marker.AnchoredPosition = edge;
            if (Arrow != null) Arrow.Rotation = MathF.Atan2(d.X, -d.Y) * MathUtil.Rad2Deg;
        }
        marker.AnchoredPosition = OnCanvas(marker.AnchoredPosition, marker.SizeDelta, w);
        if (Notice is { } notice && notice.GameObject.ActiveInHierarchy)
            marker.AnchoredPosition = BelowOf(notice.GetRect(), marker.AnchoredPosition, marker.SizeDelta);
        if (Map is { } map && map.GameObject.ActiveInHierarchy)
            marker.AnchoredPosition = ClearOf(map.GetRect(), marker.AnchoredPosition, marker.SizeDelta);
        KeepAboveControls(marker);
        // Lifted above the pedals at the right, it can meet the map from below.
        if (Map is { } above && above.GameObject.ActiveInHierarchy)
            marker.AnchoredPosition = ClearOf(above.GetRect(), marker.AnchoredPosition, marker.SizeDelta);
    }

    // The controls are built once with the scene; their buttons are listed as the level starts, or else the first time
    // the marker is placed.
    protected override void Start() => ListControls();

    private void ListControls()
    {
        if (_controlsListed || Controls is not { } controls) return;
        _controlsListed = true;
        controls.GetComponentsInChildren(_controlButtons, includeInactive: true);
        foreach (var b in _controlButtons)
            if (b.GameObject.GetComponent<RectTransform>() is { } rt) _controlRects.Add(rt);
    }

    private void KeepAboveControls(RectTransform marker)
    {
        if (Controls is not { ActiveInHierarchy: true }) return;
        ListControls();
        for (int i = 0; i < _controlRects.Count; i++)
        {
            var rt = _controlRects[i];
            if (rt.IsDestroyed || !rt.GameObject.ActiveInHierarchy) continue;
            marker.AnchoredPosition = AboveOf(rt.GetRect(), marker.AnchoredPosition, marker.SizeDelta);
        }
    }

    /// <summary>
    /// Where a marker of <paramref name="size"/> centred at <paramref name="at"/> goes so that it does not cover
    /// <paramref name="button"/>: unchanged when clear, else just above it at the same x.
    /// </summary>
    public static Vector2 AboveOf(UiRect button, Vector2 at, Vector2 size)
    {
        const float gap = 8f;
        var half = size / 2f;
        var me = new UiRect(at.X - half.X, at.Y - half.Y, size.X, size.Y);
        return me.Overlaps(button) ? new Vector2(at.X, button.Y - half.Y - gap) : at;
    }

    private void ShowTimeEnd(GameManager gm, LevelDefinition def, float along)
    {
        bool up = gm.levelFailedPanelForTimeEnd != null && gm.levelFailedPanelForTimeEnd.ActiveSelf;
        if (up && !_timeEndShown && TimeEndBody != null)
        {
            int left = (int)MathF.Round(MathF.Max(0f, def.EndAt - along));
            TimeEndBody.Value = left <= 0
                ? "The clock ran out at the finish."
                : $"The clock ran out {left.ToString(CultureInfo.InvariantCulture)} m from the finish.";
        }
        _timeEndShown = up;
    }
}
