/*
 * Builds two hidden groups under the HUD, the objective marker with its arrow and distance label
 * and the route map with its dots, and hands their parts to an ObjectiveMarker and a RouteMap
 * component on the canvas. Build is the entry point and creates the parts through Picture, Dot and
 * Ring. Their sprites come from Shape, which turns a signed-distance function into a texture on
 * first use. The sprites are drawn white so that each Image can tint its own copy of the shared
 * picture.
 */
using CargoHaul.Game.Gameplay;

namespace CargoHaul.Game.Scenes;

/// <summary>The objective marker and the route map of the driving view, built into the gameplay canvas.</summary>
public static class ObjectiveUi
{
    // Pure pictures, drawn once per process and never changed: every engine shares them.
    private static readonly Lazy<Texture2D> ArrowPicture = new(MakeArrow);
    /// <summary>
    /// A disc of radius 0.4 in a picture 1 unit wide; with the 0.05 rim it reaches 0.45, so the
    /// edge at 0.5 doesn't cut it.
    /// </summary>
    private static readonly Lazy<Texture2D> DotShape = new(() => Shape("objective-dot", p => p.Length() - 0.4f));
    /// <summary>
    /// A band 0.07 to either side of radius 0.36, so white from 0.29 to 0.43, with a rim on both
    /// its inner and outer side.
    /// </summary>
    private static readonly Lazy<Texture2D> RingShape = new(() => Shape("objective-ring", p => MathF.Abs(p.Length() - 0.36f) - 0.07f));

    /// <summary>
    /// The two components refer to each other: the marker gets the map's rectangle and the map gets
    /// the marker, so both must exist before the wiring is complete. A null timeEndBody is passed
    /// on as it is.
    /// </summary>
    public static void Build(GameObject canvas, GameObject hud, Text? timeEndBody)
    {
        var marker = canvas.AddComponent<ObjectiveMarker>();
        var group = new GameObject(canvas.Engine, "ObjectiveMarker", hud);
        var rt = group.AddComponent<RectTransform>();
        rt.Place(Vector2.Zero, new Vector2(640, 360), new Vector2(220, 96), new Vector2(0.5f, 0.5f));
        var pill = Ui.Panel(group, "Pill", new Color(0, 0, 0, 0.6f), new Vector2(220, 40), new Vector2(0.5f, 0f), Vector2.Zero, 20);
        var arrow = Picture(group, "Arrow", Arrow(), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(48, 48));
        pill.GetComponent<Image>()!.RaycastTarget = false;
        var label = Ui.Label(pill, "Distance", "", 20, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(216, 40), color: Ui.Accent);
        marker.Marker = rt;
        marker.Arrow = arrow;
        marker.Label = label;
        marker.TimeEndBody = timeEndBody;
        group.SetActive(false);

        // The route map, right below the top bar.
        var map = canvas.AddComponent<RouteMap>();
        var root = new GameObject(canvas.Engine, "RouteMap", hud);
        marker.Map = root.AddComponent<RectTransform>().Place(new Vector2(1, 0), new Vector2(-16, 100), new Vector2(RouteMap.Size, RouteMap.Size));
        var picture = root.AddComponent<Image>();
        picture.RaycastTarget = false;
        picture.CornerRadius = 0;
        map.Root = root;
        map.Picture = picture;
        map.Objectives = marker;
        map.Loading = Dot(root, "Loading", new Color(0.3f, 0.62f, 1f), 14);
        map.Unloading = Dot(root, "Unloading", new Color(0.35f, 0.85f, 0.4f), 14);
        map.Finish = Dot(root, "Finish", new Color(1f, 0.35f, 0.3f), 14);
        map.Next = Ring(root, "Next");
        var truck = Picture(root, "Truck", Arrow(), Vector2.Zero, Vector2.Zero, new Vector2(22, 22));
        truck.Color = Color.White;
        // Picture took its pivot from the zero anchor, which lies on the picture's edge; centring
        // it makes the truck sit on its map point and turn about its middle.
        truck.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);
        map.Truck = truck.GameObject.GetComponent<RectTransform>();
        root.SetActive(false);
    }

    private static Image Picture(GameObject parent, string name, Texture2D sprite, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var go = new GameObject(parent.Engine, name, parent);
        // The pivot's Y follows the anchor's, so a picture anchored to its parent's edge lies
        // inside that edge.
        go.AddComponent<RectTransform>().Place(anchor, offset, size, new Vector2(0.5f, anchor.Y));
        var img = go.AddComponent<Image>();
        img.Sprite = sprite;
        img.RaycastTarget = false;
        img.Color = Ui.Accent;
        return img;
    }

    private static RectTransform Dot(GameObject parent, string name, Color color, float size)
    {
        var go = new GameObject(parent.Engine, name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.Place(Vector2.Zero, Vector2.Zero, new Vector2(size, size), new Vector2(0.5f, 0.5f));
        var img = go.AddComponent<Image>();
        img.Sprite = DotPicture();
        img.Color = color;
        img.RaycastTarget = false;
        return rt;
    }

    private static RectTransform Ring(GameObject parent, string name)
    {
        // At size 24 the ring's white starts about 7 from the centre, while a dot of size 14 ends
        // at 5.6, so a dot stays visible within it.
        var rt = Dot(parent, name, Ui.Accent, 24);
        rt.GetComponent<Image>()!.Sprite = RingPicture();
        return rt;
    }

    /// <summary>An arrow pointing up, white with a dark rim, tinted by its image.</summary>
    private static Texture2D Arrow() => ArrowPicture.Value;

    private static Texture2D MakeArrow() => Shape("objective-arrow", p =>
    {
        // Inside a triangle with its tip at the top, as a signed distance (negative inside).
        var a = new Vector2(0f, -0.42f);
        var b = new Vector2(0.36f, 0.34f);
        var c = new Vector2(-0.36f, 0.34f);
        // Cross product over edge length: the distance from p to the line, positive on the inner
        // side for the order a, b, c. The centre is about 0.18 inside edge a-b. The caller negates
        // it.
        float Edge(Vector2 u, Vector2 v) => ((v.X - u.X) * (p.Y - u.Y) - (v.Y - u.Y) * (p.X - u.X)) / Vector2.Distance(u, v);
        // Positive within a circle around a point below the base, so the outer Max cuts a dent
        // 0.06 deep into the base, from 0.34 up to 0.28.
        float notch = 0.18f - Vector2.Distance(p, new Vector2(0f, 0.46f));
        return MathF.Max(MathF.Max(MathF.Max(-Edge(a, b), -Edge(b, c)), -Edge(c, a)), notch);
    });

    private static Texture2D DotPicture() => DotShape.Value;

    private static Texture2D RingPicture() => RingShape.Value;

    // A 64 px picture from a signed distance over -0.5..0.5: white inside, a dark rim just outside, clear beyond.
    private static Texture2D Shape(string name, Func<Vector2, float> distance)
    {
        const int n = 64;
        var t = new Texture2D(name, n, n) { Repeat = false };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                var p = new Vector2((x + 0.5f) / n - 0.5f, (y + 0.5f) / n - 0.5f);
                float d = distance(p);
                // Multiplying by n turns the distance into pixels, giving an edge one pixel soft:
                // 1 at half a pixel inside, 0.5 on the outline, 0 at half a pixel outside.
                float inside = Math.Clamp(0.5f - d * n, 0f, 1f);
                float rim = Math.Clamp(0.5f - (d - 0.05f) * n, 0f, 1f);
                var c = Color.Lerp(new Color(0.05f, 0.06f, 0.08f, rim * 0.85f), Color.White, inside);
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }
}
