/*
 * Checks input bindings, from their text form to their behaviour on a gamepad stick, and the
 * stick's dead zone. The text tests need no engine. The stick tests install a scripted source, set
 * its axis values and run a frame, because the engine's input picks up new values only when a
 * frame runs.
 */
using CargoHaul.Engine.Input;
using CargoHaul.Engine.Tests.Core;

namespace CargoHaul.Engine.Tests.Input;

public class InputBindingTests
{
    [Theory]
    [InlineData("key:W", "W")]
    [InlineData("key:LeftShift", "Left Shift")]
    [InlineData("pad:South", "Pad A")]
    [InlineData("axis:LeftX-", "Stick left")]
    [InlineData("axis:RightTrigger+", "Right trigger")]
    [InlineData("none", "-")]
    public void The_file_form_reads_back_to_the_same_binding(string text, string shown)
    {
        Assert.True(InputBinding.TryParse(text, out var b));
        Assert.Equal(text, b.ToString());
        Assert.Equal(shown, b.Describe());
    }

    /// <summary>
    /// Numbers such as "key:5", "pad:99" and "axis:3+" need refusing explicitly, since a plain
    /// Enum.TryParse would accept them as values. An axis without its + or - sign is incomplete.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("key:")]
    [InlineData("key:Nope")]
    [InlineData("key:5")]
    [InlineData("key:Count")]
    [InlineData("pad:99")]
    [InlineData("axis:LeftX")]
    [InlineData("axis:3+")]
    [InlineData("mouse:Left")]
    [InlineData("W")]
    public void Anything_else_is_refused(string text) => Assert.False(InputBinding.TryParse(text, out _));

    [Fact]
    public void An_axis_binding_holds_past_half_way_in_its_direction_and_goes_down_once_when_it_crosses()
    {
        var engine = TestEngine.New();
        var script = new ScriptedInput { GamepadConnected = true };
        engine.Input.Source = script;
        var left = InputBinding.Of(GamepadAxis.LeftX, -1);
        var downs = 0;
        // -0.7 is the first press and -0.9 only holds it; -0.2 lets go, so -0.8 counts as a second
        // press. -0.4 falls short of half way and 0.9 points the wrong way.
        foreach (var x in new[] { 0f, -0.4f, -0.7f, -0.9f, -0.2f, -0.8f, 0.9f })
        {
            script.GamepadAxes[(int)GamepadAxis.LeftX] = x;
            engine.Frames(1);
            if (left.WentDown(engine.Input)) downs++;
            Assert.Equal(x <= -0.5f, left.IsHeld(engine.Input));
        }
        Assert.Equal(2, downs);
    }

    [Theory]
    [InlineData(0.12f, 0.1f, 0f, 0f)]
    [InlineData(0.12f, 1f, 0f, 1f)]
    [InlineData(0.12f, 0.56f, 0f, 0.5f)]
    [InlineData(0f, 0.1f, 0f, 0.1f)]
    [InlineData(0.3f, 0.2f, 0.2f, 0f)]
    public void The_stick_dead_zone_is_applied_once_radially_and_still_reaches_full_travel(float deadZone, float x, float y, float expectedX)
    {
        var engine = TestEngine.New();
        var script = new ScriptedInput { GamepadConnected = true };
        engine.Input.Source = script;
        // Travel beyond the zone is stretched back to the full range: (0.56 - 0.12) / (1 - 0.12) =
        // 0.5. The zone is measured on the stick's length, so (0.2, 0.2), about 0.28 long, falls
        // inside 0.3.
        engine.Input.StickDeadZone = deadZone;
        script.GamepadAxes[(int)GamepadAxis.LeftX] = x;
        script.GamepadAxes[(int)GamepadAxis.LeftY] = y;
        engine.Frames(1);
        Assert.Equal(expectedX, engine.Input.GetGamepadAxis(GamepadAxis.LeftX), 3);
    }
}
