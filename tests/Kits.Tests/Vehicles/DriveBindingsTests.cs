using CargoHaul.Engine;
using CargoHaul.Engine.Input;
using CargoHaul.Kits.Vehicles;

namespace CargoHaul.Kits.Tests.Vehicles;

public sealed class DriveBindingsTests
{
    [Fact]
    public void A_control_bound_elsewhere_swaps_places_and_nothing_is_bound_twice()
    {
        // The bindings belong to an engine: this one's start from the defaults.
        _ = new GameEngine();
        try
        {
            // Free control: no swap.
            Assert.Null(DriveBindings.Assign(DriveAction.Boost, 0, InputBinding.Of(KeyCode.B)));
            // W belongs to the throttle: the throttle's slot takes boost's B.
            Assert.Equal((DriveAction.Throttle, 0), DriveBindings.Assign(DriveAction.Boost, 0, InputBinding.Of(KeyCode.W)));
            Assert.Equal(InputBinding.Of(KeyCode.W), DriveBindings.Get(DriveAction.Boost, 0));
            Assert.Equal(InputBinding.Of(KeyCode.B), DriveBindings.Get(DriveAction.Throttle, 0));
            // Within one action, the two slots swap.
            Assert.Equal((DriveAction.Boost, 1), DriveBindings.Assign(DriveAction.Boost, 0, InputBinding.Of(GamepadButton.West)));
            Assert.Equal(InputBinding.Of(KeyCode.W), DriveBindings.Get(DriveAction.Boost, 1));
            // Binding a control where it already is changes nothing.
            Assert.Null(DriveBindings.Assign(DriveAction.Boost, 0, InputBinding.Of(GamepadButton.West)));

            var seen = new HashSet<InputBinding>();
            for (int a = 0; a < (int)DriveAction.Count; a++)
                for (int s = 0; s < DriveBindings.Slots; s++)
                    Assert.True(seen.Add(DriveBindings.Get((DriveAction)a, s)));

            DriveBindings.Reset();
            Assert.Equal(InputBinding.Of(KeyCode.LeftShift), DriveBindings.Get(DriveAction.Boost, 0));
            Assert.Equal(InputBinding.Of(KeyCode.W), DriveBindings.Get(DriveAction.Throttle, 0));
        }
        finally { DriveBindings.Reset(); }
    }
}
