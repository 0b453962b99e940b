using CargoHaul.Engine.Rendering;

namespace CargoHaul.Engine.Raylib;

/// <summary>The resolutions exclusive full screen offers: the monitor's own modes where the windowing layer lists
/// them, else the monitor's size and the usual sizes below it.</summary>
public static unsafe class MonitorModes
{
    /// <summary>Sizes offered when the monitor's modes cannot be listed: 16:9, 16:10, 4:3 and 21:9, largest first.</summary>
    public static readonly ScreenResolution[] CommonSizes =
    [
        new(3840, 2160), new(3440, 1440), new(2560, 1600), new(2560, 1440), new(2560, 1080), new(1920, 1200),
        new(1920, 1080), new(1680, 1050), new(1600, 1200), new(1600, 900), new(1440, 900), new(1400, 1050),
        new(1366, 768), new(1280, 960), new(1280, 800), new(1280, 720), new(1024, 768),
    ];

    /// <summary>
    /// The resolutions to offer, largest first, each once: the listed <paramref name="modes"/> when there are any,
    /// else <paramref name="native"/> and the common sizes not larger than it. Sizes smaller than the game's layout
    /// (<see cref="WindowOptions.MinimumWidth"/>×<see cref="WindowOptions.MinimumHeight"/>) are left out, but the
    /// monitor's own size is always offered.
    /// </summary>
    public static List<ScreenResolution> Offer(ScreenResolution native, IReadOnlyList<ScreenResolution>? modes)
    {
        var result = new List<ScreenResolution>();
        void Add(ScreenResolution r)
        {
            if (!r.IsSet || result.Contains(r)) return;
            if (r != native && (r.Width < WindowOptions.MinimumWidth || r.Height < WindowOptions.MinimumHeight)) return;
            result.Add(r);
        }
        if (native.IsSet) Add(native);
        if (modes is { Count: > 0 })
            foreach (var m in modes) Add(m);
        else
            foreach (var c in CommonSizes)
                if (c.Width <= native.Width && c.Height <= native.Height) Add(c);
        result.Sort((a, b) => a.Width != b.Width ? b.Width.CompareTo(a.Width) : b.Height.CompareTo(a.Height));
        return result;
    }

    /// <summary>The modes monitor <paramref name="index"/> lists, or an empty list when the windowing layer cannot tell.</summary>
    internal static List<ScreenResolution> Listed(int index)
    {
        var list = new List<ScreenResolution>();
        var getMonitors = NativeSymbols.Find("glfwGetMonitors");
        var getModes = NativeSymbols.Find("glfwGetVideoModes");
        if (getMonitors == 0 || getModes == 0) return list;
        int count = 0;
        var monitors = ((delegate* unmanaged<int*, nint*>)getMonitors)(&count);
        if (monitors == null || index < 0 || index >= count) return list;
        int modeCount = 0;
        // Each mode is six ints: width, height, red, green and blue bits, refresh rate.
        var modes = ((delegate* unmanaged<nint, int*, int*>)getModes)(monitors[index], &modeCount);
        if (modes == null) return list;
        for (int i = 0; i < modeCount; i++) list.Add(new ScreenResolution(modes[i * 6], modes[i * 6 + 1]));
        return list;
    }

    /// <summary>The resolution to use for exclusive full screen: the one asked for when it is offered, else the monitor's own size.</summary>
    public static ScreenResolution Choose(ScreenResolution asked, IReadOnlyList<ScreenResolution> offered, ScreenResolution native)
    {
        if (asked.IsSet)
            for (int i = 0; i < offered.Count; i++)
                if (offered[i] == asked) return asked;
        if (native.IsSet) return native;
        return offered.Count > 0 ? offered[0] : default;
    }
}
