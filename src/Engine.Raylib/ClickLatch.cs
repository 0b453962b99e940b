using System.Runtime.InteropServices;

namespace CargoHaul.Engine.Raylib;

/// <summary>
/// Catches mouse-button presses as the windowing layer delivers them. The window library only keeps the
/// button state of the moment it polls, so a click that goes down and up between two frames (a touchpad tap,
/// a synthetic click) never shows; this callback sits in front of the library's own and remembers the press.
/// </summary>
internal static unsafe class ClickLatch
{
    public const int Buttons = 3;
    private const int Press = 1;

    private static delegate* unmanaged<nint, int, int, int, void> _next;
    // Set from the windowing layer's callback, read on the same (main) thread once a frame.
    private static readonly bool[] Pressed = new bool[Buttons];

    /// <summary>True once the callback sits in front of the library's.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Puts the latch in front of the library's mouse-button callback of the open window.</summary>
    public static bool Install()
    {
        if (Installed) return true;
        var set = NativeSymbols.Find("glfwSetMouseButtonCallback");
        var window = (nint)Raylib_cs.Raylib.GetWindowHandle();
        if (set == 0 || window == 0) return false;
        var setCallback = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)set;
        _next = setCallback(window, &OnMouseButton);
        Array.Clear(Pressed);
        Installed = true;
        return true;
    }

    /// <summary>Forgets the hook when the window closes (the library's callbacks go with it).</summary>
    public static void Uninstall()
    {
        Installed = false;
        _next = null;
        Array.Clear(Pressed);
    }

    /// <summary>Whether the button went down since the last call, then forgets it.</summary>
    public static bool TakePress(int button)
    {
        bool was = Pressed[button];
        Pressed[button] = false;
        return was;
    }

    [UnmanagedCallersOnly]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (action == Press && (uint)button < Buttons) Pressed[button] = true;
        if (_next != null) _next(window, button, action, mods);
    }
}
