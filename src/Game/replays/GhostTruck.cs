using CargoHaul.Engine.Replay;
using CargoHaul.Game.Gameplay;
using CargoHaul.Game.Records;
using CargoHaul.Game.State;

namespace CargoHaul.Game.Replays;

/// <summary>
/// Drives a recorded run's truck beside the player as a see-through ghost on the level clock: the player's best
/// run of the level, or the built-in driver's latest run, as the ghost setting says. The ghost is only meshes:
/// it has no collider or body, so it touches nothing and changes nothing the simulation sees.
/// </summary>
public sealed class GhostTruck : Behaviour
{
    /// <summary>How see-through the ghost is: the share of its own colour, 0 to 1.</summary>
    public const float Opacity = 0.35f;

    private GhostTrack? _track;
    private GameObject? _root;
    private GameObject? _load;
    private TimerScript? _timer;
    private int _truckIndex;

    /// <summary>The track being driven; null when the level has none to show.</summary>
    public GhostTrack? Track => _track;

    /// <summary>The ghost's own objects; null until it was built.</summary>
    public GameObject? Root => _root;

    protected override void Start()
    {
        int level = GameSession.Of(Engine).PickedLevel;
        int choice = Engine.Preferences.Get(GhostPreferences.Ghost);
        // A replay being watched shows the run itself, not a ghost of another.
        if (ReplayPlayback.Current != null || choice == GhostPreferences.Off || RunRecording.Current is not { } runs
            || level < RecordBook.FirstLevel || level > RecordBook.LastLevel)
        {
            Enabled = false;
            return;
        }
        var file = choice == GhostPreferences.Autopilot ? LatestDriverRun(runs.Folder, level)
            : RecordBook.Current?.For(level).BestReplay is { } best ? Path.Combine(runs.Folder, best) : null;
        if (file == null || !TryLoad(file, out _track, out _truckIndex))
        {
            Enabled = false;
            return;
        }
    }

    protected override void Update()
    {
        if (_track == null) return;
        var gm = GameManager.instance;
        if (gm == null) return;
        if (_root == null && !Build(gm)) return;
        if (_timer == null || _timer.IsDestroyed) _timer = Engine.FindObjectOfType<TimerScript>(includeInactive: true);
        float t = _timer?.coverdTime ?? 0f;
        _track.Evaluate(t, out var position, out var rotation, out bool carrying);
        _root!.Transform.Position = position;
        _root.Transform.Rotation = rotation;
        if (_load != null && _load.ActiveSelf != carrying) _load.SetActive(carrying);
    }

    private static bool TryLoad(string file, out GhostTrack? track, out int truck)
    {
        track = null;
        truck = 0;
        try
        {
            var data = ReplayData.Read(file, expectedBuild: null);
            track = GhostTrack.FromHeader(data.Header);
            truck = data.Header["truck"] is System.Text.Json.Nodes.JsonValue v && v.TryGetValue(out int i) ? i : 0;
            return track != null && track.Count > 1;
        }
        catch (ReplayFormatException)
        {
            return false;
        }
    }

    /// <summary>The newest finished run of the built-in driver on <paramref name="level"/>; null when there is none.</summary>
    private static string? LatestDriverRun(string folder, int level)
    {
        string[] files;
        try { files = Directory.GetFiles(folder, $"level{level:00}-*{RunRecording.Extension}"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        Array.Sort(files, StringComparer.Ordinal);
        for (int i = files.Length - 1; i >= 0; i--)
        {
            try
            {
                var h = ReplayData.Read(files[i], expectedBuild: null).Header;
                if (h["driver"]?.GetValue<string>() == "autopilot" && h["outcome"]?.GetValue<string>() == "complete") return files[i];
            }
            catch (Exception e) when (e is ReplayFormatException or InvalidOperationException or FormatException) { }
        }
        return null;
    }

    private bool Build(GameManager gm)
    {
        if (gm.PlayerCars.ChildCount == 0) return false;
        var source = gm.PlayerCars.GetChild(Math.Clamp(_truckIndex, 0, gm.PlayerCars.ChildCount - 1));
        _root = new GameObject(Engine, "Ghost");
        var materials = new Dictionary<Material, Material>();
        CopyVisuals(source, _root, materials);
        // The load rides in the truck's first child, as on the real truck.
        _load = _root.ChildCount > 0 && source.ChildCount > 0 ? _root.FindChild(source.GetChild(0).Name) : null;
        return true;
    }

    private static void CopyVisuals(GameObject from, GameObject to, Dictionary<Material, Material> materials)
    {
        if (from.GetComponent<MeshRenderer>() is { Mesh: { } mesh } renderer)
        {
            var r = to.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            if (renderer.SharedMaterial is { } m)
            {
                if (!materials.TryGetValue(m, out var ghost))
                {
                    var c = m.Color;
                    ghost = m.Clone(m.Name + " (Ghost)");
                    ghost.Color = new Color(Math.Min(1f, c.R * 0.6f + 0.4f), Math.Min(1f, c.G * 0.7f + 0.3f), Math.Min(1f, c.B * 0.5f + 0.5f), Opacity);
                    materials[m] = ghost;
                }
                r.SharedMaterial = ghost;
            }
        }
        for (int i = 0; i < from.ChildCount; i++)
        {
            var child = from.GetChild(i);
            if (child.GetComponent<MeshRenderer>() == null && !HasVisuals(child)) continue;
            var copy = to.CreateChild(child.Name, Vector3.Zero);
            copy.Transform.LocalPosition = child.Transform.LocalPosition;
            copy.Transform.LocalRotation = child.Transform.LocalRotation;
            copy.Transform.LocalScale = child.Transform.LocalScale;
            // Pieces of the load are shown whenever the ghost carries it; the holder itself follows the track.
            copy.SetActive(child.ActiveSelf || from.Name == "CargoHolder");
            CopyVisuals(child, copy, materials);
        }
    }

    private static bool HasVisuals(GameObject o)
    {
        for (int i = 0; i < o.ChildCount; i++)
        {
            var c = o.GetChild(i);
            if (c.GetComponent<MeshRenderer>() != null || HasVisuals(c)) return true;
        }
        return false;
    }
}
