/*
 * Turns a kind of prop, a season and a variant number into one finished mesh. Build creates a
 * fresh MeshAccumulator, hands it to the shape method for the kind, and converts what was added
 * into a mesh, so calls share no state within this class. The shape methods only append boxes,
 * prisms, blobs and quads, with y = 0 as the ground. House and Barn both start from Walls; House
 * then closes the top with GableRoof, while Barn makes its own two-pitch roof.
 */
using System.Numerics;
using CargoHaul.Engine.Rendering;
using CargoHaul.Game.Levels;

namespace CargoHaul.Game.Art;

/// <summary>
/// Builds the scenery meshes: each stands on its local origin, faces +z, and takes its pictures from the scenery atlas.
/// </summary>
internal static class PropMeshes
{
    /// <summary>
    /// Gives how many variants a kind has, so usable numbers run from 0 to the result minus 1. The
    /// shape methods hold the matching cases, so a new variant needs a change in both places.
    /// </summary>
    public static int Variants(PropKind kind) => kind switch
    {
        PropKind.Tree or PropKind.Pine or PropKind.Rock or PropKind.Snowbank => 3,
        PropKind.House => 2,
        _ => 1,
    };

    /// <summary>
    /// The variant is not checked against Variants: Tree, Pine and Snowbank keep scaling with
    /// whatever number comes in, while Rock and House fall back to their last shape. Only winter
    /// changes the geometry or pictures; the other seasons differ just in the mesh name.
    /// </summary>
    public static Mesh Build(PropKind kind, Season season, int variant)
    {
        var m = new MeshAccumulator();
        bool winter = season == Season.Winter;
        switch (kind)
        {
            case PropKind.Tree: Tree(m, winter, variant); break;
            case PropKind.Pine: Pine(m, winter, variant); break;
            case PropKind.Rock: Rock(m, winter, variant); break;
            case PropKind.House: House(m, winter, variant); break;
            case PropKind.Fence: Fence(m); break;
            case PropKind.Snowbank: Snowbank(m, variant); break;
            case PropKind.Barn: Barn(m, winter); break;
            case PropKind.Sign: Sign(m); break;
        }
        return m.ToMesh($"{kind} {season} {variant}");
    }

    /// <summary>A white roadside post with a red reflector, 1 m tall.</summary>
    public static Mesh RoadsidePost()
    {
        var m = new MeshAccumulator();
        m.Box(new Vector3(0, 0.5f, 0), new Vector3(0.12f, 1f, 0.12f), 0f, AtlasRegion.Post, AtlasRegion.Post);
        return m.ToMesh("Roadside Post");
    }

    /// <summary>
    /// Variants 0, 1 and 2 scale to 0.85, 1.05 and 1.25.
    /// </summary>
    private static void Tree(MeshAccumulator m, bool winter, int variant)
    {
        float scale = 0.85f + 0.2f * variant;
        float trunk = 2.4f * scale;
        // The trunk runs past its nominal height, by 0.6 m to end inside the leaves or by 1.6 m to
        // stand bare above the winter branches. For variant 0 that is 2.04 + 0.6 = 2.64 m, against
        // a leaf centre at about 3.3 m.
        m.Prism(Vector3.Zero, 0.28f * scale, 0.17f * scale, trunk + (winter ? 1.6f : 0.6f), 6, AtlasRegion.Bark, false);
        if (!winter)
        {
            m.Blob(new Vector3(0, trunk + 1.5f * scale, 0), new Vector3(2.2f, 1.9f, 2.1f) * scale, 4, 6, 0.2f, 200 + variant, AtlasRegion.Leaves);
            if (variant == 2)
                m.Blob(new Vector3(0.8f, trunk + 2.9f * scale, -0.4f), new Vector3(1.3f, 1.1f, 1.3f) * scale, 3, 5, 0.2f, 210, AtlasRegion.Leaves);
            return;
        }
        // Bare winter branches, each a thin cone leaning out.
        for (int i = 0; i < 4; i++)
        {
            var branch = new MeshAccumulator();
            branch.Prism(Vector3.Zero, 0.09f * scale, 0f, 1.9f * scale, 4, AtlasRegion.Bark, false);
            // System.Numerics applies the left matrix first: the branch tilts about its foot,
            // turns around the trunk, then is lifted. Lifting before the tilt would swing the foot
            // off the trunk. The four feet sit at 0.6, 0.72, 0.84 and 0.96 of the nominal trunk
            // height.
            var t = Matrix4x4.CreateRotationZ(0.7f + 0.15f * i) * Matrix4x4.CreateRotationY(i * 1.7f + variant)
                * Matrix4x4.CreateTranslation(0, trunk * (0.6f + 0.12f * i), 0);
            m.Append(branch, t);
        }
    }

    private static void Pine(MeshAccumulator m, bool winter, int variant)
    {
        float scale = 0.8f + 0.25f * variant;
        var needles = winter ? AtlasRegion.SnowyNeedles : AtlasRegion.Needles;
        m.Prism(Vector3.Zero, 0.24f * scale, 0.16f * scale, 1.4f * scale, 5, AtlasRegion.Bark, false);
        float y = 1.0f * scale, r = 2.1f * scale, h = 2.7f * scale;
        int tiers = variant == 0 ? 3 : 4;
        for (int i = 0; i < tiers; i++)
        {
            // The cones overlap, as each starts halfway up the one below. For variant 0 the bases
            // are at 0.8, 1.88 and about 2.8 m, and the last tip is near 4.36 m. The growing turn
            // keeps the seven-sided edges from lining up.
            m.Prism(new Vector3(0, y, 0), r, 0f, h, 7, needles, true, i * 0.4f);
            y += h * 0.5f;
            r *= 0.74f;
            h *= 0.85f;
        }
    }

    private static void Rock(MeshAccumulator m, bool winter, int variant)
    {
        var radii = variant switch
        {
            0 => new Vector3(1.3f, 0.8f, 1.1f),
            1 => new Vector3(0.8f, 0.6f, 0.9f),
            _ => new Vector3(1.9f, 1.2f, 1.5f),
        };
        // The centre is raised by 0.45 of the vertical radius, the same figure that is passed
        // negated as the last argument, so change the two together.
        m.Blob(new Vector3(0, radii.Y * 0.45f, 0), radii, 3, 6, 0.3f, 300 + variant, winter ? AtlasRegion.SnowyRock : AtlasRegion.Rock, -0.45f);
    }

    private static void Snowbank(MeshAccumulator m, int variant)
    {
        float k = 0.8f + 0.25f * variant;
        m.Blob(new Vector3(0, 0.1f, 0), new Vector3(2.4f, 0.9f, 1.5f) * k, 4, 8, 0.18f, 400 + variant, AtlasRegion.Snow, -0.1f);
    }

    private static void House(MeshAccumulator m, bool winter, int variant)
    {
        // Variant 0 is the small house; any other number gives the large one.
        float w = variant == 0 ? 8f : 10f, d = variant == 0 ? 6f : 7f, wall = 3f, ridge = variant == 0 ? 5.3f : 5.8f;
        Walls(m, w, d, wall, AtlasRegion.Wall);
        GableRoof(m, w, d, wall, ridge, 0.5f, winter ? AtlasRegion.SnowyRoof : AtlasRegion.Roof, AtlasRegion.Wall);
        // A door on the front and a chimney.
        var z = d * 0.5f + 0.02f;
        // The door sits 2 cm in front of the wall, because two surfaces in the same plane would
        // flicker.
        m.Quad(new Vector3(-0.5f, 0, z), new Vector3(0.5f, 0, z), new Vector3(0.5f, 2.1f, z), new Vector3(-0.5f, 2.1f, z), AtlasRegion.FenceWood, Vector3.UnitZ);
        // The chimney top ends 0.6 m above the ridge, since the box is placed by its centre.
        m.Box(new Vector3(w * 0.25f, ridge - 0.2f, -d * 0.15f), new Vector3(0.6f, 1.6f, 0.6f), 0f, AtlasRegion.Concrete, winter ? AtlasRegion.Snow : AtlasRegion.Concrete);
    }

    /// <summary>
    /// Unlike the house, the ridge runs along z, so the front with the door is a gable end.
    /// </summary>
    private static void Barn(MeshAccumulator m, bool winter)
    {
        float w = 10f, d = 14f, wall = 4.5f;
        Walls(m, w, d, wall, AtlasRegion.BarnWood);
        var roof = winter ? AtlasRegion.SnowyRoof : AtlasRegion.Roof;
        // A barn roof in two pitches per side.
        float hw = w * 0.5f + 0.4f, hd = d * 0.5f + 0.4f;
        // These three points are the roof's profile for the +x side, at (5.4, 4.3), (3.2, 6.7) and
        // (0, 7.9). The loops mirror them in x, and the gable ends reuse the knee and top so that
        // wall and roof meet there.
        var eave = new Vector3(hw, wall - 0.2f, 0);
        var knee = new Vector3(w * 0.32f, wall + 2.2f, 0);
        var top = new Vector3(0, wall + 3.4f, 0);
        for (int side = -1; side <= 1; side += 2)
        {
            var e = new Vector3(eave.X * side, eave.Y, 0);
            var k = new Vector3(knee.X * side, knee.Y, 0);
            var up = new Vector3(side * 0.8f, 1f, 0);
            m.Quad(e + new Vector3(0, 0, hd), e + new Vector3(0, 0, -hd), k + new Vector3(0, 0, -hd), k + new Vector3(0, 0, hd), roof, up);
            m.Quad(k + new Vector3(0, 0, hd), k + new Vector3(0, 0, -hd), top + new Vector3(0, 0, -hd), top + new Vector3(0, 0, hd), roof, new Vector3(side * 0.3f, 1f, 0));
        }
        for (int end = -1; end <= 1; end += 2)
        {
            float z = end * d * 0.5f;
            var f = new Vector3(0, 0, end);
            var a = new Vector3(-w * 0.5f, wall, z);
            var b = new Vector3(w * 0.5f, wall, z);
            var kl = new Vector3(-knee.X, knee.Y, z);
            var kr = new Vector3(knee.X, knee.Y, z);
            var t = new Vector3(0, top.Y, z);
            // Each end is closed in two pieces following the roof's bend: a trapezoid up to the
            // knees, then a triangle to the top.
            m.Quad(a, b, kr, kl, AtlasRegion.BarnWood, f);
            m.Triangle(kl, kr, t, PropAtlas.Map(AtlasRegion.BarnWood, 0, 1), PropAtlas.Map(AtlasRegion.BarnWood, 1, 1), PropAtlas.Map(AtlasRegion.BarnWood, 0.5f, 0), f);
        }
        var dz = d * 0.5f + 0.02f;
        m.Quad(new Vector3(-1.8f, 0, dz), new Vector3(1.8f, 0, dz), new Vector3(1.8f, 3.4f, dz), new Vector3(-1.8f, 3.4f, dz), AtlasRegion.FenceWood, Vector3.UnitZ);
    }

    private static void Fence(MeshAccumulator m)
    {
        // Posts stand at -2.9, 0 and 2.9 m while the rails span -3 to 3 m, so sections set 6 m
        // apart join rail to rail.
        for (int i = -1; i <= 1; i++)
            m.Box(new Vector3(i * 2.9f, 0.55f, 0), new Vector3(0.14f, 1.1f, 0.14f), 0f, AtlasRegion.FenceWood, AtlasRegion.FenceWood);
        m.Box(new Vector3(0, 0.45f, 0.09f), new Vector3(6f, 0.12f, 0.05f), 0f, AtlasRegion.FenceWood, AtlasRegion.FenceWood);
        m.Box(new Vector3(0, 0.85f, 0.09f), new Vector3(6f, 0.12f, 0.05f), 0f, AtlasRegion.FenceWood, AtlasRegion.FenceWood);
    }

    private static void Sign(MeshAccumulator m)
    {
        m.Box(new Vector3(0, 1.1f, 0), new Vector3(0.08f, 2.2f, 0.08f), 0f, AtlasRegion.Metal, AtlasRegion.Metal);
        // The board covers heights 1.6 to 2.5 m, hiding the post's top at 2.2 m from the front.
        m.Box(new Vector3(0, 2.05f, 0.06f), new Vector3(1.5f, 0.9f, 0.05f), 0f, AtlasRegion.SignBoard, AtlasRegion.Metal);
    }

    /// <summary>
    /// Adds four sides with no floor or ceiling, so the caller must close the top. Corners run
    /// counter-clockwise seen from outside; keep that order when editing.
    /// </summary>
    private static void Walls(MeshAccumulator m, float w, float d, float h, AtlasRegion region)
    {
        float x = w * 0.5f, z = d * 0.5f;
        m.Quad(new Vector3(-x, 0, z), new Vector3(x, 0, z), new Vector3(x, h, z), new Vector3(-x, h, z), region, Vector3.UnitZ);
        m.Quad(new Vector3(x, 0, -z), new Vector3(-x, 0, -z), new Vector3(-x, h, -z), new Vector3(x, h, -z), region, -Vector3.UnitZ);
        m.Quad(new Vector3(x, 0, z), new Vector3(x, 0, -z), new Vector3(x, h, -z), new Vector3(x, h, z), region, Vector3.UnitX);
        m.Quad(new Vector3(-x, 0, -z), new Vector3(-x, 0, z), new Vector3(-x, h, z), new Vector3(-x, h, -z), region, -Vector3.UnitX);
    }

    /// <summary>A roof whose ridge runs along x, overhanging the walls by <paramref name="over"/> metres.</summary>
    private static void GableRoof(MeshAccumulator m, float w, float d, float wall, float ridge, float over, AtlasRegion roof, AtlasRegion gable)
    {
        float x = w * 0.5f + over, z = d * 0.5f + over;
        // Carries the roof slope on past the wall, so the roof still crosses the wall top exactly
        // at the wall's face. For the small house: 3 - 0.5 * 2.3 / 3, or about 2.62 m. The depth
        // must not be zero.
        float eave = wall - over * (ridge - wall) / (d * 0.5f);
        var r0 = new Vector3(-x, ridge, 0);
        var r1 = new Vector3(x, ridge, 0);
        m.Quad(new Vector3(-x, eave, z), new Vector3(x, eave, z), r1, r0, roof, new Vector3(0, 1, 1));
        m.Quad(new Vector3(x, eave, -z), new Vector3(-x, eave, -z), r0, r1, roof, new Vector3(0, 1, -1));
        for (int side = -1; side <= 1; side += 2)
        {
            // The gable triangles stay flush with the end walls, leaving the roof to overhang
            // them.
            float gx = side * w * 0.5f;
            m.Triangle(new Vector3(gx, wall, d * 0.5f), new Vector3(gx, wall, -d * 0.5f), new Vector3(gx, ridge, 0),
                PropAtlas.Map(gable, 0, 0.9f), PropAtlas.Map(gable, 1, 0.9f), PropAtlas.Map(gable, 0.5f, 0.1f), new Vector3(side, 0, 0));
        }
    }
}
