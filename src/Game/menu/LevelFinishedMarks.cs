using CargoHaul.Game.State;
using CargoHaul.Game.Levels;

namespace CargoHaul.Game.Menu;

/// <summary>
/// Marks the finished levels in the two level grids, as far as the saved progress tells. A mode's progress is the
/// highest level finished in it. A summer level opens only once the one before it is finished, so every summer
/// level up to that number was finished; the winter levels all open together, so only the highest finished one is
/// known. A bulk unlock writes the progress keys without a level being played: the marks of that mode then stay
/// off rather than claim levels the player never drove.
/// </summary>
public sealed class LevelFinishedMarks : Behaviour
{
    /// <summary>The finished mark of each level button, level order, index 0 = level 1; index 15 = level 16.</summary>
    public readonly List<GameObject> marks = new();

    private int _shownLevels = int.MinValue, _shownLevels2 = int.MinValue;
    private bool _shownBought, _shownBought2;

    /// <summary>True when summer level <paramref name="level"/> counts as finished.</summary>
    public static bool SummerFinished(int level, int levels, bool bought) =>
        !bought && level >= SeasonLook.Summer.FirstLevel && level <= SeasonLook.Summer.LastLevel && level <= levels;

    /// <summary>True when winter level <paramref name="level"/> counts as finished: the highest one finished.</summary>
    public static bool WinterFinished(int level, int levels2, bool bought) => !bought && level >= SeasonLook.Winter.FirstLevel && level == levels2;

    protected override void Update()
    {
        var saved = new Progress(Settings);
        int levels = saved.LevelsOf(1), levels2 = saved.LevelsOf(2);
        bool bought = saved.AllLevelsBought || saved.SummerModeBought;
        bool bought2 = saved.AllLevelsBought || saved.WinterModeBought;
        if (levels == _shownLevels && levels2 == _shownLevels2 && bought == _shownBought && bought2 == _shownBought2) return;
        _shownLevels = levels;
        _shownLevels2 = levels2;
        _shownBought = bought;
        _shownBought2 = bought2;
        for (int i = 0; i < marks.Count; i++)
        {
            int level = i + 1;
            bool done = LevelDefinition.SeasonOf(level) == Season.Summer ? SummerFinished(level, levels, bought) : WinterFinished(level, levels2, bought2);
            if (marks[i].ActiveSelf != done) marks[i].SetActive(done);
        }
    }
}
