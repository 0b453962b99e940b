using System.Runtime.InteropServices;

namespace CargoHaul.Engine.Raylib;

/// <summary>
/// Hands the drawing queued so far to the graphics driver without waiting for it. The software renderer starts
/// shading only when it is handed work, so handing over the near scene early lets its worker threads shade it
/// while this thread still sends the rest of the frame. The window library does not export the call; it is
/// looked up through its windowing layer. The windowing layer loads the graphics library afresh for every window
/// (and lets it go when the window closes), so the call is looked up once per window, after it opened. Where it
/// cannot be found, nothing is handed over early and the frame simply goes at its end, as before.
/// </summary>
internal readonly unsafe struct GlFlush
{
    private readonly delegate* unmanaged<void> _flush;

    private GlFlush(delegate* unmanaged<void> flush) => _flush = flush;

    public bool Available => _flush != null;

    /// <summary>The call for the window open now (its context current on this thread).</summary>
    public static GlFlush ForCurrentWindow()
    {
        var getProc = NativeSymbols.Find("glfwGetProcAddress");
        if (getProc == 0) return default;
        var name = Marshal.StringToHGlobalAnsi("glFlush");
        try
        {
            return new GlFlush((delegate* unmanaged<void>)((delegate* unmanaged<nint, nint>)getProc)(name));
        }
        finally
        {
            Marshal.FreeHGlobal(name);
        }
    }

    public void Now()
    {
        if (_flush != null) _flush();
    }
}
