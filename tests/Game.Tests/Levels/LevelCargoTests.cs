/*
 * Tries LevelCargo on minimal object trees instead of a real truck model. Truck builds one whose
 * first child holds an inactive model per kind, and the tests then compare what SetCargo, Model
 * and IsCarrying report with which of those models is active.
 */
using CargoHaul.Game.Levels;

namespace CargoHaul.Game.Tests.Levels;

/// <summary>The cargo holder is the truck's first child, one model per kind in the kinds' order.</summary>
public sealed class LevelCargoTests
{
    private static GameObject Truck(GameEngine engine, bool withHolder = true)
    {
        var truck = new GameObject(engine, "Truck");
        if (!withHolder) return truck;
        var holder = truck.CreateChild("Cargo");
        // The order of LevelCargo.All gives each model its index. The models start inactive
        // because an active one counts as carried, and the body is added afterwards so that the
        // holder stays the first child.
        foreach (var kind in LevelCargo.All) holder.CreateChild(kind).SetActive(false);
        truck.CreateChild("Body");
        return truck;
    }

    [Theory]
    [InlineData("wood", 0)]
    [InlineData("cement", 2)]
    [InlineData("barrel", 6)]
    public void A_kind_switches_its_own_model_and_counts_as_carried(string kind, int index)
    {
        var truck = Truck(new GameEngine());
        Assert.False(LevelCargo.IsCarrying(truck));
        LevelCargo.SetCargo(truck, kind, true);
        Assert.Same(truck.GetChild(0).GetChild(index), LevelCargo.Model(truck, index));
        Assert.True(LevelCargo.Model(truck, index)!.ActiveSelf);
        Assert.Equal(1, truck.GetChild(0).Children.Count(c => c.ActiveSelf));
        Assert.True(LevelCargo.IsCarrying(truck));
        Assert.True(LevelCargo.IsCarrying(truck, kind));
        // Asks for a kind other than the one being carried: crate when wood is loaded, otherwise
        // wood.
        Assert.False(LevelCargo.IsCarrying(truck, kind == "wood" ? "crate" : "wood"));
        LevelCargo.SetCargo(truck, kind, false);
        Assert.False(LevelCargo.IsCarrying(truck));
    }

    [Fact]
    public void An_unknown_kind_a_missing_holder_or_no_truck_change_and_carry_nothing()
    {
        var engine = new GameEngine();
        var truck = Truck(engine);
        LevelCargo.SetCargo(truck, "sand", true);
        Assert.False(LevelCargo.IsCarrying(truck));
        // The two indices just outside the list must give null and not throw.
        Assert.Null(LevelCargo.Model(truck, -1));
        Assert.Null(LevelCargo.Model(truck, LevelCargo.All.Count));
        var bare = Truck(engine, withHolder: false);
        Assert.Null(LevelCargo.Holder(bare));
        // Loading a truck that has no holder must pass without an exception as well as without
        // effect.
        LevelCargo.SetCargo(bare, "wood", true);
        Assert.False(LevelCargo.IsCarrying(bare));
        Assert.Null(LevelCargo.Holder(null));
        Assert.False(LevelCargo.IsCarrying(null, "wood"));
    }
}
