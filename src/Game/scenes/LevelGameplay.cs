using CargoHaul.Game.Gameplay;
using CargoHaul.Game.Levels;
using CargoKinds = CargoHaul.Game.Gameplay.CargoKinds;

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

    public static Built Build(GameObject parent, LevelDefinition def, RoadPath path)
    {
        var engine = parent.Engine;
        var toLoading = parent.CreateChild("Markers to loading stand");
        var toUnloading = parent.CreateChild("Markers to unloading stand");
        var toFinish = parent.CreateChild("Markers to finish");
        toUnloading.SetActive(false);
        toFinish.SetActive(false);
        Markers(toLoading, path, def.StartAt + 25, def.LoadingStand.At - 15);
        Markers(toUnloading, path, def.LoadingStand.At + 20, def.UnloadingStand.At - 15);
        Markers(toFinish, path, def.UnloadingStand.At + 20, def.EndAt - 12);

        var loading = Stand(parent, "LoadingStand", def.LoadingStand, path, loading: true, out var pile, out var fade);
        var ls = loading.AddComponent<OnStandtrigger>();
        ls.ObjectToUnLoad = pile;
        ls.FadeCamera = fade;
        ls.levelsData = toLoading;
        ls.parkingData = toUnloading;

        var unloading = Stand(parent, "UnloadingStand", def.UnloadingStand, path, loading: false, out var delivered, out _);
        var us = unloading.AddComponent<OnEndStandTrigger>();
        us.ObjectToLoad = delivered;
        us.levelsData = toUnloading;
        us.parkingData = toFinish;

        var (endPos, endRot) = GameContent.PoseAt(path, def.EndAt);
        var end = parent.CreateChild("Finish", endPos);
        end.Transform.Rotation = endRot;
        var endBox = end.AddComponent<BoxCollider>();
        endBox.IsTrigger = true;
        endBox.Size = new Vector3(def.RoadWidth + 2, 5, 8);
        endBox.Center = new Vector3(0, 2.5f, 0);
        end.AddComponent<EndTrigger>();
        Props.Draw(end.CreateChild("Arch"), Props.FinishArch(def.RoadWidth), Props.Marking);

        var (startPos, startRot) = GameContent.PoseAt(path, def.StartAt);
        var respawn = parent.CreateChild("RespawnVolume", startPos);
        respawn.Tag = "respawn";
        respawn.Transform.Rotation = startRot;
        var rb = respawn.AddComponent<BoxCollider>();
        rb.IsTrigger = true;
        rb.Size = new Vector3(def.RoadWidth + 2, 5, 14);
        rb.Center = new Vector3(0, 2.5f, 0);
        respawn.AddComponent<RespawnTruck>();

        return new Built(loading, unloading, end, delivered);
    }

    private static GameObject Stand(GameObject parent, string name, StandDefinition stand, RoadPath path, bool loading, out GameObject pile, out GameObject? fade)
    {
        var (pos, rot) = GameContent.PoseAt(path, stand.At);
        var root = parent.CreateChild(name, pos);
        root.Transform.Rotation = rot;
        root.Tag = stand.Cargo;
        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // The bay is shorter than the truck's wheelbase plus a margin: the truck is caught once it is well inside.
        trigger.Size = new Vector3(path.RoadWidth - 1f, 4f, BayLength - 6f);
        trigger.Center = new Vector3(0, 2f, 0);
        var sign = loading ? new Color(0.15f, 0.55f, 0.95f) : new Color(0.95f, 0.45f, 0.15f);
        Props.Draw(root.CreateChild("Gantry"), Props.StandGantry(path.RoadWidth, BayLength, sign), Props.Marking);

        // The cargo pile stands in the yard beside the bay.
        var (yard, _, away, height) = LevelMetrics.StandYard(path, stand);
        var yardWorld = new Vector3(yard.X, height, yard.Y);
        pile = parent.CreateChild(name + " cargo", yardWorld - new Vector3(away.X, 0, away.Y) * 4f);
        pile.Transform.Rotation = rot;
        int kind = CargoKinds.IndexOf(stand.Cargo);
        var pallet = pile.CreateChild("Pallet");
        Props.Draw(pallet, MeshBuilder.Box(new Vector3(2.6f, 0.2f, 5.4f), new Vector3(0, 0.1f, 0)), Props.Steel);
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
            var eye = pos + new Vector3(away.X, 0, away.Y) * 14f + new Vector3(0, 9f, 0) - Vector3.Transform(Vector3.UnitZ, rot) * 8f;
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

    private static void Markers(GameObject group, RoadPath path, float from, float to)
    {
        if (to - from < 20) return;
        int n = Math.Clamp((int)((to - from) / 90f), 1, 8);
        for (int i = 0; i < n; i++)
        {
            float at = from + (to - from) * (i + 0.5f) / n;
            var (p, r) = GameContent.PoseAt(path, at, 3.2f);
            var m = group.CreateChild("Marker", p);
            m.Transform.Rotation = r;
            Props.Draw(m, Props.Arrow(), Props.Marking, isStatic: false);
            var c = m.AddComponent<BoxCollider>();
            c.IsTrigger = true;
            c.Size = new Vector3(path.RoadWidth, 6f, 3f);
            m.AddComponent<DestroyScript>();
        }
    }
}
