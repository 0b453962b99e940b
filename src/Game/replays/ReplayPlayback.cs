using System.Text.Json.Nodes;
using CargoHaul.Engine.Hosting;
using CargoHaul.Engine.Input;
using CargoHaul.Engine.Replay;
using CargoHaul.Game.Levels;
using CargoHaul.Game.Menu;
using CargoHaul.Game.State;
using CargoHaul.Kits.Vehicles;

namespace CargoHaul.Game.Replays;

/// <summary>
/// A recorded run being played back: the starting state it puts in place, and the player feeding its frames.
/// In the window it plays at the watcher's pace: Space pauses, the right and left arrows double or halve the
/// speed between a quarter and four times.
/// </summary>
public sealed class ReplayPlayback : IFramePacer
{
    /// <summary>Slowest and fastest playback speeds.</summary>
    public const float MinSpeed = 0.25f, MaxSpeed = 4f;

    // Enough for 4x at a slow window frame, few enough that a stall never turns into a long catch-up.
    private const int MaxFramesPerWindowFrame = 16;

    private bool _bootFrameDue;
    private double _budget;
    private float? _held;
    private bool _prevPause, _prevFaster, _prevSlower;
    private string? _status;
    private float _shownSpeed = -1;
    private bool _shownPaused, _shownOver;

    private ReplayPlayback(ReplayPlayer player, int level, bool startsAtBoot)
    {
        Player = player;
        Level = level;
        _bootFrameDue = !startsAtBoot;
    }

    /// <summary>The playback of this app run; null when none.</summary>
    public static ReplayPlayback? Current
    {
        get => CurrentOne.Value;
        set => CurrentOne.Value = value;
    }

    // One per engine: the current one is the current engine's.
    private static readonly EngineLocal<ReplayPlayback?> CurrentOne = new();

    public ReplayPlayer Player { get; }

    public int Level { get; }

    /// <summary>Reads a replay of this build; throws <see cref="ReplayFormatException"/> with a one-line reason otherwise.</summary>
    public static ReplayData Load(string path) => ReplayData.Read(path, ReplayBuild.Id);

    /// <summary>
    /// The delta of the next frame to run, or null when the replay is over (or stopped on a difference). A run
    /// recorded from the level's first frame gets one empty frame first, as its level was opened by the menu.
    /// </summary>
    public float? NextDelta()
    {
        if (_bootFrameDue)
        {
            _bootFrameDue = false;
            return 1f / 60f;
        }
        return Player.TryAdvance(out float dt) ? dt : null;
    }

    /// <summary>Playback speed in the window, <see cref="MinSpeed"/> to <see cref="MaxSpeed"/>.</summary>
    public float Speed { get; private set; } = 1f;

    /// <summary>True while the watcher holds the playback.</summary>
    public bool Paused { get; private set; }

    public string? Status => _status;

    public bool RunFrames(GameEngine engine, float wallSeconds, InputFrame devices)
    {
        bool pause = devices.Keys[(int)KeyCode.Space], faster = devices.Keys[(int)KeyCode.RightArrow], slower = devices.Keys[(int)KeyCode.LeftArrow];
        if (pause && !_prevPause) Paused = !Paused;
        if (faster && !_prevFaster) Speed = MathF.Min(MaxSpeed, Speed * 2f);
        if (slower && !_prevSlower) Speed = MathF.Max(MinSpeed, Speed / 2f);
        (_prevPause, _prevFaster, _prevSlower) = (pause, faster, slower);

        if (!Paused)
        {
            _budget = Math.Min(_budget + wallSeconds * Speed, 0.25);
            for (int i = 0; i < MaxFramesPerWindowFrame; i++)
            {
                _held ??= NextDelta();
                if (_held is not { } dt || _budget < dt) break;
                _budget -= dt;
                _held = null;
                engine.RunFrame(dt);
            }
        }
        else _budget = 0;
        UpdateStatus();
        // The window stays on the last frame (or the difference) until the watcher closes it.
        return true;
    }

    private void UpdateStatus()
    {
        bool over = Player.Finished;
        if (Speed == _shownSpeed && Paused == _shownPaused && over == _shownOver) return;
        (_shownSpeed, _shownPaused, _shownOver) = (Speed, Paused, over);
        if (Player.Mismatch != null) _status = Player.Mismatch;
        else if (over) _status = Player.Matched ? "Replay over: every checksum matched." : "Replay over.";
        else _status = $"Replay  {Speed.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)}x" + (Paused ? "  paused" : "") + "   Space pause   Left/Right speed";
    }

    /// <summary>Puts the recorded starting state in place on <paramref name="engine"/> (whose saved settings must be in memory only).</summary>
    internal static ReplayPlayback Prepare(GameEngine engine, ReplayData data)
    {
        var h = data.Header;
        int level = Int(h, "level");
        if (!LevelDefinition.Exists(level)) throw new ReplayFormatException($"the replay names level {level}, not one from 1 to {LevelDefinition.Count}");
        if (engine.Settings.FilePath != null) throw new InvalidOperationException("A replay plays on saved settings in memory, never on the player's file.");
        if (h["saved"] is JsonObject saved)
            foreach (var (key, value) in saved)
            {
                if (value is JsonValue v && v.TryGetValue(out int i)) engine.Settings.SetInt(key, i);
                else if (value is JsonValue sv && sv.TryGetValue(out string? s)) engine.Settings.SetString(key, s);
            }
        StoreManager.truckcolor = Int(h, "colour");
        var scheme = Enum.TryParse<SteeringScheme>(h["steering"]?.GetValue<string>(), out var sc) ? sc : SteeringScheme.Buttons;
        VehicleSettings.ApplyScheme((int)scheme);
        if (Enum.TryParse<VehicleControllerType>(h["controls"]?.GetValue<string>(), out var ct)) VehicleSettings.controllerType = ct;
        // The watcher's own preferences are left alone: the recorded ones apply to this playback only.
        if (h["steeringSensitivity"] is JsonValue ssv && ssv.TryGetValue(out float ss)) VehicleSettings.steeringSensitivity = ss;
        if (h["speedSensitivity"] is JsonValue spv && spv.TryGetValue(out float sp)) VehicleSettings.speedSensitivity = sp;
        if (h["stickDeadZone"] is JsonValue dzv && dzv.TryGetValue(out float dz)) engine.Input.StickDeadZone = dz;
        if (h["bindings"] is JsonObject bindings)
            foreach (var (name, value) in bindings)
            {
                if (!Enum.TryParse<DriveAction>(name, out var action) || value is not JsonValue bv0 || !bv0.TryGetValue(out string? text)) continue;
                var parts = text.Split(',');
                for (int slot = 0; slot < Math.Min(parts.Length, DriveBindings.Slots); slot++)
                    if (InputBinding.TryParse(parts[slot].Trim(), out var binding)) DriveBindings.Set(action, slot, binding);
            }
        var d = DeploymentSettings.Current;
        float? autoClose = h["advertAutoCloseSeconds"] is JsonValue acv && acv.TryGetValue(out float ac) ? ac : null;
        DeploymentSettings.Current = d with { AdNetwork = d.AdNetwork with { AutoCloseSeconds = autoClose } };
        bool atBoot = h["startsAtBoot"] is JsonValue bv && bv.TryGetValue(out bool b) && b;
        var player = new ReplayPlayer(engine, data, () => ReplayChecksum.Compute(engine));
        player.Attach();
        return new ReplayPlayback(player, level, atBoot);
    }

    /// <summary>The fill seed of a run whose services answered on the frame clock; null for one on a worker thread.</summary>
    public static int? RecordedServiceSeed(ReplayData data) =>
        data.Header["serviceSeed"] is JsonValue v && v.TryGetValue(out int seed) ? seed : null;

    private static int Int(JsonObject h, string name) =>
        h[name] is JsonValue v && v.TryGetValue(out int i) ? i : throw new ReplayFormatException($"the replay header has no '{name}'");
}
