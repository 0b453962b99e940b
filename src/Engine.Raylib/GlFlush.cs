using System.Runtime.InteropServices;

namespace CargoHaul.Engine.Raylib;

/// <summary>
/// Hands the drawing queued so far to the graphics driver without waiting for it. The software renderer starts
/// shading only when it is handed work, so handing over the near scene early lets its worker threads shade it
/// while this thread still sends the rest of the frame. The window library does not export the call; it is
/// looked up through its windowing layer once the window's context exists. Where it cannot be found, nothing
/// is handed over early and the frame simply goes at the end, as before.
/// </summary>
internal static unsafe class GlFlush
{
    private static delegate* unmanaged<void> _flush;
    private static bool _looked;

    /// <summary>True once the call was found (after the first <see cref="Now"/> with a window open).</summary>
    public static bool Available => _flush != null;

    public static void Now()
    {
        if (!_looked) Look();
        if (_flush != null) _flush();
    }

    private static void Look()
    {
        _looked = true;
        var getProc = NativeSymbols.Find("glfwGetProcAddress");
        if (getProc == 0) return;
        var name = Marshal.StringToHGlobalAnsi("glFlush");
        try
        {
            _flush = (delegate* unmanaged<void>)((delegate* unmanaged<nint, nint>)getProc)(name);
        }
        finally
        {
            Marshal.FreeHGlobal(name);
        }
    }
}
