namespace CargoHaul.Kits.Tests.Vehicles;

/// <summary>The vehicle kit's process-wide values (current truck, steering settings): its tests run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class VehicleStaticsCollection
{
    public const string Name = "Vehicle kit statics";
}
