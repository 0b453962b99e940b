using CargoHaul.Game.Levels;
using CargoHaul.Game.Scenes;
using CargoHaul.Game.State;
using CargoHaul.Kits.Vehicles;

namespace CargoHaul.Game.Gameplay;

/// <summary>
/// A small north-up map of the level in a corner of the driving view: the road, the truck pointing its way, the
/// stands, the checkpoints and the finish, with the next objective picked out. Shown while the route-map
/// preference is on. The road picture is drawn once per level.
/// </summary>
public sealed class RouteMap : Behaviour
{
    /// <summary>Side of the map picture, pixels.</summary>
    public const int PictureSize = 256;

    /// <summary>Side of the map on the canvas, reference pixels.</summary>
    public const float Size = 210f;

    public GameObject? Root;
    public Image? Picture;
    public RectTransform? Truck;
    public RectTransform? Loading, Unloading, Finish, Next;
    public ObjectiveMarker? Objectives;

    private LevelContent? _level;
    private Vector2 _min;
    private float _scale;
    private readonly RouteTracker _locator = new();

    /// <summary>Map position (reference pixels from the map's top-left) of a world point.</summary>
    public Vector2 ToMap(Vector3 world) => new((world.X - _min.X) * _scale, Size - (world.Z - _min.Y) * _scale);

    protected override void LateUpdate()
    {
        var gm = GameManager.instance;
        // The map is only a picture of where things are: nobody looks at it in a headless run.
        if (Root == null || gm == null || Engine.Render.Unseen) return;
        bool want = Engine.Preferences.Get(HudPreferences.RouteMap);
        var truck = TruckController.Current;
        if (_level == null || _level.IsDestroyed)
        {
            _level = ObjectiveMarker.Current(gm);
            if (_level != null) Draw(_level);
        }
        bool show = want && _level?.Gameplay != null && truck != null;
        if (Root.ActiveSelf != show) Root.SetActive(show);
        if (!show) return;
        var built = _level!.Gameplay!;
        Put(Loading, built.LoadingStand.Transform.Position);
        Put(Unloading, built.UnloadingStand.Transform.Position);
        Put(Finish, built.End.Transform.Position);
        var pos = truck!.Transform.Position;
        Put(Truck, pos);
        var f = truck.Transform.Forward;
        if (Truck?.GetComponent<Image>() is { } arrow) arrow.Rotation = MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
        if (Next != null && Objectives != null)
        {
            float along = _locator.Locate(_level.Path, new Vector2(pos.X, pos.Z));
            var (kind, at) = ObjectiveMarker.Next(_level.Definition, along, ObjectiveMarker.Carrying(truck.GameObject), built.DeliveredCargo.ActiveSelf,
                ObjectiveMarker.Reached(GameObject.Scene));
            Put(Next, kind switch
            {
                ObjectiveKind.LoadingStand => built.LoadingStand.Transform.Position,
                ObjectiveKind.UnloadingStand => built.UnloadingStand.Transform.Position,
                ObjectiveKind.Finish => built.End.Transform.Position,
                _ => _level.Path.Evaluate(at).Position,
            });
        }
    }

    private void Put(RectTransform? mark, Vector3 world)
    {
        if (mark == null) return;
        var m = ToMap(world);
        mark.AnchoredPosition = new Vector2(Math.Clamp(m.X, 0f, Size), Math.Clamp(m.Y, 0f, Size));
    }

    /// <summary>Fits the route into the square (with a margin) and draws the road into the map picture.</summary>
    private void Draw(LevelContent level)
    {
        var path = level.Path;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (float s = 0; s <= path.Length; s += 4f)
        {
            var p = path.Evaluate(s).Position;
            min = Vector2.Min(min, new Vector2(p.X, p.Z));
            max = Vector2.Max(max, new Vector2(p.X, p.Z));
        }
        float span = MathF.Max(MathF.Max(max.X - min.X, max.Y - min.Y), 10f) * 1.12f;
        var centre = (min + max) / 2f;
        _min = centre - new Vector2(span / 2f);
        _scale = Size / span;

        var tex = new Texture2D("route-map-" + level.Definition.Level, PictureSize, PictureSize) { Repeat = false };
        var px = tex.Pixels;
        var back = new Color(0.04f, 0.06f, 0.09f, 0.7f);
        for (int i = 0; i < px.Length; i++) px[i] = back;
        var road = new Color(0.93f, 0.93f, 0.96f, 0.95f);
        float k = PictureSize / span;
        const int radius = 3;
        for (float s = 0; s <= path.Length; s += 1.5f)
        {
            var p = path.Evaluate(s).Position;
            int cx = (int)((p.X - _min.X) * k), cy = PictureSize - 1 - (int)((p.Z - _min.Y) * k);
            for (int dy = -radius; dy <= radius; dy++)
                for (int dx = -radius; dx <= radius; dx++)
                {
                    int x = cx + dx, y = cy + dy;
                    if (dx * dx + dy * dy > radius * radius || x < 0 || y < 0 || x >= PictureSize || y >= PictureSize) continue;
                    px[y * PictureSize + x] = road;
                }
        }
        tex.Apply();
        if (Picture != null) Picture.Sprite = tex;
    }
}
