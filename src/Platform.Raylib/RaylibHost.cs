using Platform.Audio;
using Platform.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// The desktop window: polls window, keyboard and mouse into the world and draws it through raylib, capped at 60
/// frames per second. Everything raylib-side is made and freed on the thread that constructs the host.
/// </summary>
public sealed class RaylibHost : IFrameHost, IScreenshotHost, IAudioHost, IDisposable
{
    private const int FramesPerSecond = 60;

    private readonly SceneRenderer _scene;
    private readonly LabelRenderer _labels;
    private readonly FrameLimiter _limiter = new(FramesPerSecond);
    private readonly CanvasDrawer _canvases = new();
    private string? _screenshotPath;
    private bool _disposed;

    /// <summary>Opens the window. Call <see cref="HasDisplay"/> first: without a display raylib ends the process.</summary>
    public RaylibHost(string title, int width = 1280, int height = 720)
    {
        RaylibLog.Install();
        SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        InitWindow(width, height, title);
        if (!IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened (see the log for raylib's reason).");
        }

        // InitWindow resets the exit key to Escape, which the game needs as its back key.
        SetExitKey(KeyboardKey.Null);
        _scene = new SceneRenderer();
        _labels = new LabelRenderer();
        AudioOutput = RaylibAudioOutput.Open();
    }

    public IAudioOutput AudioOutput { get; }

    /// <summary>Whether a window can open: on Linux and BSD an X11 or Wayland display must be named in the environment.</summary>
    public static bool HasDisplay() =>
        !(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public void Poll(World world)
    {
        if (WindowShouldClose())
        {
            world.Lifecycle.RequestQuit();
        }

        world.Lifecycle.ReportWindow(IsWindowMinimized(), IsWindowFocused());
        int width = GetScreenWidth();
        int height = GetScreenHeight();
        world.Screen.SetSize(width, height, width > 0 ? (float)GetRenderWidth() / width : 1f);
        WindowInput.Feed(world.Input, height);
    }

    public void Render(World world, Action guiPass)
    {
        BeginDrawing();
        try
        {
            try
            {
                _scene.AfterOpaque ??= _canvases.DrawWorldCanvases;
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
            if (_screenshotPath is { } path)
            {
                _screenshotPath = null;
                ScreenCapture.Write(path);
            }
        }
        finally
        {
            EndDrawing();
        }

        _limiter.Wait();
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

    /// <summary>Frees every mesh, shader, texture, font and sound, closes the sound device, then the window.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _canvases.Dispose();
        _labels.Dispose();
        _scene.Dispose();
        AudioOutput.Dispose();
        CloseWindow();
    }
}
