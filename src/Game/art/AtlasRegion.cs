namespace CargoHaul.Game.Art;

/// <summary>The pictures on the scenery atlas, one square each, in atlas order (four per row).</summary>
internal enum AtlasRegion
{
    Bark,
    Leaves,
    Needles,
    SnowyNeedles,
    Rock,
    SnowyRock,
    Snow,
    Wall,
    Roof,
    SnowyRoof,
    BarnWood,
    FenceWood,
    SignBoard,
    Post,
    Concrete,
    Metal,
}
