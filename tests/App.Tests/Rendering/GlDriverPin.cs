using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace App.Tests.Rendering;

/// <summary>
/// This process opens and closes many windows. Closing one unloads the GL libraries, and a window opened later can
/// then call into addresses of the unloaded driver (a crash) or find it half set up (no default shader). Holding a
/// reference to each for the whole run keeps them where the first window loaded them. The App opens one window.
/// </summary>
internal static class GlDriverPin
{
    private static readonly string[] _libraries =
    {
        "libGL.so.1",
        "libGLX_mesa.so.0",
        "/usr/lib/x86_64-linux-gnu/dri/swrast_dri.so",
    };

    [ModuleInitializer]
    internal static void KeepLoaded()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        foreach (string library in _libraries)
        {
            // Missing on other systems or Mesa versions: then there is nothing to keep.
            NativeLibrary.TryLoad(library, out _);
        }
    }
}
