using System.Collections;
using CargoHaul.Game.Gameplay;

namespace CargoHaul.Game.Scenes;

/// <summary>
/// The gameplay scene's per-level parts by level number. They live under the level controller's three containers,
/// where child L − 1 of each serves level L; this is the one place that knows it, so readers ask for a level's slot.
/// </summary>
public sealed class GamePlayView
{
    private readonly GameManager _gm;

    public GamePlayView(GameManager gm)
    {
        _gm = gm;
        LevelSlots = new SlotList(this);
    }

    /// <summary>Every level's slot, level 1 first.</summary>
    public IReadOnlyList<LevelSlot> LevelSlots { get; }

    /// <summary>The slot of <paramref name="level"/> (1-based); parts the scene does not hold for it are null.</summary>
    public LevelSlot Slot(int level) =>
        new(level, Child(_gm.playerpositions, level), Child(_gm.RespawnPoints, level), Child(_gm.LevelsData, level));

    private static GameObject? Child(GameObject? container, int level) =>
        container != null && level >= 1 && level <= container.ChildCount ? container.GetChild(level - 1) : null;

    private int Count => Math.Max(_gm.LevelsData?.ChildCount ?? 0, Math.Max(_gm.RespawnPoints?.ChildCount ?? 0, _gm.playerpositions?.ChildCount ?? 0));

    private sealed class SlotList(GamePlayView view) : IReadOnlyList<LevelSlot>
    {
        public LevelSlot this[int index] => index >= 0 && index < Count ? view.Slot(index + 1) : throw new ArgumentOutOfRangeException(nameof(index));
        public int Count => view.Count;

        public IEnumerator<LevelSlot> GetEnumerator()
        {
            for (int i = 0; i < Count; i++) yield return view.Slot(i + 1);
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
