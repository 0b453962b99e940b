using CargoHaul.Engine.Rendering;

namespace CargoHaul.Game.Menu;

/// <summary>Keeps the display and resolution buttons telling the mode in use: F11 and Alt+Enter switch it while the panel is open.</summary>
public sealed class DisplayModeLabels : Behaviour
{
    public Text? Display;
    public Text? Resolution;
    private DisplayMode _shownMode = (DisplayMode)(-1);
    private ScreenResolution _shownResolution = new(-1, -1);

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var render = Engine.Render;
        if (render.DisplayMode != _shownMode && Display != null)
        {
            _shownMode = render.DisplayMode;
            Display.Value = SoundPanelLabels.DisplayLabel(Engine);
        }
        if (render.FullScreenResolution != _shownResolution && Resolution != null)
        {
            _shownResolution = render.FullScreenResolution;
            Resolution.Value = SoundPanelLabels.ResolutionLabel(Engine);
        }
    }
}
