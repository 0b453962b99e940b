using System.Diagnostics;
using CargoHaul.Engine.Hosting;
using CargoHaul.Engine.Input;
using CargoHaul.Engine.Rendering;
using Rl = Raylib_cs;

namespace CargoHaul.Engine.Raylib;

/// <summary>Runs an engine in a desktop window: real frame times, drawing, keyboard, mouse, gamepad and audio.</summary>
public sealed class WindowHost : IHost
{
    private readonly GameEngine _engine;
    private readonly WindowOptions _options;
    private bool _running;
    // The last windowed size and position, kept while full screen so the window comes back (and is saved) as it was.
    private int _windowedWidth, _windowedHeight, _windowedX, _windowedY;
    private bool _placed;
    // The mode the window is in now, and the resolution exclusive full screen was entered at.
    private DisplayMode _mode;
    private ScreenResolution _exclusiveAt;
    // The monitor's own size when the window opened: the desktop's mode, which exclusive full screen may change.
    private ScreenResolution _native;
    // Frames to wait after a switch before the window's size is trusted again: the display server applies it a little later.
    private int _settling;
    // The pacing the window runs at now, so a change in the engine's render settings is handed on once.
    private bool _vsyncApplied;
    private int _capApplied;

    public WindowHost(GameEngine engine, WindowOptions options)
    {
        _engine = engine;
        _options = options;
    }

    public FrameStats Stats { get; } = new();

    /// <summary>Draw calls of the last frame drawn: scene meshes, terrain chunks, sky, snow and UI texture switches.</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Triangles of the last frame's scene (UI not counted).</summary>
    public int LastTriangles { get; private set; }

    /// <summary>True while a sound device is open for this run.</summary>
    public bool AudioAvailable { get; private set; }

    /// <summary>The font file the UI text uses, or null for the built-in pixel font (known once the window opened).</summary>
    public string? FontPath { get; private set; }

    /// <summary>True while the window fills its monitor, borderless or exclusive (F11 or Alt+Enter switch it).</summary>
    public bool FullScreen => _running && _mode != DisplayMode.Windowed;

    /// <summary>The mode the window is in while it is open.</summary>
    public DisplayMode Mode => _running ? _mode : DisplayMode.Windowed;

    /// <summary>True when quick clicks between two frames were caught in the last run (the window library's button callback could be reached).</summary>
    public bool CatchesQuickClicks { get; private set; }

    /// <summary>
    /// Opens the window and runs until <paramref name="maxFrames"/> frames ran, <paramref name="stop"/> returns true,
    /// the game asks to quit or the user closes the window; then saves the screenshot if one was asked for and
    /// closes audio and the window. Throws <see cref="InvalidOperationException"/> at once when there is no display.
    /// </summary>
    public void Run(long? maxFrames, Func<bool>? stop = null)
    {
        var problem = DisplayProbe.Problem();
        if (problem != null) throw new InvalidOperationException(problem);
        if (_running) throw new InvalidOperationException("This window host is already running.");
        if (_options.Width <= 0 || _options.Height <= 0)
            throw new ArgumentOutOfRangeException(nameof(_options), $"Window size {_options.Width}×{_options.Height} must be positive.");
        if (_options.ScreenshotPath != null && (string.IsNullOrWhiteSpace(_options.ScreenshotPath) || _options.ScreenshotPath.IndexOfAny(Path.GetInvalidPathChars()) >= 0))
            throw new ArgumentException($"Screenshot path '{_options.ScreenshotPath}' is not a usable file path.", nameof(_options));
        _running = true;
        _placed = false;
        _mode = DisplayMode.Windowed;
        _exclusiveAt = default;
        _settling = 0;

        var flags = Rl.ConfigFlags.ResizableWindow;
        _vsyncApplied = _options.VSync && _engine.Render.VSync;
        _capApplied = 0;
        if (_vsyncApplied) flags |= Rl.ConfigFlags.VSyncHint;
        if (_options.Msaa || _engine.Render.AntiAliasing) flags |= Rl.ConfigFlags.Msaa4xHint;
        Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        Rl.Raylib.SetConfigFlags(flags);
        Rl.Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        // A window that did not open leaves nothing to close: closing it anyway tears down a display connection
        // this process never made, which takes the process down.
        if (!Rl.Raylib.IsWindowReady())
        {
            _running = false;
            throw new InvalidOperationException("The window did not open; the window library's log above says why.");
        }
        var previousSource = _engine.Input.Source;
        SceneRenderer? scene = null;
        UiRenderer? ui = null;
        AudioMixer? audio = null;
        try
        {
            // Escape is the game's back key, not a quit key.
            Rl.Raylib.SetExitKey(Rl.KeyboardKey.Null);
            ControllerMappings.Apply(_options.ControllerMappingFile, _options.ControllerMappingsFromEnvironment, _engine.Log);
            CatchesQuickClicks = ClickLatch.Install();
            if (!CatchesQuickClicks) _engine.Log.Info("Quick clicks between two frames cannot be caught on this platform; clicks are read once a frame.");
            Place();
            // A replay feeds its own recorded input; the window's keys only steer the playback.
            var devices = new RaylibInputSource();
            if (_options.Pacer == null) _engine.Input.Source = _options.IgnorePointer ? new PointerlessInput(devices) : devices;
            else _pacerDevices = devices;
            if (_options.ArtCache is { } art) Task.Run(art.RemoveOldFolders);
            NativeCallBinding.BindAhead();
            scene = new SceneRenderer(_engine, _options.ArtCache);
            ui = new UiRenderer(_engine, _engine.Log);
            FontPath = ui.FontPath;
            audio = new AudioMixer(_options.Audio, _engine.Log, _options.ArtCache);
            AudioAvailable = audio.Ready;
            Loop(maxFrames, stop, scene, ui, audio);
            if (_options.ScreenshotPath != null) SaveScreenshot(_options.ScreenshotPath);
        }
        finally
        {
            audio?.Dispose();
            ui?.Dispose();
            scene?.Dispose();
            _engine.Input.Source = previousSource;
            SavePlacement();
            ClickLatch.Uninstall();
            // The window library keeps its full-screen state past the window: a later window in this process would
            // start out believing it is full screen. Leaving first also hands the desktop back its own mode.
            if (Rl.Raylib.IsWindowFullscreen()) Rl.Raylib.ToggleFullscreen();
            Rl.Raylib.CloseWindow();
            _running = false;
            AudioAvailable = false;
        }
    }

    private readonly Input.InputFrame _pacerFrame = new();
    private RaylibInputSource? _pacerDevices;

    private void Loop(long? maxFrames, Func<bool>? stop, SceneRenderer scene, UiRenderer ui, AudioMixer audio)
    {
        var sw = new Stopwatch();
        long frames = 0;
        while (maxFrames == null || frames < maxFrames)
        {
            if (Rl.Raylib.WindowShouldClose()) break;
            Stats.BeginFrame();
            sw.Restart();
            // The first frame has no previous one to measure from.
            float dt = _options.FixedFrameSeconds is { } step ? step : frames == 0 ? HeadlessHost.FrameSeconds : Rl.Raylib.GetFrameTime();
            if (_options.Pacer is { } pacer)
            {
                _pacerFrame.Clear();
                _pacerDevices?.Sample(_pacerFrame);
                if (!pacer.RunFrames(_engine, dt, _pacerFrame)) break;
            }
            else _engine.RunFrame(dt);
            audio.Update(_engine.Audio);
            FollowWindow();
            FollowPacing();

            Rl.Raylib.BeginDrawing();
            scene.Draw();
            ui.Draw();
            if (_options.Pacer?.Status is { } status)
            {
                int y = Rl.Raylib.GetScreenHeight() - 44;
                Rl.Raylib.DrawRectangle(12, y - 8, Rl.Raylib.MeasureText(status, 22) + 24, 38, new Rl.Color(0, 0, 0, 170));
                Rl.Raylib.DrawText(status, 24, y, 22, new Rl.Color(255, 214, 64, 255));
            }
            Rl.Raylib.EndDrawing();
            frames++;

            LastDrawCalls = scene.DrawCalls + ui.DrawCalls;
            LastTriangles = scene.Triangles;
            Stats.EndFrame(sw.Elapsed.TotalMilliseconds, LastDrawCalls);
            if (_engine.App.QuitRequested) break;
            if (stop != null && stop()) break;
        }
    }

    // Vsync and the frame cap as the game's render settings ask; the host's own options can only turn vsync off.
    private void FollowPacing()
    {
        var render = _engine.Render;
        bool vsync = _options.VSync && render.VSync;
        if (vsync != _vsyncApplied)
        {
            if (vsync) Rl.Raylib.SetWindowState(Rl.ConfigFlags.VSyncHint);
            else Rl.Raylib.ClearWindowState(Rl.ConfigFlags.VSyncHint);
            _vsyncApplied = vsync;
        }
        int cap = Math.Max(render.FrameRateCap, 0);
        if (cap != _capApplied)
        {
            Rl.Raylib.SetTargetFPS(cap);
            _capApplied = cap;
        }
    }

    /// <summary>Switches between the window and the chosen full-screen mode; the window returns at its last size and position.</summary>
    public void ToggleFullScreen()
    {
        if (!_running) return;
        var render = _engine.Render;
        render.DisplayMode = _mode == DisplayMode.Windowed ? render.FullScreenMode : DisplayMode.Windowed;
        FollowMode();
    }

    // Switches to the mode the render settings ask for, and into another exclusive resolution when that changed.
    private void FollowMode()
    {
        var render = _engine.Render;
        var want = render.DisplayMode;
        if (want == _mode)
        {
            if (_mode == DisplayMode.FullScreen && MonitorModes.Choose(render.FullScreenResolution, render.Resolutions, _native) is var r &&
                r.IsSet && r != _exclusiveAt)
            {
                // A full-screen window takes a new size as a new monitor mode.
                Rl.Raylib.SetWindowSize(r.Width, r.Height);
                _exclusiveAt = r;
                _settling = 30;
                _engine.Log.Info($"Full screen at {r}.");
            }
            return;
        }
        if (_mode == DisplayMode.Borderless) Rl.Raylib.ClearWindowState(Rl.ConfigFlags.UndecoratedWindow);
        else if (_mode == DisplayMode.FullScreen && Rl.Raylib.IsWindowFullscreen()) Rl.Raylib.ToggleFullscreen();
        if (want == DisplayMode.Windowed) RestoreWindowed();
        else if (want == DisplayMode.Borderless)
        {
            // Borderless is a frameless window over the whole monitor, so switching is quick and the desktop stays as it is.
            if (_mode == DisplayMode.FullScreen) RestoreWindowed();
            int monitor = Rl.Raylib.GetCurrentMonitor();
            var at = Rl.Raylib.GetMonitorPosition(monitor);
            Rl.Raylib.SetWindowState(Rl.ConfigFlags.UndecoratedWindow);
            Rl.Raylib.SetWindowPosition((int)at.X, (int)at.Y);
            Rl.Raylib.SetWindowSize(Rl.Raylib.GetMonitorWidth(monitor), Rl.Raylib.GetMonitorHeight(monitor));
        }
        else
        {
            if (_mode == DisplayMode.Borderless) RestoreWindowed();
            var r = MonitorModes.Choose(render.FullScreenResolution, render.Resolutions, _native);
            if (!r.IsSet) r = new ScreenResolution(Rl.Raylib.GetScreenWidth(), Rl.Raylib.GetScreenHeight());
            // The window library enters exclusive full screen at the window's size: set it first, then hand over the monitor.
            Rl.Raylib.SetWindowSize(r.Width, r.Height);
            Rl.Raylib.ToggleFullscreen();
            if (!Rl.Raylib.IsWindowFullscreen())
            {
                _engine.Log.Info("Exclusive full screen could not start; the window stays as it was.");
                RestoreWindowed();
                render.DisplayMode = DisplayMode.Windowed;
                _mode = DisplayMode.Windowed;
                _settling = 30;
                return;
            }
            _exclusiveAt = r;
        }
        _mode = want;
        if (want != DisplayMode.Windowed) render.FullScreenMode = want;
        _settling = 30;
        _engine.Log.Info(want switch
        {
            DisplayMode.Borderless => "Full screen (borderless).",
            DisplayMode.FullScreen => $"Full screen at {_exclusiveAt}.",
            _ => $"Windowed, {_windowedWidth}×{_windowedHeight}.",
        });
    }

    // Back to the window's last size, where it was, or centred on its monitor when that place is no longer on any screen.
    private void RestoreWindowed()
    {
        int w = Math.Max(_windowedWidth, 160), h = Math.Max(_windowedHeight, 120);
        Rl.Raylib.SetWindowSize(w, h);
        if (OnSomeMonitor(_windowedX, _windowedY, w, h)) Rl.Raylib.SetWindowPosition(_windowedX, _windowedY);
        else
        {
            var area = MonitorArea.WorkArea(Rl.Raylib.GetCurrentMonitor());
            Rl.Raylib.SetWindowPosition(area.X + Math.Max(0, (area.Width - w) / 2), area.Y + Math.Max(0, (area.Height - h) / 2));
        }
    }

    // Exclusive full screen on a monitor without the asked mode gets the nearest one: the game then lays out for
    // the mode the monitor shows, not for the size asked.
    private void MatchExclusiveMode()
    {
        int monitor = Rl.Raylib.GetCurrentMonitor();
        int mw = Rl.Raylib.GetMonitorWidth(monitor), mh = Rl.Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0 || (mw == Rl.Raylib.GetScreenWidth() && mh == Rl.Raylib.GetScreenHeight())) return;
        _engine.Log.Info($"The monitor has no {_exclusiveAt} mode; full screen at {mw}×{mh}.");
        Rl.Raylib.SetWindowSize(mw, mh);
    }

    // Size and place the window: as the player left it, else as large as a 16:9 window fits the monitor's work area.
    private void Place()
    {
        int monitor = Rl.Raylib.GetCurrentMonitor();
        var area = MonitorArea.WorkArea(monitor);
        var frame = MonitorArea.Frame();
        int availW = Math.Max(1, area.Width - frame.Left - frame.Right), availH = Math.Max(1, area.Height - frame.Top - frame.Bottom);
        var saved = SharesGamePreferences ? WindowPreferences.Load(_engine.Preferences, _engine.Log)
            : _options.PreferencesPath != null ? WindowPreferences.Load(_options.PreferencesPath, _engine.Log) : null;
        var (fitW, fitH) = WindowOptions.FirstLaunchSize(availW, availH);
        // Never a minimum the screen cannot hold: on a small screen the first-launch size is the floor.
        if (_options.FitToMonitor)
            Rl.Raylib.SetWindowMinSize(Math.Min(WindowOptions.MinimumWidth, fitW), Math.Min(WindowOptions.MinimumHeight, fitH));
        if (saved != null)
        {
            int w = Math.Min(saved.Width, Rl.Raylib.GetMonitorWidth(monitor)), h = Math.Min(saved.Height, Rl.Raylib.GetMonitorHeight(monitor));
            Rl.Raylib.SetWindowSize(w, h);
            if (saved.X is { } x && saved.Y is { } y && OnSomeMonitor(x, y, w, h)) Rl.Raylib.SetWindowPosition(x, y);
            else Rl.Raylib.SetWindowPosition(area.X + frame.Left + Math.Max(0, (availW - w) / 2), area.Y + frame.Top + Math.Max(0, (availH - h) / 2));
        }
        else if (_options.FitToMonitor)
        {
            Rl.Raylib.SetWindowSize(fitW, fitH);
            Rl.Raylib.SetWindowPosition(area.X + frame.Left + (availW - fitW) / 2, area.Y + frame.Top + (availH - fitH) / 2);
        }
        _native = new ScreenResolution(Rl.Raylib.GetMonitorWidth(monitor), Rl.Raylib.GetMonitorHeight(monitor));
        var render = _engine.Render;
        render.Resolutions = MonitorModes.Offer(_native, MonitorModes.Listed(monitor));
        // The mode is switched once the first frame is up: asked before, the window library leaves the window as it is.
        if (saved != null)
        {
            render.DisplayMode = saved.Mode;
            render.FullScreenMode = saved.FullScreenMode;
            render.FullScreenResolution = saved.Resolution;
        }
        else render.DisplayMode = DisplayMode.Windowed;
        // The settings show the size full screen will use: the monitor's own one until the player picks another,
        // and again when the one picked is not offered here (another monitor).
        if (!render.FullScreenResolution.IsSet || !Offers(render.Resolutions, render.FullScreenResolution)) render.FullScreenResolution = _native;
        _placed = false;
        FollowWindow();
        _engine.Log.Info($"Window {Rl.Raylib.GetScreenWidth()}×{Rl.Raylib.GetScreenHeight()} on a {area.Width}×{area.Height} work area" +
                         (saved != null ? " (as last left)" : "") + (saved?.Mode switch
                         {
                             DisplayMode.Borderless => ", full screen",
                             DisplayMode.FullScreen => ", exclusive full screen",
                             _ => "",
                         }) + ".");
    }

    private static bool Offers(IReadOnlyList<ScreenResolution> list, ScreenResolution r)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i] == r) return true;
        return false;
    }

    // A window with at least a hand's width of its top edge on a monitor can be grabbed and moved back.
    private static bool OnSomeMonitor(int x, int y, int w, int h)
    {
        int count = Rl.Raylib.GetMonitorCount();
        for (int i = 0; i < count; i++)
        {
            var a = MonitorArea.WorkArea(i);
            int visible = Math.Min(x + w, a.X + a.Width) - Math.Max(x, a.X);
            if (visible >= 100 && y >= a.Y && y < a.Y + a.Height - 40) return true;
        }
        return false;
    }

    // Full-screen keys work on every screen; the windowed placement is remembered for the return and the next run.
    private void FollowWindow()
    {
        var input = _engine.Input;
        bool alt = input.GetKey(KeyCode.LeftAlt) || input.GetKey(KeyCode.RightAlt);
        if (_placed && (input.GetKeyDown(KeyCode.F11) || (alt && input.GetKeyDown(KeyCode.Return)))) ToggleFullScreen();
        else if (_placed) FollowMode();
        if (_settling > 0)
        {
            // Back in the window: trust its size once it is the one asked for, or after a short while.
            if (_mode != DisplayMode.Windowed || (Rl.Raylib.GetScreenWidth() != _windowedWidth || Rl.Raylib.GetScreenHeight() != _windowedHeight))
            {
                if (--_settling == 0 && _mode == DisplayMode.FullScreen) MatchExclusiveMode();
                return;
            }
            _settling = 0;
        }
        if (_mode != DisplayMode.Windowed || Rl.Raylib.IsWindowFullscreen() || Rl.Raylib.IsWindowMinimized() || Rl.Raylib.IsWindowMaximized()) return;
        _windowedWidth = Rl.Raylib.GetScreenWidth();
        _windowedHeight = Rl.Raylib.GetScreenHeight();
        var pos = Rl.Raylib.GetWindowPosition();
        _windowedX = (int)pos.X;
        _windowedY = (int)pos.Y;
        _placed = true;
    }

    private void SavePlacement()
    {
        if (_options.PreferencesPath == null || !_placed) return;
        var placement = new WindowPreferences
        {
            Width = _windowedWidth,
            Height = _windowedHeight,
            X = _windowedX,
            Y = _windowedY,
            Mode = _mode,
            FullScreenMode = _engine.Render.FullScreenMode,
            Resolution = _engine.Render.FullScreenResolution,
        };
        if (SharesGamePreferences) placement.Save(_engine.Preferences);
        else placement.Save(_options.PreferencesPath, _engine.Log);
    }

    // The game keeps its preferences in the same file: then the window goes through the game's store, so a later
    // save of the other preferences never puts back an old window section.
    private bool SharesGamePreferences =>
        _options.PreferencesPath != null && _engine.Preferences.FilePath is { } own &&
        string.Equals(Path.GetFullPath(_options.PreferencesPath), own, StringComparison.Ordinal);

    /// <summary>
    /// Saves the frame just drawn as a PNG. Call it between frames (from the run's stop check); after EndDrawing the
    /// finished frame is what the screen shows, while reading it before misses text still batched.
    /// </summary>
    public void SaveScreenshot(string path)
    {
        if (!_running) throw new InvalidOperationException("The window is not open.");
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir ?? ".", $".{Path.GetFileNameWithoutExtension(full)}.{Environment.ProcessId}.tmp.png");
        var image = Rl.Raylib.LoadImageFromScreen();
        try
        {
            if (!Rl.Raylib.ExportImage(image, temp))
                throw new IOException($"Could not write the screenshot to '{full}'.");
            File.Move(temp, full, overwrite: true);
            _engine.Log.Info($"Screenshot saved: {full}");
        }
        finally
        {
            Rl.Raylib.UnloadImage(image);
            if (File.Exists(temp)) File.Delete(temp);
        }
    }
}
