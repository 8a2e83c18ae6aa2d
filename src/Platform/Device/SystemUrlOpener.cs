using System.ComponentModel;
using System.Diagnostics;
using Platform.Diagnostics;

namespace Platform.Device;

/// <summary>
/// Starts the platform's opener program with the URL as its only argument. No shell is involved, so nothing in the
/// URL is interpreted on the way, and the program is not waited for.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public SystemUrlOpener(string? program = null)
    {
        Program = program ?? DefaultProgram();
    }

    public string Program { get; }

    public void Open(string url)
    {
        var start = new ProcessStartInfo(Program) { UseShellExecute = false };
        start.ArgumentList.Add(url);
        try
        {
            using Process? process = Process.Start(start);
        }
        catch (Win32Exception exception)
        {
            Log.Error($"[Device] Cannot start the system opener \"{Program}\" for {url}: {exception.Message}");
        }
    }

    private static string DefaultProgram()
    {
        if (OperatingSystem.IsMacOS())
        {
            return "open";
        }

        return OperatingSystem.IsWindows() ? "explorer.exe" : "xdg-open";
    }
}
