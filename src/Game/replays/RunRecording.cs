using System.Globalization;
using System.Text.Json.Nodes;
using CargoHaul.Engine.Replay;
using CargoHaul.Game.Gameplay;
using CargoHaul.Game.Menu;
using CargoHaul.Game.Records;
using CargoHaul.Game.State;
using CargoHaul.Kits.Vehicles;

namespace CargoHaul.Game.Replays;

/// <summary>
/// Records every run of a level into replays/ in the data directory: from the first frame the level is on screen
/// (or from the first frame of the app when it was opened on a level) until it is left or the app stops. Keeps
/// the last <see cref="KeepRuns"/> runs and the best run of each level; older files are deleted.
/// </summary>
public sealed class RunRecording
{
    /// <summary>Runs kept besides each level's best.</summary>
    public const int KeepRuns = 20;

    /// <summary>The name every replay file ends with.</summary>
    public const string Extension = ".chreplay";

    /// <summary>The folder of the replays inside the data directory.</summary>
    public const string FolderName = "replays";

    // The game's channel in each frame: the driver's pedals as the truck last got them, and a panel it answered.
    internal const int AuxTruck = 0, AuxThrottle = 1, AuxBrake = 2, AuxSteer = 3, AuxHandbrake = 4, AuxBoost = 5, AuxClick = 6;

    /// <summary>The panel buttons the built-in driver presses, by code (1 upwards) as a replay keeps them.</summary>
    internal static readonly (string Panel, string Button)[] ScriptedClicks =
    {
        ("", ""),
        ("levelDescriptionPanel", "Start"),
        ("RateUsPannel", "Later"),
        ("levelFailedPanel", "RespawnButton"),
    };

    private readonly GameEngine _engine;
    private readonly string _folder;
    private readonly Action _onFrameEnded;
    private ReplayRecorder? _recorder;
    private JsonObject? _start;
    private int _level;
    private int _pendingClick;
    private bool _stopped;
    private bool _bootLoadPending;
    // Room for the longest level's samples and more from the start: a list that grows mid-run allocates during play.
    private readonly List<float> _ghost = new(9 * 4096);
    private float _lastGhostAt = float.NegativeInfinity;
    private TimerScript? _timer;

    /// <summary>The recording of this app run; null when runs are not recorded (playback, tests without a data directory).</summary>
    public static RunRecording? Current
    {
        get => CurrentOne.Value;
        set => CurrentOne.Value = value;
    }

    // One per engine: the current one is the current engine's.
    private static readonly EngineLocal<RunRecording?> CurrentOne = new();

    /// <summary>The folder the runs are kept in.</summary>
    public string Folder => _folder;

    /// <summary>The file the last finished run went to; null before one was written.</summary>
    public string? LastFile { get; private set; }

    /// <summary>When set, the driver of the run is the built-in one (kept in the file for the watcher's information).</summary>
    public bool Autopilot { get; init; }

    public RunRecording(GameEngine engine, string dataDirectory)
    {
        _engine = engine;
        _folder = Path.Combine(dataDirectory, FolderName);
        _onFrameEnded = FillChannel;
        engine.FrameEnded += _onFrameEnded;
        engine.Scenes.SceneLoaded += OnSceneLoaded;
    }

    /// <summary>The built-in driver pressed a panel button this frame (see <see cref="ScriptedClicks"/>).</summary>
    public static void NoteScriptedClick(string panel, string button)
    {
        var rec = Current;
        if (rec == null) return;
        for (int i = 1; i < ScriptedClicks.Length; i++)
            if (ScriptedClicks[i].Panel == panel && ScriptedClicks[i].Button == button) rec._pendingClick = i;
    }

    /// <summary>Starts the recording before the app's first frame, for a level opened from the command line.</summary>
    public void BeginAtBoot(int level)
    {
        Begin(level, atBoot: true);
        _bootLoadPending = true;
    }

    private void OnSceneLoaded(Engine.Scenes.Scene scene)
    {
        // The level opened from the command line arrives at the end of the first frame: that run goes on.
        if (_bootLoadPending && scene.Name == Scenes.GamePlayScene.Name)
        {
            _bootLoadPending = false;
            return;
        }
        _bootLoadPending = false;
        if (_recorder != null) Finish();
        if (_stopped || scene.Name != Scenes.GamePlayScene.Name) return;
        int level = GameSession.Of(_engine).PickedLevel;
        if (level >= RecordBook.FirstLevel && level <= RecordBook.LastLevel) Begin(level, atBoot: false);
    }

    private void Begin(int level, bool atBoot)
    {
        _level = level;
        _start = StartingState(_engine, level, atBoot, Autopilot);
        _ghost.Clear();
        _lastGhostAt = float.NegativeInfinity;
        _timer = null;
        _recorder = new ReplayRecorder(_engine, () => ReplayChecksum.Compute(_engine));
        _recorder.Start();
    }

    // Runs before the recorder closes the frame (it subscribed first), so the channel is part of this frame.
    private void FillChannel()
    {
        var rec = _recorder;
        if (rec == null) return;
        var aux = rec.Aux;
        var truck = TruckController.Current;
        if (truck != null)
        {
            var e = truck.ExternalInput;
            aux[AuxTruck] = 1f;
            aux[AuxThrottle] = e.Throttle;
            aux[AuxBrake] = e.Brake;
            aux[AuxSteer] = e.Steer;
            aux[AuxHandbrake] = e.Handbrake;
            aux[AuxBoost] = e.Boost;
        }
        else aux[AuxTruck] = 0f;
        aux[AuxClick] = _pendingClick;
        _pendingClick = 0;
        SampleGhost(truck);
    }

    private void SampleGhost(TruckController? truck)
    {
        if (truck == null) return;
        if (_timer == null || _timer.IsDestroyed)
        {
            // Looked up until the level's clock exists, then kept.
            _timer = _engine.FindObjectOfType<TimerScript>(includeInactive: true);
            if (_timer == null) return;
        }
        float t = _timer.coverdTime;
        if (t < _lastGhostAt + GhostTrack.Interval) return;
        _lastGhostAt = t;
        GhostTrack.Add(_ghost, t, truck.Transform.Position, truck.Transform.Rotation, Carrying(truck.GameObject));
    }

    private static bool Carrying(GameObject truck) =>
        CargoHaul.Game.Levels.LevelCargo.IsCarrying(truck);

    /// <summary>Ends the run being recorded and writes its file; called when the app stops.</summary>
    public void Stop()
    {
        if (_recorder != null) Finish();
        _stopped = true;
        _engine.FrameEnded -= _onFrameEnded;
        _engine.Scenes.SceneLoaded -= OnSceneLoaded;
    }

    private void Finish()
    {
        var rec = _recorder!;
        _recorder = null;
        FillChannel();
        var header = _start!;
        var tracker = _engine.FindObjectOfType<RunTracker>();
        var keeper = _engine.FindObjectOfType<LevelRecordKeeper>(includeInactive: true);
        header["outcome"] = tracker?.Outcome ?? "none";
        header["timeLeft"] = tracker?.TimeLeft is { } t ? t : null;
        header["finishSeconds"] = keeper?.Finish is { } f ? f.Seconds : null;
        if (_ghost.Count > 0) header["ghost"] = GhostTrack.ToJson(_ghost);
        var data = rec.Stop(ReplayBuild.Id, header);
        if (data.FrameCount == 0) return;
        var name = $"level{_level:00}-{DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)}{Extension}";
        var path = Path.Combine(_folder, name);
        try
        {
            data.Write(path);
            LastFile = path;
            _engine.Log.Info($"Run recorded to {path} ({data.FrameCount} frames)");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _engine.Log.Error($"Could not write the replay {path}: {e.Message}");
            return;
        }
        if (keeper?.Finish is { NewBest: true } && RecordBook.Current is { } book) book.SetBestReplay(_level, name);
        Prune();
    }

    /// <summary>Deletes all but the newest <see cref="KeepRuns"/> runs, never a level's best run.</summary>
    private void Prune()
    {
        string[] files;
        try { files = Directory.GetFiles(_folder, "*" + Extension); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        // The names start with the level and end with the time; order by the time part.
        Array.Sort(files, (a, b) => string.CompareOrdinal(Path.GetFileName(b)[8..], Path.GetFileName(a)[8..]));
        var keep = new HashSet<string>(StringComparer.Ordinal);
        if (RecordBook.Current is { } book)
            for (int l = RecordBook.FirstLevel; l <= RecordBook.LastLevel; l++)
                if (book.For(l).BestReplay is { } best) keep.Add(best);
        int runs = 0;
        foreach (var file in files)
        {
            var name = Path.GetFileName(file);
            if (keep.Contains(name)) continue;
            if (++runs <= KeepRuns) continue;
            try { File.Delete(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _engine.Log.Error($"Could not delete the old replay {name}: {e.Message}");
            }
        }
    }

    /// <summary>Everything besides the frames that decides the run: the level, truck, colour, steering and saved values.</summary>
    internal static JsonObject StartingState(GameEngine engine, int level, bool atBoot, bool autopilot)
    {
        var saved = new JsonObject();
        var snapshot = engine.Settings.Snapshot();
        var keys = snapshot.Keys.ToArray();
        Array.Sort(keys, StringComparer.Ordinal);
        foreach (var k in keys) saved[k] = snapshot[k] is string s ? JsonValue.Create(s) : JsonValue.Create((int)snapshot[k]);
        return new JsonObject
        {
            ["level"] = level,
            ["truck"] = new Progress(engine.Settings).SelectedTruck,
            ["colour"] = StoreManager.truckcolor,
            ["steering"] = VehicleSettings.Scheme.ToString(),
            ["controls"] = VehicleSettings.controllerType.ToString(),
            // How held keys turn the wheel: the mapping from the recorded keys to what the truck reads.
            ["steeringSensitivity"] = VehicleSettings.steeringSensitivity,
            ["speedSensitivity"] = VehicleSettings.speedSensitivity,
            // The recorded device state reaches the truck through these: keys and pad to actions, and the sticks' dead zone.
            ["bindings"] = Bindings(),
            ["stickDeadZone"] = engine.Input.StickDeadZone,
            ["advertAutoCloseSeconds"] = DeploymentSettings.Current.AdNetwork.AutoCloseSeconds is { } ac ? ac : null,
            // The advert and consent services: on the frame clock with this fill seed, or on a worker thread (null).
            ["serviceSeed"] = Ads.AdsSetup.Repeatable(engine) && DeploymentSettings.Current.AdNetwork.Seed is { } seed ? seed : null,
            ["startsAtBoot"] = atBoot,
            ["driver"] = autopilot ? "autopilot" : "player",
            ["recordedAt"] = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture),
            ["saved"] = saved,
        };
    }

    private static JsonObject Bindings()
    {
        var o = new JsonObject();
        for (int a = 0; a < (int)DriveAction.Count; a++)
        {
            var action = (DriveAction)a;
            o[action.ToString()] = DriveBindings.Get(action, 0) + "," + DriveBindings.Get(action, 1);
        }
        return o;
    }
}
