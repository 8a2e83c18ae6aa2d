/*
 * Carries machine and graphics details as two separate immutable records, with enums for the
 * values that come from a fixed set. DeviceFacts is filled through initializers, and a property
 * left unset keeps its default, so a partly filled record is still usable. GraphicsFacts takes its
 * values at construction and works out only the shader level, afresh on each read, from the
 * version text. Neither record probes the hardware itself.
 */
namespace Platform.Device;

public enum DeviceKind
{
    Unknown,
    Handheld,
    Console,
    Desktop,
}

public enum NpotSupport
{
    None,
    Restricted,
    Full,
}

public enum GraphicsApi
{
    /// <summary>
    /// As the zero value, this is what an unset DeviceFacts.GraphicsDeviceType reads as, so
    /// reordering the members would change that default.
    /// </summary>
    Null,
    OpenGLCore,
}

/// <summary>What the machine and its graphics report about themselves; sizes in megabytes, unknown numbers 0.</summary>
public sealed record DeviceFacts
{
    public string DeviceModel { get; init; } = "Unknown";
    public string DeviceName { get; init; } = "";
    /// <summary>
    /// Set explicitly because the enum's own zero value is Unknown.
    /// </summary>
    public DeviceKind DeviceType { get; init; } = DeviceKind.Desktop;
    public string OperatingSystem { get; init; } = "";
    public int ProcessorCount { get; init; }
    public string ProcessorType { get; init; } = "Unknown";
    public int SystemMemorySize { get; init; }

    public int MaxTextureSize { get; init; }
    public NpotSupport NpotSupport { get; init; }
    public int SupportedRenderTargetCount { get; init; }

    public bool Supports3DTextures { get; init; } = true;
    public bool SupportsAccelerometer { get; init; }
    public bool SupportsComputeShaders { get; init; }
    public bool SupportsGyroscope { get; init; }
    public bool SupportsImageEffects { get; init; } = true;
    public bool SupportsLocationService { get; init; }
    public bool SupportsRenderTextures { get; init; } = true;
    public bool SupportsRenderToCubemap { get; init; } = true;
    public bool SupportsShadows { get; init; } = true;
    public bool SupportsSparseTextures { get; init; }
    public bool SupportsVibration { get; init; }

    public int GraphicsDeviceId { get; init; }
    public string GraphicsDeviceName { get; init; } = "";
    public GraphicsApi GraphicsDeviceType { get; init; }
    public string GraphicsDeviceVendor { get; init; } = "";
    public int GraphicsDeviceVendorId { get; init; }
    public string GraphicsDeviceVersion { get; init; } = "";
    public int GraphicsMemorySize { get; init; }
    public bool GraphicsMultiThreaded { get; init; }
    public int GraphicsShaderLevel { get; init; }
}

/// <summary>What the backend reads from the graphics library once the window is open.</summary>
public sealed record GraphicsFacts(
    string Name,
    string Vendor,
    string Version,
    string ShadingLanguageVersion,
    int MaxTextureSize,
    int RenderTargetCount,
    int MemoryMegabytes)
{
    /// <summary>No window: no graphics device at all.</summary>
    public static GraphicsFacts None { get; } = new("", "", "", "", 0, 0, 0);

    /// <summary>
    /// Compares identity, not the record's value equality: another instance with the same empty
    /// strings and zeros, or a copy made by a with expression, does not count as none.
    /// </summary>
    public bool IsNone => ReferenceEquals(this, None);

    /// <summary>The shading-language version times ten ("3.30" gives 33); 0 when it cannot be read.</summary>
    public int ShaderLevel
    {
        get
        {
            string text = ShadingLanguageVersion.Trim();
            int space = text.IndexOf(' ');
            // Drops whatever follows the first space, so "4.60 extra text" is read as "4.60".
            string number = space < 0 ? text : text[..space];
            string[] parts = number.Split('.');
            // NumberStyles.None refuses signs and inner blanks, and the length test guards the
            // index after it; "", "4" and "4." all end as 0.
            if (parts.Length < 2 || !int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int major)
                || parts[1].Length == 0 || !char.IsAsciiDigit(parts[1][0]))
            {
                return 0;
            }

            // Only the first minor digit counts, so "4.60" and "4.6" both give 4 * 10 + 6 = 46.
            return major * 10 + (parts[1][0] - '0');
        }
    }
}
