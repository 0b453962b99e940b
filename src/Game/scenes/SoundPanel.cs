using System.Globalization;
using CargoHaul.Engine.Storage;
using CargoHaul.Game.Menu;
using CargoHaul.Game.State;

namespace CargoHaul.Game.Scenes;

/// <summary>
/// The sound settings: master, music and effects volume (0 to 100) and mute, beside the menu's music switch,
/// which keeps its saved key and meaning, and the route map of the driving view. A change is heard at once and
/// saved when a slider is let go. Below them the display: vsync, frame cap, quality preset, anti-aliasing, the
/// window's mode and the resolution of exclusive full screen.
/// </summary>
public static class SoundPanel
{
    /// <summary>Builds the panel (hidden) under <paramref name="parent"/>; the returned object is switched on to show it.</summary>
    public static GameObject Build(GameObject parent, MenuManager? menu)
    {
        var engine = parent.Engine;
        var root = Ui.Dialog(parent, "SoundPanel", "SOUND & VIEW", null, new Vector2(760, 700));
        root.GetComponent<Image>()!.Color = new Color(0, 0, 0, 0.6f);
        var card = root.GetChild(0);
        card.GetComponent<Image>()!.Color = Ui.PanelColor.WithAlpha(1f);
        var top = new Vector2(0.5f, 0);
        Row(card, "Master Volume", "Master volume", top, new Vector2(0, 100), AudioPreferences.Master);
        Row(card, "Music Volume", "Music volume", top, new Vector2(0, 160), AudioPreferences.Music);
        Row(card, "Effects Volume", "Effects volume", top, new Vector2(0, 220), AudioPreferences.Effects);
        FieldOfViewRow(card, top, new Vector2(0, 280));

        Button? muteButton = null;
        muteButton = Ui.Button(card, "Mute", SoundPanelLabels.MuteLabel(engine), () =>
        {
            AudioPreferences.SetMuted(engine, !engine.Audio.Muted);
            engine.Preferences.Save();
            Caption(muteButton!).Value = SoundPanelLabels.MuteLabel(engine);
        }, top, new Vector2(-230, 340), new Vector2(214, 56), Ui.SecondaryButtonColor, 22);

        // The menu's music switch itself, so the saved switch (<see cref="Progress.Music"/>) keeps its meaning (0 on, 1 off).
        Button? musicButton = null;
        musicButton = Ui.Button(card, "MusicSwitch", SoundPanelLabels.MusicLabel(engine), () =>
        {
            menu?.music();
            Caption(musicButton!).Value = SoundPanelLabels.MusicLabel(engine);
        }, top, new Vector2(0, 340), new Vector2(214, 56), Ui.SecondaryButtonColor, 22);
        musicButton.Interactable = menu != null;

        Button? mapButton = null;
        mapButton = Ui.Button(card, "RouteMap", SoundPanelLabels.MapLabel(engine), () =>
        {
            engine.Preferences.Set(HudPreferences.RouteMap, !engine.Preferences.Get(HudPreferences.RouteMap));
            engine.Preferences.Save();
            Caption(mapButton!).Value = SoundPanelLabels.MapLabel(engine);
        }, top, new Vector2(230, 340), new Vector2(214, 56), Ui.SecondaryButtonColor, 22);
        DisplayRows(card, top);
        var refresh = root.AddComponent<SoundPanelLabels>();
        refresh.Mute = Caption(muteButton);
        refresh.Music = Caption(musicButton);
        refresh.Map = Caption(mapButton);

        Ui.Button(card, "Done", "Done", () => root.SetActive(false), new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(260, 60)).IsDefault = true;
        root.SetActive(false);
        return root;
    }

    // Vsync, the frame cap and the quality preset apply at the next frame; the window takes anti-aliasing only when it opens.
    private static void DisplayRows(GameObject card, Vector2 top)
    {
        var engine = card.Engine;
        Toggle(card, "VSync", SoundPanelLabels.VSyncLabel, () => DisplayPreferences.Set(engine, DisplayPreferences.VSync, !engine.Preferences.Get(DisplayPreferences.VSync)),
            top, new Vector2(-230, 408));
        Toggle(card, "FrameCap", SoundPanelLabels.CapLabel, () => DisplayPreferences.Set(engine, DisplayPreferences.FrameRateCap,
            DisplayPreferences.NextCap(engine.Preferences.Get(DisplayPreferences.FrameRateCap))), top, new Vector2(0, 408));
        Toggle(card, "Quality", SoundPanelLabels.QualityLabel, () => DisplayPreferences.Set(engine, DisplayPreferences.Quality,
            (engine.Preferences.Get(DisplayPreferences.Quality) + 1) % 3), top, new Vector2(230, 408));
        Toggle(card, "AntiAliasing", SoundPanelLabels.AntiAliasingLabel, () => DisplayPreferences.Set(engine, DisplayPreferences.AntiAliasing,
            !engine.Preferences.Get(DisplayPreferences.AntiAliasing)), top, new Vector2(230, 476));
        Note(card, "AntiAliasingNote", "applies on restart", top, new Vector2(230, 534));
        DisplayModeRow(card, top, 476);
    }

    // The window's mode and the resolution of exclusive full screen: the window switches at its next frame and keeps both.
    private static void DisplayModeRow(GameObject card, Vector2 top, float y)
    {
        var engine = card.Engine;
        var display = Ui.Button(card, "DisplayMode", SoundPanelLabels.DisplayLabel(engine), () => DisplayPreferences.NextDisplayMode(engine.Render),
            top, new Vector2(-230, y), new Vector2(214, 56), Ui.SecondaryButtonColor, 20);
        var resolution = Ui.Button(card, "Resolution", SoundPanelLabels.ResolutionLabel(engine), () => DisplayPreferences.NextResolution(engine.Render),
            top, new Vector2(0, y), new Vector2(214, 56), Ui.SecondaryButtonColor, 19);
        Note(card, "ResolutionNote", "used in full screen", top, new Vector2(0, y + 58));
        var labels = card.AddComponent<DisplayModeLabels>();
        labels.Display = Caption(display);
        labels.Resolution = Caption(resolution);
    }

    private static void Note(GameObject card, string name, string text, Vector2 anchor, Vector2 offset) =>
        Ui.Label(card, name, text, 18, anchor, offset, new Vector2(214, 24), TextAlignment.MiddleCenter, new Color(0.7f, 0.75f, 0.82f));

    private static void Toggle(GameObject card, string name, Func<GameEngine, string> label, Action change, Vector2 anchor, Vector2 offset)
    {
        var engine = card.Engine;
        Button? button = null;
        button = Ui.Button(card, name, label(engine), () =>
        {
            change();
            Caption(button!).Value = label(engine);
        }, anchor, offset, new Vector2(214, 56), Ui.SecondaryButtonColor, 22);
    }

    private static Text Caption(Button b) => b.GameObject.FindChild("Label")!.GetComponent<Text>()!;

    // The chase camera's field of view: applied to the camera of a level in play at once.
    private static void FieldOfViewRow(GameObject parent, Vector2 anchor, Vector2 offset)
    {
        var engine = parent.Engine;
        var slider = Track(parent, "Field Of View", "Field of view", anchor, offset, out var value);
        slider.MinValue = 45f;
        slider.MaxValue = 95f;
        slider.Step = 1f;
        slider.Value = engine.Preferences.Get(HudPreferences.FieldOfView);
        value.Value = Show(slider.Value) + "°";
        slider.ValueChanged += v =>
        {
            engine.Preferences.Set(HudPreferences.FieldOfView, v);
            if (engine.FindObjectOfType<CargoHaul.Kits.Vehicles.ChaseCamera>() is { } chase) HudPreferences.ApplyView(engine.Preferences, chase);
            value.Value = Show(v) + "°";
        };
        slider.ValueCommitted += _ => engine.Preferences.Save();
    }

    private static void Row(GameObject parent, string name, string label, Vector2 anchor, Vector2 offset, Preference<int> pref)
    {
        var engine = parent.Engine;
        var slider = Track(parent, name, label, anchor, offset, out var value);
        slider.MinValue = 0;
        slider.MaxValue = 100;
        slider.Step = 5;
        slider.Value = engine.Preferences.Get(pref);
        value.Value = Show(slider.Value);
        slider.ValueChanged += v =>
        {
            AudioPreferences.Set(engine, pref, (int)MathF.Round(v));
            value.Value = Show(v);
        };
        slider.ValueCommitted += _ => engine.Preferences.Save();
    }

    private static Slider Track(GameObject parent, string name, string label, Vector2 anchor, Vector2 offset, out Text value)
    {
        var engine = parent.Engine;
        const float width = 660f;
        var row = new GameObject(engine, name, parent);
        row.AddComponent<RectTransform>().Place(anchor, offset, new Vector2(width, 44));
        float labelWidth = 210f, valueWidth = 70f, trackWidth = width - labelWidth - valueWidth - 24f;
        Ui.Label(row, "Label", label, 22, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(labelWidth, 40), TextAlignment.MiddleLeft, new Color(0.7f, 0.75f, 0.82f));
        var track = Ui.Panel(row, "Track", new Color(1f, 1f, 1f, 0.16f), new Vector2(trackWidth, 14), new Vector2(0, 0.5f), new Vector2(labelWidth + 8f, 0), 7f);
        var fill = Ui.Panel(track, "Fill", Ui.ButtonColor);
        fill.GetComponent<Image>()!.CornerRadius = 7f;
        fill.GetComponent<Image>()!.RaycastTarget = false;
        var handle = Ui.Panel(track, "Handle", Color.White, new Vector2(30, 30), new Vector2(0, 0.5f), Vector2.Zero, 15f);
        handle.GetComponent<Image>()!.RaycastTarget = false;
        track.AddComponent<Button>();
        value = Ui.Label(row, "Value", "", 22, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(valueWidth, 40), TextAlignment.MiddleRight);

        var slider = track.AddComponent<Slider>();
        slider.Fill = fill.GetComponent<RectTransform>();
        slider.Handle = handle.GetComponent<RectTransform>();
        return slider;
    }

    private static string Show(float v) => v.ToString("0", CultureInfo.InvariantCulture);
}
