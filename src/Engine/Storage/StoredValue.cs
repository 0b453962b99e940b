namespace CargoHaul.Engine.Storage;

/// <summary>One value of the saved-settings store: a string when <see cref="Str"/> is set, else the integer.</summary>
internal readonly record struct StoredValue(int Int, string? Str);
