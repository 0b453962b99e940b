namespace CargoHaul.Engine.Hosting;

/// <summary>What the game may ask of the desktop: open an address, quit.</summary>
public interface IAppServices
{
    /// <summary>Hands an http or https address (see <see cref="UrlPolicy"/>) to the desktop's opener; anything else is refused and logged.</summary>
    void OpenUrl(string url);

    /// <summary>Raised with the address when an address could not be opened (refused, no opener, the opener failed).
    /// May be raised on any thread, some time after <see cref="OpenUrl"/> returned.</summary>
    event Action<string>? OpenFailed { add { } remove { } }

    /// <summary>Asks the host to end the app after this frame. Safe to call from any thread.</summary>
    void Quit();

    /// <summary>True once <see cref="Quit"/> was called; hosts stop after the frame in which they see it.</summary>
    bool QuitRequested { get; }
}
