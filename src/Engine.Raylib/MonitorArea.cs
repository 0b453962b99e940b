namespace CargoHaul.Engine.Raylib;

/// <summary>Where a window may go on the desktop: the monitor's work area (the screen less task bars and
/// panels) and the size of the window's frame, as far as the windowing layer tells them.</summary>
internal static unsafe class MonitorArea
{
    /// <summary>The work area of monitor <paramref name="index"/> in desktop pixels; the whole monitor when the
    /// windowing layer cannot tell its work area.</summary>
    public static (int X, int Y, int Width, int Height) WorkArea(int index)
    {
        var getMonitors = NativeSymbols.Find("glfwGetMonitors");
        var getWorkarea = NativeSymbols.Find("glfwGetMonitorWorkarea");
        if (getMonitors != 0 && getWorkarea != 0)
        {
            int count = 0;
            var monitors = ((delegate* unmanaged<int*, nint*>)getMonitors)(&count);
            if (monitors != null && index >= 0 && index < count)
            {
                int x, y, w, h;
                ((delegate* unmanaged<nint, int*, int*, int*, int*, void>)getWorkarea)(monitors[index], &x, &y, &w, &h);
                if (w > 0 && h > 0) return (x, y, w, h);
            }
        }
        var pos = Raylib_cs.Raylib.GetMonitorPosition(index);
        return ((int)pos.X, (int)pos.Y, Raylib_cs.Raylib.GetMonitorWidth(index), Raylib_cs.Raylib.GetMonitorHeight(index));
    }

    /// <summary>The window frame's thickness on each side (title bar on top), zero when there is none or it is not known.</summary>
    public static (int Left, int Top, int Right, int Bottom) Frame()
    {
        var getFrame = NativeSymbols.Find("glfwGetWindowFrameSize");
        var window = (nint)Raylib_cs.Raylib.GetWindowHandle();
        if (getFrame == 0 || window == 0) return (0, 0, 0, 0);
        int l, t, r, b;
        ((delegate* unmanaged<nint, int*, int*, int*, int*, void>)getFrame)(window, &l, &t, &r, &b);
        return (Math.Max(0, l), Math.Max(0, t), Math.Max(0, r), Math.Max(0, b));
    }
}
