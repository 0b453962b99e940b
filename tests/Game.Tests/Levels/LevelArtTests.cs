/*
 * Checks the art that levels share by reading pixels, colours and vertex arrays straight from one
 * LevelArt instance, with no engine or level built. The road, sky and seam tests compare colours
 * through the two helpers at the end, while the mesh test walks kinds, seasons and variants and
 * works on the geometry itself. The instance is static, so the tests read the same textures and
 * cached meshes and must not change them.
 */
using CargoHaul.Game.Art;
using CargoHaul.Game.Levels;

namespace CargoHaul.Game.Tests.Levels;

/// <summary>The shared look: road materials and textures, skies, and the scenery meshes.</summary>
public sealed class LevelArtTests
{
    private static readonly LevelArt Art = new();

    [Fact]
    public void TheThreeRoadMaterialsStartOnTheSummerRoadAndTheWinterRoadIsSnowier()
    {
        Assert.Equal(3, Art.RoadMaterials.Count);
        Assert.Equal(2, Art.RoadTextures.Count);
        Assert.All(Art.RoadMaterials, m => Assert.Same(Art.RoadTextures[0], m.MainTexture));
        // The margin of 0.3 in mean brightness keeps a slightly paler asphalt from passing as
        // snow.
        Assert.True(Brightness(Art.RoadTextures[1]) > Brightness(Art.RoadTextures[0]) + 0.3f);
    }

    [Fact]
    public void SixSkiesThreePerSeasonAllDifferent()
    {
        Assert.Equal(6, Art.Skyboxes.Count);
        Assert.All(Art.Skyboxes, m => Assert.Equal(ShaderKind.Skybox, m.Shader));
        // Starting b above a compares each pair once, 15 pairs for six skies. The two distances
        // are added, so skies may share one colour if the other differs enough.
        for (int a = 0; a < 6; a++)
            for (int b = a + 1; b < 6; b++)
                Assert.True(Distance(Art.Skyboxes[a].Color, Art.Skyboxes[b].Color) + Distance(Art.Skyboxes[a].SkyTopColor, Art.Skyboxes[b].SkyTopColor) > 0.1f,
                    $"skies {a} and {b} look alike");
    }

    [Fact]
    public void GroundAndRoadTexturesRepeatWithoutSeams()
    {
        // Road markings and kerb joints begin on the tile's edge by design: judge the road by its plain asphalt columns.
        var cases = new (Texture2D Texture, float From, float To)[]
        {
            (Art.RoadTextures[0], 0.1f, 0.45f), (Art.RoadTextures[1], 0.1f, 0.45f), (Art.GrassTexture, 0f, 1f), (Art.SnowTexture, 0f, 1f),
        };
        foreach (var (t, from, to) in cases)
        {
            // The step across each wrapping edge, against the average step between neighbouring rows or columns.
            int x0 = (int)(from * t.Width), x1 = (int)(to * t.Width);
            float rowSteps = 0f, columnSteps = 0f, topSeam = 0f, sideSeam = 0f;
            for (int y = 0; y < t.Height; y++)
                for (int x = 0; x < t.Width; x++)
                {
                    var c = t.GetPixel(x, y);
                    float right = Distance(c, t.GetPixel((x + 1) % t.Width, y));
                    // The modulo makes column 0 the right neighbour of the last column, so that
                    // one step is the seam and the others are ordinary steps.
                    if (x == t.Width - 1) sideSeam += right; else columnSteps += right;
                    // The skip comes after the sideways step, so the side seam is judged over the
                    // full width but the top seam only over the chosen columns. At a width of 256,
                    // 0.1 to 0.45 keeps columns 25 to 114.
                    if (x < x0 || x >= x1) continue;
                    float down = Distance(c, t.GetPixel(x, (y + 1) % t.Height));
                    if (y == t.Height - 1) topSeam += down; else rowSteps += down;
                }
            float meanRowStep = rowSteps / (t.Height - 1), meanColumnStep = columnSteps / (t.Width - 1);
            // The slack of 0.02 per pixel keeps a nearly flat texture, whose mean step is close to
            // zero, from failing on tiny differences.
            Assert.True(topSeam <= meanRowStep * 1.5f + 0.02f * (x1 - x0), $"{t.Name}: seam where the top edge meets the bottom");
            Assert.True(sideSeam <= meanColumnStep * 1.5f + 0.02f * t.Height, $"{t.Name}: seam where the left edge meets the right");
        }
    }

    [Fact]
    public void PropMeshesAreBuiltOnceSmallAndWoundToFaceTheirNormals()
    {
        foreach (var kind in Enum.GetValues<PropKind>())
            foreach (var season in Enum.GetValues<Season>())
                for (int v = 0; v < LevelArt.VariantCount(kind); v++)
                {
                    var mesh = Art.PropMesh(kind, season, v);
                    // A variant index past the count wraps round, and must return the very same
                    // mesh object, not an equal copy.
                    Assert.Same(mesh, Art.PropMesh(kind, season, v + LevelArt.VariantCount(kind)));
                    Assert.InRange(mesh.TriangleCount, 8, 130);
                    var p = mesh.Vertices;
                    var t = mesh.Triangles;
                    for (int i = 0; i < t.Length; i += 3)
                    {
                        // The cross product of two edges follows the winding order. A triangle
                        // without area gives zero and fails too.
                        var n = Vector3.Cross(p[t[i + 1]] - p[t[i]], p[t[i + 2]] - p[t[i]]);
                        Assert.True(Vector3.Dot(n, mesh.Normals[t[i]]) > 0f, $"{mesh.Name}: triangle {i / 3} is wound against its normal");
                    }
                    Assert.All(mesh.UV, uv => Assert.True(uv.X is >= 0f and <= 1f && uv.Y is >= 0f and <= 1f));
                }
    }

    private static float Brightness(Texture2D t)
    {
        float sum = 0f;
        foreach (var c in t.Pixels) sum += (c.R + c.G + c.B) / 3f;
        return sum / t.Pixels.Length;
    }

    /// <summary>
    /// Sums the channel differences and ignores alpha: (0.5, 0.5, 0.5) against (0.6, 0.5, 0.4)
    /// gives 0.2.
    /// </summary>
    private static float Distance(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);
}
