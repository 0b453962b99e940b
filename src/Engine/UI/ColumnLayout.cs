namespace CargoHaul.Engine.UI;

/// <summary>Children top to bottom, <see cref="LayoutGroup.Gap"/> apart, the run aligned by <see cref="LayoutGroup.Vertical"/>
/// and each child by <see cref="LayoutGroup.Horizontal"/>.</summary>
public sealed class ColumnLayout : StackLayout
{
    private protected override bool IsRow => false;
}
