using System.Globalization;
using Platform.Diagnostics;

namespace Platform.Device;

/// <summary>
/// The device's unique identifier: a random version-4 GUID written as 32 lower-case hexadecimal digits, made on first
/// use and kept in a small file in the per-user data folder (written to a temporary file, then renamed over the old
/// one). A missing or unreadable file gives a new identifier, logged. The machine's own id is never read or given out.
/// </summary>
public static class DeviceIdentifier
{
    public const string FileName = "device-id";

    public static string ReadOrCreate(string folder)
    {
        string path = Path.Combine(folder, FileName);
        if (TryRead(path, out string? kept))
        {
            return kept;
        }

        string made = Guid.NewGuid().ToString("N", CultureInfo.InvariantCulture);
        try
        {
            Directory.CreateDirectory(folder);
            string temporary = path + ".tmp";
            File.WriteAllText(temporary, made);
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Device] The device identifier could not be stored at \"{path}\": {exception.Message}");
        }

        return made;
    }

    private static bool TryRead(string path, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? identifier)
    {
        identifier = null;
        if (!File.Exists(path))
        {
            return false;
        }

        try
        {
            string text = File.ReadAllText(path).Trim();
            if (text.Length == 32 && text.All(char.IsAsciiHexDigitLower))
            {
                identifier = text;
                return true;
            }

            Log.Warning($"[Device] The stored device identifier at \"{path}\" is unreadable; a new one is made.");
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Device] The stored device identifier at \"{path}\" cannot be read ({exception.Message}); a new one is made.");
        }

        return false;
    }
}
