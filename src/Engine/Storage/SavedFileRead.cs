namespace CargoHaul.Engine.Storage;

/// <summary>The outcome of <see cref="SavedFile.Read"/>.</summary>
/// <param name="Bytes">The file's bytes without a leading UTF-8 byte-order mark; empty unless <see cref="Status"/> is Read.</param>
/// <param name="Kind">What stands at the path.</param>
/// <param name="Problem">Why the file was not read, for a log line; "" when it was.</param>
public readonly record struct SavedFileRead(SavedFileStatus Status, byte[] Bytes, FileKind Kind, string Problem);
