/*
 * Points XDG_DATA_HOME beneath an ordinary file, where no directory can be made, and checks that
 * AppPaths still names the data folder and leaves the disk alone.
 */
using Platform.Lifecycle;
using Platform.Tests.Storage;

namespace Platform.Tests.Lifecycle;

/// <summary>Finding the per-user data folder never makes it, so a home folder that takes no new folder cannot stop a start.</summary>
public sealed class AppPathsTests
{
    [Fact]
    public void The_default_data_folder_is_named_without_being_made_even_where_it_cannot_be()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using var folder = new TempFolder();
        string blocker = folder.PathOf("a-file");
        File.WriteAllText(blocker, "no folder can be made under a file");
        // The variable belongs to the whole process, so its old value is put back in the finally
        // block; a null there removes it again.
        string? before = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(blocker, "share"));
        try
        {
            string data = AppPaths.DefaultPersistentData("QuelmClean");

            Assert.Equal(Path.Combine(blocker, "share", "QuelmClean"), data);
            Assert.False(Directory.Exists(Path.Combine(blocker, "share")));
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", before);
        }
    }
}
