namespace CargoHaul.Game.Levels;

/// <summary>
/// Where something is along a route, found near where it was the time before and over the whole route only at the
/// start, on another route, or when it is not on that stretch (a respawn or a teleport put it elsewhere).
/// </summary>
public sealed class RouteTracker
{
    /// <summary>Metres either side of the last place that the near search covers.</summary>
    public const float Window = 40f;

    private RoadPath? _path;
    private float _along;

    /// <summary>Metres along the route of the nearest point of its centre line to (x, z).</summary>
    public float Locate(RoadPath path, Vector2 xz) => Locate(path, xz, out _, out _);

    /// <summary>Like <see cref="Locate(RoadPath, Vector2)"/>, with the sideways offset (positive right) and the gap in metres.</summary>
    public float Locate(RoadPath path, Vector2 xz, out float lateral, out float gap)
    {
        float along = 0f;
        lateral = 0f;
        gap = float.MaxValue;
        if (ReferenceEquals(path, _path)) along = path.ProjectNear(xz, _along, Window, out lateral, out gap);
        if (gap > path.RoadWidth) along = path.Project(xz, out lateral, out gap);
        _path = path;
        _along = along;
        return along;
    }

    /// <summary>Forgets the last place: the next search covers the whole route.</summary>
    public void Reset() => _path = null;
}
