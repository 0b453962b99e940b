namespace CargoHaul.Engine.Replay;

/// <summary>A replay file that cannot be played: damaged, or written by another format or build. The message is one line.</summary>
public sealed class ReplayFormatException : Exception
{
    public ReplayFormatException(string message) : base(message) { }
}
