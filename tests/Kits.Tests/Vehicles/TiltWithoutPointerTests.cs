/*
 * Checks that tilt steering gives zero when the pointer is absent or there is no input source, and
 * full left when a present pointer sits at the left edge.
 */
using System.Numerics;
using CargoHaul.Engine.Core;
using CargoHaul.Engine.UI;
using CargoHaul.Kits.Vehicles;

namespace CargoHaul.Kits.Tests.Vehicles;

/// <summary>Tilt steering with no pointer to read (headless, or the pointer outside the window) holds the wheel straight.</summary>
public sealed class TiltWithoutPointerTests
{
    [Theory]
    [InlineData("pointer left the window", 0f, 0f)]
    [InlineData("no input device at all", 0f, 0f)]
    [InlineData("pointer in the window, far left", 0f, -1f)]
    public void Tilt_reads_centred_without_a_pointer(string situation, float pointerX, float expected)
    {
        var rig = TruckRig.Create();
        var canvas = new GameObject(rig.Engine, "HUD");
        canvas.AddComponent<Canvas>();
        var controls = MobileControlsBuilder.Build(canvas);
        controls.ChangeController(1);
        // X is 0 in all three rows, so the differing results come from the pointer's presence and
        // not from its position.
        rig.Input.PointerPosition = new Vector2(pointerX, 300f);
        rig.Input.PointerPresent = situation != "pointer left the window";
        // Removing the source must leave the frames running and the steering centred.
        if (situation == "no input device at all") rig.Engine.Input.Source = null;
        rig.Run(0.2f);
        Assert.Equal(SteeringScheme.Tilt, VehicleSettings.Scheme);
        Assert.Equal(expected, controls.Output.Steer, 3);
    }
}
