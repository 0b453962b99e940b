/*
 * Assembles the truck from plain boxes placed under one group object, all laid out in unscaled
 * units with y running downwards and multiplied by the caller's scale. The trailer and cab are
 * handed back so that FullScreenPresenter can recolour them for each advert.
 */
using System.Numerics;
using CargoHaul.Engine.Core;
using CargoHaul.Engine.Rendering;
using CargoHaul.Engine.UI;

namespace CargoHaul.Kits.Ads;

/// <summary>The picture on the house adverts: a truck and trailer built from rounded boxes.</summary>
internal static class HouseArt
{
    /// <summary>
    /// The layout space before scaling; the road line runs slightly past it on both sides.
    /// </summary>
    public static readonly Vector2 Size = new(360, 172);

    /// <summary>Adds the picture to <paramref name="parent"/>; returns the parts tinted per advert (trailer, cab).</summary>
    public static (Image Trailer, Image Cab) Truck(GameObject parent, Vector2 anchor, Vector2 offset, float scale)
    {
        var group = new GameObject(parent.Engine, "Art", parent);
        group.AddComponent<RectTransform>().Place(anchor, offset, Size * scale);
        Image Part(string name, float x, float y, float w, float h, Color c, float corner)
        {
            var go = new GameObject(parent.Engine, name, group);
            go.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(x, y) * scale, new Vector2(w, h) * scale, Vector2.Zero);
            var img = go.AddComponent<Image>();
            img.Color = c;
            img.CornerRadius = corner * scale;
            // Keeps the picture from taking pointer hits.
            img.RaycastTarget = false;
            return img;
        }
        Part("Road", -16, 164, 384, 6, new Color(1, 1, 1, 0.35f), 3);
        var trailer = Part("Trailer", 0, 0, 236, 110, Color.White, 8);
        Part("TrailerStripe", 12, 44, 212, 12, new Color(1, 1, 1, 0.35f), 6);
        var cab = Part("Cab", 246, 24, 104, 86, Color.White, 12);
        Part("Window", 292, 34, 48, 34, new Color(0.85f, 0.93f, 1f, 0.9f), 6);
        Part("Chassis", 0, 106, 352, 14, OverlayUi.Ink, 4);
        float[] wheels = { 26, 146, 274 };
        for (int i = 0; i < wheels.Length; i++)
        {
            // A corner of 27 is half of 54, which makes a circle; its bottom, 110 + 54, meets the
            // road at 164.
            Part("Wheel", wheels[i], 110, 54, 54, OverlayUi.Ink, 27);
            // The offset of 17 is (54 - 20) / 2, centring the hub in its wheel.
            Part("Hub", wheels[i] + 17, 127, 20, 20, new Color(0.7f, 0.72f, 0.76f), 10);
        }
        return (trailer, cab);
    }
}
