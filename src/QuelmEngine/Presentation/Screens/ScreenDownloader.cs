using Platform;

namespace QuelmEngine;

/// <summary>A placeholder next to the screen loader; it does nothing yet.</summary>
public sealed class ScreenDownloader : Component
{
    public const string LOG_TAG = "[ScreenDownloader] ";

    public ScreenLoader? _loader;
}
