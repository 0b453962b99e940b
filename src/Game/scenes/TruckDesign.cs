namespace CargoHaul.Game.Scenes;

/// <summary>The look and size of one of the five trucks (store index order).</summary>
public sealed record TruckDesign(
    string Name,
    Color Paint,
    Color Trim,
    float Length,
    float Width,
    float CabLength,
    float CabHeight,
    bool CabOver,
    int Axles,
    float WheelRadius,
    float Mass,
    float EnginePower)
{
    /// <summary>Metres from the truck's centre to the front and rear bumpers.</summary>
    public float HalfLength => Length / 2f;

    /// <summary>Top of the load bed above the ground, metres.</summary>
    public float BedHeight => WheelRadius * 2f + 0.35f;

    /// <summary>The load bed's extent along z (rear end, front end), metres.</summary>
    public (float Rear, float Front) Bed => (-HalfLength + 0.2f, HalfLength - CabLength - 0.25f);

    public static readonly TruckDesign[] All =
    {
        new("Hauler", Color.FromHex("#c8322b"), Color.FromHex("#2b2f36"), 9.0f, 2.5f, 2.2f, 3.2f, false, 2, 0.5f, 8000f, 1.0f),
        new("Ranger", Color.FromHex("#2c6fc2"), Color.FromHex("#d9dde3"), 9.6f, 2.5f, 2.0f, 3.4f, true, 2, 0.5f, 8200f, 1.05f),
        new("Titan", Color.FromHex("#e8b01e"), Color.FromHex("#30343a"), 10.2f, 2.55f, 2.4f, 3.5f, false, 3, 0.55f, 9500f, 1.15f),
        new("Nomad", Color.FromHex("#3f8f4a"), Color.FromHex("#e4e0d4"), 8.4f, 2.4f, 2.0f, 3.0f, true, 2, 0.48f, 7500f, 1.0f),
        new("Blizzard", Color.FromHex("#eeeeea"), Color.FromHex("#e0641c"), 10.0f, 2.55f, 2.3f, 3.6f, true, 3, 0.55f, 9200f, 1.2f),
    };
}
