namespace CargoHaul.Kits.Share;

/// <summary>What became of a copy to the clipboard.</summary>
public readonly record struct ClipboardResult(bool Copied, bool ToolFound, string Message);
