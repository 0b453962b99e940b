/*
 * Builds the hidden bindings dialog and returns its root, which the caller switches on to show it.
 * Build lays out one row per drive action and hands the slot buttons, message line and dead-zone
 * slider to a ControlsView, which is called to listen, reset and refresh. The touch-controls
 * button and the dead-zone slider handle their own changes: they write engine.Preferences and pass
 * the new value straight to the live controls or the input.
 */
using System.Globalization;
using CargoHaul.Game.Menu;
using CargoHaul.Game.State;
using CargoHaul.Kits.Vehicles;

namespace CargoHaul.Game.Scenes;

/// <summary>
/// The controls: every driving action with its two bindings. Pressing a binding takes the next key, pad button or
/// pad axis; a control already in use elsewhere swaps places with it, and the panel says so. "Reset to defaults"
/// puts every action back. Also the sticks' dead zone. Everything is saved to the preferences file at once.
/// </summary>
public static class ControlsPanel
{
    public static GameObject Build(GameObject parent)
    {
        var engine = parent.Engine;
        var dialog = Ui.Dialog(parent, "ControlsPanel", "CONTROLS", null, new Vector2(900, 690));
        var root = dialog.Root;
        root.GetComponent<Image>()!.Color = new Color(0, 0, 0, 0.6f);
        var card = dialog.Card;
        // Opaque, because the panel can open on top of another dialog's card, as it does over the
        // pause panel.
        card.GetComponent<Image>()!.Color = Ui.PanelColor.WithAlpha(1f);
        dialog.Title.GameObject.GetComponent<RectTransform>()!.SizeDelta = new Vector2(400, 50);
        var top = new Vector2(0.5f, 0);
        var view = root.AddComponent<ControlsView>();
        var message = Ui.Label(card, "Message", "", 20, top, new Vector2(0, 568), new Vector2(840, 30), color: Ui.Accent);
        view.Message = message;
        // One row per action: its name, then its bindings.
        const float rowHeight = 40, rowGap = 3, nameWidth = 328, gap = 14;
        var binding = new ButtonOptions { Text = "", Size = new Vector2(236, rowHeight), Color = new Color(0.22f, 0.28f, 0.38f), FontSize = 19 };
        float rowWidth = nameWidth + DriveBindings.Slots * (gap + binding.Size.X);
        // Count is used as the number of actions, so the actions must be numbered from 0 without
        // gaps, with a name in ActionNames at each index.
        int actions = (int)DriveAction.Count;
        // Ten rows take 10 * 40 + 9 * 3 = 427 units and end at 509, above the dead-zone row at
        // 522. An eleventh would end at 552 and run into it.
        var table = Ui.Column(card, "Bindings", top, new Vector2(14, 82), new Vector2(rowWidth, actions * rowHeight + (actions - 1) * rowGap), rowGap, LayoutAlign.Start).GameObject;
        for (int a = 0; a < actions; a++)
        {
            var action = (DriveAction)a;
            var row = Ui.Row(table, "Row " + action, top, Vector2.Zero, new Vector2(rowWidth, rowHeight), gap, LayoutAlign.Start).GameObject;
            Ui.Label(row, "Action " + action, ControlsView.ActionNames[a], 21, top, Vector2.Zero, new Vector2(nameWidth, rowHeight), TextAlignment.MiddleLeft);
            for (int s = 0; s < DriveBindings.Slots; s++)
            {
                // The click handler needs its own copy, since the loop variable s is shared and
                // would have moved on by the time of a press.
                int slot = s;
                // Slots is flat, ordered by action and then slot: with two slots, the second
                // binding of action 3 is at 3 * 2 + 1 = 7.
                view.Slots[a * DriveBindings.Slots + s] = Ui.Button(row, $"Bind {action} {s}", binding with { OnClick = () => view.Listen(action, slot) });
            }
        }

        var dz = DeadZoneRow(card, top, new Vector2(0, 522));
        view.DeadZone = dz;
        var buttons = Ui.Row(card, "Buttons", new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(320 + 250 + 220 + 2 * 24, 60), 24).GameObject;
        TouchControlsSwitch(buttons);
        Ui.Button(buttons, "Reset", new ButtonOptions { Text = "Reset to defaults", Size = new Vector2(250, 60), Color = Ui.SecondaryButtonColor, FontSize = 22, OnClick = view.ResetDefaults });
        // Listening stops before the panel hides, so a key pressed afterwards is not taken as a
        // binding.
        Ui.Button(buttons, "Done", new ButtonOptions
        {
            Text = "Done", Size = new Vector2(220, 60), IsDefault = true, IsCancel = true, OnClick = () => { view.StopListening(); root.SetActive(false); },
        });
        // Runs last, once the view holds its message, slots and slider; the binding buttons were
        // built with empty text.
        view.Refresh();
        root.SetActive(false);
        return root;
    }

    // When the on-screen driving controls show: automatic, always or never. A level in play takes it at once.
    private static void TouchControlsSwitch(GameObject row)
    {
        var engine = row.Engine;
        // The handler is written before the button's text exists, so it captures this variable,
        // which is filled in below before a press can arrive.
        Text? caption = null;
        var b = Ui.Button(row, "TouchControls", new ButtonOptions
        {
            Text = HudPreferences.TouchControlsLabel(HudPreferences.TouchControlsOf(engine.Preferences)),
            Size = new Vector2(320, 60), Color = Ui.SecondaryButtonColor, FontSize = 20,
            OnClick = () =>
            {
                // Steps through the three settings and wraps round: 0, 1, 2, then 0 again.
                var next = (MobileControlsVisibility)(((int)HudPreferences.TouchControlsOf(engine.Preferences) + 1) % 3);
                engine.Preferences.Set(HudPreferences.TouchControls, (int)next);
                engine.Preferences.Save();
                // The search includes inactive objects because the driving HUD may be switched off
                // while this panel is open. With no controls in the scene, the saved preference is
                // what GamePlayScene reads when it next builds them.
                if (engine.FindObjectOfType<MobileControls>(includeInactive: true) is { } controls) controls.Visibility = next;
                caption!.Value = HudPreferences.TouchControlsLabel(next);
            },
        });
        caption = b.GameObject.GetComponentInChildren<Text>(includeInactive: true);
    }

    private static Slider DeadZoneRow(GameObject card, Vector2 anchor, Vector2 offset)
    {
        var engine = card.Engine;
        var look = new SliderRowOptions { Width = 800, Height = 40, LabelWidth = 240, FontSize = 21, HandleSize = 28, Gap = 10, ValueWidth = 80 };
        var slider = SliderRow.Build(card, "Dead Zone", "Stick dead zone", look, out var value);
        // The slider sits inside a row with its label and value, so the row is what gets placed.
        slider.GameObject.Parent!.GetComponent<RectTransform>()!.Place(anchor, offset, new Vector2(look.Width, look.Height));
        slider.MinValue = 0f;
        slider.MaxValue = 0.5f;
        slider.Step = 0.01f;
        // Set before the handlers are attached, so building the panel writes no preference; the
        // readout is therefore filled by hand below.
        slider.Value = engine.Preferences.Get(BindingPreferences.StickDeadZone);
        value.Value = Percent(slider.Value);
        slider.ValueChanged += v =>
        {
            engine.Preferences.Set(BindingPreferences.StickDeadZone, v);
            engine.Input.StickDeadZone = v;
            value.Value = Percent(v);
        };
        // Changes apply as the slider moves, but the file is written only when the value is
        // committed, not at each step of a drag.
        slider.ValueCommitted += _ => engine.Preferences.Save();
        return slider;
    }

    private static string Percent(float v) => (v * 100f).ToString("0", CultureInfo.InvariantCulture) + " %";
}
