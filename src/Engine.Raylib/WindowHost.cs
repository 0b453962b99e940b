using System.Diagnostics;
using CargoHaul.Engine.Hosting;
using Rl = Raylib_cs;

namespace CargoHaul.Engine.Raylib;

/// <summary>Runs an engine in a desktop window: real frame times, drawing, keyboard, mouse, gamepad and audio.</summary>
public sealed class WindowHost : IHost
{
    private readonly GameEngine _engine;
    private readonly WindowOptions _options;
    private bool _running;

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

        var flags = Rl.ConfigFlags.ResizableWindow;
        if (_options.VSync) flags |= Rl.ConfigFlags.VSyncHint;
        if (_options.Msaa) flags |= Rl.ConfigFlags.Msaa4xHint;
        Rl.Raylib.SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        Rl.Raylib.SetConfigFlags(flags);
        Rl.Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        var previousSource = _engine.Input.Source;
        SceneRenderer? scene = null;
        UiRenderer? ui = null;
        AudioMixer? audio = null;
        try
        {
            if (!Rl.Raylib.IsWindowReady()) throw new InvalidOperationException("The window did not open; the window library's log above says why.");
            // Escape is the game's back key, not a quit key.
            Rl.Raylib.SetExitKey(Rl.KeyboardKey.Null);
            // A replay feeds its own recorded input; the window's keys only steer the playback.
            var devices = new RaylibInputSource();
            if (_options.Pacer == null) _engine.Input.Source = devices;
            else _pacerDevices = devices;
            scene = new SceneRenderer(_engine);
            ui = new UiRenderer(_engine, _engine.Log);
            FontPath = ui.FontPath;
            audio = new AudioMixer(_options.Audio, _engine.Log);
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
            float dt = frames == 0 ? HeadlessHost.FrameSeconds : Rl.Raylib.GetFrameTime();
            if (_options.Pacer is { } pacer)
            {
                _pacerFrame.Clear();
                _pacerDevices?.Sample(_pacerFrame);
                if (!pacer.RunFrames(_engine, dt, _pacerFrame)) break;
            }
            else _engine.RunFrame(dt);
            audio.Update(_engine.Audio);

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

    // After EndDrawing the finished frame is what the screen shows; reading it before misses text still batched.
    private void SaveScreenshot(string path)
    {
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
