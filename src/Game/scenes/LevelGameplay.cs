using CargoHaul.Game.Gameplay;
using CargoHaul.Game.Levels;

namespace CargoHaul.Game.Scenes;

/// <summary>
/// The gameplay objects of one level on top of its road: the two cargo stands with their piles, cameras and
/// route markers, the finish volume and arch, and the respawn volume at the start.
/// </summary>
public static class LevelGameplay
{
    /// <summary>The objects a level's HUD and the driver need to know about.</summary>
    public sealed record Built(GameObject LoadingStand, GameObject UnloadingStand, GameObject End, GameObject DeliveredCargo);

    public const float BayLength = LevelMetrics.StandBayLength;

    public static Built Build(GameObject parent, LevelLayout layout)
    {
        var def = layout.Definition;
        var path = layout.Route;
        var toLoading = parent.CreateChild("Markers to loading stand");
        var toUnloading = parent.CreateChild("Markers to unloading stand");
        var toFinish = parent.CreateChild("Markers to finish");
        toUnloading.SetActive(false);
        toFinish.SetActive(false);
        Markers(toLoading, path, def.StartAt + 25, def.LoadingStand.At - 15);
        Markers(toUnloading, path, def.LoadingStand.At + 20, def.UnloadingStand.At - 15);
        Markers(toFinish, path, def.UnloadingStand.At + 20, def.EndAt - 12);

        var loading = Stand(parent, "LoadingStand", layout.LoadingStand, path, loading: true, out var pile, out var fade);
        var ls = loading.AddComponent<OnStandtrigger>();
        ls.ObjectToUnLoad = pile;
        ls.FadeCamera = fade;
        ls.levelsData = toLoading;
        ls.parkingData = toUnloading;

        var unloading = Stand(parent, "UnloadingStand", layout.UnloadingStand, path, loading: false, out var delivered, out _);
        var us = unloading.AddComponent<OnEndStandTrigger>();
        us.ObjectToLoad = delivered;
        us.levelsData = toUnloading;
        us.parkingData = toFinish;

        var end = Volume(parent, "Finish", layout.End);
        end.AddComponent<EndTrigger>();
        var arch = end.CreateChild("Arch", new Vector3(0, -layout.End.Size.Y / 2, 0));
        Props.Draw(arch, Props.FinishArch(def.RoadWidth), Props.Marking);

        var start = layout.Start;
        var respawn = Volume(parent, "RespawnVolume", new TriggerBox(start.Position + new Vector3(0, 2f, 0), start.Rotation, new Vector3(def.RoadWidth + 2, 5, 14)));
        respawn.Tag = "respawn";
        respawn.AddComponent<RespawnTruck>();

        return new Built(loading, unloading, end, delivered);
    }

    /// <summary>A trigger volume object at a layout box (its origin at the box centre).</summary>
    private static GameObject Volume(GameObject parent, string name, TriggerBox box)
    {
        var go = parent.CreateChild(name, box.Center);
        go.Transform.Rotation = box.Rotation;
        var c = go.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        c.Size = box.Size;
        return go;
    }

    private static GameObject Stand(GameObject parent, string name, StandLayout stand, RoadPath path, bool loading, out GameObject pile, out GameObject? fade)
    {
        var bay = stand.Bay;
        // The stand's box is the painted frame to its outer edges: what the driver sees is what counts.
        var root = Volume(parent, name, bay with { Size = new Vector3(Props.BayFrameWidth(path.RoadWidth), bay.Size.Y, Props.BayFrameLength(BayLength)) });
        root.Tag = stand.Cargo;
        var pos = bay.Center - new Vector3(0, bay.Size.Y / 2, 0);
        var rot = bay.Rotation;
        var sign = loading ? new Color(0.15f, 0.55f, 0.95f) : new Color(0.95f, 0.45f, 0.15f);
        Props.Draw(root.CreateChild("Gantry", new Vector3(0, -bay.Size.Y / 2, 0)), Props.StandGantry(path.RoadWidth, BayLength, sign), Props.Marking);

        // The cargo pile stands in the yard beside the bay.
        var away = Vector3.Transform(-Vector3.UnitZ, stand.Anchor.Rotation);
        pile = parent.CreateChild(name + " cargo", stand.Anchor.Position + away * 2f);
        pile.Transform.Rotation = rot;
        int kind = LevelCargo.IndexOf(stand.Cargo);
        var pallet = pile.CreateChild("Pallet");
        // Drawn on its own: the stands show and hide the pile, and a static part would merge the level's scenery anew.
        Props.Draw(pallet, MeshBuilder.Box(new Vector3(2.6f, 0.2f, 5.4f), new Vector3(0, 0.1f, 0)), Props.Steel, isStatic: false);
        if (kind >= 0)
            foreach (var p in CargoModels.Layout(kind, 2.4f, 5.2f))
            {
                var piece = pile.CreateChild("Piece", p.LocalPosition + new Vector3(0, 0.2f, 0));
                piece.Transform.LocalRotation = p.LocalRotation;
                Props.Draw(piece, p.Mesh, p.Material, isStatic: false);
            }
        pile.SetActive(loading);

        fade = null;
        if (loading)
        {
            // A crane's-eye view of the truck while the load goes on.
            fade = parent.CreateChild(name + " camera");
            var eye = pos + Vector3.Normalize(new Vector3(away.X, 0, away.Y)) * 14f + new Vector3(0, 9f, 0) - Vector3.Transform(Vector3.UnitZ, rot) * 8f;
            fade.Transform.Position = eye;
            fade.Transform.LookAt(pos + new Vector3(0, 1.5f, 0));
            var cam = fade.AddComponent<Camera>();
            cam.Depth = 10;
            cam.FieldOfView = 50f;
            var canvas = Ui.Canvas(engine: parent.Engine, "Stand banner", sortOrder: 1);
            canvas.SetParent(fade, keepWorldPose: false);
            var banner = Ui.Panel(canvas, "Banner", new Color(0.05f, 0.07f, 0.1f, 0.8f), new Vector2(560, 90), new Vector2(0.5f, 0), new Vector2(0, 120));
            Ui.Label(banner, "Text", "Loading cargo...", 36, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(540, 80), color: Ui.Accent);
            fade.SetActive(false);
        }
        return root;
    }

    /// <summary>Height of a route marker's chevron above the road, metres: above the chase camera of the tallest truck.</summary>
    public const float MarkerHeight = 7.5f;

    /// <summary>Height of the middle of the volume a truck passes through to touch a marker, metres.</summary>
    private const float MarkerTouchHeight = 3.2f;

    private static void Markers(GameObject group, RoadPath path, float from, float to)
    {
        if (to - from < 20) return;
        int n = Math.Clamp((int)((to - from) / 90f), 1, 8);
        for (int i = 0; i < n; i++)
        {
            float at = from + (to - from) * (i + 0.5f) / n;
            // The chevron floats above the chase camera's path, so the camera never flies through it; the volume the
            // truck touches stays where it was, on the road.
            var (p, r) = GameContent.PoseAt(path, at, MarkerHeight);
            var m = group.CreateChild("Marker", p);
            m.Transform.Rotation = r;
            Props.Draw(m, Props.Arrow(), Props.Marking, isStatic: false);
            var c = m.AddComponent<BoxCollider>();
            c.IsTrigger = true;
            c.Size = new Vector3(path.RoadWidth, 6f, 3f);
            c.Center = new Vector3(0f, MarkerTouchHeight - MarkerHeight, 0f);
            m.AddComponent<DestroyScript>();
        }
    }
}
