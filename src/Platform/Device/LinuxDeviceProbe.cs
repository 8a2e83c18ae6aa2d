using System.Globalization;
using System.Runtime.InteropServices;

namespace Platform.Device;

/// <summary>
/// Reads the machine's facts from the kernel's files under a root folder ("/" on a real machine, a fake tree in
/// tests): the model from the DMI product name, the processor from the CPU-info file, memory from the memory-info
/// file (else the runtime's figure) and the graphics card's PCI ids from the DRM entries. A fact that cannot be read
/// falls back to "Unknown" or 0.
/// </summary>
public sealed class LinuxDeviceProbe
{
    private readonly string _root;

    public LinuxDeviceProbe(string root = "/")
    {
        _root = root;
    }

    public string Model => ReadLine("sys/class/dmi/id/product_name") is { Length: > 0 } model ? model : "Unknown";

    public string ProcessorType
    {
        get
        {
            foreach (string line in ReadLines("proc/cpuinfo"))
            {
                if (line.StartsWith("model name", StringComparison.Ordinal) && line.IndexOf(':') is var colon and > 0)
                {
                    return line[(colon + 1)..].Trim();
                }
            }

            return "Unknown";
        }
    }

    public int SystemMemoryMegabytes
    {
        get
        {
            foreach (string line in ReadLines("proc/meminfo"))
            {
                if (!line.StartsWith("MemTotal:", StringComparison.Ordinal))
                {
                    continue;
                }

                string[] parts = line["MemTotal:".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length > 0 && long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long kilobytes))
                {
                    return (int)(kilobytes / 1024);
                }
            }

            return 0;
        }
    }

    /// <summary>The first graphics card's PCI vendor and device ids; 0 for either that cannot be read.</summary>
    public (int Vendor, int Device) GraphicsPciIds
    {
        get
        {
            string drm = Path.Combine(_root, "sys/class/drm");
            if (!Directory.Exists(drm))
            {
                return (0, 0);
            }

            foreach (string card in Directory.GetDirectories(drm, "card*").Order(StringComparer.Ordinal))
            {
                if (Path.GetFileName(card).Contains('-'))
                {
                    continue;
                }

                int vendor = ReadHex(Path.Combine(card, "device/vendor"));
                int device = ReadHex(Path.Combine(card, "device/device"));
                if (vendor != 0 || device != 0)
                {
                    return (vendor, device);
                }
            }

            return (0, 0);
        }
    }

    /// <summary>The facts of this machine with the given graphics facts.</summary>
    public DeviceFacts Read(GraphicsFacts graphics)
    {
        (int vendorId, int deviceId) = GraphicsPciIds;
        bool headless = graphics.IsNone;
        return new DeviceFacts
        {
            DeviceModel = Model,
            DeviceName = Environment.MachineName,
            DeviceType = DeviceKind.Desktop,
            OperatingSystem = RuntimeInformation.OSDescription,
            ProcessorCount = Environment.ProcessorCount,
            ProcessorType = ProcessorType,
            SystemMemorySize = SystemMemoryMegabytes is > 0 and var megabytes ? megabytes : RuntimeMemoryMegabytes(),
            MaxTextureSize = graphics.MaxTextureSize,
            NpotSupport = headless ? NpotSupport.None : NpotSupport.Full,
            SupportedRenderTargetCount = graphics.RenderTargetCount,
            GraphicsDeviceId = headless ? 0 : deviceId,
            GraphicsDeviceName = graphics.Name,
            GraphicsDeviceType = headless ? GraphicsApi.Null : GraphicsApi.OpenGLCore,
            GraphicsDeviceVendor = graphics.Vendor,
            GraphicsDeviceVendorId = headless ? 0 : vendorId,
            GraphicsDeviceVersion = graphics.Version,
            GraphicsMemorySize = graphics.MemoryMegabytes,
            GraphicsShaderLevel = graphics.ShaderLevel,
        };
    }

    // What the runtime sees as the machine's memory (or its container's limit), for a kernel file that cannot be read.
    private static int RuntimeMemoryMegabytes() => (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    private string? ReadLine(string relative) => ReadTrimmed(Path.Combine(_root, relative));

    private IEnumerable<string> ReadLines(string relative) => ReadLine(relative)?.Split('\n') ?? Array.Empty<string>();

    private static int ReadHex(string path)
    {
        string? text = ReadTrimmed(path);
        if (text is null)
        {
            return 0;
        }

        if (text.StartsWith("0x", StringComparison.OrdinalIgnoreCase))
        {
            text = text[2..];
        }

        return int.TryParse(text, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int value) ? value : 0;
    }

    private static string? ReadTrimmed(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path).Trim() : null;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
