using System.Runtime.InteropServices;

namespace Platform.Storage;

/// <summary>
/// Tells what is at a path without opening it, since opening a named pipe blocks until a writer comes.
/// Uses the runtime's own status call where there is one; elsewhere anything that exists and is no folder is a file.
/// </summary>
public static class PathProbe
{
    private const int TypeMask = 0xF000;
    private const int TypeFolder = 0x4000;
    private const int TypeFile = 0x8000;

    private static bool _statUnavailable = !OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS();

    public static PathKind KindOf(string path)
    {
        if (!_statUnavailable)
        {
            try
            {
                if (RuntimeStat(path, out StatusBuffer status) != 0)
                {
                    return File.Exists(path) || Directory.Exists(path) ? PathKind.Special : PathKind.Missing;
                }

                return (status.Mode & TypeMask) switch
                {
                    TypeFile => PathKind.File,
                    TypeFolder => PathKind.Folder,
                    _ => PathKind.Special,
                };
            }
            catch (Exception failure) when (failure is DllNotFoundException or EntryPointNotFoundException)
            {
                _statUnavailable = true;
            }
        }

        return Directory.Exists(path) ? PathKind.Folder : File.Exists(path) ? PathKind.File : PathKind.Missing;
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
    private static extern int RuntimeStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, out StatusBuffer status);

    /// <summary>The runtime's status record starts with its flags and its mode; the rest is room for what follows them.</summary>
    [StructLayout(LayoutKind.Sequential, Size = 512)]
    private struct StatusBuffer
    {
        public int Flags;
        public int Mode;
    }
}
