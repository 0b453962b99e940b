using CargoHaul.Engine.Input;

namespace CargoHaul.Engine.Raylib;

/// <summary>
/// The window's devices without the desktop pointer: keys and pads as they are, the pointer reported away. Pictures
/// that are compared with references must not depend on where the desktop's pointer was left (hover tints, a
/// focus ring hidden by a pointer the window moved under).
/// </summary>
internal sealed class PointerlessInput(IInputSource devices) : IInputSource
{
    public void Sample(InputFrame frame)
    {
        devices.Sample(frame);
        frame.PointerPresent = false;
        Array.Clear(frame.PointerButtons);
        frame.ScrollWheel = 0;
        frame.Fingers.Clear();
    }
}
