namespace CargoHaul.Engine.UI;

/// <summary>Children left to right, <see cref="LayoutGroup.Gap"/> apart, the run aligned by <see cref="LayoutGroup.Horizontal"/>
/// and each child by <see cref="LayoutGroup.Vertical"/>.</summary>
public sealed class RowLayout : StackLayout
{
    private protected override bool IsRow => true;
}
