namespace CargoHaul.Engine.Audio;

/// <summary>Which volume slider a source follows.</summary>
public enum AudioChannel { Effects, Music }
