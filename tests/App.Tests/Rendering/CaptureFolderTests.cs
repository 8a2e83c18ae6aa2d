using Platform.Raylib;

namespace App.Tests.Rendering;

/// <summary>
/// The window library takes the working folder as its captures' folder when the window opens: the host hands it the
/// capture folder for that moment only, so relative paths of the run still mean the start folder.
/// </summary>
public sealed class CaptureFolderTests
{
    [SkippableFact]
    public void Opening_the_window_makes_the_capture_folder_and_puts_the_working_folder_back()
    {
        Skip.IfNot(RaylibHost.HasDisplay(), "no display");
        string captures = Path.Combine(Path.GetTempPath(), "captures-" + Guid.NewGuid().ToString("N"), "screenshots");
        string start = Directory.GetCurrentDirectory();
        try
        {
            using (new RaylibHost("capture folder", 320, 200, capFrameRate: false, multisample: false, captureFolder: captures))
            {
                Assert.Equal(start, Directory.GetCurrentDirectory());
            }

            Assert.True(Directory.Exists(captures));
        }
        finally
        {
            Directory.SetCurrentDirectory(start);
            Directory.Delete(Path.GetDirectoryName(captures)!, recursive: true);
        }
    }
}
