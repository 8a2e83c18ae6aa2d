namespace Platform;

/// <summary>A host that can write the next drawn frame to a PNG file.</summary>
public interface IScreenshotHost
{
    void RequestScreenshot(string path);
}
