using Platform.Diagnostics;

namespace Platform.Lifecycle;

/// <summary>The window's size in logical pixels (not the HiDPI framebuffer), with a notification on resize.</summary>
public sealed class ScreenInfo
{
    internal ScreenInfo(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Framebuffer pixels per logical pixel.</summary>
    public float DpiScale { get; private set; } = 1f;

    /// <summary>Raised with the new width and height.</summary>
    public event Action<int, int>? Resized;

    /// <summary>Set by the backend when the window changes, or by a headless run's configuration.</summary>
    public void SetSize(int width, int height, float dpiScale = 1f)
    {
        DpiScale = dpiScale;
        if (width == Width && height == Height)
        {
            return;
        }

        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        HandlerGuard.Invoke(Resized, Width, Height);
    }
}
