namespace CargoHaul.Kits.Waypoints;

/// <summary>What a <see cref="PathMover"/> does at the last point of its path.</summary>
public enum PathEnd
{
    /// <summary>Stops there for good.</summary>
    Stop,

    /// <summary>Drives on from the last point to the first and round again.</summary>
    Loop,

    /// <summary>Turns round and drives the points back in reverse order, then forward again.</summary>
    PingPong,
}
