/*
 * Describes a failure as a fixed code and message, which BannerAdvert, for one, passes to its
 * LoadFailed handlers; Domain is the same for every instance, so only Code tells kinds of failure
 * apart.
 */
namespace CargoHaul.Kits.Ads;

/// <summary>Why a load, a show or the inspector failed.</summary>
public sealed class AdvertError
{
    public const int InternalError = 0;
    public const int InvalidRequest = 1;
    public const int NoFill = 3;
    public const int AlreadyShown = 10;
    public const int Destroyed = 11;
    public const int AnotherAdvertShowing = 13;
    public const int OpenFailed = 14;
    public const int InspectorUnavailable = 20;

    public AdvertError(int code, string message)
    {
        Code = code;
        Message = message;
    }

    public int Code { get; }
    public string Message { get; }
    public string Domain => "house-network";

    /// <summary>
    /// A NoFill error with the message "No fill." gives "Code: 3, Domain: house-network, Message:
    /// No fill.".
    /// </summary>
    public override string ToString() => $"Code: {Code}, Domain: {Domain}, Message: {Message}";
}
