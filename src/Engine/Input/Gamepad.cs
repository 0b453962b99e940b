/*
 * Numbers gamepad axes and buttons from zero.
 */
namespace CargoHaul.Engine.Input;

public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger, Count }

/// <summary>
/// Keep Count last: its value, 14, is the number of buttons.
/// </summary>
public enum GamepadButton { South, East, West, North, LeftBumper, RightBumper, Back, Start, DpadUp, DpadDown, DpadLeft, DpadRight, LeftStick, RightStick, Count }
