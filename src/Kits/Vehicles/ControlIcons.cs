using System.Numerics;
using CargoHaul.Engine.Rendering;

namespace CargoHaul.Kits.Vehicles;

/// <summary>
/// White, anti-aliased pictures for the on-screen driving controls, drawn from distance functions; the images
/// that show them tint them. Made at build time only.
/// </summary>
internal static class ControlIcons
{
    private delegate float Shape(Vector2 p);

    /// <summary>A chevron pointing left (-1) or right (1).</summary>
    public static Texture2D Arrow(int direction) => Paint(direction < 0 ? "icon-left" : "icon-right", 128, p =>
    {
        var q = new Vector2(p.X * direction, p.Y);
        return MathF.Min(Segment(q, new Vector2(-0.18f, -0.42f), new Vector2(0.26f, 0f)),
                         Segment(q, new Vector2(-0.18f, 0.42f), new Vector2(0.26f, 0f))) - 0.11f;
    });

    /// <summary>A pedal: a rounded plate with cross ribs cut into it.</summary>
    public static Texture2D Pedal(string name, float aspect) => Paint(name, 128, (int)(128 * aspect), p =>
    {
        float plate = RoundedBox(p, new Vector2(0.42f, 0.46f * aspect), 0.12f);
        float ribs = 1f;
        for (int i = -3; i <= 3; i++)
            ribs = MathF.Min(ribs, RoundedBox(p - new Vector2(0f, i * 0.12f * aspect), new Vector2(0.3f, 0.018f), 0.015f));
        return MathF.Max(plate, -ribs);
    });

    /// <summary>A steering wheel: rim, three spokes and a hub.</summary>
    public static Texture2D Wheel() => Paint("icon-steering-wheel", 256, p =>
    {
        float r = p.Length();
        float rim = MathF.Abs(r - 0.42f) - 0.06f;
        float hub = r - 0.1f;
        float spokes = MathF.Min(Segment(p, Vector2.Zero, new Vector2(-0.42f, -0.02f)),
                       MathF.Min(Segment(p, Vector2.Zero, new Vector2(0.42f, -0.02f)), Segment(p, Vector2.Zero, new Vector2(0f, 0.42f)))) - 0.035f;
        float grip = MathF.Abs(r - 0.42f) - 0.075f;
        // Finger grips at ten and two o'clock read as "hold here".
        float grips = MathF.Max(grip, MathF.Min(Segment(p, new Vector2(-0.3f, -0.3f), new Vector2(-0.3f, -0.3f)) - 0.1f,
                                                Segment(p, new Vector2(0.3f, -0.3f), new Vector2(0.3f, -0.3f)) - 0.1f));
        return MathF.Min(MathF.Min(rim, grips), MathF.Min(hub, spokes));
    });

    /// <summary>
    /// A whole round engine button: the power symbol in <paramref name="ink"/> on a disc of <paramref name="disc"/>
    /// (a picture the game can swap onto the button's own image).
    /// </summary>
    public static Texture2D PowerButton(string name, Color ink, Color disc)
    {
        const int size = 128;
        var symbol = Paint(name, size, p =>
        {
            float ring = MathF.Abs(p.Length() - 0.22f) - 0.04f;
            float gap = RoundedBox(p - new Vector2(0f, -0.22f), new Vector2(0.1f, 0.15f), 0f);
            float bar = Segment(p, new Vector2(0f, -0.31f), new Vector2(0f, -0.06f)) - 0.04f;
            return MathF.Min(MathF.Max(ring, -gap), bar);
        });
        var back = Paint(name, size, p => p.Length() - 0.48f);
        return new Texture2D(name, size, size, t =>
        {
            var sp = symbol.Pixels;
            var bp = back.Pixels;
            var px = t.Pixels;
            for (int i = 0; i < px.Length; i++)
            {
                float s = sp[i].A, b = bp[i].A * disc.A;
                // Symbol over disc, straight (not premultiplied) alpha.
                float a = s + b * (1f - s);
                px[i] = a <= 0f ? Color.Clear : new Color(
                    (ink.R * s + disc.R * b * (1f - s)) / a,
                    (ink.G * s + disc.G * b * (1f - s)) / a,
                    (ink.B * s + disc.B * b * (1f - s)) / a,
                    a);
            }
            t.Apply();
        }) { Repeat = false };
    }

    /// <summary>Two chevrons pointing up (boost).</summary>
    public static Texture2D Boost() => Paint("icon-boost", 128, p =>
    {
        float a = MathF.Min(Segment(p, new Vector2(-0.3f, 0.02f), new Vector2(0f, -0.26f)), Segment(p, new Vector2(0.3f, 0.02f), new Vector2(0f, -0.26f)));
        float b = MathF.Min(Segment(p, new Vector2(-0.3f, 0.34f), new Vector2(0f, 0.06f)), Segment(p, new Vector2(0.3f, 0.34f), new Vector2(0f, 0.06f)));
        return MathF.Min(a, b) - 0.07f;
    });

    /// <summary>A handbrake lever: a "P" in a circle with brackets either side.</summary>
    public static Texture2D Handbrake() => Paint("icon-handbrake", 128, p =>
    {
        float ring = MathF.Abs(p.Length() - 0.28f) - 0.045f;
        float stem = Segment(p, new Vector2(-0.07f, -0.15f), new Vector2(-0.07f, 0.16f)) - 0.045f;
        var bowl = p - new Vector2(-0.07f, -0.065f);
        float bowlArc = MathF.Max(MathF.Abs(bowl.Length() - 0.085f) - 0.045f, -(p.X + 0.07f));
        float brackets = MathF.Max(MathF.Abs(p.Length() - 0.42f) - 0.04f, MathF.Abs(p.Y) - 0.22f);
        return MathF.Min(MathF.Min(ring, brackets), MathF.Min(stem, bowlArc));
    });

    /// <summary>A filled circle, for plain round buttons.</summary>
    public static Texture2D Disc(string name) => Paint(name, 128, p => p.Length() - 0.48f);

    private static Texture2D Paint(string name, int size, Shape shape) => Paint(name, size, size, shape);

    // Coordinates run -0.5..0.5 across the width (y down); the height keeps the same scale.
    private static Texture2D Paint(string name, int width, int height, Shape shape)
    {
        // Painted when first drawn: a run without a window never pays for the pictures.
        return new Texture2D(name, width, height, tex =>
        {
            var px = tex.Pixels;
            float scale = 1f / width;
            float aa = 1.2f * scale;
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                {
                    var p = new Vector2((x + 0.5f) * scale - 0.5f, (y + 0.5f - height * 0.5f) * scale);
                    float d = shape(p);
                    float a = Math.Clamp(0.5f - d / aa, 0f, 1f);
                    px[y * width + x] = new Color(1f, 1f, 1f, a);
                }
            tex.Apply();
        }) { Repeat = false };
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b) => ShapeDistance.Segment(p, a, b);

    private static float RoundedBox(Vector2 p, Vector2 half, float r) => ShapeDistance.RoundedBox(p, half, r);
}
