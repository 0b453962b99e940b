namespace CargoHaul.Game.Levels;

/// <summary>
/// Trees and rocks the game scatters beside the road: the same every time for a seed. <paramref name="Clear"/> is
/// the verge kept free of them, metres from the road's edge to a piece's outline.
/// </summary>
public sealed record ScatterSettings(int Seed, float Density, float Clear = ScatterSettings.DefaultClear)
{
    /// <summary>Verge kept free when a level names none, metres; the least a level may ask for.</summary>
    public const float DefaultClear = 6f;

    /// <summary>The widest verge a level may ask for, metres.</summary>
    public const float MaxClear = 40f;
}
