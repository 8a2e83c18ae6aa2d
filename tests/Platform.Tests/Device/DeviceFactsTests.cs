/*
 * Checks what the Linux device probe reports, and how the stored device identifier behaves. The
 * probe takes a root folder, so tests write small proc and sys trees under a temporary folder and
 * compare the facts read from them, while the graphics values come from a GraphicsFacts record
 * passed to Read. The identifier tests use the same folder as the data folder and count warnings
 * in the captured log. Both the folder and the capture last for one test and are released in
 * Dispose.
 */
using Platform.Device;
using Platform.Diagnostics;
using Platform.Lifecycle;
using Platform.Tests.Storage;

namespace Platform.Tests.Device;

public sealed class DeviceFactsTests : IDisposable
{
    private readonly TempFolder _root = new();
    private readonly CaptureLog _logged = Log.Capture();

    /// <summary>
    /// Stands in for what a graphics library reports, so no window is needed. Tests derive variants
    /// from it with a with-expression.
    /// </summary>
    private static readonly GraphicsFacts Mesa = new("llvmpipe (LLVM 15.0.7, 256 bits)", "Mesa", "3.3 (Core Profile) Mesa 23.2.1", "3.30", 8192, 8, 0);

    /// <summary>
    /// Writes one fake kernel file under the temporary root. The parent folders are created first,
    /// because File.WriteAllText fails when the folder does not exist.
    /// </summary>
    private void Fake(string relative, string text)
    {
        string path = _root.PathOf(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    [Fact]
    public void Every_fact_is_read_from_the_kernel_files_and_the_graphics_library()
    {
        Fake("sys/class/dmi/id/product_name", "Quiet Box 7\n");
        Fake("proc/cpuinfo", "processor\t: 0\nvendor_id\t: Genuine\nmodel name\t: Test CPU @ 3.00GHz\n");
        Fake("proc/meminfo", "MemTotal:       16314320 kB\nMemFree:         1000 kB\n");
        // A display connector entry also starts with "card0". Its different vendor value shows up
        // in the result if the probe takes a connector for the card itself.
        Fake("sys/class/drm/card0-HDMI-A-1/device/vendor", "0x9999\n");
        Fake("sys/class/drm/card0/device/vendor", "0x8086\n");
        Fake("sys/class/drm/card0/device/device", "0x3e92\n");

        DeviceFacts facts = new LinuxDeviceProbe(_root.Root).Read(Mesa);

        Assert.Equal("Quiet Box 7", facts.DeviceModel);
        // The machine name and processor count are not part of the fake tree, so they are compared
        // with what the runtime reports for the host.
        Assert.Equal(Environment.MachineName, facts.DeviceName);
        Assert.Equal(DeviceKind.Desktop, facts.DeviceType);
        Assert.Equal("Test CPU @ 3.00GHz", facts.ProcessorType);
        Assert.Equal(Environment.ProcessorCount, facts.ProcessorCount);
        // The kernel gives kB and the fact is in whole MB, rounded down: 16314320 / 1024 is
        // 15931.95, so 15931.
        Assert.Equal(15931, facts.SystemMemorySize);
        Assert.Equal((0x8086, 0x3e92), (facts.GraphicsDeviceVendorId, facts.GraphicsDeviceId));
        Assert.Equal(("llvmpipe (LLVM 15.0.7, 256 bits)", "Mesa", "3.3 (Core Profile) Mesa 23.2.1"), (facts.GraphicsDeviceName, facts.GraphicsDeviceVendor, facts.GraphicsDeviceVersion));
        Assert.Equal((33, 8192, 8, 0), (facts.GraphicsShaderLevel, facts.MaxTextureSize, facts.SupportedRenderTargetCount, facts.GraphicsMemorySize));
        Assert.Equal((GraphicsApi.OpenGLCore, NpotSupport.Full, false), (facts.GraphicsDeviceType, facts.NpotSupport, facts.GraphicsMultiThreaded));
        // The expected flags follow the order of the second array, so a flag added or moved in one
        // must be added or moved at the same index in the other.
        Assert.Equal(
            new[] { true, false, false, false, true, false, true, true, true, false, false },
            new[]
            {
                facts.Supports3DTextures, facts.SupportsAccelerometer, facts.SupportsComputeShaders, facts.SupportsGyroscope,
                facts.SupportsImageEffects, facts.SupportsLocationService, facts.SupportsRenderTextures, facts.SupportsRenderToCubemap,
                facts.SupportsShadows, facts.SupportsSparseTextures, facts.SupportsVibration,
            });
    }

    [Fact]
    public void Missing_files_and_no_window_fall_back_to_unknown_none_zero_and_the_runtime_memory()
    {
        // The file exists but its value is not a number, which must lead to the runtime's memory
        // figure just as a missing file would.
        Fake("proc/meminfo", "MemTotal: lots\n");

        DeviceFacts facts = new LinuxDeviceProbe(_root.Root).Read(GraphicsFacts.None);

        Assert.Equal(("Unknown", "Unknown"), (facts.DeviceModel, facts.ProcessorType));
        Assert.Equal(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024), facts.SystemMemorySize);
        Assert.True(facts.SystemMemorySize > 0);
        Assert.Equal((0, 0, 0, 0, 0, 0), (facts.GraphicsDeviceId, facts.GraphicsDeviceVendorId, facts.GraphicsShaderLevel, facts.MaxTextureSize, facts.SupportedRenderTargetCount, facts.GraphicsMemorySize));
        Assert.Equal((GraphicsApi.Null, NpotSupport.None, "", ""), (facts.GraphicsDeviceType, facts.NpotSupport, facts.GraphicsDeviceName, facts.GraphicsDeviceVersion));
    }

    /// <summary>
    /// The level is major times ten plus the first minor digit: "3.30" gives 33 and "4.60 NVIDIA"
    /// gives 46 with the trailing text ignored. Text without a version gives 0 and does not throw.
    /// </summary>
    [Theory]
    [InlineData("3.30", 33)]
    [InlineData("4.60 NVIDIA", 46)]
    [InlineData("", 0)]
    [InlineData("garbage", 0)]
    public void The_shader_level_is_the_shading_language_version_times_ten(string version, int level)
    {
        Assert.Equal(level, (Mesa with { ShadingLanguageVersion = version }).ShaderLevel);
    }

    [Fact]
    public void The_identifier_survives_a_restart_is_renewed_after_a_corrupt_file_and_is_not_the_machine_id()
    {
        string first = DeviceIdentifier.ReadOrCreate(_root.Root);
        string again = DeviceIdentifier.ReadOrCreate(_root.Root);
        // Spoils the stored identifier so that the next call has to make and store a new one. This
        // is the source of the single warning counted below.
        File.WriteAllText(_root.PathOf(DeviceIdentifier.FileName), "not an id");
        string renewed = DeviceIdentifier.ReadOrCreate(_root.Root);

        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, again);
        Assert.NotEqual(first, renewed);
        Assert.Equal(renewed, DeviceIdentifier.ReadOrCreate(_root.Root));
        Assert.Equal(1, _logged.Count(LogLevel.Warning));
        // In the hyphenated form of a GUID, index 14 follows 8 digits, a hyphen, 4 digits and
        // another hyphen. It holds the version digit, and 4 means randomly generated.
        Assert.Equal('4', Guid.ParseExact(first, "N").ToString()[14]);
        // Not every system has this file, so the comparison runs only where it exists.
        if (File.Exists("/etc/machine-id"))
        {
            Assert.NotEqual(File.ReadAllText("/etc/machine-id").Trim(), first);
        }
    }

    [Fact]
    public void The_world_keeps_one_identifier_in_its_data_folder_and_the_vibration_text_reads_level_26()
    {
        var world = new World(new WorldOptions { Paths = new AppPaths(_root.Root) }).MakeCurrent();

        // The world's identifier is evaluated first and stored in the data folder. The direct read
        // then has to find that same value there.
        Assert.Equal(world.Device.UniqueIdentifier, DeviceIdentifier.ReadOrCreate(_root.Root));
        string text = DeviceInfo.VibrationSystemText;
        // Everything after the first hyphen must parse as one integer, so text added behind the
        // number would make this throw.
        Assert.Equal(26, int.Parse(text[(text.IndexOf('-') + 1)..], System.Globalization.CultureInfo.InvariantCulture));
    }

    public void Dispose()
    {
        _logged.Dispose();
        _root.Dispose();
    }
}
