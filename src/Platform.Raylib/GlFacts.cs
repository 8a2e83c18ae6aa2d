using System.Runtime.InteropServices;
using Platform.Device;

namespace Platform.Raylib;

/// <summary>
/// The few graphics facts raylib does not pass on, read straight from the GL library once the window's context is
/// current: the renderer, vendor and version strings, the texture and draw-buffer limits, and the video memory where
/// a vendor extension reports it (0 otherwise).
/// </summary>
internal static unsafe partial class GlFacts
{
    private const string Gl = "libGL.so.1";
    private const uint Vendor = 0x1F00;
    private const uint Renderer = 0x1F01;
    private const uint Version = 0x1F02;
    private const uint ShadingLanguageVersion = 0x8B8C;
    private const uint MaxTextureSize = 0x0D33;
    private const uint MaxDrawBuffers = 0x8824;
    private const uint TotalMemoryNvx = 0x9048;
    private const uint FreeTextureMemoryAti = 0x87FC;

    public static GraphicsFacts Read()
    {
        try
        {
            return new GraphicsFacts(
                Text(Renderer),
                Text(Vendor),
                Text(Version),
                Text(ShadingLanguageVersion),
                Integer(MaxTextureSize),
                Integer(MaxDrawBuffers),
                MemoryMegabytes());
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException)
        {
            return GraphicsFacts.None;
        }
    }

    private static int MemoryMegabytes()
    {
        int nvidia = Integer(TotalMemoryNvx);
        if (nvidia > 0)
        {
            return nvidia / 1024;
        }

        // The ATI query fills four values; the first is the free pool in kilobytes.
        int* values = stackalloc int[4];
        glGetIntegerv(FreeTextureMemoryAti, values);
        return glGetError() == 0 && values[0] > 0 ? values[0] / 1024 : 0;
    }

    private static string Text(uint name)
    {
        byte* text = glGetString(name);
        return text is null ? "" : Marshal.PtrToStringUTF8((nint)text) ?? "";
    }

    /// <summary>The value of a query, or 0 when the driver does not know it (the error it raises is cleared).</summary>
    private static int Integer(uint name)
    {
        int value = 0;
        glGetIntegerv(name, &value);
        return glGetError() == 0 ? value : 0;
    }

    [LibraryImport(Gl)]
    private static partial byte* glGetString(uint name);

    [LibraryImport(Gl)]
    private static partial void glGetIntegerv(uint name, int* data);

    [LibraryImport(Gl)]
    private static partial uint glGetError();

    [LibraryImport(Gl)]
    internal static partial void glDepthFunc(uint func);

    internal const uint DepthLess = 0x0201;
    internal const uint DepthLessOrEqual = 0x0203;
    internal const uint DepthGreater = 0x0204;
}
