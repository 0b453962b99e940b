using System.Globalization;

using CargoHaul.Game.State;

namespace CargoHaul.Game.Menu;

/// <summary>
/// The alternative level picker: one level at a time with its preview picture, against its own unlock keys
/// (<see cref="Progress.IsPickerLevelUnlocked"/>, levels 1 to 10). It hands over through the menu controller on its own object; it does
/// not set the level selector's current level.
/// </summary>
public sealed class LevelSelection : Behaviour
{
    /// <summary>Shows the chosen level's preview; interactable only for an unlocked level.</summary>
    public Button? LoadLevelBtn;
    /// <summary>Preview picture per level, index = level number − 1.</summary>
    public List<Texture2D> LevelImages = new();
    public GameObject? LockImage;
    public Text? LevelName;

    protected override void Awake() => new Progress(Settings).CreatePickerDefaults();

    protected override void Start() => new Progress(Settings).PickedLevel = 1;

    /// <summary>Shows level <paramref name="Level_No"/> (1 or more): playable when its unlock key reads 1, else locked.</summary>
    public void onClickLevel(int Level_No)
    {
        var progress = new Progress(Settings);
        if (progress.IsPickerLevelUnlocked(Level_No))
        {
            LockImage?.SetActive(false);
            if (LoadLevelBtn != null) LoadLevelBtn.Interactable = true;
            progress.PickedLevel = Level_No;
        }
        else
        {
            if (LoadLevelBtn != null) LoadLevelBtn.Interactable = false;
            LockImage?.SetActive(true);
        }
        if (LoadLevelBtn != null && (LoadLevelBtn.TargetImage ?? LoadLevelBtn.GetComponent<Image>()) is { } picture
            && Level_No >= 1 && Level_No <= LevelImages.Count)
            picture.Sprite = LevelImages[Level_No - 1];
        if (LevelName != null) LevelName.Value = "Level " + Level_No.ToString(CultureInfo.InvariantCulture);
    }

    public void onClickBack() => GetComponent<MenuManager>()?.ShowMenu();

    public void OnClickNext() => GetComponent<MenuManager>()?.LoadGamePlay();
}
