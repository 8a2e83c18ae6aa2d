using System.Runtime.InteropServices;

namespace App.Tests.Input;

/// <summary>
/// A second connection to the X server that does what a user and a window manager would: a click with no gap between
/// press and release (the test extension's fake input), and a window's WM_STATE set to iconic or normal as a window
/// manager sets it when it minimises or restores. None when there is no X display or no test extension.
/// </summary>
internal sealed class XServerDriver : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string XTest = "libXtst.so.6";
    private const int IconicState = 3;
    private const int NormalState = 1;

    private readonly IntPtr _display;

    private XServerDriver(IntPtr display) => _display = display;

    public static XServerDriver? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        try
        {
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return null;
            }

            if (XTestQueryExtension(display, out _, out _, out _, out _) == 0)
            {
                XCloseDisplay(display);
                return null;
            }

            return new XServerDriver(display);
        }
        catch (DllNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Moves the pointer to a point of the screen.</summary>
    public void MovePointer(int x, int y)
    {
        XTestFakeMotionEvent(_display, -1, x, y, 0);
        XFlush(_display);
    }

    /// <summary>Presses and releases the left button in one go, as a synthetic click or a tap on a touchpad does.</summary>
    public void ClickWithNoGap()
    {
        XTestFakeButtonEvent(_display, 1, 1, 0);
        XTestFakeButtonEvent(_display, 1, 0, 0);
        XFlush(_display);
    }

    /// <summary>The top-level window with this title, or 0.</summary>
    public IntPtr FindWindow(string title) => Find(XDefaultRootWindow(_display), title);

    public void SetIconic(IntPtr window, bool iconic)
    {
        IntPtr wmState = XInternAtom(_display, "WM_STATE", 0);
        var data = new nint[] { iconic ? IconicState : NormalState, 0 };
        XChangeProperty(_display, window, wmState, wmState, 32, 0, data, data.Length);
        XFlush(_display);
    }

    public void Dispose() => XCloseDisplay(_display);

    private IntPtr Find(IntPtr window, string title)
    {
        if (XFetchName(_display, window, out IntPtr name) != 0 && name != IntPtr.Zero)
        {
            string? found = Marshal.PtrToStringUTF8(name);
            XFree(name);
            if (found == title)
            {
                return window;
            }
        }

        if (XQueryTree(_display, window, out _, out _, out IntPtr children, out uint count) == 0 || children == IntPtr.Zero)
        {
            return IntPtr.Zero;
        }

        var ids = new IntPtr[count];
        Marshal.Copy(children, ids, 0, (int)count);
        XFree(children);
        foreach (IntPtr child in ids)
        {
            if (Find(child, title) is var hit && hit != IntPtr.Zero)
            {
                return hit;
            }
        }

        return IntPtr.Zero;
    }

    [DllImport(X11)]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(X11)]
    private static extern int XFlush(IntPtr display);

    [DllImport(X11)]
    private static extern IntPtr XDefaultRootWindow(IntPtr display);

    [DllImport(X11)]
    private static extern int XFetchName(IntPtr display, IntPtr window, out IntPtr name);

    [DllImport(X11)]
    private static extern int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);

    [DllImport(X11)]
    private static extern int XFree(IntPtr data);

    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern IntPtr XInternAtom(IntPtr display, string name, int onlyIfExists);

    [DllImport(X11)]
    private static extern int XChangeProperty(IntPtr display, IntPtr window, IntPtr property, IntPtr type, int format, int mode, nint[] data, int count);

    [DllImport(XTest)]
    private static extern int XTestQueryExtension(IntPtr display, out int eventBase, out int errorBase, out int major, out int minor);

    [DllImport(XTest)]
    private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

    [DllImport(XTest)]
    private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);
}
