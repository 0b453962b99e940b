namespace CargoHaul.Kits.Consent;

/// <summary>Why a consent update, a form load or a form show failed.</summary>
public sealed class ConsentError
{
    public const int InternalError = 0;
    public const int NetworkError = 1;
    public const int NoInformation = 2;
    public const int NoForm = 3;
    public const int FormOnScreen = 4;

    public ConsentError(int code, string message)
    {
        Code = code;
        Message = message;
    }

    public int Code { get; }
    public string Message { get; }

    public override string ToString() => $"Consent error {Code}: {Message}";
}
