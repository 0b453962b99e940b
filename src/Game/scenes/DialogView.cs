namespace CargoHaul.Game.Scenes;

/// <summary>A dialog as built: the dimmed (or clear) root that is switched on to show it, the card, and the card's texts.</summary>
public sealed record DialogView(GameObject Root, GameObject Card, Text Title, Text? Body);
