using Platform.Audio;
using Platform.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// The desktop window: polls window, keyboard and mouse into the world and draws its frame plan through raylib, capped
/// at 60 frames per second unless a benchmark asks otherwise. Everything raylib-side is made and freed on the thread
/// that constructs the host.
/// </summary>
public sealed class RaylibHost : IFrameHost, IScreenshotHost, IAudioHost, IDisposable
{
    private const int FramesPerSecond = 60;
    private const int PausedPollMilliseconds = 1000 / FramesPerSecond;

    private readonly SceneRenderer _scene;
    private readonly LabelRenderer _labels;
    private readonly FrameLimiter? _limiter;
    private readonly TextureCache _textures = new();
    private readonly CanvasDrawer _canvases;
    private readonly WindowInput _input;
    private readonly X11RawButtons? _rawButtons;
    private readonly Device.GraphicsFacts _graphics;
    private string? _screenshotPath;
    private World? _reportedTo;
    private bool _disposed;

    /// <summary>Opens the window. Call <see cref="HasDisplay"/> first: without a display raylib ends the process.</summary>
    /// <param name="capFrameRate">False for benchmarks: no vsync and no 60 fps cap.</param>
    /// <param name="multisample">4× multisampling, fixed for the window's life.</param>
    /// <param name="captureFolder">
    /// Where raylib's own F12 screenshots and Ctrl+F12 recordings land for the run (made when missing); none leaves
    /// them in the working folder.
    /// </param>
    /// <exception cref="InvalidOperationException">The window did not open, or opened but drawing could not be set up.</exception>
    public RaylibHost(string title, int width = 1280, int height = 720, bool capFrameRate = true, bool multisample = true, string? captureFolder = null)
        : this(title, width, height, capFrameRate, multisample, captureFolder, static atlases => new LabelRenderer(atlases))
    {
    }

    /// <param name="makeLabels">The last set-up step; a test makes it fail to see the window closed again.</param>
    internal RaylibHost(string title, int width, int height, Func<FontAtlases, LabelRenderer> makeLabels)
        : this(title, width, height, capFrameRate: true, multisample: true, captureFolder: null, makeLabels)
    {
    }

    private RaylibHost(string title, int width, int height, bool capFrameRate, bool multisample, string? captureFolder, Func<FontAtlases, LabelRenderer> makeLabels)
    {
        _canvases = new CanvasDrawer(_textures);
        RaylibLog.Install();
        // Without always-run, raylib waits inside its frame for the next event while the window is minimised: the
        // loop never sees the minimised state, so minimising would neither pause nor save.
        ConfigFlags flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | (capFrameRate ? ConfigFlags.VSyncHint : 0);
        // raylib takes the working folder as the base path of its captures when the window opens and never again.
        string? startFolder = EnterCaptureFolder(captureFolder);
        bool opened;
        try
        {
            // Once in a while the display refuses a context right after another window closed; a second try, and
            // then one without multisampling, is better than no window.
            opened = TryOpen(width, height, title, multisample ? flags | ConfigFlags.Msaa4xHint : flags)
                || TryOpen(width, height, title, multisample ? flags | ConfigFlags.Msaa4xHint : flags)
                || (multisample && TryOpen(width, height, title, flags));
        }
        finally
        {
            LeaveCaptureFolder(startFolder);
        }

        if (!opened)
        {
            throw new InvalidOperationException($"The window could not be opened ({RaylibLog.FirstProblem ?? "raylib gave no reason"}).");
        }

        // Everything after the window opened is undone, newest first, if a later step fails.
        SceneRenderer? scene = null;
        LabelRenderer? labels = null;
        try
        {
            // InitWindow resets the exit key to Escape, which the game needs as its back key.
            SetExitKey(KeyboardKey.Null);
            _limiter = capFrameRate ? new FrameLimiter(FramesPerSecond) : null;
            _graphics = GlFacts.Read();
            scene = new SceneRenderer(_textures);
            labels = makeLabels(_canvases.Fonts);
            AudioOutput = RaylibAudioOutput.Open();
            _scene = scene;
            _labels = labels;
            _rawButtons = X11RawButtons.TryOpen(static () => IsWindowFocused() && IsCursorOnScreen());
            _input = new WindowInput(_rawButtons is null ? new RaylibButtonState() : _rawButtons);
        }
        catch (Exception failure)
        {
            labels?.Dispose();
            scene?.Dispose();
            _canvases.Dispose();
            _textures.Dispose();
            CloseWindow();
            throw new InvalidOperationException($"The window opened but drawing could not be set up ({failure.Message}).", failure);
        }
    }

    private static bool TryOpen(int width, int height, string title, ConfigFlags flags)
    {
        SetConfigFlags(flags);
        InitWindow(width, height, title);
        if (IsWindowReady())
        {
            return true;
        }

        // Not CloseWindow: after a failed open it would free GPU objects that were never made, without a context.
        Log.Warning("[Window] The window did not open.");
        Thread.Sleep(100);
        return false;
    }

    /// <summary>Makes the capture folder the working folder; gives the folder to go back to, or none when nothing changed.</summary>
    private static string? EnterCaptureFolder(string? captureFolder)
    {
        if (captureFolder is null)
        {
            return null;
        }

        try
        {
            Directory.CreateDirectory(captureFolder);
            string startFolder = Directory.GetCurrentDirectory();
            Directory.SetCurrentDirectory(captureFolder);
            return startFolder;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"[Window] The capture folder {captureFolder} could not be used ({exception.Message}); F12 captures go to the working folder.");
            return null;
        }
    }

    private static void LeaveCaptureFolder(string? startFolder)
    {
        if (startFolder is null)
        {
            return;
        }

        try
        {
            Directory.SetCurrentDirectory(startFolder);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Window] The working folder {startFolder} could not be restored ({exception.Message}).");
        }
    }

    public IAudioOutput AudioOutput { get; }

    /// <summary>Whether a window can open: on Linux and BSD an X11 or Wayland display must be named in the environment.</summary>
    public static bool HasDisplay() =>
        !(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>
    /// Vertices the last frame sent to the GPU: meshes (merged ones too), shadow blobs, canvases and the GUI; particles,
    /// lines and screen labels are not counted.
    /// </summary>
    public int VerticesLastFrame { get; private set; }

    /// <summary>Set while a benchmark records a frame: its shadow blobs and screen-space quads are kept as drawn.</summary>
    internal FrameRecording? Recording
    {
        get => _scene.Recording;
        set => (_scene.Recording, _canvases.Recording) = (value, value);
    }

    /// <summary>How many times an overlay canvas was built into shapes again since the window opened.</summary>
    internal int CanvasBuilds => _canvases.CanvasBuilds;

    /// <summary>How many renderers the last frame drew through merged meshes.</summary>
    internal int MergedRendererCount => _scene.MergedRendererCount;

    /// <summary>The GPU copies of textures and render targets, for probes that draw into a target.</summary>
    internal TextureCache Textures => _textures;

    /// <summary>Draws the canvas code's items in the frame plan.</summary>
    public ICanvasDrawer? Canvases
    {
        get => _scene.Canvases;
        set => _scene.Canvases = value;
    }

    public void Poll(World world)
    {
        if (_reportedTo != world)
        {
            _reportedTo = world;
            world.Device.Graphics = _graphics;
        }

        if (WindowShouldClose())
        {
            world.Lifecycle.RequestQuit();
        }

        world.Lifecycle.ReportWindow(IsWindowMinimized(), IsWindowFocused());
        int width = GetScreenWidth();
        int height = GetScreenHeight();
        world.Screen.SetSize(width, height, width > 0 ? (float)GetRenderWidth() / width : 1f);
        _input.Feed(world.Input, height);
    }

    public void Render(World world, Action guiPass)
    {
        BeginDrawing();
        try
        {
            try
            {
                _scene.AfterOpaque ??= _canvases.DrawWorldCanvases;
                _canvases.BeginFrame();
                _scene.Draw(world);
                _canvases.DrawScreenCanvases(world);
                _labels.Draw(world.Rendering.Labels);
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }

            guiPass();
            DrawGui(world);
            VerticesLastFrame = _scene.VerticesDrawn + _canvases.VerticesDrawn;
            if (_screenshotPath is { } path)
            {
                _screenshotPath = null;
                ScreenshotFailed = !ScreenCapture.Write(path);
            }
        }
        finally
        {
            EndDrawing();
        }

        _labels.EndFrame();
        _limiter?.Wait();
    }

    /// <summary>
    /// A paused frame draws nothing, so nothing calls EndDrawing, which is what polls raylib's events: they are polled
    /// here instead, or the loop would never see the window come back. The wait keeps a minimised window from spinning.
    /// </summary>
    public void Idle(World world)
    {
        PollInputEvents();
        Thread.Sleep(PausedPollMilliseconds);
    }

    private void DrawGui(World world)
    {
        try
        {
            _canvases.DrawGui(world);
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }

    /// <summary>The next rendered frame is written to <paramref name="path"/> as a PNG.</summary>
    public void RequestScreenshot(string path) => _screenshotPath = Path.GetFullPath(path);

    public bool ScreenshotFailed { get; private set; }

    /// <summary>Frees every mesh, shader, texture, font and sound, closes the sound device, then the window.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _rawButtons?.Dispose();
        _canvases.Dispose();
        _labels.Dispose();
        _scene.Dispose();
        _textures.Dispose();
        AudioOutput.Dispose();
        CloseWindow();
    }
}
