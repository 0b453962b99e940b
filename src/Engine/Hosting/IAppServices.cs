namespace CargoHaul.Engine.Hosting;

/// <summary>What the game may ask of the desktop: open an address, quit.</summary>
public interface IAppServices
{
    /// <summary>Hands an http or https address to the desktop's opener; anything else is refused and logged.</summary>
    void OpenUrl(string url);

    /// <summary>Asks the host to end the app after this frame.</summary>
    void Quit();

    bool QuitRequested { get; }
}
