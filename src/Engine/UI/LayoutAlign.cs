namespace CargoHaul.Engine.UI;

/// <summary>Where a layout puts its children along one axis when they do not fill it.</summary>
public enum LayoutAlign { Start, Center, End }
