using System.Globalization;

namespace CargoHaul.Engine.Rendering;

/// <summary>A monitor mode's size in pixels; (0, 0) means the monitor's own size.</summary>
public readonly record struct ScreenResolution(int Width, int Height)
{
    public bool IsSet => Width > 0 && Height > 0;

    public override string ToString() => IsSet
        ? Width.ToString(CultureInfo.InvariantCulture) + "×" + Height.ToString(CultureInfo.InvariantCulture)
        : "native";
}
