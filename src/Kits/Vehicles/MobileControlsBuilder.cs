/*
 * Builds the whole control tree in code from one call to Build, which fills in a MobileControls
 * behaviour as it goes and returns it. Small helpers make the buttons: each starts from Node, adds
 * a background image and a Button, then hangs an icon, a caption or both beneath it. Nothing is
 * kept between calls, so a second Build under the same parent makes a second, independent set. All
 * three steering groups are built over the same corner and none is switched off here; choosing
 * between them is left to the behaviour.
 */
using System.Numerics;
using CargoHaul.Engine.Core;
using CargoHaul.Engine.Rendering;
using CargoHaul.Engine.UI;

namespace CargoHaul.Kits.Vehicles;

/// <summary>
/// Builds a default set of on-screen driving controls under a canvas or panel, laid out for the 1280×720 reference
/// canvas: pedals at the bottom right with handbrake, gear, boost and engine around them, steering at the bottom left
/// (buttons, the wheel, or the tilt hint, whichever the scheme shows).
/// </summary>
public static class MobileControlsBuilder
{
    /// <summary>
    /// Backs each button and the tilt track, and is also passed into both engine pictures. The 0.55
    /// alpha lets the scene show through.
    /// </summary>
    private static readonly Color Panel = new(0.07f, 0.09f, 0.12f, 0.55f);
    private static readonly Color Ink = new(0.96f, 0.97f, 1f, 0.95f);
    private static readonly Color GasColor = new(0.30f, 0.82f, 0.42f, 0.92f);
    private static readonly Color BrakeColor = new(0.92f, 0.30f, 0.26f, 0.92f);
    private static readonly Color HandbrakeColor = new(0.98f, 0.72f, 0.20f, 0.92f);
    private static readonly Color BoostColor = new(1f, 0.50f, 0.15f, 0.92f);
    private static readonly Color GearColor = new(0.35f, 0.62f, 0.98f, 0.92f);
    /// <summary>
    /// The two engine colours are drawn into the pictures by ControlIcons.PowerButton rather than
    /// applied as an image tint.
    /// </summary>
    private static readonly Color EngineOnColor = new(0.35f, 0.95f, 0.45f);
    private static readonly Color EngineOffColor = new(0.95f, 0.32f, 0.28f);

    /// <summary>
    /// Builds the controls as a child of <paramref name="parent"/> (a canvas or an object with a rectangle) and returns
    /// their behaviour, with every control wired in. The engine button's click is left to the game.
    /// </summary>
    public static MobileControls Build(GameObject parent, string name = "DrivingControls")
    {
        ArgumentNullException.ThrowIfNull(parent);
        var root = Node(parent, name);
        root.GetComponent<RectTransform>()!.Stretch();
        var controls = root.AddComponent<MobileControls>();

        // The controls hang from a child, not from the root that carries the behaviour, so hiding
        // ControlsRoot leaves the MobileControls object itself active.
        var all = Node(root, "Controls");
        all.GetComponent<RectTransform>()!.Stretch();
        controls.ControlsRoot = all;

        // Y runs downwards, so 1 is the bottom edge. Offsets from these corners therefore need a
        // negative y to move up into the screen, and a negative x to move in from the right.
        var bottomRight = new Vector2(1f, 1f);
        var bottomLeft = new Vector2(0f, 1f);

        // The bottom row steps by 150: a pedal 130 wide plus a gap of 20, giving x offsets of -36,
        // -186 and -336. Changing a pedal's width means moving everything to its left.
        controls.Gas = PedalButton(all, "Gas", "GAS", ControlIcons.Pedal("icon-gas-pedal", 1.6f), GasColor,
            bottomRight, new Vector2(-36f, -36f), new Vector2(130f, 210f));
        controls.Brake = PedalButton(all, "Brake", "BRAKE", ControlIcons.Pedal("icon-brake-pedal", 1.2f), BrakeColor,
            bottomRight, new Vector2(-186f, -36f), new Vector2(130f, 160f));
        controls.Handbrake = RoundButton(all, "Handbrake", "HANDBRAKE", ControlIcons.Handbrake(), HandbrakeColor,
            bottomRight, new Vector2(-336f, -36f), 110f);
        // Sits above the gas pedal: 36 margin + 210 pedal height + 20 gap = 266 up. The extra 10
        // in x centres a 110 button over a 130 pedal.
        controls.Boost = RoundButton(all, "Boost", "BOOST", ControlIcons.Boost(), BoostColor,
            bottomRight, new Vector2(-46f, -266f), 110f);

        // Placed over the brake by the same sums: 36 + 160 + 20 = 216 up, and 186 + 10 = 196 in.
        // It gets no icon because the direction letter below takes that place.
        var gear = RoundButton(all, "Gear", "GEAR", null, GearColor, bottomRight, new Vector2(-196f, -216f), 110f);
        var gearText = Node(gear.GameObject, "Direction");
        gearText.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -6f), new Vector2(90f, 60f));
        controls.GearLabel = gearText.AddComponent<Text>();
        // Starts on forward, matching a truck whose ReverseSelected is still false.
        controls.GearLabel.Value = "D";
        controls.GearLabel.FontSize = 44f;
        controls.GearLabel.Color = Ink;
        controls.Gear = gear;

        // Both pictures are made up front and stored on the behaviour, so changing the engine's
        // state only needs a sprite swap.
        controls.EngineRunningPicture = ControlIcons.PowerButton("engine-running", EngineOnColor, Panel);
        controls.EngineOffPicture = ControlIcons.PowerButton("engine-off", EngineOffColor, Panel);
        // Above the handbrake: 36 + 110 + 20 = 166 up. The null icon keeps RoundButton from adding
        // a child picture over the button's own image.
        var engine = RoundButton(all, "Engine", "ENGINE", null, Ink, bottomRight, new Vector2(-336f, -166f), 110f);
        // The whole picture sits on the button's own image, so the game can swap it for its own pair.
        var engineImage = engine.GameObject.GetComponent<Image>()!;
        engineImage.Sprite = controls.EngineRunningPicture;
        // Replaces the Panel tint set by RoundButton; the picture already has its colours, and a
        // tint would darken and fade them.
        engineImage.Color = Color.White;
        controls.EngineButton = engine;

        var buttons = Node(all, "ButtonSteering");
        buttons.GetComponent<RectTransform>()!.Stretch();
        controls.ButtonSteering = buttons;
        controls.Left = SquareButton(buttons, "Left", ControlIcons.Arrow(-1), bottomLeft, new Vector2(36f, -36f), 150f);
        // 36 margin + 150 button + 20 gap = 206.
        controls.Right = SquareButton(buttons, "Right", ControlIcons.Arrow(1), bottomLeft, new Vector2(206f, -36f), 150f);

        var wheelGroup = Node(all, "WheelSteering");
        wheelGroup.GetComponent<RectTransform>()!.Stretch();
        controls.WheelSteering = wheelGroup;
        var wheel = Node(wheelGroup, "SteeringWheel");
        controls.SteeringWheel = wheel.GetComponent<RectTransform>()!.Place(bottomLeft, new Vector2(36f, -36f), new Vector2(270f, 270f));
        var wheelImage = wheel.AddComponent<Image>();
        wheelImage.Sprite = ControlIcons.Wheel();
        wheelImage.Color = Ink;

        var tilt = Node(all, "TiltSteering");
        tilt.GetComponent<RectTransform>()!.Stretch();
        controls.TiltSteering = tilt;
        var track = Node(tilt, "TiltTrack");
        track.GetComponent<RectTransform>()!.Place(bottomLeft, new Vector2(36f, -56f), new Vector2(280f, 70f));
        var trackImage = track.AddComponent<Image>();
        trackImage.Color = Panel;
        // Half the track's height of 70, which makes its ends fully round.
        trackImage.CornerRadius = 35f;
        trackImage.RaycastTarget = false;
        var hint = Node(track, "Hint");
        // The hint's bottom centre is pinned to the track's top centre and lifted by 8, so the
        // text stands above the track instead of covering the knob.
        hint.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, -8f), new Vector2(280f, 28f), new Vector2(0.5f, 1f));
        var hintText = hint.AddComponent<Text>();
        hintText.Value = "TILT TO STEER";
        hintText.FontSize = 20f;
        hintText.Color = Ink;
        var knob = Node(track, "TiltIndicator");
        controls.TiltIndicator = knob.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(54f, 54f));
        var knobImage = knob.AddComponent<Image>();
        knobImage.Sprite = ControlIcons.Disc("icon-tilt-knob");
        knobImage.Color = GearColor;
        knobImage.RaycastTarget = false;
        // At 105 from the centre, the 54-wide knob reaches 105 + 27 = 132 of the track's half
        // width of 140, leaving 8 at each end. Adjust this together with the track or knob size.
        controls.TiltIndicatorTravel = 105f;

        return controls;
    }

    /// <summary>
    /// Every object here comes from this method, and the RectTransform is added at once; that is
    /// what lets callers use GetComponent&lt;RectTransform&gt;()! without a null check.
    /// </summary>
    private static GameObject Node(GameObject parent, string name)
    {
        var go = new GameObject(parent.Engine, name, parent);
        go.AddComponent<RectTransform>();
        return go;
    }

    private static Button PedalButton(GameObject parent, string name, string label, Texture2D icon, Color tint,
        Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var go = Node(parent, name);
        go.GetComponent<RectTransform>()!.Place(anchor, offset, size);
        var bg = go.AddComponent<Image>();
        bg.Color = Panel;
        bg.CornerRadius = 22f;
        var button = go.AddComponent<Button>();
        // The icon is inset by 30 across and 56 down, and centred a little above the middle to
        // leave room for the caption. The gas pedal's 130×210 gives an icon of 100×154.
        Picture(go, icon, tint, new Vector2(0.5f, 0.45f), new Vector2(size.X - 30f, size.Y - 56f));
        Caption(go, label, 20f);
        return button;
    }

    private static Button RoundButton(GameObject parent, string name, string label, Texture2D? icon, Color tint,
        Vector2 anchor, Vector2 offset, float size)
    {
        var go = Node(parent, name);
        go.GetComponent<RectTransform>()!.Place(anchor, offset, new Vector2(size, size));
        var bg = go.AddComponent<Image>();
        bg.Color = Panel;
        // Half the side turns the square into a circle; 110 gives 55.
        bg.CornerRadius = size / 2f;
        var button = go.AddComponent<Button>();
        // Without an icon the button has only its background and caption, and the caller supplies
        // the face, as the gear and engine buttons do.
        if (icon != null) Picture(go, icon, tint, new Vector2(0.5f, 0.42f), new Vector2(size * 0.62f, size * 0.62f));
        Caption(go, label, 15f);
        return button;
    }

    /// <summary>
    /// Has no caption, so the arrow can sit in the exact centre at 60% of the side: 90 for a button
    /// of 150.
    /// </summary>
    private static Button SquareButton(GameObject parent, string name, Texture2D icon, Vector2 anchor, Vector2 offset, float size)
    {
        var go = Node(parent, name);
        go.GetComponent<RectTransform>()!.Place(anchor, offset, new Vector2(size, size));
        var bg = go.AddComponent<Image>();
        bg.Color = Panel;
        bg.CornerRadius = 26f;
        var button = go.AddComponent<Button>();
        Picture(go, icon, Ink, new Vector2(0.5f, 0.5f), new Vector2(size * 0.6f, size * 0.6f));
        return button;
    }

    private static void Picture(GameObject parent, Texture2D icon, Color tint, Vector2 anchor, Vector2 size)
    {
        var go = Node(parent, "Icon");
        // The explicit centre pivot makes the anchor mark the icon's middle, whatever its size.
        go.GetComponent<RectTransform>()!.Place(anchor, Vector2.Zero, size, new Vector2(0.5f, 0.5f));
        var img = go.AddComponent<Image>();
        img.Sprite = icon;
        img.Color = tint;
        // The button underneath takes the press.
        img.RaycastTarget = false;
    }

    private static void Caption(GameObject parent, string label, float fontSize)
    {
        var go = Node(parent, "Label");
        // Pins the caption's bottom centre 8 above the button's bottom edge, so one placement
        // serves pedals and round buttons of any height.
        go.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(140f, 24f), new Vector2(0.5f, 1f));
        var text = go.AddComponent<Text>();
        text.Value = label;
        text.FontSize = fontSize;
        text.Color = Ink;
    }
}
