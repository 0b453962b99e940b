/*
 * Paints the road, ground, verge, water and ice textures pixel by pixel from hash noise. Each
 * public method returns a Texture2D with a paint callback that walks the pixels row by row, mixes
 * a colour, stores it at y * width + x and calls Apply once after the loop. Noise.Tiled gives the
 * broad shapes and Noise.Hash the single-pixel specks; both depend only on coordinates and a fixed
 * seed, so a picture comes out the same each time. Giving each noise layer its own seed keeps the
 * layers from lining up. The road painters also draw on the size constants and on Wear, Track and
 * Paint.
 */
using CargoHaul.Engine.Rendering;

namespace CargoHaul.Game.Art;

/// <summary>The game's ground, road and water pictures, painted in code. Every texture repeats seamlessly.</summary>
internal static class ProceduralTextures
{
    /// <summary>Metres of road one road texture covers along the road.</summary>
    public const float RoadTileLength = 16f;

    /// <summary>Across the road texture: the kerb-stone strip at each side, as a fraction of the width.</summary>
    public const float KerbStrip = 0.035f;

    /// <summary>
    /// 512 pixels over the 16 m of RoadTileLength give 32 pixels per metre along the road, which is
    /// the spacing of the kerb joints.
    /// </summary>
    public const int RoadWidthPx = 256;
    public const int RoadLengthPx = 512;

    /// <summary>
    /// Asphalt with kerbs, edge lines and a dashed centre line. The grey base and its specks come
    /// first, then at most one of kerb, edge line or dash goes over them, chosen by position across
    /// the road.
    /// </summary>
    public static Texture2D SummerRoad()
    {
        return new Texture2D("Road Summer", RoadWidthPx, RoadLengthPx, t =>
        {
            for (int y = 0; y < t.Height; y++)
            {
                float v = y / (float)t.Height;
                for (int x = 0; x < t.Width; x++)
                {
                    float u = (x + 0.5f) / t.Width;
                    // Distance to the nearer edge, 0 at the side and 0.5 in the middle, so one
                    // test paints both sides: u = 0.06 and u = 0.94 both give 0.06 and land in the
                    // edge line.
                    float across = MathF.Min(u, 1f - u);
                    // Multiplying v by a whole number repeats the noise that many times along the
                    // tile, so it still meets itself at the end.
                    float grain = Noise.Tiled(u, v * 2f, 64, 2, 11);
                    float patch = Noise.Tiled(u, v, 4, 3, 12);
                    float wear = Wear(u);
                    // Noise lies in [0, 1), so subtracting 0.5 lets it lighten and darken alike:
                    // grain shifts the grey by up to 0.045 and patch by up to 0.03 either way,
                    // while wear only darkens.
                    float g = 0.25f + (grain - 0.5f) * 0.09f + (patch - 0.5f) * 0.06f - wear * 0.03f;
                    var c = new Color(g, g, g * 1.03f);
                    if (Noise.Hash(x, y, 13) > 0.985f) c = c * 1.35f;

                    // 0.035 * 256 = 8.96, which makes nine pixels on each side. The literal 16 in
                    // the joint test has to match RoadTileLength for the joints to stay a metre
                    // apart.
                    if (across < KerbStrip)
                    {
                        // Kerb stones, a joint every metre.
                        bool joint = y % (RoadLengthPx / 16) < 2;
                        float k = 0.66f + (grain - 0.5f) * 0.12f;
                        c = joint ? new Color(0.42f, 0.42f, 0.42f) : new Color(k, k, k * 0.98f);
                    }
                    else if (across > 0.055f && across < 0.075f)
                    {
                        c = Paint(c, 0.92f, Noise.Tiled(u, v * 4f, 32, 2, 14));
                    }
                    else if (MathF.Abs(u - 0.5f) < 0.011f)
                    {
                        // Dashes: 3 m painted, 5 m gap, twice per tile.
                        float along = (v * RoadTileLength) % 8f;
                        // v * 16 runs from 0 to 16 m, so the remainder restarts at 8 m.
                        // RoadTileLength has to stay a multiple of 8, or the dash rhythm breaks
                        // where two tiles meet.
                        if (along < 3f) c = Paint(c, 0.94f, Noise.Tiled(u, v * 4f, 32, 2, 15));
                    }
                    t.Pixels[y * t.Width + x] = c;
                }
            }
            t.Apply();
        });
    }

    /// <summary>
    /// Shares the summer road's kerb width and dash positions, so both seasons fit the same road.
    /// Order matters: tracks tint the snow, faint dashes go over them, the kerb replaces whatever
    /// lies in its strip, and sparkles come last so they can land on the kerb too.
    /// </summary>
    public static Texture2D WinterRoad()
    {
        return new Texture2D("Road Winter", RoadWidthPx, RoadLengthPx, t =>
        {
            for (int y = 0; y < t.Height; y++)
            {
                float v = y / (float)t.Height;
                for (int x = 0; x < t.Width; x++)
                {
                    float u = (x + 0.5f) / t.Width;
                    float across = MathF.Min(u, 1f - u);
                    float n = Noise.Tiled(u, v, 8, 4, 21);
                    float fine = Noise.Tiled(u, v * 2f, 64, 2, 22);
                    float s = 0.72f + (n - 0.5f) * 0.1f + (fine - 0.5f) * 0.05f;
                    var snow = new Color(s * 0.96f, s * 0.98f, s * 1.03f);

                    // Wheel tracks of packed grey snow, wandering and broken, darker where the asphalt shows through.
                    float wobble = (Noise.Tiled(u * 0.25f, v, 2, 3, 23) - 0.5f) * 0.05f;
                    // The wobble stays within 0.025 either way and pushes the two tracks on each
                    // half of the road in opposite directions: at 0.02 the outer one centres on
                    // 0.17 - 0.02 = 0.15 and the inner one on 0.36 + 0.014 = 0.374.
                    float track = MathF.Max(Track(across + wobble, 0.17f), Track(across - wobble * 0.7f, 0.36f));
                    float broken = Noise.Tiled(u, v * 2f, 16, 3, 26);
                    float slushN = Noise.Tiled(u, v * 2f, 32, 3, 24);
                    float sl = 0.52f + (slushN - 0.5f) * 0.16f - (broken > 0.62f ? 0.12f : 0f);
                    var slush = new Color(sl * 0.96f, sl * 0.97f, sl * 1.0f);
                    // The broken noise that darkens the slush also strengthens its cover, so the
                    // dark spots sit where the least snow shows. A full track with broken = 0.5
                    // covers 0.75; near 1 the factor would reach 1.05, hence the cap.
                    var c = Color.Lerp(snow, slush, MathF.Min(1f, track * (0.45f + broken * 0.6f)));

                    // The centre dashes show faintly through thin snow.
                    if (MathF.Abs(u - 0.5f) < 0.011f && (v * RoadTileLength) % 8f < 3f && n < 0.55f)
                        c = Color.Lerp(c, new Color(0.95f, 0.94f, 0.86f), 0.3f);
                    if (across < KerbStrip)
                    {
                        float k = 0.9f + (fine - 0.5f) * 0.06f;
                        c = new Color(k * 0.97f, k * 0.99f, k * 1.03f);
                    }
                    if (Noise.Hash(x, y, 25) > 0.994f) c = new Color(0.97f, 0.98f, 1f);
                    t.Pixels[y * t.Width + x] = c;
                }
            }
            t.Apply();
        });
    }

    /// <summary>Grass for one ground tile: clumps and blades, little large-scale contrast so repeats do not show.</summary>
    public static Texture2D Grass()
    {
        const int size = 256;
        return new Texture2D("Grass", size, size, t =>
        {
            var dark = new Color(0.24f, 0.38f, 0.13f);
            var mid = new Color(0.32f, 0.48f, 0.17f);
            var dry = new Color(0.44f, 0.52f, 0.22f);
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float u = x / (float)size, v = y / (float)size;
                    // Squeezed into 0.325 to 0.675, so broad patches stay close in tone.
                    float big = 0.5f + (Noise.Tiled(u, v, 2, 2, 31) - 0.5f) * 0.35f;
                    float clump = Noise.Tiled(u, v, 16, 3, 36);
                    float fine = Noise.Tiled(u, v, 64, 2, 32);
                    float k = big * 0.4f + clump * 0.6f;
                    // Both blends give mid at k = 0.5, so no edge shows between them. k peaks near
                    // 0.675 * 0.4 + 0.6 = 0.87, which takes the colour only about 0.52 of the way
                    // to dry.
                    var c = k < 0.5f ? Color.Lerp(dark, mid, k * 2f) : Color.Lerp(mid, dry, (k - 0.5f) * 1.4f);
                    c = c * (0.88f + fine * 0.24f);
                    // One hash serves both cases, so a pixel is a light blade or a dark one but
                    // not both, with about 4% of the pixels in each group.
                    float blade = Noise.Hash(x, y, 33);
                    if (blade > 0.96f) c = c * 1.2f;
                    else if (blade < 0.04f) c = c * 0.78f;
                    // Roughly 52 of the 65536 pixels become coloured dots, and a second hash picks
                    // one of two colours. This comes last so the blade shading does not alter
                    // them.
                    if (Noise.Hash(x, y, 34) > 0.9992f) c = Noise.Hash(x, y, 35) > 0.5f ? new Color(0.85f, 0.78f, 0.35f) : new Color(0.7f, 0.6f, 0.78f);
                    t.Pixels[y * size + x] = c;
                }
            t.Apply();
        });
    }

    /// <summary>Snow for one ground tile: soft drifts and a little sparkle, grey enough for the sun to shade it.</summary>
    public static Texture2D Snow()
    {
        const int size = 256;
        return new Texture2D("Snow", size, size, t =>
        {
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float u = x / (float)size, v = y / (float)size;
                    float big = Noise.Tiled(u, v, 2, 2, 41);
                    float drift = Noise.Tiled(u, v, 12, 3, 44);
                    float fine = Noise.Tiled(u, v, 48, 2, 42);
                    // The weights hold s between about 0.645 and 0.835, which leaves the
                    // near-white sparkle pixels room to stand out.
                    float s = 0.74f + (big - 0.5f) * 0.04f + (drift - 0.5f) * 0.1f + (fine - 0.5f) * 0.05f;
                    var c = new Color(s * 0.94f, s * 0.97f, MathF.Min(1f, s * 1.06f));
                    if (Noise.Hash(x, y, 43) > 0.995f) c = new Color(0.96f, 0.97f, 1f);
                    t.Pixels[y * size + x] = c;
                }
            t.Apply();
        });
    }

    /// <summary>The strip beside the kerb; u runs from the kerb (0) outwards (1).</summary>
    public static Texture2D SummerVerge()
    {
        const int w = 64, h = 128;
        return new Texture2D("Verge Summer", w, h, t =>
        {
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    float u = (x + 0.5f) / w, v = y / (float)h;
                    float n = Noise.Tiled(u, v, 8, 3, 51);
                    float pebble = Noise.Tiled(u, v, 32, 1, 52);
                    float g = 0.42f + (n - 0.5f) * 0.12f + (pebble > 0.65f ? 0.1f : 0f);
                    var gravel = new Color(g * 1.02f, g * 0.96f, g * 0.86f);
                    var grass = new Color(0.30f, 0.46f, 0.16f) * (0.85f + n * 0.3f);
                    // The border wanders between u = 0.25 and u = 0.65, around 0.45 when the noise
                    // is 0.5; gravel lies on the kerb side of it.
                    float edge = 0.45f + (Noise.Tiled(u * 0.5f, v, 4, 3, 53) - 0.5f) * 0.4f;
                    t.Pixels[y * w + x] = u < edge ? gravel : grass;
                }
            t.Apply();
        });
    }

    /// <summary>The strip beside the kerb in winter: ploughed snow, grey near the road.</summary>
    public static Texture2D WinterVerge()
    {
        const int w = 64, h = 128;
        return new Texture2D("Verge Winter", w, h, t =>
        {
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    float u = (x + 0.5f) / w, v = y / (float)h;
                    float n = Noise.Tiled(u, v, 8, 3, 61);
                    // Dirt fades out with distance from the kerb and is zero from u = 0.35 on. At
                    // u = 0.05 with n = 0.5 it is 0.3 * 1.2 * 1.1, about 0.4 of the way to grey.
                    float dirt = MathF.Max(0f, 0.35f - u) * 1.2f * (0.6f + n);
                    float lump = Noise.Tiled(u, v, 16, 2, 62);
                    float s = 0.76f + (n - 0.5f) * 0.08f + (lump - 0.5f) * 0.12f;
                    var c = Color.Lerp(new Color(s * 0.97f, s * 0.99f, MathF.Min(1f, s * 1.04f)), new Color(0.55f, 0.55f, 0.56f), dirt);
                    t.Pixels[y * w + x] = c;
                }
            t.Apply();
        });
    }

    /// <summary>
    /// Translucent blue-green water at alpha 0.88, shaded by waves and lit by small glints that are
    /// slightly more opaque.
    /// </summary>
    public static Texture2D Water()
    {
        const int size = 128;
        return new Texture2D("Water", size, size, t =>
        {
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float u = x / (float)size, v = y / (float)size;
                    // Halving u and doubling v spreads 4 noise cells across the tile and 16 along
                    // it, which stretches the waves to four times as long as they are wide.
                    float waves = Noise.Tiled(u * 0.5f, v * 2f, 8, 3, 71);
                    float glint = Noise.Tiled(u, v, 32, 2, 72);
                    float k = 0.85f + (waves - 0.5f) * 0.35f;
                    var c = new Color(0.16f * k, 0.38f * k, 0.48f * k, 0.88f);
                    // The blend starts at zero on the threshold, so glints fade in without a rim:
                    // 0.88 gives 0.3.
                    if (glint > 0.78f) c = Color.Lerp(c, new Color(0.8f, 0.9f, 0.95f, 0.9f), (glint - 0.78f) * 3f);
                    t.Pixels[y * size + x] = c;
                }
            t.Apply();
        });
    }

    /// <summary>
    /// Cloudy ice with cracks. Each colour used here has alpha 0.95, so neither blends nor cracks
    /// change the transparency.
    /// </summary>
    public static Texture2D Ice()
    {
        const int size = 256;
        return new Texture2D("Ice", size, size, t =>
        {
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float u = x / (float)size, v = y / (float)size;
                    float cloud = Noise.Tiled(u, v, 4, 4, 81);
                    float frost = Noise.Tiled(u, v, 32, 2, 82);
                    var c = Color.Lerp(new Color(0.52f, 0.68f, 0.78f, 0.95f), new Color(0.86f, 0.92f, 0.96f, 0.95f), MathF.Min(1f, cloud * 1.2f + frost * 0.2f));
                    // Cracks: thin lines where a coarse noise crosses its middle value.
                    float crack = MathF.Abs(Noise.Tiled(u, v, 6, 3, 83) - 0.5f);
                    // Noise of 0.505 is 0.005 from the middle and gives the bright core; 0.512 is
                    // 0.012 away and gives the darker rim beside it.
                    if (crack < 0.008f) c = new Color(0.96f, 0.98f, 1f, 0.95f);
                    else if (crack < 0.016f) c = Color.Lerp(c, new Color(0.4f, 0.55f, 0.66f, 0.95f), 0.5f);
                    t.Pixels[y * size + x] = c;
                }
            t.Apply();
        });
    }

    /// <summary>Concrete slabs with a joint every quarter of the texture.</summary>
    public static Texture2D Concrete()
    {
        const int size = 128;
        return new Texture2D("Concrete", size, size, t =>
        {
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float u = x / (float)size, v = y / (float)size;
                    float n = Noise.Tiled(u, v, 8, 4, 91);
                    float g = 0.6f + (n - 0.5f) * 0.14f + (Noise.Hash(x, y, 92) - 0.5f) * 0.05f;
                    var c = new Color(g, g * 0.99f, g * 0.96f);
                    // Joints are one pixel wide at 0, 32, 64 and 96. The size has to stay a
                    // multiple of 32 for the slabs to keep their spacing across the tile edge.
                    if (x % 32 == 0 || y % 32 == 0) c = c * 0.72f;
                    t.Pixels[y * size + x] = c;
                }
            t.Apply();
        });
    }

    /// <summary>
    /// Tyre wear from 0 to 1, peaking at u = 0.25 and u = 0.75, the middle of each half of the
    /// road. It falls off in a straight line: 0.5 at a distance of 0.035, nothing from 0.07.
    /// </summary>
    private static float Wear(float u)
    {
        float a = MathF.Min(MathF.Abs(u - 0.25f), MathF.Abs(u - 0.75f));
        return MathF.Max(0f, 1f - a / 0.07f);
    }

    /// <summary>
    /// Strength of a wheel track from 0 to 1: full within 0.025 of the centre, then fading to zero
    /// over the next 0.02. A distance of 0.035 gives 0.5.
    /// </summary>
    private static float Track(float across, float centre)
    {
        float d = MathF.Abs(across - centre);
        return MathF.Max(0f, 1f - MathF.Max(0f, d - 0.025f) / 0.02f);
    }

    /// <summary>
    /// Lays road paint over the given colour. Where the noise is below 0.3 the paint covers only
    /// 55%, so asphalt shows through; elsewhere it hides the colour completely.
    /// </summary>
    private static Color Paint(Color under, float white, float wornNoise)
    {
        float k = wornNoise < 0.3f ? 0.55f : 1f;
        return Color.Lerp(under, new Color(white, white, white * 0.97f), k);
    }
}
