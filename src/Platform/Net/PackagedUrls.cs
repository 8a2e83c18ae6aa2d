namespace Platform.Net;

/// <summary>
/// Addresses of files packaged with the app. On a phone "jar:" + a file URL points inside the app package; on the
/// desktop the packaged files lie in a folder beside the executable, so the prefix is simply dropped.
/// </summary>
public static class PackagedUrls
{
    private const string PackagedPrefix = "jar:";
    private const string FileScheme = "file://";

    /// <summary>A plain local-file URL for a packaged one; any other URL unchanged.</summary>
    public static string Resolve(string url) =>
        url.StartsWith(PackagedPrefix, StringComparison.OrdinalIgnoreCase) && url.AsSpan(PackagedPrefix.Length).StartsWith(FileScheme, StringComparison.OrdinalIgnoreCase)
            ? url[PackagedPrefix.Length..]
            : url;
}
