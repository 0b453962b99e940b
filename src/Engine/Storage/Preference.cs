namespace CargoHaul.Engine.Storage;

/// <summary>
/// One desktop preference: its name in the preferences file, its value when absent or unreadable, and an optional
/// rule that brings any stored value into range. <typeparamref name="T"/> is float, int, bool or string.
/// </summary>
public sealed record Preference<T>(string Name, T Default, Func<T, T>? Normalize = null) where T : notnull
{
    /// <summary>The value as stored, brought into range.</summary>
    public T Apply(T value) => Normalize != null ? Normalize(value) : value;

    /// <summary>A number preference kept between <paramref name="min"/> and <paramref name="max"/>; a non-number reads as the default.</summary>
    public static Preference<float> Range(string name, float defaultValue, float min, float max) =>
        new(name, defaultValue, v => float.IsFinite(v) ? Math.Clamp(v, min, max) : defaultValue);
}
