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
        var dialog = Ui.Dialog(parent, "SoundPanel", "SOUND & VIEW", null, new Vector2(760, 700));
        var root = dialog.Root;
        root.GetComponent<Image>()!.Color = new Color(0, 0, 0, 0.6f);
        var card = dialog.Card;
        card.GetComponent<Image>()!.Color = Ui.PanelColor.WithAlpha(1f);
        var top = new Vector2(0.5f, 0);
        var sliders = Ui.Column(card, "Sliders", top, new Vector2(0, 100), new Vector2(SliderWidth, 4 * 44 + 3 * 16), 16, LayoutAlign.Start).GameObject;
        Row(sliders, "Master Volume", "Master volume", AudioPreferences.Master);
        Row(sliders, "Music Volume", "Music volume", AudioPreferences.Music);
        Row(sliders, "Effects Volume", "Effects volume", AudioPreferences.Effects);
        FieldOfViewRow(sliders);

        var switches = ToggleRow(card, "Switches", 340);
        Button? muteButton = null;
        muteButton = Ui.Button(switches, "Mute", Switch with
        {
            Text = SoundPanelLabels.MuteLabel(engine),
            OnClick = () =>
            {
                AudioPreferences.SetMuted(engine, !engine.Audio.Muted);
                engine.Preferences.Save();
                Caption(muteButton!).Value = SoundPanelLabels.MuteLabel(engine);
            },
        });

        // The menu's music switch itself, so the saved switch (<see cref="Progress.Music"/>) keeps its meaning (0 on, 1 off).
        Button? musicButton = null;
        musicButton = Ui.Button(switches, "MusicSwitch", Switch with
        {
            Text = SoundPanelLabels.MusicLabel(engine),
            OnClick = () =>
            {
                menu?.music();
                Caption(musicButton!).Value = SoundPanelLabels.MusicLabel(engine);
            },
        });
        musicButton.Interactable = menu != null;

        Button? mapButton = null;
        mapButton = Ui.Button(switches, "RouteMap", Switch with
        {
            Text = SoundPanelLabels.MapLabel(engine),
            OnClick = () =>
            {
                engine.Preferences.Set(HudPreferences.RouteMap, !engine.Preferences.Get(HudPreferences.RouteMap));
                engine.Preferences.Save();
                Caption(mapButton!).Value = SoundPanelLabels.MapLabel(engine);
            },
        });
        DisplayRows(card, top);
        var refresh = root.AddComponent<SoundPanelLabels>();
        refresh.Mute = Caption(muteButton);
        refresh.Music = Caption(musicButton);
        refresh.Map = Caption(mapButton);

        Ui.Button(card, "Done", new ButtonOptions
        {
            Text = "Done", Size = new Vector2(260, 60), Anchor = new Vector2(0.5f, 1), Offset = new Vector2(0, -24), OnClick = () => root.SetActive(false), IsDefault = true,
            // Escape and the pad's back button step back to the screen that opened the page, not past it.
            IsCancel = true,
        });
        root.SetActive(false);
        return root;
    }

    // Vsync, the frame cap and the quality preset apply at the next frame; the window takes anti-aliasing only when it opens.
    private static void DisplayRows(GameObject card, Vector2 top)
    {
        var engine = card.Engine;
        var display = ToggleRow(card, "Display", 408);
        Toggle(display, "VSync", SoundPanelLabels.VSyncLabel, () => DisplayPreferences.Set(engine, DisplayPreferences.VSync, !engine.Preferences.Get(DisplayPreferences.VSync)));
        Toggle(display, "FrameCap", SoundPanelLabels.CapLabel, () => DisplayPreferences.Set(engine, DisplayPreferences.FrameRateCap,
            DisplayPreferences.NextCap(engine.Preferences.Get(DisplayPreferences.FrameRateCap))));
        Toggle(display, "Quality", SoundPanelLabels.QualityLabel, () => DisplayPreferences.Set(engine, DisplayPreferences.Quality,
            (engine.Preferences.Get(DisplayPreferences.Quality) + 1) % 3));
        var window = ToggleRow(card, "Window", 476);
        DisplayModeRow(window, engine);
        Toggle(window, "AntiAliasing", SoundPanelLabels.AntiAliasingLabel, () => DisplayPreferences.Set(engine, DisplayPreferences.AntiAliasing,
            !engine.Preferences.Get(DisplayPreferences.AntiAliasing)));
        Note(card, "ResolutionNote", "used in full screen", top, new Vector2(0, 534));
        Note(card, "AntiAliasingNote", "applies on restart", top, new Vector2(230, 534));
    }

    // The window's mode and the resolution of exclusive full screen, the first two places of a row: the window
    // switches at its next frame and keeps both.
    private static void DisplayModeRow(GameObject row, GameEngine engine)
    {
        var display = Ui.Button(row, "DisplayMode", Switch with
        {
            Text = SoundPanelLabels.DisplayLabel(engine), FontSize = 20, OnClick = () => DisplayPreferences.NextDisplayMode(engine.Render),
        });
        var resolution = Ui.Button(row, "Resolution", Switch with
        {
            Text = SoundPanelLabels.ResolutionLabel(engine), FontSize = 19, OnClick = () => DisplayPreferences.NextResolution(engine.Render),
        });
        var labels = row.AddComponent<DisplayModeLabels>();
        labels.Display = Caption(display);
        labels.Resolution = Caption(resolution);
    }

    private static void Note(GameObject card, string name, string text, Vector2 anchor, Vector2 offset) =>
        Ui.Label(card, name, text, 18, anchor, offset, new Vector2(214, 24), TextAlignment.MiddleCenter, new Color(0.7f, 0.75f, 0.82f));

    // The panel's switches, three to a row.
    private static readonly ButtonOptions Switch = new() { Size = new Vector2(214, 56), Color = Ui.SecondaryButtonColor, FontSize = 22 };
    private const float SwitchGap = 16f, SliderWidth = 660f;

    private static GameObject ToggleRow(GameObject card, string name, float y) =>
        Ui.Row(card, name, new Vector2(0.5f, 0), new Vector2(0, y), new Vector2(3 * Switch.Size.X + 2 * SwitchGap, Switch.Size.Y), SwitchGap).GameObject;

    private static Button Toggle(GameObject parent, string name, Func<GameEngine, string> label, Action change, ButtonOptions? look = null)
    {
        var engine = parent.Engine;
        Button? button = null;
        button = Ui.Button(parent, name, (look ?? Switch) with
        {
            Text = label(engine),
            OnClick = () =>
            {
                change();
                Caption(button!).Value = label(engine);
            },
        });
        return button;
    }

    private static Text Caption(Button b) => b.GameObject.FindChild("Label")!.GetComponent<Text>()!;

    // The chase camera's field of view: applied to the camera of a level in play at once.
    private static void FieldOfViewRow(GameObject parent)
    {
        var engine = parent.Engine;
        var slider = Track(parent, "Field Of View", "Field of view", out var value);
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

    private static void Row(GameObject parent, string name, string label, Preference<int> pref)
    {
        var engine = parent.Engine;
        var slider = Track(parent, name, label, out var value);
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

    // One row of the sliders' column: its place comes from the column.
    private static Slider Track(GameObject parent, string name, string label, out Text value) =>
        SliderRow.Build(parent, name, label, new SliderRowOptions { Width = SliderWidth }, out value);

    private static string Show(float v) => v.ToString("0", CultureInfo.InvariantCulture);
}
