using CargoHaul.Engine.Tests.Core;

namespace CargoHaul.Engine.Tests.Timing;

/// <summary>A behaviour whose callable operations are declared on its base class.</summary>
public sealed class HeirProbe : Probe
{
}
