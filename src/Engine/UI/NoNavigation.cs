using CargoHaul.Engine.Core;

namespace CargoHaul.Engine.UI;

/// <summary>Keeps the buttons below its object out of keyboard and pad focus (the driving controls, whose keys drive).</summary>
public sealed class NoNavigation : Component
{
}
