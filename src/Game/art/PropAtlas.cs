/*
 * Packs the scenery pictures into one square grid and converts a region's local coordinates into
 * texture coordinates. A region's enum number fixes its cell, counted left to right and then down;
 * Rect and Paint both work this out and have to agree, or meshes would show the wrong picture.
 * Paint walks the cells and asks PaintPixel for each colour, while mesh code calls Map, which
 * builds on Rect. Needles, RockColor and SnowColor are shared by the plain and snowy versions of a
 * picture.
 */
using System.Numerics;
using CargoHaul.Engine.Rendering;

namespace CargoHaul.Game.Art;

/// <summary>
/// One texture holding every scenery picture, so that all scenery shares one material and the renderer can merge it.
/// A region's texture coordinates stay a few pixels inside its square, so neighbours never bleed in.
/// </summary>
internal static class PropAtlas
{
    /// <summary>
    /// Four cells of 128 pixels each way make a 512-pixel texture with room for region numbers 0 to
    /// 15. Number 16 would fall in a fifth row outside the texture, so more regions need a larger
    /// PerRow.
    /// </summary>
    public const int Cell = 128;
    public const int PerRow = 4;
    public const int Size = Cell * PerRow;
    private const float Inset = 4f;

    /// <summary>Texture coordinates (u0, v0) at the top-left and (u1, v1) at the bottom-right of a region.</summary>
    public static (Vector2 Min, Vector2 Max) Rect(AtlasRegion region)
    {
        int i = (int)region;
        // The integer division gives the row. Region number 6 is column 2, row 1, so its cell
        // starts at (256, 128) and its inset rectangle runs from (260, 132) to (380, 252) before
        // the division by Size.
        float x0 = (i % PerRow) * Cell, y0 = (i / PerRow) * Cell;
        return (new Vector2((x0 + Inset) / Size, (y0 + Inset) / Size), new Vector2((x0 + Cell - Inset) / Size, (y0 + Cell - Inset) / Size));
    }

    /// <summary>A point of a region from local (s, t) in [0, 1]: s across, t downwards.</summary>
    public static Vector2 Map(AtlasRegion region, float s, float t)
    {
        var (min, max) = Rect(region);
        // Clamping holds values outside [0, 1] at the region's edge, so a picture cannot be tiled
        // by passing a larger s or t.
        return new Vector2(min.X + (max.X - min.X) * Math.Clamp(s, 0f, 1f), min.Y + (max.Y - min.Y) * Math.Clamp(t, 0f, 1f));
    }

    /// <summary>
    /// Fills the cells in region order, using the same column and row rule as Rect.
    /// </summary>
    public static Texture2D Paint()
    {
        return new Texture2D("Scenery Atlas", Size, Size, t =>
        {
            for (int r = 0; r < PerRow * PerRow; r++)
            {
                var region = (AtlasRegion)r;
                int ox = (r % PerRow) * Cell, oy = (r / PerRow) * Cell;
                for (int y = 0; y < Cell; y++)
                    for (int x = 0; x < Cell; x++)
                    {
                        // Pixel centres over the full 128-pixel cell. Map reaches only from 4/128
                        // to 124/128 of this range, so the outer 4 pixels of a painted picture lie
                        // outside the mapped area and borders must be wider than that to show.
                        float s = (x + 0.5f) / Cell, q = (y + 0.5f) / Cell;
                        t.Pixels[(oy + y) * Size + ox + x] = PaintPixel(region, s, q, x, y);
                    }
            }
            t.Apply();
        });
    }

    /// <summary>
    /// Colour of one pixel of a region. s and t (0 to 1, t downwards) place shapes and smooth
    /// noise; x and y count pixels inside the cell and drive the specks and the evenly spaced
    /// lines.
    /// </summary>
    private static Color PaintPixel(AtlasRegion region, float s, float t, int x, int y)
    {
        switch (region)
        {
            case AtlasRegion.Bark:
            {
                // 16 noise cells across but only 2 down, so the streaks run up and down the trunk.
                float streak = Noise.Tiled(s * 4f, t * 0.5f, 4, 3, 101);
                float k = 0.75f + streak * 0.45f;
                return new Color(0.36f * k, 0.25f * k, 0.16f * k);
            }
            case AtlasRegion.Leaves:
            {
                float blob = Noise.Tiled(s, t, 8, 3, 102);
                float fine = Noise.Hash(x, y, 103);
                var c = Color.Lerp(new Color(0.16f, 0.33f, 0.10f), new Color(0.38f, 0.58f, 0.20f), blob);
                return fine > 0.93f ? c * 1.25f : fine < 0.05f ? c * 0.7f : c;
            }
            case AtlasRegion.Needles:
                return Needles(s, t, x, y);
            case AtlasRegion.SnowyNeedles:
            {
                float patch = Noise.Tiled(s, t, 6, 3, 104);
                // The threshold rises from 0.56 at the top to 0.64 at the bottom, so snow thins
                // out downwards.
                return patch > 0.56f + t * 0.08f ? SnowColor(s, t, 105) : Needles(s, t, x, y);
            }
            case AtlasRegion.Rock:
                return RockColor(s, t);
            case AtlasRegion.SnowyRock:
            {
                // Sampling at a fixed t makes the snow line depend on s alone: each column has one
                // height, between 0.3 and 0.6, with snow above and rock below.
                float edge = 0.45f + (Noise.Tiled(s, 0f, 4, 3, 106) - 0.5f) * 0.3f;
                return t < edge ? SnowColor(s, t, 107) : RockColor(s, t);
            }
            case AtlasRegion.Snow:
                return SnowColor(s, t, 108);
            case AtlasRegion.Wall:
            {
                float n = Noise.Tiled(s, t, 8, 3, 109);
                var c = new Color(0.88f, 0.82f, 0.69f) * (0.9f + n * 0.15f);
                // A window with a white frame in the middle of the upper part.
                if (s > 0.32f && s < 0.68f && t > 0.22f && t < 0.58f)
                {
                    bool frame = s < 0.35f || s > 0.65f || t < 0.25f || t > 0.55f || MathF.Abs(s - 0.5f) < 0.015f || MathF.Abs(t - 0.4f) < 0.015f;
                    // The glass brightens towards the lower right, from about 0.16 of the blend at
                    // its upper left corner to about 0.67 at the opposite one.
                    c = frame ? new Color(0.95f, 0.95f, 0.93f) : Color.Lerp(new Color(0.25f, 0.34f, 0.42f), new Color(0.55f, 0.68f, 0.78f), t * 1.4f - 0.3f + s * 0.3f);
                }
                if (t > 0.93f) c = new Color(0.45f, 0.42f, 0.38f);
                return c;
            }
            case AtlasRegion.Roof:
            {
                bool line = (y % 16) < 2;
                // Odd courses shift their seams by half a tile: rows 0 to 15 have them at x = 0,
                // 16 and so on, rows 16 to 31 at x = 8, 24 and so on.
                bool seam = ((x + (y / 16 % 2) * 8) % 16) < 1;
                float n = Noise.Tiled(s, t, 8, 2, 110);
                var c = new Color(0.58f, 0.24f, 0.16f) * (0.85f + n * 0.25f);
                return line || seam ? c * 0.65f : c;
            }
            case AtlasRegion.SnowyRoof:
            {
                bool line = (y % 16) < 1;
                var c = SnowColor(s, t, 111);
                return line ? c * 0.9f : c;
            }
            case AtlasRegion.BarnWood:
            {
                bool gap = (x % 16) < 1;
                float grain = Noise.Tiled(s * 8f, t * 0.5f, 8, 2, 112);
                var c = new Color(0.62f, 0.17f, 0.12f) * (0.82f + grain * 0.3f);
                if (t < 0.05f || t > 0.95f) c = new Color(0.92f, 0.9f, 0.86f);
                // Applied after the pale trim bands, so the board gaps run through them as well.
                return gap ? c * 0.55f : c;
            }
            case AtlasRegion.FenceWood:
            {
                float grain = Noise.Tiled(s * 2f, t * 0.5f, 8, 3, 113);
                var c = new Color(0.55f, 0.45f, 0.33f) * (0.8f + grain * 0.35f);
                return (y % 32) < 1 ? c * 0.7f : c;
            }
            case AtlasRegion.SignBoard:
            {
                bool border = s < 0.07f || s > 0.93f || t < 0.1f || t > 0.9f;
                bool rim = s < 0.04f || s > 0.96f || t < 0.05f || t > 0.95f;
                // An arrow pointing along the board.
                bool shaft = s > 0.2f && s < 0.62f && MathF.Abs(t - 0.5f) < 0.08f;
                // Half the head's height is 0.22 * 1.2 = 0.264 at s = 0.6 and shrinks to zero at s
                // = 0.82. The shaft runs on to 0.62, so the two join without a gap.
                bool head = s >= 0.6f && s < 0.82f && MathF.Abs(t - 0.5f) < (0.82f - s) * 1.2f;
                // The rim lies inside the border's range, so it has to be tested first or it would
                // come out white.
                if (rim) return new Color(0.3f, 0.3f, 0.3f);
                if (border || shaft || head) return new Color(0.96f, 0.96f, 0.96f);
                return new Color(0.1f, 0.36f, 0.7f);
            }
            case AtlasRegion.Post:
            {
                if (t > 0.12f && t < 0.22f) return new Color(0.85f, 0.1f, 0.08f);
                if (t > 0.24f && t < 0.3f) return new Color(0.12f, 0.12f, 0.12f);
                float n = Noise.Hash(x, y, 114);
                return new Color(0.93f, 0.93f, 0.9f) * (0.95f + n * 0.05f);
            }
            case AtlasRegion.Concrete:
            {
                float n = Noise.Tiled(s, t, 8, 4, 115);
                float g = 0.62f + (n - 0.5f) * 0.16f + (Noise.Hash(x, y, 116) - 0.5f) * 0.05f;
                return new Color(g, g * 0.99f, g * 0.95f);
            }
            case AtlasRegion.Metal:
            {
                // The reverse of the bark: one noise cell across and 16 down, which draws the
                // streaks sideways.
                float streak = Noise.Tiled(s * 0.25f, t * 4f, 4, 2, 117);
                float g = 0.6f + (streak - 0.5f) * 0.15f;
                return new Color(g * 0.96f, g, g * 1.04f);
            }
            default:
                return Color.White;
        }
    }

    /// <summary>
    /// Dark green foliage with about a tenth of the pixels brightened. The seeds are fixed, so the
    /// bare parts of SnowyNeedles match Needles pixel for pixel.
    /// </summary>
    private static Color Needles(float s, float t, int x, int y)
    {
        float n = Noise.Tiled(s * 2f, t, 8, 3, 120);
        var c = Color.Lerp(new Color(0.08f, 0.22f, 0.11f), new Color(0.2f, 0.4f, 0.2f), n);
        return Noise.Hash(x, y, 121) > 0.9f ? c * 1.3f : c;
    }

    private static Color RockColor(float s, float t)
    {
        float n = Noise.Tiled(s, t, 6, 4, 122);
        float g = 0.38f + n * 0.3f;
        var c = new Color(g, g * 0.98f, g * 0.94f);
        float moss = Noise.Tiled(s, t, 4, 2, 123);
        // Moss blends in from zero at the threshold, so patches have soft edges: 0.85 gives 0.3.
        return moss > 0.7f ? Color.Lerp(c, new Color(0.3f, 0.38f, 0.2f), (moss - 0.7f) * 2f) : c;
    }

    /// <summary>
    /// Near-white with a slight blue cast. The caller passes the seed so that each snowy picture
    /// gets its own pattern.
    /// </summary>
    private static Color SnowColor(float s, float t, int seed)
    {
        float n = Noise.Tiled(s, t, 6, 3, seed);
        float g = 0.88f + (n - 0.5f) * 0.1f;
        return new Color(g * 0.97f, g * 0.99f, MathF.Min(1f, g * 1.04f));
    }
}
