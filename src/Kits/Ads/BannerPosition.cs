namespace CargoHaul.Kits.Ads;

/// <summary>Where a banner sits on the screen, centred horizontally.</summary>
public enum BannerPosition
{
    Top,
    Bottom,
}
