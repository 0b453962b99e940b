using CargoHaul.Game.Gameplay;
using CargoHaul.Game.Levels;
using CargoHaul.Game.Scenes;
using CargoHaul.Game.State;
using CargoHaul.Kits.Vehicles;

namespace CargoHaul.Game.Autopilot;

/// <summary>
/// The built-in driver: plays a level through the inputs a player uses. It follows the route, slows for bends
/// so the load stays on, drives into each stand and waits for the stand to release the truck, passes the
/// checkpoints and stops in the finish. It answers the level's panels as a player would.
/// </summary>
public sealed class Autopilot : Behaviour
{
    /// <summary>Sideways acceleration the driver allows in bends, m/s²; loose cargo slides off well above it.</summary>
    public float LateralLimit = 2.2f;

    /// <summary>Cruising speed on straights, m/s.</summary>
    public float CruiseSpeed = 16f;

    /// <summary>Speed when rolling into a stand bay or the finish, m/s.</summary>
    public float ApproachSpeed = 3.5f;

    /// <summary>Who drives: the built-in driver, or one held to a person's limits at the keyboard.</summary>
    public AutopilotDriver Driver = AutopilotDriver.Full;

    /// <summary>The human-like driver: its limits, and its state (the keys it holds, its key changes).</summary>
    public HumanDriver Human { get; set; } = new();
    private float _stuckTime;
    private float _reverseTime;
    private readonly RouteTracker _tracker = new();

    protected override void Update()
    {
        var gm = GameManager.instance;
        var truck = TruckController.Current;
        if (gm == null) return;
        AnswerPanels(gm);
        if (truck == null || truck.Body == null) return;
        int level = GameSession.Of(Engine).Level;
        if (level < 1 || level > GameContent.Current.Levels.Count) return;
        Drive(gm, truck, GameContent.Current.Level(level), GameContent.Current.Path(level));
    }

    private static void AnswerPanels(GameManager gm)
    {
        if (gm.levelDescriptionPanel.ActiveSelf) ClickFirst(gm.levelDescriptionPanel, "Start");
        else if (gm.RateUsPannel.ActiveSelf) ClickFirst(gm.RateUsPannel, "Later");
        else if (gm.levelFailedPanel.ActiveSelf && !gm.loadingPanel.ActiveSelf) ClickFirst(gm.levelFailedPanel, "RespawnButton");
    }

    private static void ClickFirst(GameObject panel, string name)
    {
        var b = panel.FindDescendant(name)?.GetComponent<Button>();
        if (b is { Interactable: true } && b.IsActiveAndEnabled)
        {
            b.Click();
            Replays.RunRecording.NoteScriptedClick(panel.Name, name);
        }
    }

    private void Drive(GameManager gm, TruckController truck, LevelDefinition def, RoadPath path)
    {
        var pos = truck.Transform.Position;
        float along = _tracker.Locate(path, new Vector2(pos.X, pos.Z));
        float target = NextStop(gm, truck, def, along);
        if (Driver == AutopilotDriver.Human)
        {
            Human.Drive(Engine, truck, def, path, target, Carrying(truck.GameObject), Time.DeltaTime);
            return;
        }
        float toStop = target - along;
        float v = truck.ForwardSpeed;

        // Steering: aim at a point ahead on the centre line, further ahead at speed.
        float look = Math.Clamp(6f + MathF.Abs(v) * 0.9f, 6f, 24f);
        var aim = path.Evaluate(MathF.Min(along + look, path.Length)).Position;
        var toAim = Vector3.Transform(aim - pos, Quaternion.Inverse(truck.Transform.Rotation));
        float angle = MathF.Atan2(toAim.X, MathF.Max(toAim.Z, 0.1f)) * MathUtil.Rad2Deg;
        float lockAngle = truck.MaxSteerAngle / (1f + truck.SteerSpeedSensitivity * MathF.Abs(v));
        float steer = Math.Clamp(angle / MathF.Max(lockAngle, 1f), -1f, 1f);

        // Speed: the bend ahead, then the stop ahead.
        float want = MathF.Min(CruiseSpeed, path.BendSpeed(along, MathF.Max(30f, v * 3f), LateralLimit));
        if (toStop < 60f) want = MathF.Min(want, MathF.Max(ApproachSpeed, MathF.Sqrt(2f * 1.2f * MathF.Max(0f, toStop - 2f)) + ApproachSpeed * 0.5f));
        if (toStop < 1.5f) want = 0f;

        float throttle = 0f, brake = 0f;
        float err = want - v;
        if (err > 0.3f) throttle = Math.Clamp(err * 0.5f, 0.15f, 1f);
        else if (err < -0.8f) brake = Math.Clamp(-err * 0.35f, 0.1f, 1f);

        // A truck held by a stand or the finish waits; one that makes no headway backs up briefly.
        bool held = truck.Body!.IsKinematic;
        if (!held && want > 1f && MathF.Abs(v) < 0.3f) _stuckTime += Time.DeltaTime; else _stuckTime = 0f;
        if (_stuckTime > 3f) { _reverseTime = 1.5f; _stuckTime = 0f; }
        if (_reverseTime > 0f)
        {
            _reverseTime -= Time.DeltaTime;
            truck.SetExternalInput(0f, 1f, -steer, 0f);
            return;
        }
        truck.SetExternalInput(throttle, brake, steer, want == 0f && MathF.Abs(v) < 0.5f ? 1f : 0f);
    }

    /// <summary>Distance along the route of the next place the truck must stop.</summary>
    private static float NextStop(GameManager gm, TruckController truck, LevelDefinition def, float along)
    {
        var built = gm.View.Slot(def.Level).Built?.Gameplay;
        bool delivered = built?.DeliveredCargo.ActiveSelf ?? false;
        bool loaded = Carrying(truck.GameObject);
        if (delivered) return def.EndAt;
        if (loaded || along > def.LoadingStand.At + 8f) return def.UnloadingStand.At;
        return def.LoadingStand.At;
    }

    private static bool Carrying(GameObject truck) =>
        CargoHaul.Game.Levels.LevelCargo.IsCarrying(truck);
}
