namespace CargoHaul.Kits.Share;

/// <summary>
/// A request for another app to do something, as on a phone: an action, a data type and named extras.
/// Started with <see cref="Activity.StartActivity"/>; on the desktop a send of text opens the share sheet.
/// </summary>
public sealed class Intent
{
    /// <summary>Send data to another app.</summary>
    public static readonly string ACTION_SEND = "cargohaul.intent.action.SEND";

    /// <summary>Extra: the subject of a message.</summary>
    public static readonly string EXTRA_SUBJECT = "cargohaul.intent.extra.SUBJECT";

    /// <summary>Extra: the text to send.</summary>
    public static readonly string EXTRA_TEXT = "cargohaul.intent.extra.TEXT";

    private readonly Dictionary<string, string> _extras = new(StringComparer.Ordinal);

    public string? Action { get; private set; }

    /// <summary>MIME type of the data ("text/plain").</summary>
    public string? Type { get; private set; }

    public Intent SetAction(string action)
    {
        Action = action ?? throw new ArgumentNullException(nameof(action));
        return this;
    }

    public Intent SetType(string type)
    {
        Type = type ?? throw new ArgumentNullException(nameof(type));
        return this;
    }

    /// <summary>Sets the extra <paramref name="name"/>; a null value is stored as empty text.</summary>
    public Intent PutExtra(string name, string? value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _extras[name] = value ?? "";
        return this;
    }

    public string? GetStringExtra(string name) => _extras.TryGetValue(name, out var v) ? v : null;
}
