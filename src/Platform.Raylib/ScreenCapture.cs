using Platform.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>Writes the frame drawn so far to a PNG, before it is shown.</summary>
internal static class ScreenCapture
{
    /// <param name="path">Absolute: raylib would resolve a relative one against the working folder.</param>
    /// <returns>Whether the file was written.</returns>
    public static bool Write(string path)
    {
        // The batch may still hold the last labels and GUI quads.
        Rlgl.DrawRenderBatchActive();
        Image image = LoadImageFromScreen();
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            if (ExportImage(image, path))
            {
                Log.Info($"[Screenshot] wrote {path}");
                return true;
            }

            Log.Error($"[Screenshot] could not write {path}");
            return false;
        }
        catch (IOException exception)
        {
            Log.Error($"[Screenshot] could not write {path}: {exception.Message}");
            return false;
        }
        catch (UnauthorizedAccessException exception)
        {
            Log.Error($"[Screenshot] could not write {path}: {exception.Message}");
            return false;
        }
        finally
        {
            UnloadImage(image);
        }
    }
}
