/*
 * Shows device and graphics facts as two text columns and leads to two sub-pages built in the
 * constructor. The column callbacks take the facts from World.Current whenever they run and store
 * nothing. The QUALITY page lists one button per quality level, and the DEVICE ANALYSER page shows
 * scores held in a field of this object. Both sub-pages call back into this instance for their
 * text, so they share its state.
 */
using System.Globalization;
using System.Text;
using Platform;
using Platform.Device;

namespace QuelmEngine;

/// <summary>
/// What the device and its graphics report, in two columns read afresh at each refresh, with a QUALITY page that
/// switches the quality level and a DEVICE ANALYSER page whose scores are computed once, when first asked for.
/// </summary>
public sealed class QuelmDebugMenu_SystemInfo : QuelmDebugMenu_TwoInfoColumns
{
    /// <summary>
    /// Null until the analyser text is first asked for. It belongs to this page instance, so a
    /// second instance would compute its own scores.
    /// </summary>
    internal DeviceAnalyser? analyser;

    /// <summary>
    /// World.Current must be usable by now, because building the quality page reads the level names
    /// at once.
    /// </summary>
    public QuelmDebugMenu_SystemInfo(string menuName) : base(menuName)
    {
        AddInfoTextFunction(GetLeftDebugText, GetRightDebugText, addTextRefreshButton: false);
        AddButton(new QuelmDebugMenuButton(this, BuildQualityMenu()));
        AddButton(new QuelmDebugMenuButton(this, BuildDeviceAnalyserMenu()));
    }

    /// <summary>
    /// Both columns fetch the facts themselves, so neither depends on the other having run first. A
    /// line belongs to the column whose method adds it.
    /// </summary>
    public string GetLeftDebugText()
    {
        DeviceFacts facts = World.Current.Device.Facts;
        var text = new StringBuilder();
        AddInfoLine(text, "DeviceModel: ", facts.DeviceModel);
        AddInfoLine(text, "DeviceName: ", facts.DeviceName);
        AddInfoLine(text, "DeviceType: ", facts.DeviceType.ToString());
        AddInfoLine(text, "MaxTextureSize: ", facts.MaxTextureSize);
        AddInfoLine(text, "NpotSupport: ", facts.NpotSupport.ToString());
        AddInfoLine(text, "OperatingSystem: ", facts.OperatingSystem);
        AddInfoLine(text, "ProcessorCount: ", facts.ProcessorCount);
        AddInfoLine(text, "ProcessorType: ", facts.ProcessorType);
        AddInfoLine(text, "SystemMemorySize: ", facts.SystemMemorySize);
        AddInfoLine(text, "SupportedRenderTargetCount: ", facts.SupportedRenderTargetCount);
        AddInfoLine(text, "Supports3DTextures: ", facts.Supports3DTextures);
        AddInfoLine(text, "SupportsAccelerometer: ", facts.SupportsAccelerometer);
        AddInfoLine(text, "SupportsComputeShaders: ", facts.SupportsComputeShaders);
        AddInfoLine(text, "SupportsGyroscope: ", facts.SupportsGyroscope);
        return text.ToString();
    }

    public string GetRightDebugText()
    {
        DeviceFacts facts = World.Current.Device.Facts;
        var text = new StringBuilder();
        AddInfoLine(text, "SupportsImageEffects: ", facts.SupportsImageEffects);
        AddInfoLine(text, "SupportsLocationService: ", facts.SupportsLocationService);
        AddInfoLine(text, "SupportsRenderTextures: ", facts.SupportsRenderTextures);
        AddInfoLine(text, "SupportsRenderToCubemap: ", facts.SupportsRenderToCubemap);
        AddInfoLine(text, "SupportsShadows: ", facts.SupportsShadows);
        AddInfoLine(text, "SupportsSparseTextures: ", facts.SupportsSparseTextures);
        AddInfoLine(text, "SupportsVibration: ", facts.SupportsVibration);
        AddInfoLine(text, "GraphicsDeviceID: ", facts.GraphicsDeviceId);
        AddInfoLine(text, "GraphicsDeviceName: ", facts.GraphicsDeviceName);
        AddInfoLine(text, "GraphicsDeviceType: ", facts.GraphicsDeviceType.ToString());
        AddInfoLine(text, "GraphicsDeviceVendor: ", facts.GraphicsDeviceVendor);
        AddInfoLine(text, "GraphicsDeviceVendorID: ", facts.GraphicsDeviceVendorId);
        AddInfoLine(text, "GraphicsDeviceVersion: ", facts.GraphicsDeviceVersion);
        AddInfoLine(text, "GraphicsMemorySize: ", facts.GraphicsMemorySize);
        AddInfoLine(text, "GraphicsMultiThreaded: ", facts.GraphicsMultiThreaded);
        AddInfoLine(text, "GraphicsShaderLevel: ", facts.GraphicsShaderLevel);
        return text.ToString();
    }

    /// <summary>
    /// Reads the current name at each call, so a level changed elsewhere also shows at the next
    /// refresh.
    /// </summary>
    public string GetQualityOutput() => "Level:\t" + World.Current.Quality.CurrentName;

    /// <summary>The four scores, each cut to a whole number; computed on the first call and kept for the run.</summary>
    public string GetDeviceAnalyserOutput()
    {
        // The null check makes every later call reuse the finished scores, so pressing the page's
        // refresh button repeats the text without a new calculation.
        if (analyser is null)
        {
            analyser = new DeviceAnalyser();
            analyser.CalculateScores();
        }

        // The separator goes only between entries, so the text is four lines with no line break at
        // the end.
        return string.Join(
            NEW_LINE,
            "OVERALL SCORE: " + Whole(analyser._pOverallScore),
            "Processor Score: " + Whole(analyser._pProcessorScore),
            "RAM Score: " + Whole(analyser._pRAMScore),
            "Graphics RAM Score: " + Whole(analyser._pGraphicsRAMScore));
    }

    /// <summary>
    /// The cast drops the fraction and does not round: 87.9 gives "87". The invariant culture keeps
    /// the digits the same under any device language.
    /// </summary>
    private static string Whole(float score) => ((int)score).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The names are read once, here, so the set of buttons is fixed for the life of the page; only
    /// the "Level:" text follows later changes.
    /// </summary>
    private QuelmDebugMenu BuildQualityMenu()
    {
        var quality = new QuelmDebugMenu("QUALITY", false);
        quality.AddInfoTextFunction(GetQualityOutput, addTextRefreshButton: true);
        IReadOnlyList<string> names = World.Current.Quality.Names;
        for (int i = 0; i < names.Count; i++)
        {
            // A copy for each pass, because the lambda runs long after the loop. Capturing i
            // itself would give every button its final value: with three names, all would pass 3
            // instead of 0, 1 and 2.
            int level = i;
            // The position in Names is what SetLevel receives, so the buttons must keep that order
            // and index. The action only sets the level; the text shows the new name once it is
            // refreshed.
            quality.AddButton(new QuelmDebugMenuButton(quality, names[i], () => World.Current.Quality.SetLevel(level)));
        }

        return quality;
    }

    /// <summary>
    /// Only hands over the method, so the cost of the scores falls on the first request for the
    /// text.
    /// </summary>
    private QuelmDebugMenu BuildDeviceAnalyserMenu()
    {
        var page = new QuelmDebugMenu("DEVICE ANALYSER", false);
        page.AddInfoTextFunction(GetDeviceAnalyserOutput, addTextRefreshButton: true);
        return page;
    }
}
