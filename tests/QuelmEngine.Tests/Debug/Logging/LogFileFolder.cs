/*
 * Gives log file tests a private data folder on the real disk, together with a world whose paths
 * point into it. A test starts the writer with StartWriter, then reads the result through Bytes or
 * Text while the writer may still hold the file. Disposing ends the world and then deletes the
 * folder.
 */
using System.Text;
using Platform;
using Platform.Lifecycle;

namespace QuelmEngine.Tests.Debug;

/// <summary>A framework world whose per-user data folder is a fresh temporary folder, removed afterwards.</summary>
internal sealed class LogFileFolder : IDisposable
{
    public LogFileFolder(string? dataFolder = null)
    {
        Root = Path.Combine(Path.GetTempPath(), "quelm-log-" + Guid.NewGuid().ToString("N"));
        DataFolder = dataFolder is null ? Root : Path.Combine(Root, dataFolder);
        // Just the root is created. When a dataFolder name is passed, that subfolder does not
        // exist yet when the world starts.
        Directory.CreateDirectory(Root);
        Framework = new FrameworkWorld(new WorldOptions { Paths = new AppPaths(DataFolder) });
    }

    public string Root { get; }

    public string DataFolder { get; }

    public FrameworkWorld Framework { get; }

    public World World => Framework.World;

    public string LogFile => Path.Combine(DataFolder, DebugLogSerializer.LOG_FILE_NAME);

    public DebugLogSerializer StartWriter(Action<DebugLogSerializer>? configure = null) =>
        new SceneObject(World, "DebugLogSerializer").Attach<DebugLogSerializer>(w => configure?.Invoke(w));

    /// <summary>The file as it is on disk now, read beside the writer's open handle.</summary>
    public byte[] Bytes()
    {
        // Sharing must include writing, or opening the file fails on Windows while another handle
        // has it open for writing.
        using var stream = new FileStream(LogFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    public string Text() => Encoding.UTF8.GetString(Bytes());

    public void Dispose()
    {
        // The world is disposed before the delete, because a file still open in the folder can
        // make the delete fail on Windows.
        Framework.Dispose();
        if (Directory.Exists(Root))
        {
            Directory.Delete(Root, recursive: true);
        }
    }
}
