namespace CargoHaul.Game.Levels;

/// <summary>A stretch of the road from <see cref="From"/> to <see cref="To"/> metres along the route.</summary>
public readonly record struct RouteRange(float From, float To)
{
    public bool Contains(float at) => at >= From && at <= To;
}
