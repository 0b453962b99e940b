namespace CargoHaul.Kits.Ads;

/// <summary>A banner's size in units of the phone's layout; drawn at 1.6 reference pixels of the UI per unit.</summary>
public readonly record struct BannerSize(int Width, int Height)
{
    /// <summary>The standard banner, 320 × 50 units.</summary>
    public static readonly BannerSize Standard = new(320, 50);

    public const float PixelsPerUnit = 1.6f;
}
