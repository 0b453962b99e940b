/*
 * Keeps the wording and colours of the built-in promotions; FullScreenPresenter paints the card in
 * Background and the title, trailer and action button in Accent, so each pair needs contrast.
 */
using CargoHaul.Engine.Rendering;

namespace CargoHaul.Kits.Ads;

/// <summary>One of the house adverts the network serves: the studio's own promotions.</summary>
internal sealed record HouseCreative(string Name, string Title, string Tagline, string Action, Color Background, Color Accent)
{
    /// <summary>
    /// One array shared by all callers; readonly does not protect its elements, so treat them as
    /// fixed.
    /// </summary>
    public static readonly HouseCreative[] All =
    {
        new("winter-roads", "Winter Roads", "Fifteen levels of ice, snow and tight mountain bends.", "Play now",
            new Color(0.11f, 0.27f, 0.45f), new Color(0.75f, 0.9f, 1f)),
        new("heavy-fleet", "Heavy Fleet", "Five trucks to earn and drive. Build your fleet today.", "See the trucks",
            new Color(0.42f, 0.16f, 0.1f), new Color(1f, 0.72f, 0.3f)),
        new("harbour-run", "Harbour Run", "Deliver before the tide turns: the dockside challenge.", "Take the job",
            new Color(0.1f, 0.36f, 0.3f), new Color(0.6f, 1f, 0.8f)),
    };
}
