namespace CargoHaul.Game.State;

/// <summary>
/// One key of the saved-settings store: its name, whether it holds text, the value written when it is first created
/// (null when nothing creates it and an absent key reads as 0 or ""), and which part of the game creates it.
/// </summary>
public sealed record SavedKey(string Name, bool IsText, object? Default, string CreatedBy)
{
    public static SavedKey Int(string name, int? @default, string createdBy) => new(name, false, @default, createdBy);

    public static SavedKey Text(string name, string createdBy) => new(name, true, null, createdBy);
}
