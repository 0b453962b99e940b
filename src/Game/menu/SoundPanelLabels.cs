namespace CargoHaul.Game.Menu;

/// <summary>Keeps the sound panel's two switches telling the truth when it opens (the music switch may have been used from the menu's icon row).</summary>
public sealed class SoundPanelLabels : Behaviour
{
    public Text? Mute;
    public Text? Music;

    protected override void OnEnable()
    {
        if (Mute != null) Mute.Value = MuteLabel(Engine);
        if (Music != null) Music.Value = MusicLabel(Engine);
    }

    public static string MuteLabel(GameEngine engine) => engine.Audio.Muted ? "Sound: muted" : "Sound: on";

    public static string MusicLabel(GameEngine engine) => engine.Settings.GetInt("music") == 1 ? "Music: off" : "Music: on";
}
