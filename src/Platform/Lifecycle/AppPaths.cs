namespace Platform.Lifecycle;

/// <summary>The folders the app reads and writes. Folder paths end in '/'.</summary>
public sealed class AppPaths
{
    public AppPaths(string persistentData, string? data = null, string? packagedAssets = null)
    {
        PersistentData = WithSlash(persistentData);
        Data = WithSlash(data ?? AppContext.BaseDirectory);
        PackagedAssets = WithSlash(packagedAssets ?? Path.Combine(AppContext.BaseDirectory, "PackagedAssets"));
    }

    /// <summary>The per-user folder for saves, caches and logs.</summary>
    public string PersistentData { get; }

    /// <summary>The folder the program runs from.</summary>
    public string Data { get; }

    /// <summary>Read-only files shipped beside the executable.</summary>
    public string PackagedAssets { get; }

    /// <summary>
    /// The per-user data folder of an application, under the platform's local application data. Nothing is made here:
    /// its users make it when they first write, and a home folder that takes no new folder is theirs to report.
    /// </summary>
    public static string DefaultPersistentData(string applicationName) =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), applicationName);

    /// <summary>Joins path parts with '/'.</summary>
    public static string Join(string folder, string name) =>
        folder.Length == 0 ? name : folder.EndsWith('/') || folder.EndsWith('\\') ? folder + name : folder + "/" + name;

    /// <summary>A file as a URL: "file://" and the path exactly as given, which is how requests read it back.</summary>
    public static string ToFileUrl(string path) => "file://" + path;

    private static string WithSlash(string folder)
    {
        string normal = folder.Replace('\\', '/');
        return normal.EndsWith('/') ? normal : normal + "/";
    }
}
