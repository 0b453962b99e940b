/*
 * Paints the menu's pictures pixel by pixel from signed distances and keeps each finished texture
 * in a cache under its name. A shape gives a negative value inside, zero on its edge and a
 * positive value outside, so Min joins shapes, Max keeps their overlap, and Max with a negated
 * shape cuts a hole. Symbols go through Layers, which stacks coloured shapes on a square; cards
 * and button faces go through Paint, are recoloured row by row and may get an icon from Stamp.
 * Callers share the cached textures, so they should treat them as read-only.
 */
namespace CargoHaul.Game.Scenes;

/// <summary>
/// The main menu's pictures, painted from distance functions at build time: white symbols that images tint,
/// and a few full-colour badges (coin, padlock). Coordinates run -0.5..0.5 across the picture, y down.
/// </summary>
public static class MenuIcons
{
    /// <summary>
    /// Takes a point in picture units and returns the signed distance to the shape's edge in the
    /// same units. Subtracting a number from the result grows the shape by that much, which is how
    /// lines get their thickness.
    /// </summary>
    private delegate float Shape(Vector2 p);

    /// <summary>
    /// The name is the only key. Gradient, Card and ButtonFace take names from their callers, and a
    /// second call with a used name returns the first picture even if its colours, size or icon
    /// differ. This class does not remove entries.
    /// </summary>
    private static readonly Dictionary<string, Texture2D> Cache = new();

    /// <summary>
    /// Layers are listed from back to front: the dark rim, the face, a thin ring at radius 0.3 and
    /// the upright bar.
    /// </summary>
    public static Texture2D Coin() => Cached("menu-coin", () => Layers("menu-coin", 96,
        (p => p.Length() - 0.47f, Color.FromHex("#b8860b")),
        (p => p.Length() - 0.41f, Color.FromHex("#ffd54a")),
        (p => MathF.Abs(p.Length() - 0.3f) - 0.025f, Color.FromHex("#e0a800")),
        (p => Rounded(p, new Vector2(0.055f, 0.17f), 0.04f), Color.FromHex("#c98f00"))));

    /// <summary>A padlock in full colour on transparent.</summary>
    public static Texture2D Padlock() => Cached("menu-padlock", () => Layers("menu-padlock", 96,
        (p => MathF.Max(MathF.Abs((p - new Vector2(0, -0.08f)).Length() - 0.19f) - 0.06f, p.Y + 0.02f), Color.FromHex("#c9ced6")),
        (p => Rounded(p - new Vector2(0, 0.15f), new Vector2(0.3f, 0.24f), 0.06f), Color.FromHex("#f2b233")),
        (p => MathF.Min((p - new Vector2(0, 0.11f)).Length() - 0.065f, Rounded(p - new Vector2(0, 0.2f), new Vector2(0.025f, 0.09f), 0.02f)), Color.FromHex("#5a3d0a"))));

    public static Texture2D Star() => Symbol("menu-star", p => StarShape(p, 0.46f, 0.2f));

    public static Texture2D MusicOn() => Symbol("menu-music-on", Note);

    /// <summary>
    /// A diagonal band of half-width 0.09 is cut out of the note, and a slash of half-width 0.045
    /// is then laid in the cut. The clear margin left on both sides keeps the white slash readable
    /// against the white note.
    /// </summary>
    public static Texture2D MusicOff() => Symbol("menu-music-off", p => MathF.Min(MathF.Max(Note(p), -(Segment(p, new Vector2(-0.4f, -0.4f), new Vector2(0.4f, 0.4f)) - 0.09f)),
        Segment(p, new Vector2(-0.36f, -0.36f), new Vector2(0.36f, 0.36f)) - 0.045f));

    public static Texture2D Share() => Symbol("menu-share", p =>
    {
        var a = new Vector2(-0.22f, 0f); var b = new Vector2(0.22f, -0.24f); var c = new Vector2(0.22f, 0.24f);
        float dots = MathF.Min((p - a).Length() - 0.11f, MathF.Min((p - b).Length() - 0.11f, (p - c).Length() - 0.11f));
        // The thickness is taken off after Min, so both lines get the same half-width of 0.035.
        float lines = MathF.Min(Segment(p, a, b), Segment(p, a, c)) - 0.035f;
        return MathF.Min(dots, lines);
    });

    public static Texture2D Grid() => Symbol("menu-grid", p =>
    {
        // Starts larger than the distance from any point of the picture to the squares, so the
        // first square replaces it.
        float d = 1f;
        for (int i = -1; i <= 1; i += 2)
            for (int j = -1; j <= 1; j += 2)
                d = MathF.Min(d, Rounded(p - new Vector2(i * 0.19f, j * 0.19f), new Vector2(0.14f, 0.14f), 0.04f));
        return d;
    });

    public static Texture2D PlayVideo() => Symbol("menu-video", p =>
    {
        float screen = Rounded(p, new Vector2(0.42f, 0.3f), 0.07f);
        float tri = Triangle(p, new Vector2(-0.1f, -0.16f), new Vector2(-0.1f, 0.16f), new Vector2(0.18f, 0f));
        // The triangle is a hole, not a second colour, so whatever lies behind the icon shows
        // through it.
        return MathF.Max(screen, -tri);
    });

    public static Texture2D Power() => Symbol("menu-power", p =>
    {
        float ring = MathF.Abs(p.Length() - 0.3f) - 0.06f;
        // Opens the ring at the top, since y runs down. The opening's half-width is 0.13 and the
        // bar's is 0.06, which leaves 0.07 clear on each side of the bar.
        float gap = Rounded(p - new Vector2(0f, -0.3f), new Vector2(0.13f, 0.2f), 0f);
        float bar = Segment(p, new Vector2(0f, -0.42f), new Vector2(0f, -0.08f)) - 0.06f;
        return MathF.Min(MathF.Max(ring, -gap), bar);
    });

    public static Texture2D Gear() => Symbol("menu-gear", p =>
    {
        float r = p.Length();
        float a = MathF.Atan2(p.Y, p.X);
        // Cos(8a) peaks eight times around the circle, one tooth each. Between teeth the inner Max
        // clips to 0 and the radius is 0.34; at a peak it is 0.34 + 0.08 * 1.2 = 0.436.
        float teeth = r - (0.34f + 0.08f * MathF.Max(0f, MathF.Cos(a * 8f) * 1.6f - 0.4f));
        return MathF.Max(teeth, -(r - 0.13f));
    });

    public static Texture2D Cart() => Symbol("menu-cart", p =>
    {
        float basket = Rounded(p - new Vector2(0.04f, -0.05f), new Vector2(0.3f, 0.17f), 0.03f);
        float handle = Segment(p, new Vector2(-0.44f, -0.34f), new Vector2(-0.28f, -0.24f)) - 0.045f;
        float wheels = MathF.Min((p - new Vector2(-0.16f, 0.27f)).Length() - 0.08f, (p - new Vector2(0.24f, 0.27f)).Length() - 0.08f);
        return MathF.Min(basket, MathF.Min(handle, wheels));
    });

    /// <summary>
    /// Pass -1 or 1. The sign picks the cache name, but the value itself multiplies x, so another
    /// number would squeeze or stretch the arrow and stay cached in that form.
    /// </summary>
    public static Texture2D Arrow(int direction) => Symbol(direction < 0 ? "menu-arrow-left" : "menu-arrow-right", p =>
    {
        var q = new Vector2(p.X * direction, p.Y);
        return MathF.Min(Segment(q, new Vector2(-0.12f, -0.34f), new Vector2(0.18f, 0f)), Segment(q, new Vector2(-0.12f, 0.34f), new Vector2(0.18f, 0f))) - 0.08f;
    });

    /// <summary>
    /// All three strokes start at (-0.32, 0), so the shaft and both barbs meet in one tip at the
    /// left.
    /// </summary>
    public static Texture2D Back() => Symbol("menu-back", p =>
        MathF.Min(MathF.Min(Segment(p, new Vector2(-0.32f, 0f), new Vector2(0.32f, 0f)), Segment(p, new Vector2(-0.32f, 0f), new Vector2(-0.08f, -0.24f))),
            Segment(p, new Vector2(-0.32f, 0f), new Vector2(-0.08f, 0.24f))) - 0.06f);

    /// <summary>
    /// The two strokes share the point (-0.08, 0.24), the low corner of the tick, because positive
    /// y is down.
    /// </summary>
    public static Texture2D Check() => Symbol("menu-check", p =>
        MathF.Min(Segment(p, new Vector2(-0.3f, 0.02f), new Vector2(-0.08f, 0.24f)), Segment(p, new Vector2(-0.08f, 0.24f), new Vector2(0.32f, -0.22f))) - 0.07f);

    public static Texture2D Sun() => Symbol("menu-sun", p =>
    {
        float r = p.Length();
        float a = MathF.Atan2(p.Y, p.X);
        // The first term keeps a ring from radius 0.30 to 0.46. The second keeps a narrow strip
        // wherever sin(4a) is near zero, which happens every 45 degrees, so eight rays remain. The
        // disc ends at 0.2, leaving a gap before the rays.
        float rays = MathF.Max(MathF.Abs(r - 0.38f) - 0.08f, MathF.Abs(MathF.Sin(a * 4f)) * r - 0.04f);
        return MathF.Min(r - 0.2f, rays);
    });

    public static Texture2D Snowflake() => Symbol("menu-snow", p =>
    {
        float d = 1f;
        for (int k = 0; k < 6; k++)
        {
            // Six arms, 60 degrees apart. Each is a line from the centre plus two barbs that leave
            // it at 0.26 and end 0.1 to either side; the side vector is the arm's direction turned
            // a quarter.
            float a = k * MathF.PI / 3f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var side = new Vector2(-dir.Y, dir.X);
            d = MathF.Min(d, Segment(p, Vector2.Zero, dir * 0.42f));
            d = MathF.Min(d, Segment(p, dir * 0.26f, dir * 0.36f + side * 0.1f));
            d = MathF.Min(d, Segment(p, dir * 0.26f, dir * 0.36f - side * 0.1f));
        }
        return d - 0.035f;
    });

    public static Texture2D Tilt() => Symbol("menu-tilt", p =>
    {
        // A phone turned on its side, with two curved arrows either side.
        float c = MathF.Cos(0.35f), s = MathF.Sin(0.35f);
        // Turns the sample point by 0.35 radians, about 20 degrees, which draws the phone turned
        // the other way, with its right end raised. Only the phone uses q; the arcs use p and stay
        // upright.
        var q = new Vector2(c * p.X - s * p.Y, s * p.X + c * p.Y);
        float phone = MathF.Max(Rounded(q, new Vector2(0.3f, 0.16f), 0.05f), -Rounded(q, new Vector2(0.22f, 0.1f), 0.02f));
        // Of a ring at radius 0.43 only the parts with |x| below 0.18 remain, which leaves one arc
        // above the phone and one below it.
        float arcs = MathF.Max(MathF.Abs(p.Length() - 0.43f) - 0.03f, MathF.Abs(p.X) - 0.18f);
        return MathF.Min(phone, arcs);
    });

    public static Texture2D SteeringWheel() => Symbol("menu-wheel", p =>
    {
        float r = p.Length();
        float rim = MathF.Abs(r - 0.38f) - 0.06f;
        float hub = r - 0.1f;
        // Spokes go left, right and straight down, since positive y is down. They end at 0.38, the
        // middle of the rim, so no gap shows.
        float spokes = MathF.Min(Segment(p, Vector2.Zero, new Vector2(-0.38f, 0.02f)),
            MathF.Min(Segment(p, Vector2.Zero, new Vector2(0.38f, 0.02f)), Segment(p, Vector2.Zero, new Vector2(0f, 0.38f)))) - 0.04f;
        return MathF.Min(rim, MathF.Min(hub, spokes));
    });

    public static Texture2D ArrowButtons() => Symbol("menu-arrow-buttons", p =>
    {
        float left = Rounded(p - new Vector2(-0.24f, 0f), new Vector2(0.19f, 0.19f), 0.05f);
        float right = Rounded(p - new Vector2(0.24f, 0f), new Vector2(0.19f, 0.19f), 0.05f);
        float la = Triangle(p, new Vector2(-0.16f, -0.1f), new Vector2(-0.16f, 0.1f), new Vector2(-0.32f, 0f));
        float ra = Triangle(p, new Vector2(0.16f, -0.1f), new Vector2(0.16f, 0.1f), new Vector2(0.32f, 0f));
        // Each arrow is cut only from its own button before the two are joined.
        return MathF.Min(MathF.Max(left, -la), MathF.Max(right, -ra));
    });

    public static Texture2D Truck() => Symbol("menu-truck", p =>
    {
        float body = Rounded(p - new Vector2(-0.1f, -0.04f), new Vector2(0.3f, 0.17f), 0.03f);
        float cab = Rounded(p - new Vector2(0.3f, 0.02f), new Vector2(0.12f, 0.12f), 0.04f);
        float wheels = MathF.Min((p - new Vector2(-0.24f, 0.2f)).Length() - 0.09f, (p - new Vector2(0.26f, 0.2f)).Length() - 0.09f);
        float cuts = MathF.Min((p - new Vector2(-0.24f, 0.2f)).Length() - 0.13f, (p - new Vector2(0.26f, 0.2f)).Length() - 0.13f);
        // The arches are cut from the body first and the wheels added afterwards; in the other
        // order the cut would remove the wheels too. An arch has radius 0.13 and a wheel 0.09,
        // which leaves a clear ring of 0.04.
        return MathF.Min(MathF.Max(MathF.Min(body, cab), -cuts), wheels);
    });

    /// <summary>A vertical gradient from <paramref name="top"/> to <paramref name="bottom"/> (panel backgrounds).</summary>
    public static Texture2D Gradient(string name, Color top, Color bottom) => Cached(name, () =>
    {
        const int h = 64;
        var t = new Texture2D(name, 1, h) { Repeat = false };
        // Dividing by h - 1 makes the last row exactly the bottom colour. One column is enough
        // because the colour changes only downward.
        for (int y = 0; y < h; y++) t.SetPixel(0, y, Color.Lerp(top, bottom, y / (h - 1f)));
        t.Apply();
        return t;
    });

    /// <summary>A shade for the left of the screen: dark at the left edge, clear at the right, so text reads over the garage.</summary>
    public static Texture2D SideShade() => Cached("menu-side-shade", () =>
    {
        const int w = 64;
        var t = new Texture2D("menu-side-shade", w, 1) { Repeat = false };
        for (int x = 0; x < w; x++)
        {
            float f = x / (w - 1f);
            // The squared term keeps the shade strong well past the left edge: alpha is 0.82 at
            // the left, about 0.62 halfway and 0 at the right.
            t.SetPixel(x, 0, new Color(0.02f, 0.03f, 0.05f, 0.82f * (1f - f * f)));
        }
        t.Apply();
        return t;
    });

    /// <summary>A full-screen shade: lighter in the middle, nearly opaque at the edges, so a panel can sit over the garage and over whatever lies at the screen's edges.</summary>
    public static Texture2D Vignette() => Cached("menu-vignette", () =>
    {
        const int w = 64, h = 36;
        var t = new Texture2D("menu-vignette", w, h) { Repeat = false };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float dx = (x + 0.5f) / w * 2f - 1f, dy = (y + 0.5f) / h * 2f - 1f;
                // Distance from the centre, with x weighted more than y, clamped to 1 so the
                // smooth curve below stays in its range. At the middle of the left edge r reaches
                // 1 and alpha is 1.0; at the centre alpha is about 0.6.
                float r = MathF.Min(1f, 1.15f * MathF.Sqrt(dx * dx * 0.9f + dy * dy * 0.7f));
                float k = r * r * (3f - 2f * r);
                t.SetPixel(x, y, new Color(0.02f, 0.03f, 0.06f, 0.6f + 0.4f * k));
            }
        t.Apply();
        return t;
    });

    /// <summary>A rounded card of <paramref name="width"/> × <paramref name="height"/> pixels shading from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public static Texture2D Card(string name, int width, int height, float cornerPixels, Color top, Color bottom) => Cached(name, () =>
    {
        // Shape coordinates are in widths, so the half height is aspect / 2 and a corner given in
        // pixels is divided by the width. The height must be at least 2, because the shading
        // divides by height - 1.
        float aspect = height / (float)width;
        var t = Paint(name, width, height, p => Rounded(p, new Vector2(0.5f, aspect / 2f), cornerPixels / width), Color.White);
        for (int y = 0; y < height; y++)
        {
            var c = Color.Lerp(top, bottom, y / (height - 1f));
            // The white card painted above serves as a mask: its alpha keeps the smooth corners
            // while the colour is replaced.
            for (int x = 0; x < width; x++) t.SetPixel(x, y, c with { A = t.GetPixel(x, y).A * c.A });
        }
        t.Apply();
        return t;
    });

    /// <summary>The face of a locked level button: a dark plate with a padlock in the middle.</summary>
    public static Texture2D LockedTile() => Cached("menu-locked-tile", () =>
    {
        const int w = 176, h = 124;
        float aspect = h / (float)w;
        // Calls back into Cached while that method already holds its lock; this works because a
        // lock can be taken again by the thread that holds it.
        var lockPic = Padlock();
        var t = Paint("menu-locked-tile", w, h, p => Rounded(p, new Vector2(0.5f, aspect / 2f), 0.09f), new Color(0.17f, 0.19f, 0.24f));
        // The padlock is 52 pixels wide and set 6 pixels below the middle of the plate.
        Stamp(t, lockPic, new Vector2(w / 2f, h / 2f + 6), 52, Color.White);
        t.Apply();
        return t;
    });

    /// <summary>A wide button face in <paramref name="colour"/> with a lighter top, rounded ends and <paramref name="icon"/> at its left.</summary>
    public static Texture2D ButtonFace(string name, Color colour, Texture2D icon) => Cached(name, () =>
    {
        const int w = 300, h = 66;
        float aspect = h / (float)w;
        // The corner radius is a quarter of the height: 16.5 pixels for a face of 66.
        var t = Paint(name, w, h, p => Rounded(p, new Vector2(0.5f, aspect / 2f), aspect / 2f * 0.5f), Color.White);
        for (int y = 0; y < h; y++)
        {
            // Runs from the colour mixed with 18 percent white at the top to the colour times 0.82
            // at the bottom.
            var c = Color.Lerp(Color.Lerp(colour, Color.White, 0.18f), colour * 0.82f, y / (h - 1f));
            for (int x = 0; x < w; x++)
            {
                float a = t.GetPixel(x, y).A;
                t.SetPixel(x, y, c with { A = a });
            }
        }
        // The icon covers x from 24 to 64 and is centred in height. It is stamped after the
        // recolouring, which would otherwise paint over it.
        Stamp(t, icon, new Vector2(44, h / 2f), 40, Color.White);
        t.Apply();
        return t;
    });

    // ---- painting ----

    private static Texture2D Cached(string name, Func<Texture2D> make)
    {
        // The lock is held while the picture is painted, so two threads asking for the same name
        // get one texture and the second waits.
        lock (Cache)
        {
            // The entry is stored only after make returns. If make throws, nothing is kept and the
            // next call tries again.
            if (!Cache.TryGetValue(name, out var t)) Cache[name] = t = make();
            return t;
        }
    }

    private static Texture2D Symbol(string name, Shape shape) => Cached(name, () => Layers(name, 128, (shape, Color.White)));

    private static Texture2D Layers(string name, int size, params (Shape Shape, Color Color)[] layers)
    {
        var tex = new Texture2D(name, size, size) { Repeat = false };
        float scale = 1f / size;
        // The soft edge is 1.3 pixels wide whatever the picture's size.
        float aa = 1.3f * scale;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Samples at the pixel's centre, so the picture is symmetric about 0.
                var p = new Vector2((x + 0.5f) * scale - 0.5f, (y + 0.5f) * scale - 0.5f);
                float r = 0, g = 0, b = 0, a = 0;
                foreach (var (shape, c) in layers)
                {
                    // Turns distance into coverage: 0.5 on the edge, 1 from 0.65 pixels inside and
                    // 0 from 0.65 pixels outside.
                    float cover = Math.Clamp(0.5f - shape(p) / aa, 0f, 1f) * c.A;
                    // Layer over what lies below, straight alpha.
                    float na = cover + a * (1f - cover);
                    // Where nothing has been drawn yet the total alpha is 0, and dividing by it
                    // would give NaN colours.
                    if (na > 0f)
                    {
                        // Colours are weighted by alpha and divided by the total, since they are
                        // stored unmultiplied. Half coverage over an opaque layer gives the plain
                        // average; over nothing it gives the new colour in full, so edges do not
                        // darken.
                        r = (c.R * cover + r * a * (1f - cover)) / na;
                        g = (c.G * cover + g * a * (1f - cover)) / na;
                        b = (c.B * cover + b * a * (1f - cover)) / na;
                    }
                    a = na;
                }
                tex.SetPixel(x, y, new Color(r, g, b, a));
            }
        tex.Apply();
        return tex;
    }

    // One shape in one colour on transparent, any width and height; coordinates scale with the width.
    private static Texture2D Paint(string name, int width, int height, Shape shape, Color colour)
    {
        var tex = new Texture2D(name, width, height) { Repeat = false };
        float scale = 1f / width;
        float aa = 1.3f * scale;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                // Both axes are divided by the width, so shapes are not stretched: at 300 by 66, x
                // runs from -0.5 to 0.5 and y from -0.11 to 0.11.
                var p = new Vector2((x + 0.5f) * scale - 0.5f, (y + 0.5f - height * 0.5f) * scale);
                float a = Math.Clamp(0.5f - shape(p) / aa, 0f, 1f);
                tex.SetPixel(x, y, colour with { A = a * colour.A });
            }
        // Apply is left to the callers, which change the pixels further before calling it once.
        return tex;
    }

    // Draws a picture over a texture at a centre and size in pixels, bilinear, straight alpha.
    private static void Stamp(Texture2D dst, Texture2D src, Vector2 centre, float size, Color tint)
    {
        // Position and size are cut down to whole pixels. A size below 1 gives n = 0 and draws
        // nothing.
        int x0 = (int)(centre.X - size / 2), y0 = (int)(centre.Y - size / 2), n = (int)size;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                int dx = x0 + x, dy = y0 + y;
                // Parts of the picture that fall outside the target are skipped, so a stamp may
                // hang over an edge.
                if (dx < 0 || dy < 0 || dx >= dst.Width || dy >= dst.Height) continue;
                var s = Sample(src, (x + 0.5f) / n, (y + 0.5f) / n) * tint;
                var d = dst.GetPixel(dx, dy);
                float a = s.A + d.A * (1f - s.A);
                // Both pixels are fully clear here; skipping them avoids dividing by zero below.
                if (a <= 0f) continue;
                dst.SetPixel(dx, dy, new Color(
                    (s.R * s.A + d.R * d.A * (1f - s.A)) / a,
                    (s.G * s.A + d.G * d.A * (1f - s.A)) / a,
                    (s.B * s.A + d.B * d.A * (1f - s.A)) / a, a));
            }
    }

    private static Color Sample(Texture2D t, float u, float v)
    {
        // Texel centres lie at half positions, hence the -0.5. The clamp holds reads at the border
        // texel, so the opposite edge does not bleed in.
        float fx = Math.Clamp(u * t.Width - 0.5f, 0, t.Width - 1), fy = Math.Clamp(v * t.Height - 0.5f, 0, t.Height - 1);
        int x0 = (int)fx, y0 = (int)fy, x1 = Math.Min(x0 + 1, t.Width - 1), y1 = Math.Min(y0 + 1, t.Height - 1);
        float tx = fx - x0, ty = fy - y0;
        var top = Color.Lerp(t.GetPixel(x0, y0), t.GetPixel(x1, y0), tx);
        var bottom = Color.Lerp(t.GetPixel(x0, y1), t.GetPixel(x1, y1), tx);
        return Color.Lerp(top, bottom, ty);
    }

    private static float Note(Vector2 p)
    {
        float head1 = Ellipse(p - new Vector2(-0.2f, 0.24f), new Vector2(0.13f, 0.1f));
        float head2 = Ellipse(p - new Vector2(0.2f, 0.16f), new Vector2(0.13f, 0.1f));
        float stem1 = Rounded(p - new Vector2(-0.09f, -0.04f), new Vector2(0.03f, 0.28f), 0.01f);
        float stem2 = Rounded(p - new Vector2(0.31f, -0.12f), new Vector2(0.03f, 0.28f), 0.01f);
        // The beam climbs to the right by 0.2 per unit. The stems are 0.4 apart, and the right one
        // sits 0.2 * 0.4 = 0.08 higher, as does its head, so the beam meets both at the same
        // height.
        float beam = MathF.Abs(p.Y + 0.32f + (p.X - 0.1f) * 0.2f) - 0.06f;
        // Clips the beam to x from -0.12 to 0.34, the outer edges of the two stems.
        beam = MathF.Max(beam, MathF.Abs(p.X - 0.11f) - 0.23f);
        return MathF.Min(MathF.Min(head1, head2), MathF.Min(MathF.Min(stem1, stem2), beam));
    }

    private static float StarShape(Vector2 p, float outer, float inner)
    {
        // Five points, one straight up (y down, so up is -y).
        float a = MathF.Atan2(p.X, -p.Y);
        // Half the angle between two points: 36 degrees from a tip to the next notch.
        float sector = MathF.PI / 5f;
        // Gives 1 at a tip and 0 at a notch. The remainder is taken twice because % keeps the
        // sign, and Atan2 returns negative angles for the left half.
        float k = MathF.Abs(((a % (2 * sector)) + 2 * sector) % (2 * sector) - sector) / sector;
        // Squaring k draws the sides inward and makes the points slimmer: halfway, with radii 0.46
        // and 0.2, the edge is at 0.265 instead of 0.33.
        float edge = inner + (outer - inner) * k * k;
        return p.Length() - edge;
    }

    /// <summary>
    /// An approximation: exactly zero on the edge, but only roughly a distance elsewhere, which is
    /// enough for the thin soft edge. Both radii must be above zero.
    /// </summary>
    private static float Ellipse(Vector2 p, Vector2 r) => (new Vector2(p.X / r.X, p.Y / r.Y).Length() - 1f) * MathF.Min(r.X, r.Y);

    private static float Segment(Vector2 p, Vector2 a, Vector2 b) => ShapeDistance.Segment(p, a, b);

    private static float Rounded(Vector2 p, Vector2 half, float r) => ShapeDistance.RoundedBox(p, half, r);

    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d = MathF.Min(Segment(p, a, b), MathF.Min(Segment(p, b, c), Segment(p, c, a)));
        float s1 = Cross(b - a, p - a), s2 = Cross(c - b, p - b), s3 = Cross(a - c, p - c);
        // The point is inside when it lies on the same side of all three edges. Accepting either
        // sign lets callers give the corners in either direction, which they need when mirroring a
        // triangle.
        bool inside = (s1 >= 0 && s2 >= 0 && s3 >= 0) || (s1 <= 0 && s2 <= 0 && s3 <= 0);
        return inside ? -d : d;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
