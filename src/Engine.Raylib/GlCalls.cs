using System.Runtime.InteropServices;

namespace CargoHaul.Engine.Raylib;

/// <summary>
/// Two graphics-driver calls the window library does not offer. <see cref="Flush"/> hands the drawing queued so
/// far to the driver without waiting for it: the software renderer starts shading only when it is handed work, so
/// handing over the near scene early lets its worker threads shade it while this thread still sends the rest of
/// the frame. <see cref="ClearDepthStencil"/> clears depth and stencil together: the window's depth buffer shares
/// its words with the stencil bits, and clearing depth alone makes the software renderer read every word back to
/// keep them, where clearing both only writes. The calls are looked up through the library's windowing layer,
/// which loads the graphics library afresh for every window (and lets it go when the window closes), so they are
/// looked up once per window, after it opened. Where they cannot be found, callers fall back to the library.
/// </summary>
internal readonly unsafe struct GlCalls
{
    private const uint DepthBufferBit = 0x100, StencilBufferBit = 0x400, ColorBufferBit = 0x4000;

    private readonly delegate* unmanaged<void> _flush;
    private readonly delegate* unmanaged<uint, void> _clear;

    private GlCalls(delegate* unmanaged<void> flush, delegate* unmanaged<uint, void> clear)
    {
        _flush = flush;
        _clear = clear;
    }

    /// <summary>The calls for the window open now (its context current on this thread).</summary>
    public static GlCalls ForCurrentWindow()
    {
        var getProc = NativeSymbols.Find("glfwGetProcAddress");
        if (getProc == 0) return default;
        var lookup = (delegate* unmanaged<nint, nint>)getProc;
        return new GlCalls((delegate* unmanaged<void>)Find(lookup, "glFlush"), (delegate* unmanaged<uint, void>)Find(lookup, "glClear"));
    }

    private static nint Find(delegate* unmanaged<nint, nint> lookup, string name)
    {
        var text = Marshal.StringToHGlobalAnsi(name);
        try
        {
            return lookup(text);
        }
        finally
        {
            Marshal.FreeHGlobal(text);
        }
    }

    public void Flush()
    {
        if (_flush != null) _flush();
    }

    /// <summary>Clears depth and stencil, and colour too when <paramref name="color"/> (to the clear colour set
    /// before); false when the call was not found and nothing was cleared.</summary>
    public bool ClearDepthStencil(bool color)
    {
        if (_clear == null) return false;
        _clear(DepthBufferBit | StencilBufferBit | (color ? ColorBufferBit : 0));
        return true;
    }
}
