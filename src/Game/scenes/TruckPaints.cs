namespace CargoHaul.Game.Scenes;

/// <summary>
/// The body colours the store offers for truck 0, in the order of the store's colour index (<c>truckcolor</c>):
/// entry 0 is the truck's own paint. The gameplay truck's body takes the same list, so the colour chosen in
/// the garage is the colour driven.
/// </summary>
public static class TruckPaints
{
    public static readonly (string Name, Color Paint)[] Colors =
    {
        ("Red", TruckDesign.All[0].Paint),
        ("Blue", Color.FromHex("#2f6fd0")),
        ("Yellow", Color.FromHex("#f0b81c")),
        ("Green", Color.FromHex("#3c9a4c")),
        ("Black", Color.FromHex("#2a2c31")),
        ("White", Color.FromHex("#ecebe6")),
    };

    private static readonly Lazy<List<Texture2D>> Made = new(() =>
    {
        var list = new List<Texture2D>(Colors.Length);
        foreach (var (name, paint) in Colors) list.Add(TruckModels.PaintTexture("Paint " + name, paint));
        return list;
    });

    /// <summary>One body texture per colour, shared by every scene of the run.</summary>
    public static IReadOnlyList<Texture2D> Textures => Made.Value;
}
