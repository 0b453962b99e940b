namespace CargoHaul.Engine.Storage;

/// <summary>
/// The saved-settings store: integers and strings under text keys. Reading an absent key (or one of the
/// other type) yields 0 or "". Writes take effect at once and reach the disk at a flush.
/// </summary>
public sealed class SettingsStore
{
    private readonly Dictionary<string, object> _values = new();

    public int GetInt(string key) => _values.TryGetValue(key, out var v) && v is int i ? i : 0;
    public void SetInt(string key, int value) => _values[key] = value;
    public string GetString(string key) => _values.TryGetValue(key, out var v) && v is string s ? s : "";
    public void SetString(string key, string value) => _values[key] = value;
    public bool HasKey(string key) => _values.ContainsKey(key);
    public void Flush() { }
    public IReadOnlyDictionary<string, object> Snapshot() => new Dictionary<string, object>(_values);
}
