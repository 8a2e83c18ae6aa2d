namespace Platform;

/// <summary>A host that can write the next drawn frame to a PNG file.</summary>
public interface IScreenshotHost
{
    void RequestScreenshot(string path);

    /// <summary>Whether the last requested screenshot could not be written.</summary>
    bool ScreenshotFailed { get; }
}
