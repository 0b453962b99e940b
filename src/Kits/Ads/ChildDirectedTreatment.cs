namespace CargoHaul.Kits.Ads;

/// <summary>Whether requests are to be treated as coming from a child.</summary>
public enum ChildDirectedTreatment
{
    Unspecified,
    Yes,
    No,
}
