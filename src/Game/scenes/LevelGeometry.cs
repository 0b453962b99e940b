/*
 * Turns a road path into objects under one parent: a ribbon along the path's samples, a single
 * ground sheet below it, and a trigger volume for each water entry. Road and ground collide with
 * the same mesh they draw, while water only detects contact.
 */
using CargoHaul.Game.Levels;

namespace CargoHaul.Game.Scenes;

/// <summary>A level's road surface, the ground around it (tagged as a failure surface) and its water.</summary>
public static class LevelGeometry
{
    public static void Build(GameObject parent, LevelDefinition def, RoadPath path, LevelArtSet art)
    {
        var centre = path.Samples.Select(s => s.Position).ToList();
        var road = parent.CreateChild("Road");
        var mesh = MeshBuilder.Ribbon(centre, def.RoadWidth, uvLength: 16f);
        var r = road.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = art.RoadMaterials[0];
        r.IsStatic = true;
        var mc = road.AddComponent<MeshCollider>();
        mc.Vertices = mesh.Vertices;
        mc.Triangles = mesh.Triangles;
        // Any season other than summer gets the lower grip.
        mc.Friction = def.Season == Season.Summer ? 1f : 0.8f;

        var (min, max) = LevelMetrics.GroundBounds(path);
        float lowest = path.Samples.Min(s => s.Position.Y);
        // The bounds are 2D, so their Y is world Z. Measuring from the lowest sample keeps the
        // sheet under the road's deepest dip: a lowest sample at 3 puts it at 1.8.
        var ground = parent.CreateChild("Ground", new Vector3((min.X + max.X) / 2, lowest - 1.2f, (min.Y + max.Y) / 2));
        ground.Tag = "failed";
        var gm = MeshBuilder.Plane(max.X - min.X, max.Y - min.Y, 8, 8);
        var gr = ground.AddComponent<MeshRenderer>();
        gr.Mesh = gm;
        gr.SharedMaterial = art.Ground;
        gr.IsStatic = true;
        var gc = ground.AddComponent<MeshCollider>();
        gc.Vertices = gm.Vertices;
        gc.Triangles = gm.Triangles;

        foreach (var w in def.Water)
        {
            var water = parent.CreateChild("Water", new Vector3(w.Center.X, w.Level, w.Center.Y));
            water.Tag = "water";
            var wr = water.AddComponent<MeshRenderer>();
            wr.Mesh = MeshBuilder.Plane(w.Size.X, w.Size.Y);
            wr.SharedMaterial = art.Water;
            var box = water.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(w.Size.X, 3f, w.Size.Y);
            // Lowered by half its height so the box's top meets the surface: water at level 2
            // triggers from -1 to 2.
            box.Center = new Vector3(0, -1.5f, 0);
        }
    }
}
