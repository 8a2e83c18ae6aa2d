using System.Runtime.InteropServices;

namespace Platform.Raylib;

/// <summary>
/// The left button's presses and releases read from the X server's raw input events on a connection of its own, so a
/// press and release that arrive together are both seen (the window library keeps only the button's state, once a
/// frame). Raw events come from the whole screen: a press counts only while the window accepts it (focused, cursor
/// over it); a release counts only after a counted press. Opening answers none without an X display or its input
/// extension 2.0; the connection is closed once, on Dispose.
/// </summary>
internal sealed unsafe partial class X11RawButtons : IButtonEventSource, IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string XInput = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int EventSize = 192;
    private const int LeftButton = 1;

    // Offsets in the 64-bit layouts of XGenericEventCookie and XIRawEvent.
    private const int CookieExtension = 32;
    private const int CookieEventType = 36;
    private const int CookieData = 48;
    private const int RawDetail = 56;

    private readonly IntPtr _display;
    private readonly int _opcode;
    private readonly Func<bool> _acceptsPress;
    private readonly byte[] _buttonMap = new byte[32];
    private readonly int _mappedButtons;
    private bool _down;
    private bool _disposed;

    private X11RawButtons(IntPtr display, int opcode, Func<bool> acceptsPress)
    {
        _display = display;
        _opcode = opcode;
        _acceptsPress = acceptsPress;
        fixed (byte* map = _buttonMap)
        {
            _mappedButtons = XGetPointerMapping(display, map, _buttonMap.Length);
        }
    }

    /// <summary>A source on the display the environment names, or none when there is no X server or it lacks raw events.</summary>
    public static X11RawButtons? TryOpen(Func<bool> acceptsPress)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        IntPtr display;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }

        if (display == IntPtr.Zero)
        {
            return null;
        }

        try
        {
            // Announcing 2.2: a client that announces 2.0 gets the older rules, which hold back raw events here.
            int major = 2;
            int minor = 2;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }

            byte* bits = stackalloc byte[4];
            new Span<byte>(bits, 4).Clear();
            bits[RawButtonPress >> 3] |= 1 << (RawButtonPress & 7);
            bits[RawButtonRelease >> 3] |= 1 << (RawButtonRelease & 7);
            var mask = new EventMask { DeviceId = AllMasterDevices, Length = 4, Bits = bits };
            XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            XFlush(display);
            return new X11RawButtons(display, opcode, acceptsPress);
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException)
        {
            XCloseDisplay(display);
            return null;
        }
    }

    public void ReadChanges(List<bool> changes)
    {
        if (_disposed)
        {
            return;
        }

        byte* xEvent = stackalloc byte[EventSize];
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, xEvent);
            if (*(int*)xEvent != GenericEvent || *(int*)(xEvent + CookieExtension) != _opcode || XGetEventData(_display, xEvent) == 0)
            {
                continue;
            }

            int type = *(int*)(xEvent + CookieEventType);
            int button = LogicalButton(*(int*)(*(byte**)(xEvent + CookieData) + RawDetail));
            XFreeEventData(_display, xEvent);
            if (button != LeftButton)
            {
                continue;
            }

            if (type == RawButtonPress && !_down && _acceptsPress())
            {
                _down = true;
                changes.Add(true);
            }
            else if (type == RawButtonRelease && _down)
            {
                _down = false;
                changes.Add(false);
            }
        }
    }

    // Raw events carry the device's button; the pointer mapping (a left-handed swap) gives the one the user means.
    private int LogicalButton(int physical) => physical >= 1 && physical <= _mappedButtons ? _buttonMap[physical - 1] : physical;

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        XCloseDisplay(_display);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int Length;
        public byte* Bits;
    }

    [LibraryImport(X11)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(X11)]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XPending(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XNextEvent(IntPtr display, byte* xEvent);

    [LibraryImport(X11)]
    private static partial int XGetEventData(IntPtr display, byte* cookie);

    [LibraryImport(X11)]
    private static partial void XFreeEventData(IntPtr display, byte* cookie);

    [LibraryImport(X11)]
    private static partial int XGetPointerMapping(IntPtr display, byte* map, int count);

    [LibraryImport(XInput)]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport(XInput)]
    private static partial int XISelectEvents(IntPtr display, IntPtr window, EventMask* masks, int count);
}
