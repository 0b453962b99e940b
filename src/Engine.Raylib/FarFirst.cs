namespace CargoHaul.Engine.Raylib;

/// <summary>Orders see-through draws from the farthest to the nearest.</summary>
internal sealed class FarFirst : IComparer<DrawItem>
{
    public static readonly FarFirst Instance = new();
    public int Compare(DrawItem a, DrawItem b) => b.Distance.CompareTo(a.Distance);
}
