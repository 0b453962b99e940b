/*
 * Turns a cargo kind number and a bed size into a list of separate pieces, each with a mesh,
 * material, size, mass and place relative to the bed. Layout picks the kind's shape and mass; logs
 * are placed by its own loop, while the other kinds go through Grid, which works out how many fit.
 * Meshes and materials come from two static caches, so pieces of a kind share the same instances
 * and a change made to one shows on all of them.
 */
namespace CargoHaul.Game.Scenes;

/// <summary>
/// The seven cargo models a truck can carry, in cargo-holder order: logs, crates, sacks, drums, tyres,
/// blocks and barrels. Each piece is its own object so that it can ride loose on the bed.
/// </summary>
public static class CargoModels
{
    /// <summary>
    /// LocalPosition is the piece's centre, with x and z measured from the middle of the bed and y
    /// from its floor. Size is the full extent along each axis, leaving out trim such as bands.
    /// LocalRotation stays identity here because lying cylinders are built along their axis in the
    /// mesh. Round is set for the cylindrical kinds.
    /// </summary>
    public sealed record Piece(Mesh Mesh, Material Material, Vector3 Size, Vector3 LocalPosition, Quaternion LocalRotation, float Mass, bool Round);

    private static readonly Dictionary<string, Mesh> MeshCache = new();
    private static readonly Dictionary<string, Material> MaterialCache = new();

    private static Mesh CachedMesh(string key, Func<Mesh> make)
    {
        // The lock covers both lookup and build, so threads asking for the same key at once get
        // one mesh. The key must name everything that shapes the mesh, as make is not run on a
        // hit.
        lock (MeshCache)
        {
            if (!MeshCache.TryGetValue(key, out var m)) MeshCache[key] = m = make();
            return m;
        }
    }

    private static Material Mat(string name, Color c, Func<Texture2D>? tex = null)
    {
        lock (MaterialCache)
        {
            // Only the name is the key: on a hit the colour and texture arguments are ignored, so
            // each name must stay with one look. The texture is a callback so that it is made only
            // on a miss.
            if (!MaterialCache.TryGetValue(name, out var m)) MaterialCache[name] = m = new Material(name, c, tex?.Invoke());
            return m;
        }
    }

    /// <summary>The pieces of one cargo kind laid out on a bed of the given inner width and length (centred on the bed).</summary>
    public static List<Piece> Layout(int kind, float bedWidth, float bedLength)
    {
        var pieces = new List<Piece>();
        switch (kind)
        {
            case 0: // wood: a stack of logs along the bed
            {
                // The log length follows the bed, leaving 0.2 free at each end up to the cap: a
                // bed of 5 gives 4.6, one of 6.2 gives 5.5. The bed must be longer than 0.4. Width
                // is not consulted; the bottom row always spans about 2.28.
                float r = 0.28f, len = Math.Min(bedLength - 0.4f, 5.5f);
                // The length is part of the key because this is the one mesh that varies with the
                // bed. The paler core is 0.02 longer than the bark, so it shows at both ends.
                var mesh = CachedMesh($"log{len:0.0}", () => Combine(
                    (MeshBuilder.Cylinder(r, len, 12, MeshAxis.Z), Matrix4x4.Identity, new Color(0.55f, 0.36f, 0.2f)),
                    (MeshBuilder.Cylinder(r * 0.8f, len + 0.02f, 12, MeshAxis.Z), Matrix4x4.Identity, new Color(0.85f, 0.7f, 0.45f))));
                var mat = Mat("Bark", Color.White);
                int[] perRow = { 4, 3, 2 };
                for (int row = 0; row < perRow.Length; row++)
                    for (int i = 0; i < perRow[row]; i++)
                    {
                        // Centring each row shifts it half a log against the row below: four logs
                        // sit at ±0.287 and ±0.861, three at 0 and ±0.574.
                        float x = (i - (perRow[row] - 1) / 2f) * r * 2.05f;
                        // Rows rise 0.49, less than the 0.56 diameter, so logs nest in the gaps
                        // below. Centres of touching rows end up about 0.568 apart, just clear of
                        // overlapping; lowering 1.75 or 2.05 can make them intersect.
                        float y = r + row * r * 1.75f;
                        pieces.Add(new Piece(mesh, mat, new Vector3(r * 2, r * 2, len), new Vector3(x, y, 0), Quaternion.Identity, 220f, true));
                    }
                break;
            }
            case 1: // crate: wooden crates, two layers
            {
                var size = new Vector3(0.95f, 0.8f, 1.1f);
                // The two bands are 0.02 wider than the box so that they stand out instead of
                // sharing its faces.
                var mesh = CachedMesh("crate", () => Combine(
                    (MeshBuilder.Box(size), Matrix4x4.Identity, new Color(0.78f, 0.58f, 0.32f)),
                    (MeshBuilder.Box(new Vector3(size.X + 0.02f, 0.12f, size.Z + 0.02f)), Matrix4x4.CreateTranslation(0, size.Y / 2 - 0.1f, 0), new Color(0.5f, 0.34f, 0.18f)),
                    (MeshBuilder.Box(new Vector3(size.X + 0.02f, 0.12f, size.Z + 0.02f)), Matrix4x4.CreateTranslation(0, -size.Y / 2 + 0.1f, 0), new Color(0.5f, 0.34f, 0.18f))));
                Grid(pieces, mesh, Mat("Crate", Color.White), size, bedWidth, bedLength, 2, 180f);
                break;
            }
            case 2: // cement: sacks
            {
                var size = new Vector3(0.75f, 0.28f, 1.05f);
                var mesh = CachedMesh("sack", () => MeshBuilder.Box(size));
                Grid(pieces, mesh, Mat("Sack", new Color(0.82f, 0.8f, 0.74f)), size, bedWidth, bedLength, 3, 50f);
                break;
            }
            case 3: // drum: upright steel drums
            {
                float r = 0.33f, h = 0.9f;
                var mesh = CachedMesh("drum", () => Combine(
                    (MeshBuilder.Cylinder(r, h, 14), Matrix4x4.Identity, new Color(0.16f, 0.38f, 0.72f)),
                    (MeshBuilder.Cylinder(r + 0.015f, 0.06f, 14), Matrix4x4.CreateTranslation(0, h * 0.2f, 0), new Color(0.1f, 0.22f, 0.45f)),
                    (MeshBuilder.Cylinder(r + 0.015f, 0.06f, 14), Matrix4x4.CreateTranslation(0, -h * 0.2f, 0), new Color(0.1f, 0.22f, 0.45f))));
                Grid(pieces, mesh, Mat("Drum", Color.White), new Vector3(r * 2, h, r * 2), bedWidth, bedLength, 1, 160f, round: true);
                break;
            }
            case 4: // wheel: tyres lying flat, in short stacks
            {
                float r = 0.5f, w = 0.32f;
                var mesh = CachedMesh("tyre", () => Combine(
                    (MeshBuilder.Cylinder(r, w, 18), Matrix4x4.Identity, new Color(0.1f, 0.1f, 0.11f)),
                    (MeshBuilder.Cylinder(r * 0.55f, w + 0.02f, 14), Matrix4x4.Identity, new Color(0.7f, 0.72f, 0.75f))));
                Grid(pieces, mesh, Mat("Tyre", Color.White), new Vector3(r * 2, w, r * 2), bedWidth, bedLength, 2, 40f, round: true);
                break;
            }
            case 5: // block: concrete blocks
            {
                var size = new Vector3(1.0f, 0.6f, 1.0f);
                var mesh = CachedMesh("block", () => MeshBuilder.Box(size));
                Grid(pieces, mesh, Mat("Concrete", new Color(0.62f, 0.62f, 0.6f)), size, bedWidth, bedLength, 1, 600f);
                break;
            }
            // Any kind outside 0 to 5, negative ones included, ends up here.
            default: // barrel: wooden barrels lying across the bed
            {
                float r = 0.36f, len = 0.95f;
                var mesh = CachedMesh("barrel", () => Combine(
                    (MeshBuilder.Cylinder(r, len, 14, MeshAxis.X), Matrix4x4.Identity, new Color(0.6f, 0.38f, 0.18f)),
                    (MeshBuilder.Cylinder(r + 0.015f, 0.07f, 14, MeshAxis.X), Matrix4x4.CreateTranslation(len * 0.3f, 0, 0), new Color(0.3f, 0.3f, 0.32f)),
                    (MeshBuilder.Cylinder(r + 0.015f, 0.07f, 14, MeshAxis.X), Matrix4x4.CreateTranslation(-len * 0.3f, 0, 0), new Color(0.3f, 0.3f, 0.32f))));
                // The barrel's axis is X, so its length goes first in the size and Grid spaces it
                // across the bed by that.
                Grid(pieces, mesh, Mat("Barrel", Color.White), new Vector3(len, r * 2, r * 2), bedWidth, bedLength, 1, 120f, round: true);
                break;
            }
        }
        return pieces;
    }

    private static void Grid(List<Piece> pieces, Mesh mesh, Material mat, Vector3 size, float bedWidth, float bedLength, int layers, float mass, bool round = false)
    {
        // The count is rounded down after an edge margin, and at least one piece is placed even on
        // a bed too small for it. Crates on a 2.4 by 6 bed: 2.3 / 1.01 gives 2 across and 5.7 /
        // 1.18 gives 4 along, so 8 below and 4 above.
        int nx = Math.Max(1, (int)((bedWidth - 0.1f) / (size.X + 0.06f)));
        int nz = Math.Max(1, (int)((bedLength - 0.3f) / (size.Z + 0.08f)));
        for (int l = 0; l < layers; l++)
            for (int z = 0; z < nz; z++)
                for (int x = 0; x < nx; x++)
                {
                    // Upper layers are one row shorter at each end, like a careful load.
                    if (l > 0 && (z == 0 || z == nz - 1) && nz > 2) continue;
                    // Index minus half the last index centres the grid: two crates across sit at x
                    // ±0.505. The 0.01 between layers keeps stacked pieces from starting in
                    // contact; crate centres are at 0.4 and 1.21.
                    var p = new Vector3((x - (nx - 1) / 2f) * (size.X + 0.06f), size.Y / 2 + l * (size.Y + 0.01f), (z - (nz - 1) / 2f) * (size.Z + 0.08f));
                    pieces.Add(new Piece(mesh, mat, size, p, Quaternion.Identity, mass, round));
                }
    }

    private static Mesh Combine(params (Mesh, Matrix4x4, Color?)[] parts) => MeshBuilder.Combine(parts);
}
