namespace CargoHaul.Engine.Hosting;

public static class UrlPolicy
{
    /// <summary>An absolute http or https address with a host and no control characters.</summary>
    public static bool IsWebAddress(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return false;
        foreach (var ch in url) if (char.IsControl(ch) || ch == ' ') return false;
        return Uri.TryCreate(url, UriKind.Absolute, out var u)
               && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps)
               && !string.IsNullOrEmpty(u.Host);
    }
}
