using Raylib_cs;
using Zubo.Engine.Raylib.Audio;
using Zubo.Engine.Rendering;

namespace Zubo.Engine.Raylib;

/// <summary>How the desktop window opens.</summary>
public sealed record DesktopOptions
{
    public string Title { get; init; } = "Zubo";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool VSync { get; init; } = true;

    /// <summary>Frames per second the window waits for; 0 runs as fast as it can (benchmarks).</summary>
    public int TargetFrameRate { get; init; } = 60;

    /// <summary>The content folder, for fonts and images.</summary>
    public string ContentRoot { get; init; } = "content";

    /// <summary>When set, the window closes after this many frames.</summary>
    public int? FrameLimit { get; init; }

    /// <summary>When set, the picture of the last frame (<see cref="FrameLimit"/>, which it needs) is saved here as PNG.</summary>
    public string? ScreenshotPath { get; init; }
}

/// <summary>
/// The desktop backend: a resizable window (F11 or Alt+Enter for full screen), the scene drawn
/// through the engine's cameras with our own shader, the 2D overlay, mouse, keyboard and
/// gamepad input, the window's focus, the sound device, and screenshots. It holds no game
/// rules: it only draws what the render world holds and reports what the devices did.
/// </summary>
public sealed class RaylibBackend(DesktopOptions options) : IPlatformBackend
{
    private readonly DesktopInput _input = new();
    private readonly WindowModeSwitch _windowMode = new();
    private readonly ScreenDensity _density = new(new RaylibWindowPlacement());
    private readonly System.Diagnostics.Stopwatch _clock = new();
    private RenderWorld? _world;
    private ApplicationFocus? _focus;
    private SceneShader? _shader;
    private GpuCache? _gpu;
    private SceneDrawer? _scene;
    private OverlayDrawer? _overlay;
    private int _framesDrawn;
    private bool _closeRequested;
    private readonly Queue<string> _screenshotsAsked = new();
    private readonly List<Scene> _scenesLoaded = new();
    private readonly SceneDrawables _drawables = new();

    public double Now => _clock.Elapsed.TotalSeconds;
    public bool ShouldClose => _closeRequested || Raylib_cs.Raylib.WindowShouldClose();

    /// <summary>Draw calls of the scene in the last frame.</summary>
    public int DrawCalls => _scene?.DrawCalls ?? 0;

    /// <summary>Vertices of the scene in the last frame.</summary>
    public int Vertices => _scene?.Vertices ?? 0;

    /// <summary>After each frame is drawn and shown.</summary>
    public event Action? FrameDrawn;

    /// <summary>The screenshot could not be written (reported in the log).</summary>
    public bool ScreenshotFailed { get; private set; }

    public void Initialize(GameHost host)
    {
        if (options.ScreenshotPath != null && options.FrameLimit == null)
            throw new ArgumentException("A screenshot needs a frame limit: it is taken at the last frame.", nameof(options));
        // Without a display raylib's InitWindow takes the process down instead of failing.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException("The window could not be opened: there is no display (DISPLAY is not set).");
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib_cs.Raylib.SetConfigFlags(flags);
        Raylib_cs.Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib_cs.Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (is there a display?).");
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        Raylib_cs.Raylib.SetTargetFPS(options.TargetFrameRate);
        host.Settings.TargetFrameRate = options.TargetFrameRate;

        _world = RenderWorld.Of(host);
        _focus = host.Focus;
        _shader = new SceneShader();
        _gpu = new GpuCache(options.ContentRoot, _shader);
        _scene = new SceneDrawer(_gpu, new ParticleDrawer(_gpu));
        _overlay = new OverlayDrawer(_gpu);
        FontMetrics.Current = new RaylibFontMetrics(_gpu);
        host.Scenes.SceneLoaded += _scenesLoaded.Add;
        UpdateScreen(host.Screen);
        RaylibAudioDevice.Install(host);
        _clock.Start();
    }

    public void PollInput(InputState input, ScreenInfo screen)
    {
        if (DesktopInput.FullScreenToggleRequested())
            screen.RequestedWindowMode = screen.RequestedWindowMode == WindowMode.Windowed ? WindowMode.Borderless : WindowMode.Windowed;
        _windowMode.Apply(screen.RequestedWindowMode);
        UpdateScreen(screen);
        _focus!.Report(Raylib_cs.Raylib.IsWindowFocused(), Raylib_cs.Raylib.IsWindowMinimized());
        _input.Poll(input, screen);
    }

    public void Render(GameHost host)
    {
        if (_scenesLoaded.Count > 0) PrepareLoadedScenes();
        Raylib_cs.Raylib.BeginDrawing();
        if (_world!.Cameras.Count == 0) Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
        _scene!.DrawCameras(_world);
        _overlay!.Draw(_world.Overlay, Raylib_cs.Raylib.GetScreenHeight());
        _framesDrawn++;
        while (_screenshotsAsked.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            TakeScreenshot(_screenshotsAsked.Dequeue());
        }
        if (_framesDrawn == options.FrameLimit)
        {
            _closeRequested = true;
            if (options.ScreenshotPath != null)
            {
                Rlgl.DrawRenderBatchActive(); // the overlay is still queued until the frame ends
                TakeScreenshot(options.ScreenshotPath);
            }
        }
        Raylib_cs.Raylib.EndDrawing();
        FrameDrawn?.Invoke();
    }

    /// <summary>
    /// Makes everything the scenes loaded since the last frame may draw, before their first frame
    /// is drawn: their hidden screens and pooled effects too, so that nothing is made in play.
    /// </summary>
    private void PrepareLoadedScenes()
    {
        foreach (var scene in _scenesLoaded)
            if (scene.IsLoaded) _drawables.Add(scene);
        _scenesLoaded.Clear();
        _gpu!.Upload(_drawables);
        foreach (var material in _drawables.Materials) SceneDrawer.Prepare(material);
        _world!.MergeStatics();
        _scene!.UploadAhead(_world);
        _drawables.Clear();
    }

    /// <summary>Saves the next picture drawn as PNG (the frame limit's screenshot aside), for scripted runs.</summary>
    public void RequestScreenshot(string path) => _screenshotsAsked.Enqueue(path);

    public void Shutdown()
    {
        if (_gpu == null) return;
        FontMetrics.Current = new ApproximateFontMetrics();
        _scene?.Dispose();
        _overlay?.Dispose();
        _gpu.Dispose();
        _shader?.Dispose();
        _gpu = null;
        Raylib_cs.Raylib.CloseWindow();
    }

    private void UpdateScreen(ScreenInfo screen)
    {
        screen.Width = Raylib_cs.Raylib.GetScreenWidth();
        screen.Height = Raylib_cs.Raylib.GetScreenHeight();
        screen.FullScreen = Raylib_cs.Raylib.IsWindowFullscreen() || Raylib_cs.Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        screen.Dpi = _density.Update(screen.Width, screen.Height, screen.FullScreen);
    }

    /// <summary>
    /// Saves the back buffer as PNG (written beside the target, then moved over it). The picture
    /// only ever replaces a regular file: a folder, a device or a path under a file is refused.
    /// </summary>
    private void TakeScreenshot(string path)
    {
        if (OutputFile.Refusal(path) is { } refusal)
        {
            ScreenshotFailed = true;
            Log.Error($"Screenshot not saved: {refusal}");
            return;
        }
        string full = Path.GetFullPath(path);
        string temp = full + ".tmp.png";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var image = Raylib_cs.Raylib.LoadImageFromScreen();
            bool ok = Raylib_cs.Raylib.ExportImage(image, temp);
            Raylib_cs.Raylib.UnloadImage(image);
            if (!ok) throw new IOException("the picture could not be encoded or written");
            File.Move(temp, full, overwrite: true);
            Log.Info($"Screenshot saved to {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ScreenshotFailed = true;
            Log.Error($"Screenshot could not be written to {full}: {e.Message}");
            if (File.Exists(temp)) File.Delete(temp);
        }
    }
}
