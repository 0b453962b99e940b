using CargoHaul.Game.Levels;
using CargoHaul.Game.Records;
using CargoHaul.Game.State;

namespace CargoHaul.Game.Menu;

/// <summary>
/// Keyboard and pad focus in a level grid lands on the level to play next: the first playable one not yet finished
/// (by the saved progress or a best time in the records), or the last playable one once all of them are.
/// </summary>
public sealed class NextLevelFocus : Behaviour
{
    /// <summary>The two grids' buttons in level order: summer from level 1, winter from level 16.</summary>
    public List<Button> summer = new(), winter = new();

    private readonly List<bool> _playable = new(16), _finished = new(16);

    protected override void Update()
    {
        var saved = new Progress(Settings);
        var book = RecordBook.Current;
        Mark(summer, SeasonLook.Summer.FirstLevel, saved.LevelsOf(1), saved.AllLevelsBought || saved.SummerModeBought, book);
        Mark(winter, SeasonLook.Winter.FirstLevel, saved.LevelsOf(2), saved.AllLevelsBought || saved.WinterModeBought, book);
    }

    /// <summary>The index of the button to focus among one grid's: the first playable level not finished, else the
    /// last playable one, else the first.</summary>
    public static int Pick(IReadOnlyList<bool> playable, IReadOnlyList<bool> finished)
    {
        int last = -1;
        for (int i = 0; i < playable.Count; i++)
        {
            if (!playable[i]) continue;
            if (!finished[i]) return i;
            last = i;
        }
        return last < 0 ? 0 : last;
    }

    private void Mark(List<Button> buttons, int first, int progress, bool bought, RecordBook? book)
    {
        _playable.Clear();
        _finished.Clear();
        for (int i = 0; i < buttons.Count; i++)
        {
            int level = first + i;
            bool byProgress = first == SeasonLook.Summer.FirstLevel
                ? LevelFinishedMarks.SummerFinished(level, progress, bought)
                : LevelFinishedMarks.WinterFinished(level, progress, bought);
            _playable.Add(buttons[i].Interactable);
            _finished.Add(byProgress || book != null && book.For(level).BestSeconds != null);
        }
        int pick = Pick(_playable, _finished);
        for (int i = 0; i < buttons.Count; i++) buttons[i].IsDefault = i == pick;
    }
}
