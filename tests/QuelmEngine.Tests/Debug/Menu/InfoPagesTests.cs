/*
 * Drives the information pages of the debug menu against a made-up machine and compares their text
 * line by line. The constructor writes small system files under a temporary root, and Machine
 * points the device probe at that root and sets the graphics facts before the menu manager exists.
 * Tests then walk to a page by its button labels and read its text fields. Several change the
 * machine afterwards, to tell text that is worked out again from text that is kept.
 */
using System.Runtime.InteropServices;
using Platform;
using Platform.Device;
using Platform.Maths;

namespace QuelmEngine.Tests.Debug.Menu;

/// <summary>SYSTEM INFO with its QUALITY and DEVICE ANALYSER pages, and BUILD INFO, read from a fake machine.</summary>
public sealed class InfoPagesTests : IDisposable
{
    /// <summary>
    /// The expected lines take their figures from here: 8192 for the texture size, 4 render targets
    /// and 256 for the graphics memory.
    /// </summary>
    private static readonly GraphicsFacts FakeGraphics = new("Fake GPU", "Fake Vendor", "3.3 Fake", "3.30 Fake", 8192, 4, 256);

    /// <summary>
    /// Each test gets its own root, since xUnit creates the class anew for each one, so rewriting a
    /// file in one test cannot disturb another.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "info-pages-" + Guid.NewGuid().ToString("N"));

    public InfoPagesTests()
    {
        Write("sys/class/dmi/id/product_name", "Fake Board\n");
        Write("proc/cpuinfo", "processor\t: 0\nmodel name\t: Fake CPU 3000\n");
        Write("proc/meminfo", "MemTotal:       4096000 kB\n");
        // The files hold hexadecimal and the page shows decimal: 0x10de becomes 4318 and 0x1c82
        // becomes 7298.
        Write("sys/class/drm/card0/device/vendor", "0x10de\n");
        Write("sys/class/drm/card0/device/device", "0x1c82\n");
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void System_info_lists_the_device_and_graphics_facts_in_two_columns_of_lines_ending_in_line_feed_and_return()
    {
        using MenuWorld menu = Machine(FakeGraphics);
        menu.Walk("SYSTEM INFO");
        var page = (QuelmDebugMenu_SystemInfo)menu.Top;

        string[] left =
        [
            "DeviceModel: Fake Board", "DeviceName: " + Environment.MachineName, "DeviceType: Desktop", "MaxTextureSize: 8192",
            "NpotSupport: Full", "OperatingSystem: " + RuntimeInformation.OSDescription, "ProcessorCount: " + Environment.ProcessorCount,
            "ProcessorType: Fake CPU 3000", "SystemMemorySize: 4000", "SupportedRenderTargetCount: 4", "Supports3DTextures: True",
            "SupportsAccelerometer: False", "SupportsComputeShaders: False", "SupportsGyroscope: False",
        ];
        string[] right =
        [
            "SupportsImageEffects: True", "SupportsLocationService: False", "SupportsRenderTextures: True", "SupportsRenderToCubemap: True",
            "SupportsShadows: True", "SupportsSparseTextures: False", "SupportsVibration: False", "GraphicsDeviceID: 7298",
            "GraphicsDeviceName: Fake GPU", "GraphicsDeviceType: OpenGLCore", "GraphicsDeviceVendor: Fake Vendor",
            "GraphicsDeviceVendorID: 4318", "GraphicsDeviceVersion: 3.3 Fake", "GraphicsMemorySize: 256", "GraphicsMultiThreaded: False",
            "GraphicsShaderLevel: 33",
        ];
        // Each line ends in line feed and then return, the reverse of the Windows order, and the
        // last line has the ending too.
        Assert.Equal(string.Concat(left.Select(l => l + "\n\r")), page._debugText);
        Assert.Equal(string.Concat(right.Select(l => l + "\n\r")), page._secondColumnDebugInfo);
        Assert.Contains(page._debugText, menu.Texts);
        Assert.Contains(page._secondColumnDebugInfo, menu.Texts);
        Assert.Equal(["...", "QUALITY", "DEVICE ANALYSER"], menu.ButtonTexts);
    }

    [Fact]
    public void Headless_the_graphics_lines_read_none_null_empty_and_zero()
    {
        using MenuWorld menu = Machine(graphics: null);
        menu.Walk("SYSTEM INFO");
        var page = (QuelmDebugMenu_SystemInfo)menu.Top;

        Assert.Contains("\n\rNpotSupport: None\n\r", page._debugText, StringComparison.Ordinal);
        Assert.Contains("\n\rMaxTextureSize: 0\n\r", page._debugText, StringComparison.Ordinal);
        Assert.StartsWith("SupportsImageEffects: True\n\r", page._secondColumnDebugInfo, StringComparison.Ordinal);
        // "GraphicsDeviceName: " is expected with nothing after the space, which is how an empty
        // name reads.
        foreach (string line in new[] { "GraphicsDeviceID: 0", "GraphicsDeviceName: ", "GraphicsDeviceType: Null", "GraphicsDeviceVendorID: 0", "GraphicsShaderLevel: 0" })
        {
            // The line endings on both sides make this a match of a whole line, so
            // "GraphicsDeviceID: 0" cannot match the start of a longer value. The pair put before
            // the column lets its first line match as well.
            Assert.Contains("\n\r" + line + "\n\r", "\n\r" + page._secondColumnDebugInfo, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_resize_recomputes_both_columns_but_keeps_the_split_taken_when_the_page_showed()
    {
        using MenuWorld menu = Machine(FakeGraphics);
        menu.Walk("SYSTEM INFO");
        var page = (QuelmDebugMenu_SystemInfo)menu.Top;
        RectF left = page._leftSide;
        // The left column starts at 5 and is 635 wide, so it ends at 640, half of the default 1280
        // window.
        Assert.Equal(new RectF(5f, 62.6f, 635f, 364.4f), left);

        // Swapping the name makes the recomputing visible: the new name can reach the column only
        // if the text is built again after the resize.
        menu.World.Device.Graphics = FakeGraphics with { Name = "Swapped GPU" };
        menu.World.Screen.SetSize(1920, 1080);
        menu.Step();

        Assert.Contains("GraphicsDeviceName: Swapped GPU\n\r", page._secondColumnDebugInfo, StringComparison.Ordinal);
        Assert.Equal(left, page._leftSide);
        // The text width still follows the old split: 635 - 28 - 5 = 602, although the window is
        // now 1920 wide.
        Assert.Equal(left.Width - 28f - 5f, page._leftTextContentRect.Width);
    }

    [Fact]
    public void A_quality_press_switches_at_once_while_the_level_line_waits_for_a_refresh()
    {
        using MenuWorld menu = Machine(FakeGraphics);
        menu.Walk("SYSTEM INFO", "QUALITY");
        Assert.Equal(["...", "Refresh Info", "Low", "Medium", "High"], menu.ButtonTexts);
        Assert.Equal("Level:\tHigh", menu.Top._debugText);

        menu.Click("Low");
        Assert.Equal("Low", menu.World.Quality.CurrentName);
        // The page shows text it has stored, so the old level stays until "Refresh Info" builds it
        // again.
        Assert.Equal("Level:\tHigh", menu.Top._debugText);
        menu.Click("Refresh Info");
        Assert.Equal("Level:\tLow", menu.Top._debugText);
        Assert.Contains("Level:\tLow", menu.Texts);
    }

    [Fact]
    public void The_device_scores_are_computed_once_and_stay_whatever_the_machine_later_reports()
    {
        using MenuWorld menu = Machine(FakeGraphics);
        menu.Walk("SYSTEM INFO", "DEVICE ANALYSER");
        string shown = menu.Top._debugText;
        Assert.Equal(ExpectedScores(), shown);

        // Memory drops from 4000 MB to 500 MB (512000 / 1024) and graphics memory rises to 2048,
        // so newly computed scores would have different inputs. Both a refresh and a return to the
        // page are tried.
        Write("proc/meminfo", "MemTotal:       512000 kB\n");
        menu.World.Device.Graphics = FakeGraphics with { MemoryMegabytes = 2048 };
        menu.Click("Refresh Info");
        menu.Click("...");
        menu.Click("DEVICE ANALYSER");

        Assert.Equal(shown, menu.Top._debugText);
    }

    [Fact]
    public void Build_info_shows_every_line_with_its_default_when_the_build_has_no_information()
    {
        using MenuWorld menu = Machine(FakeGraphics);
        menu.Walk("BUILD INFO");

        string[] lines =
        [
            "AppName: VORNAK", "BambooVersion: 0", "BuildDate: 1985-08-26 01:20:00", "BuildId: Internal", "BundleId: ", "BundleVersion: 0",
            "Certificate: ", "Defines: ", "DeviceCapabilities: ", "OsVersion: ", "Platform: Web", "ProjectCode: VORNAK", "SplitApk: False",
            "Title: Project Title", "Version: 0",
        ];
        Assert.Equal(string.Concat(lines.Select(l => l + "\n\r")), menu.Top._debugText);
        Assert.Equal(["..."], menu.ButtonTexts);

        // An empty VERSION counts as not given, so the line keeps its default of 0. ProjectCode is
        // not mentioned and keeps its default too.
        TessikBuildInfo.Initialize("PLATFORM=Desktop\nSPLIT_APK=true\nVERSION=");
        // Leaving the page and opening it again is what picks up the new build information.
        menu.Click("...");
        menu.Click("BUILD INFO");
        Assert.Contains("\n\rPlatform: Desktop\n\rProjectCode: VORNAK\n\rSplitApk: True\n\r", menu.Top._debugText, StringComparison.Ordinal);
        Assert.EndsWith("\n\rVersion: 0\n\r", menu.Top._debugText, StringComparison.Ordinal);
    }

    // The fake machine's figures against the table: 4096000 kB is 4000 MB; the graphics report 256 MB.
    private static string ExpectedScores()
    {
        var analyser = new DeviceAnalyser();
        analyser.CalculateScores(Environment.ProcessorCount, 4000, 256);
        // The casts drop the fraction of each score, so the comparison is with whole numbers.
        return "OVERALL SCORE: " + (int)analyser._pOverallScore + "\n\rProcessor Score: " + (int)analyser._pProcessorScore
            + "\n\rRAM Score: " + (int)analyser._pRAMScore + "\n\rGraphics RAM Score: " + (int)analyser._pGraphicsRAMScore;
    }

    /// <summary>
    /// The probe and the graphics facts are set in the callback that runs before the manager is
    /// attached and the first frame is stepped. A null argument stands for a machine with no
    /// graphics.
    /// </summary>
    private MenuWorld Machine(GraphicsFacts? graphics) => new(beforeManager: w =>
    {
        w.Device.Probe = new LinuxDeviceProbe(_root);
        w.Device.Graphics = graphics ?? GraphicsFacts.None;
    });

    /// <summary>
    /// Replaces a file that already exists, which the score test relies on to change the memory
    /// figure. The relative path must not start with a slash, because Path.Combine would then
    /// discard the root.
    /// </summary>
    private void Write(string relative, string text)
    {
        string path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
