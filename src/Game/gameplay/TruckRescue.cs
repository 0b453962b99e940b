using System.Globalization;
using CargoHaul.Game.Levels;
using CargoHaul.Game.Scenes;
using CargoHaul.Game.State;
using CargoHaul.Kits.Vehicles;

namespace CargoHaul.Game.Gameplay;

/// <summary>
/// The desktop's way back for a truck stuck on a kerb or lying on its side: the rescue binding (R or the pad's Back
/// button unless the player changed them) sets it
/// down on the road at the nearest road point behind it, facing along the road, at rest, with its load where it
/// was on the bed. It then stays locked for <see cref="LockSeconds"/>. It is no respawn: the same truck carries on,
/// the clock keeps running and nothing else of the level changes.
/// </summary>
public sealed class TruckRescue : Behaviour
{
    /// <summary>How long the rescue stays locked after use, seconds of game time.</summary>
    public const float LockSeconds = 5f;

    /// <summary>How far back along the road from the truck's nearest road point it is set down, metres.</summary>
    public float BackOff = 3f;

    /// <summary>The HUD that shows the rescue's notices; none shows nothing.</summary>
    public HudDisplay? Hud;

    /// <summary>Seconds the player must push against something, barely moving, before the HUD offers the rescue.</summary>
    public const float StuckSeconds = 3f;

    private float _lockLeft, _stuckFor;
    private bool _offered;
    // Room for any load's pieces up front, and the rescue's texts made with the level: a rescue makes no garbage.
    private readonly List<Rigidbody> _pieces = new(ReservedPieces);
    private readonly List<(Vector3 Position, Quaternion Rotation)> _offsets = new(ReservedPieces);
    private const int ReservedPieces = 64;
    private static readonly string[] ReadyInLines = MakeReadyInLines((int)MathF.Ceiling(LockSeconds));
    private string[] _rescuedAtLines = [];

    private static string[] MakeReadyInLines(int seconds)
    {
        var lines = new string[seconds + 1];
        for (int i = 0; i <= seconds; i++) lines[i] = $"Rescue ready in {i} s";
        return lines;
    }

    // One log line per whole metre of the level's road.
    protected override void Start()
    {
        _ = ReadyInLines;
        int level = GameSession.Of(Engine).Level;
        var content = GameContent.Current;
        if (level < 1 || level > content.Levels.Count) return;
        int metres = (int)MathF.Ceiling(content.Path(level).Length);
        _rescuedAtLines = new string[metres + 1];
        for (int i = 0; i <= metres; i++) _rescuedAtLines[i] = RescuedAt(i);
    }

    private static string RescuedAt(int metres) => "Truck rescued at " + metres.ToString(CultureInfo.InvariantCulture) + " m";

    private string RescuedAtLine(float at)
    {
        int m = (int)MathF.Round(at, MidpointRounding.AwayFromZero);
        return (uint)m < (uint)_rescuedAtLines.Length ? _rescuedAtLines[m] : RescuedAt(m);
    }

    private static string ReadyInLine(float seconds)
    {
        int s = (int)MathF.Ceiling(seconds);
        return (uint)s < (uint)ReadyInLines.Length ? ReadyInLines[s] : $"Rescue ready in {s} s";
    }

    protected override void Update()
    {
        if (_lockLeft > 0f) _lockLeft = MathF.Max(0f, _lockLeft - Time.DeltaTime);
        WatchForStuck();
        if (!DriveBindings.Down(Input, DriveAction.Rescue)) return;
        if (!Driving()) return;
        if (_lockLeft > 0f)
        {
            Hud?.ShowNotice(ReadyInLine(_lockLeft), 1.5f);
            return;
        }
        int level = GameSession.Of(Engine).Level;
        var content = GameContent.Current;
        if (level < 1 || level > content.Levels.Count) return;
        if (TruckController.Current is not { Body: { IsKinematic: false } } truck) return;
        Rescue(truck, content.Path(level), content.Level(level).StartAt);
    }

    // A newcomer who has driven into a tree or a ditch keeps pressing the pedal: after a few seconds of that
    // with the truck barely moving, the HUD names the rescue key once, until the truck gets going again.
    private void WatchForStuck()
    {
        var truck = TruckController.Current;
        if (truck == null || Hud == null) return;
        float speed = MathF.Abs(truck.ForwardSpeed);
        if (speed > 2.5f) _offered = false;
        bool pushing = DriveBindings.Held(Input, DriveAction.Throttle) || DriveBindings.Held(Input, DriveAction.Brake);
        if (_offered || speed > 1f || !pushing || !Driving())
        {
            _stuckFor = 0f;
            return;
        }
        _stuckFor += Time.DeltaTime;
        if (_stuckFor < StuckSeconds) return;
        _offered = true;
        _stuckFor = 0f;
        Hud.ShowNotice(LevelTexts.RescueHint(), 4f);
    }

    // Only while the player drives: not pausing or paused, not on a panel (a stand or the finish holds the truck kinematic).
    private bool Driving()
    {
        var gm = GameManager.instance;
        if (gm == null || !gm.GamePlayPanel.ActiveSelf || gm.isPause || gm.loadingPanel.ActiveSelf) return false;
        if (gm.levelFailedPanel.ActiveSelf || gm.levelCompletePanel.ActiveSelf || gm.levelFailedPanelForTimeEnd.ActiveSelf) return false;
        return Time.TimeScale > 0.5f;
    }

    /// <summary>Sets the truck down on the road behind where it is, with its load, and locks the rescue.</summary>
    public void Rescue(TruckController truck, RoadPath path, float earliest = 0f)
    {
        var body = truck.Body!;
        var t = truck.Transform;
        var pos = t.Position;
        float along = path.Project(new Vector2(pos.X, pos.Z), out _, out _);
        float at = Math.Clamp(along - BackOff, MathF.Min(earliest, along), path.Length);
        var (newPos, newRot) = GameContent.PoseAt(path, at, LevelBuilder.SpawnHeight);

        // The load keeps its place on the bed: each loose piece's pose relative to the truck, before the move.
        CollectPieces(truck.GameObject);
        Matrix4x4.Invert(t.LocalToWorld, out var toTruck);
        var invRot = Quaternion.Inverse(t.Rotation);
        _offsets.Clear();
        for (int i = 0; i < _pieces.Count; i++)
        {
            var p = _pieces[i].Transform;
            _offsets.Add((Vector3.Transform(p.Position, toTruck), invRot * p.Rotation));
        }

        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        t.SetPositionAndRotation(newPos, newRot);
        body.WakeUp();
        for (int i = 0; i < _pieces.Count; i++)
        {
            var piece = _pieces[i];
            var (lp, lr) = _offsets[i];
            piece.Transform.SetPositionAndRotation(t.TransformPoint(lp), newRot * lr);
            piece.Velocity = Vector3.Zero;
            piece.AngularVelocity = Vector3.Zero;
            piece.WakeUp();
        }
        _lockLeft = LockSeconds;
        Log.Info(RescuedAtLine(at));
        Hud?.ShowNotice("Back on the road", 2f);
    }

    // The pieces of the cargo model that is switched on (their bodies are their own, not the truck's).
    private void CollectPieces(GameObject truck)
    {
        _pieces.Clear();
        if (CargoHaul.Game.Levels.LevelCargo.Holder(truck) is not { } holder) return;
        for (int k = 0; k < holder.ChildCount; k++)
        {
            var model = holder.GetChild(k);
            if (!model.ActiveSelf) continue;
            for (int i = 0; i < model.ChildCount; i++)
                if (model.GetChild(i).GetComponent<Rigidbody>() is { } rb) _pieces.Add(rb);
        }
    }
}
