/*
 * Draws the whole UI once per call to Draw, canvas by canvas in the order the UI system returns
 * them. For each canvas it computes a scale and offset, walks the object tree once to collect
 * button tints, walks it again to draw images and text, and finishes with the focus ring. The
 * scale, offset, tints and line list are scratch state shared by the helper methods, so these rely
 * on Draw having prepared them. Plain panels are assembled from a disc picture generated at
 * start-up, which lets neighbouring panels share one texture.
 */
using CargoHaul.Engine.Diagnostics;
using CargoHaul.Engine.UI;
using Rl = Raylib_cs;
using Color = CargoHaul.Engine.Rendering.Color;
using Image = CargoHaul.Engine.UI.Image;

namespace CargoHaul.Engine.Raylib;

/// <summary>
/// Draws the UI canvases over the scene, lowest sort order first; in each, an object's image, then its text,
/// then its children in order, so children cover their parent and later siblings cover earlier ones.
/// Canvas reference pixels are scaled uniformly to the window; the canvas fills it (see <see cref="Canvas"/>).
/// </summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    /// <summary>Size of the round-corner picture every panel is cut from (its middle is solid white).</summary>
    private const int DiscSize = 128;

    private readonly GameEngine _engine;
    private readonly FontCache _fonts;
    private readonly GpuTextureCache _textures = new(mipmaps: false);
    /// <summary>
    /// Tint per button image, refilled for each canvas before its tree is drawn.
    /// </summary>
    private readonly Dictionary<Image, Color> _buttonTints = new();
    /// <summary>
    /// The lines of the text being drawn: Start is inclusive and End exclusive, both char indices,
    /// and Width is in window pixels. Each Layout call overwrites them.
    /// </summary>
    private readonly List<(int Start, int End, float Width)> _lines = new(16);
    private readonly Rl.Texture2D _disc;
    private readonly ShaderProgram _rounded;
    private readonly int _roundedSize, _roundedRadius;
    /// <summary>
    /// Texture id last counted by Use; uint.MaxValue means none, so the next Use counts as a
    /// switch.
    /// </summary>
    private uint _lastTexture;
    /// <summary>
    /// Counts Draw calls and serves as the clock by which the texture cache ages its pictures.
    /// </summary>
    private long _frame;
    /// <summary>
    /// Window pixels per reference pixel of the current canvas.
    /// </summary>
    private float _scale;
    private Vector2 _offset;

    /// <summary>
    /// Loads a texture and a shader, so the raylib window has to be open by now; Dispose likewise
    /// has to run before it closes.
    /// </summary>
    public UiRenderer(GameEngine engine, Log log)
    {
        _engine = engine;
        _fonts = new FontCache(log);
        _disc = MakeDisc();
        _rounded = new ShaderProgram(ShaderSources.UiVertex, ShaderSources.RoundedFragment, "rounded picture");
        _roundedSize = _rounded.Loc("rectSize");
        _roundedRadius = _rounded.Loc("radius");
    }

    /// <summary>Texture switches in the last frame's UI, which is what splits the UI into draw calls.</summary>
    public int DrawCalls { get; private set; }
    public string? FontPath => _fonts.Path;

    public void Draw()
    {
        _frame++;
        DrawCalls = 0;
        _lastTexture = uint.MaxValue;
        var screen = new Vector2(Rl.Raylib.GetScreenWidth(), Rl.Raylib.GetScreenHeight());
        var canvases = _engine.UI.CollectCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            (_scale, _offset) = UISystem.Fit(screen, canvas.ReferenceWidth, canvas.ReferenceHeight);
            _buttonTints.Clear();
            CollectButtons(canvas.GameObject);
            DrawTree(canvas.GameObject);
            DrawFocus(canvas);
        }
        // raylib queues quads, so the UI is submitted here rather than left to mix with whatever
        // is drawn next.
        Rl.Rlgl.DrawRenderBatchActive();
        // Every 300th frame the cache is swept with a cutoff 600 frames back: at frame 900 the
        // cutoff is 300.
        if (_frame % 300 == 0) _textures.Sweep(_frame - 600);
    }

    /// <summary>
    /// Runs as a pass of its own before DrawTree because a button may tint an image that is drawn
    /// before the button is reached, such as one on its parent. If two buttons share an image, the
    /// one visited later wins.
    /// </summary>
    private void CollectButtons(GameObject go)
    {
        if (!go.ActiveInHierarchy) return;
        var b = go.GetComponent<Button>();
        if (b != null)
        {
            var target = b.TargetImage ?? go.GetComponent<Image>();
            // Disabled outranks held, and held outranks hovered. Without a hover colour, the
            // normal one moves 22% towards white, so a channel at 0.5 becomes 0.61.
            if (target != null)
                _buttonTints[target] = !b.Interactable ? b.DisabledColor : b.IsHeld ? b.PressedColor
                    : b.IsHovered ? b.HoverColor ?? Color.Lerp(b.NormalColor, Color.White, 0.22f) : b.NormalColor;
        }
        for (int i = 0; i < go.ChildCount; i++)
        {
            var child = go.GetChild(i);
            if (child.GetComponent<Canvas>() == null) CollectButtons(child);
        }
    }

    /// <summary>
    /// An inactive object hides its whole subtree, while one without a RectTransform draws nothing
    /// itself but still has its children visited.
    /// </summary>
    private void DrawTree(GameObject go)
    {
        if (!go.ActiveInHierarchy) return;
        var rt = go.GetComponent<RectTransform>();
        if (rt != null)
        {
            UiRect? rect = null;
            var img = go.GetComponent<Image>();
            if (img is { Enabled: true })
            {
                rect = rt.GetRect();
                DrawImage(img, rect.Value);
            }
            var text = go.GetComponent<Text>();
            if (text is { Enabled: true } && text.Chars.Length > 0) DrawText(text, rect ?? rt.GetRect());
        }
        for (int i = 0; i < go.ChildCount; i++)
        {
            var child = go.GetChild(i);
            // A nested canvas is a layer of its own, drawn in its sort order.
            if (child.GetComponent<Canvas>() == null) DrawTree(child);
        }
    }

    // The keyboard and pad focus: a bright ring with a dark edge, readable on light and dark buttons alike.
    private void DrawFocus(Canvas canvas)
    {
        var nav = _engine.UI.Navigator;
        if (!nav.FocusVisible || nav.Focused is not { } b || !b.IsActiveAndEnabled) return;
        var go = b.GameObject;
        // The ring belongs to the layer the button draws in: a dialog that is a canvas of its own draws over its
        // parent's layer, so a ring drawn with the parent would lie hidden under the dialog.
        var layer = go;
        while (layer.Parent != null && layer.GetComponent<Canvas>() == null) layer = layer.Parent;
        // Draw calls this for each canvas; those that are not the button's own layer stop here.
        if (layer != canvas.GameObject || go.GetComponent<RectTransform>() is not { } rt) return;
        var r = ToScreen(rt.GetRect());
        // The gap shrinks with the canvas, but the ring stays at least 2 pixels thick: at scale
        // 0.25 it would otherwise be 1.
        float pad = 5f * _scale, thick = MathF.Max(2f, 4f * _scale);
        var outer = new Rl.Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        float corner = (b.TargetImage ?? go.GetComponent<Image>())?.CornerRadius ?? 0f;
        // raylib takes roundness as a fraction, with radius = roundness × shorter side / 2, so the
        // wanted radius is converted back. The pad is added to keep the ring parallel to the
        // button's corner: corner 10, pad 5 and a shorter side of 50 give 2 × 15 / 50 = 0.6.
        float roundness = MathF.Min(1f, 2f * (corner * _scale + pad) / MathF.Max(1f, MathF.Min(outer.Width, outer.Height)));
        Rl.Rlgl.DrawRenderBatchActive();
        // The ring bypasses Use, so the remembered texture is dropped and the switch is counted by
        // hand.
        _lastTexture = uint.MaxValue;
        DrawCalls++;
        // The dark edge starts 0.6 of the thickness further out on each side, 2.4 pixels for a
        // thickness of 4. It goes first so the bright ring covers it where they overlap.
        var edge = new Rl.Rectangle(outer.X - thick * 0.6f, outer.Y - thick * 0.6f, outer.Width + thick * 1.2f, outer.Height + thick * 1.2f);
        Rl.Raylib.DrawRectangleRoundedLinesEx(edge, roundness, 12, thick * 0.6f, new Rl.Color(10, 12, 18, 220));
        Rl.Raylib.DrawRectangleRoundedLinesEx(outer, roundness, 12, thick, new Rl.Color(255, 236, 120, 255));
    }

    /// <summary>
    /// Scales first and then shifts, so the offset is in window pixels: at scale 1.5 and offset (0,
    /// 60), a 200 × 50 rectangle at (100, 40) becomes 300 × 75 at (150, 120).
    /// </summary>
    private Rl.Rectangle ToScreen(UiRect r) =>
        new(r.X * _scale + _offset.X, r.Y * _scale + _offset.Y, r.Width * _scale, r.Height * _scale);

    private void DrawImage(Image img, UiRect rect)
    {
        var color = img.Color;
        // The tint multiplies the image's colour, and the alpha test follows it, so a button
        // colour can also fade its image out.
        if (_buttonTints.TryGetValue(img, out var tint)) color *= tint;
        if (color.A <= 0.002f) return;
        var dst = ToScreen(rect);
        if (dst.Width <= 0 || dst.Height <= 0) return;
        var c = RlConvert.ToRl(color);
        // Corners can't exceed half the shorter side, or opposite ones would overlap: a radius of
        // 30 on a 300 × 40 panel becomes 20, giving a pill shape.
        float r = MathF.Min(img.CornerRadius * _scale, MathF.Min(dst.Width, dst.Height) / 2);
        if (img.Sprite != null)
        {
            var tex = _textures.Get(img.Sprite, _frame);
            var src = new Rl.Rectangle(0, 0, tex.Width, tex.Height);
            if (img.Rotation != 0f)
            {
                Use(tex.Id);
                // DrawTexturePro rotates about the origin point and places that point at the
                // rectangle's position. Passing the centre as position and half the size as origin
                // turns the picture in place.
                var centre = new Rl.Rectangle(dst.X + dst.Width / 2, dst.Y + dst.Height / 2, dst.Width, dst.Height);
                Rl.Raylib.DrawTexturePro(tex, src, centre, new Vector2(dst.Width / 2, dst.Height / 2), img.Rotation, c);
                return;
            }
            // A corner under three quarters of a pixel would hardly show, so the cheaper plain
            // quad is used.
            if (r < 0.75f)
            {
                Use(tex.Id);
                Rl.Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0, c);
                return;
            }
            // A rounded picture needs its own program and uniforms: one draw of its own.
            _lastTexture = uint.MaxValue;
            DrawCalls++;
            // Size and radius are in window pixels. EndShaderMode submits the picture, so the next
            // rounded one can change these values without affecting it.
            _rounded.Set(_roundedSize, new Vector2(dst.Width, dst.Height));
            _rounded.Set(_roundedRadius, r);
            Rl.Raylib.BeginShaderMode(_rounded.Shader);
            Rl.Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0, c);
            Rl.Raylib.EndShaderMode();
            return;
        }
        Use(_disc.Id);
        const float h = DiscSize / 2f;
        // Four by four texels around the disc's centre, from 62 to 66: far enough from the soft
        // rim that filtering reads only opaque white.
        var solid = new Rl.Rectangle(h - 2, h - 2, 4, 4);
        if (r < 0.75f)
        {
            Rl.Raylib.DrawTexturePro(_disc, solid, dst, Vector2.Zero, 0, c);
            return;
        }
        // Four quarter discs form the corners, a full-height strip fills the middle and two
        // shorter strips fill the sides. The pieces meet without overlapping, as a translucent
        // colour would blend twice where they did. For 100 × 40 with radius 10, the middle is 80 ×
        // 40 and each side 10 × 20; strips with no size left are skipped.
        float x = dst.X, y = dst.Y, w = dst.Width, hh = dst.Height;
        Rl.Raylib.DrawTexturePro(_disc, new Rl.Rectangle(0, 0, h, h), new Rl.Rectangle(x, y, r, r), Vector2.Zero, 0, c);
        Rl.Raylib.DrawTexturePro(_disc, new Rl.Rectangle(h, 0, h, h), new Rl.Rectangle(x + w - r, y, r, r), Vector2.Zero, 0, c);
        Rl.Raylib.DrawTexturePro(_disc, new Rl.Rectangle(0, h, h, h), new Rl.Rectangle(x, y + hh - r, r, r), Vector2.Zero, 0, c);
        Rl.Raylib.DrawTexturePro(_disc, new Rl.Rectangle(h, h, h, h), new Rl.Rectangle(x + w - r, y + hh - r, r, r), Vector2.Zero, 0, c);
        if (w - 2 * r > 0.01f) Rl.Raylib.DrawTexturePro(_disc, solid, new Rl.Rectangle(x + r, y, w - 2 * r, hh), Vector2.Zero, 0, c);
        if (hh - 2 * r > 0.01f)
        {
            Rl.Raylib.DrawTexturePro(_disc, solid, new Rl.Rectangle(x, y + r, r, hh - 2 * r), Vector2.Zero, 0, c);
            Rl.Raylib.DrawTexturePro(_disc, solid, new Rl.Rectangle(x + w - r, y + r, r, hh - 2 * r), Vector2.Zero, 0, c);
        }
    }

    private void DrawText(Text text, UiRect rect)
    {
        if (text.Color.A <= 0.002f || text.FontSize <= 0) return;
        var box = ToScreen(rect);
        var font = _fonts.Get(text.FontSize * _scale, out float size);
        // Converts the font's own units to window pixels: base size 32 drawn at 24 gives 0.75, so
        // an advance of 16 becomes 12.
        float k = size / font.BaseSize;
        float lineHeight = MathF.Ceiling(size * 1.18f);
        var value = text.Chars;
        // With wrapping off the width is unlimited, so only line feeds break lines.
        Layout(value, font, k, text.Wrap ? box.Width : float.PositiveInfinity);

        // Nothing clips the block: when it is taller than the box, it runs past the bottom, the
        // top or both, depending on the alignment.
        float total = _lines.Count * lineHeight;
        var align = text.Alignment;
        float y = align switch
        {
            TextAlignment.UpperLeft or TextAlignment.UpperCenter or TextAlignment.UpperRight => box.Y,
            TextAlignment.LowerLeft or TextAlignment.LowerCenter or TextAlignment.LowerRight => box.Y + box.Height - total,
            _ => box.Y + (box.Height - total) / 2,
        };
        var color = RlConvert.ToRl(text.Color);
        Use(font.Texture.Id);
        for (int l = 0; l < _lines.Count; l++, y += lineHeight)
        {
            var (start, end, width) = _lines[l];
            float x = align switch
            {
                TextAlignment.UpperLeft or TextAlignment.MiddleLeft or TextAlignment.LowerLeft => box.X,
                TextAlignment.UpperRight or TextAlignment.MiddleRight or TextAlignment.LowerRight => box.X + box.Width - width,
                _ => box.X + (box.Width - width) / 2,
            };
            // Whole pixels: glyphs rasterised at this exact size stay sharp.
            x = MathF.Round(x);
            float yy = MathF.Round(y);
            // NextCodepoint moves i on, by two chars for a surrogate pair, so the loop header has
            // no increment.
            for (int i = start; i < end;)
            {
                int cp = NextCodepoint(value, ref i);
                if (cp != ' ') Rl.Raylib.DrawTextCodepoint(font, cp, new Vector2(x, yy), size, color);
                x += Advance(font, cp, k);
            }
        }
    }

    /// <summary>Splits text into lines no wider than <paramref name="maxWidth"/> pixels, breaking at spaces
    /// (or inside a word too long for a line) and at line feeds.</summary>
    private void Layout(ReadOnlySpan<char> s, Rl.Font font, float k, float maxWidth)
    {
        _lines.Clear();
        int lineStart = 0, lastSpace = -1;
        // widthAtSpace is the line's width before its latest space, which becomes the line's width
        // if it is broken there.
        float width = 0, widthAtSpace = 0;
        for (int i = 0; i < s.Length;)
        {
            int at = i;
            int cp = NextCodepoint(s, ref i);
            if (cp == '\n')
            {
                _lines.Add((lineStart, at, width));
                lineStart = i;
                lastSpace = -1;
                width = 0;
                continue;
            }
            float adv = Advance(font, cp, k);
            if (cp == ' ')
            {
                // A space never forces a break itself; it may hang past the edge and is only
                // remembered as a place to break.
                lastSpace = at;
                widthAtSpace = width;
            }
            else if (width + adv > maxWidth && at > lineStart)
            {
                if (lastSpace > lineStart)
                {
                    // The space is dropped, and the part of the word already passed is measured
                    // again for the new line. With 10-pixel glyphs and a limit of 50, "aaa bbb"
                    // overflows at the second b: the line "aaa" is stored with width 30, and the
                    // next starts with the first b at width 10.
                    _lines.Add((lineStart, lastSpace, widthAtSpace));
                    lineStart = lastSpace + 1;
                    width = Measure(s, lineStart, at, font, k);
                }
                else
                {
                    // No usable space, so the word is split before this glyph. The check that the
                    // line already holds something gives each line at least one glyph, even in a
                    // box narrower than that.
                    _lines.Add((lineStart, at, width));
                    lineStart = at;
                    width = 0;
                }
                lastSpace = -1;
            }
            width += adv;
        }
        // The remainder is added even when empty, so text ending in a line feed has a blank last
        // line that counts towards its height.
        _lines.Add((lineStart, s.Length, TrimmedWidth(s, lineStart, s.Length, width, font, k)));
    }

    /// <summary>
    /// Only the width shrinks, so that trailing spaces don't shift right-aligned or centred text;
    /// the line's range is left alone.
    /// </summary>
    private static float TrimmedWidth(ReadOnlySpan<char> s, int start, int end, float width, Rl.Font font, float k)
    {
        while (end > start && s[end - 1] == ' ')
        {
            width -= Advance(font, ' ', k);
            end--;
        }
        return width;
    }

    private static float Measure(ReadOnlySpan<char> s, int start, int end, Rl.Font font, float k)
    {
        float w = 0;
        for (int i = start; i < end;) w += Advance(font, NextCodepoint(s, ref i), k);
        return w;
    }

    /// <summary>
    /// Layout and DrawText both step by this value, which keeps measured widths equal to drawn
    /// ones. A glyph with no advance falls back to its picture width plus a tenth of the base size:
    /// 18 wide at base 40 gives 22, before scaling.
    /// </summary>
    private static float Advance(Rl.Font font, int cp, float k)
    {
        int g = Rl.Raylib.GetGlyphIndex(font, cp);
        float adv = font.Glyphs[g].AdvanceX;
        if (adv == 0) adv = font.Recs[g].Width + font.BaseSize / 10f;
        return adv * k;
    }

    /// <summary>
    /// Reads one character at i, which must be inside the text, and moves i past it. An unpaired
    /// surrogate is returned as it is and consumes one char, so callers' loops always progress.
    /// </summary>
    private static int NextCodepoint(ReadOnlySpan<char> s, ref int i)
    {
        char c = s[i++];
        if (char.IsHighSurrogate(c) && i < s.Length && char.IsLowSurrogate(s[i])) return char.ConvertToUtf32(c, s[i++]);
        return c;
    }

    /// <summary>
    /// Only keeps count; raylib picks up the texture from the draw call that follows.
    /// </summary>
    private void Use(uint textureId)
    {
        if (textureId == _lastTexture) return;
        _lastTexture = textureId;
        DrawCalls++;
    }

    private static Rl.Texture2D MakeDisc()
    {
        var px = new byte[DiscSize * DiscSize * 4];
        float r = DiscSize / 2f;
        for (int y = 0; y < DiscSize; y++)
            for (int x = 0; x < DiscSize; x++)
            {
                // Measured from the texel's centre to the disc's centre at (64, 64). A distance of
                // 63.25 gives alpha 0.5, stored as 128, and anything from 64 outwards is
                // transparent.
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r));
                // About 1.5 texels of soft edge: smooth once scaled down to a few screen pixels.
                float a = Math.Clamp((r - d) / 1.5f, 0f, 1f);
                int o = (y * DiscSize + x) * 4;
                // Transparent texels are white too, so filtering across the rim doesn't darken it.
                px[o] = px[o + 1] = px[o + 2] = 255;
                px[o + 3] = (byte)(a * 255 + 0.5f);
            }
        Rl.Texture2D tex;
        fixed (byte* p = px)
        {
            var img = new Rl.Image { Data = p, Width = DiscSize, Height = DiscSize, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
            tex = Rl.Raylib.LoadTextureFromImage(img);
        }
        // The trilinear filter needs these smaller levels: a 64-texel quarter is often drawn only
        // a few pixels wide.
        Rl.Raylib.GenTextureMipmaps(ref tex);
        Rl.Raylib.SetTextureFilter(tex, Rl.TextureFilter.Trilinear);
        // Clamping keeps reads at the border from picking up the opposite side.
        Rl.Raylib.SetTextureWrap(tex, Rl.TextureWrap.Clamp);
        return tex;
    }

    public void Dispose()
    {
        _fonts.Dispose();
        _textures.Dispose();
        Rl.Raylib.UnloadTexture(_disc);
        _rounded.Dispose();
    }
}
