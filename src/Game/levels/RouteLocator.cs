namespace CargoHaul.Game.Levels;

/// <summary>
/// Where a truck is along a route, frame after frame: searched near where it was last time, and over the whole route
/// at the start, on a new route, or when the truck is not on that stretch (a respawn or a rescue puts it elsewhere).
/// </summary>
public sealed class RouteLocator
{
    /// <summary>Metres either side of the last place searched first.</summary>
    public const float Window = 40f;

    private RoadPath? _path;
    private float _along;

    /// <summary>Metres along <paramref name="path"/> of the point nearest <paramref name="xz"/> (world x and z).</summary>
    public float Locate(RoadPath path, Vector2 xz)
    {
        float along = 0f, gap = float.MaxValue;
        if (ReferenceEquals(path, _path)) along = path.ProjectNear(xz, _along, Window, out _, out gap);
        if (gap > path.RoadWidth) along = path.Project(xz, out _, out _);
        _path = path;
        _along = along;
        return along;
    }
}
