using System.Text;
using Platform.Diagnostics;

namespace QuelmEngine;

/// <summary>
/// File and folder operations. Writes create their folder on demand and log instead of throwing; the Safe operations
/// answer false instead of throwing; moves and copies never lose the destination's content on a failed or
/// self-overlapping call, and a copy into its own subfolder copies the source as it was. Paths join with "/".
/// </summary>
public static class FileHelper
{
    public const string LOG_TAG = "[FileHelper] ";

    private static readonly UTF8Encoding Utf8NoMark = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Given the lines and the current index; answers how many following lines to pass over.</summary>
    public delegate int DForEachLineAction(List<string> lines, int lineIdx);

    /// <summary>Given a file's name, which it may change; true copies the file under the name it leaves.</summary>
    public delegate bool DDirectoryCopyFilter(ref string filename);

    // A seam for tests that make a folder move fail at the worst moment.
    internal static Action<string, string> s_moveDirectory = Directory.Move;

    public static void EnsureContainingDirectoryExists(string filePath)
    {
        string? folder = Path.GetDirectoryName(filePath);
        if (string.IsNullOrEmpty(folder))
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception)
        {
            Log.Warning(LOG_TAG + "EnsureDirectoryExists: Failed to create directory: " + folder);
        }
    }

    public static void WriteTextFile(string filePath, string fileContents) => TryWriteTextFile(filePath, fileContents);

    /// <summary>As <see cref="WriteTextFile(string, string)"/>, warnings included, telling whether the file was written.</summary>
    public static bool TryWriteTextFile(string filePath, string fileContents)
    {
        EnsureContainingDirectoryExists(filePath);
        try
        {
            File.WriteAllText(filePath, fileContents, Utf8NoMark);
            return true;
        }
        catch (Exception)
        {
            Log.Warning(LOG_TAG + "WriteTextFile: Failed to write file:" + filePath);
            return false;
        }
    }

    /// <summary>Each line followed by a line feed.</summary>
    public static void WriteTextFile(string filePath, IEnumerable<string> fileLines) => WriteTextFile(filePath, JoinLines(fileLines));

    public static void ForEachFileInDirectory(string dirPath, Action<FileInfo> action, Func<FileInfo, bool>? match = null) =>
        ForEachFileInDirectory(new DirectoryInfo(dirPath), action, match);

    /// <summary>The files directly inside the folder; nothing for a folder that does not exist.</summary>
    public static void ForEachFileInDirectory(DirectoryInfo? dir, Action<FileInfo> action, Func<FileInfo, bool>? match = null)
    {
        if (dir is null || !dir.Exists)
        {
            return;
        }

        ForEachFile(dir.GetFiles(), action, match);
    }

    public static void ForEachFile(FileInfo[] files, Action<FileInfo> action, Func<FileInfo, bool>? match = null)
    {
        foreach (FileInfo file in files)
        {
            if (match is null || match(file))
            {
                action(file);
            }
        }
    }

    public static void ForEachSubDirectory(string dirPath, Action<DirectoryInfo> action, Func<DirectoryInfo, bool>? match = null) =>
        ForEachSubDirectory(new DirectoryInfo(dirPath), action, match);

    public static void ForEachSubDirectory(DirectoryInfo? dir, Action<DirectoryInfo> action, Func<DirectoryInfo, bool>? match = null)
    {
        if (dir is null || !dir.Exists)
        {
            return;
        }

        ForEachDirectory(dir.GetDirectories(), action, match);
    }

    public static void ForEachDirectory(DirectoryInfo[] dirs, Action<DirectoryInfo> action, Func<DirectoryInfo, bool>? match = null)
    {
        foreach (DirectoryInfo dir in dirs)
        {
            if (match is null || match(dir))
            {
                action(dir);
            }
        }
    }

    /// <summary>Not escaped: the text after "file://" is the path as given.</summary>
    public static string AddLocalFileUrlScheme(string? absolutePath)
    {
        if (string.IsNullOrEmpty(absolutePath))
        {
            return "file:///";
        }

        return absolutePath.StartsWith('/') ? "file://" + absolutePath : "file:///" + absolutePath;
    }

    /// <summary>
    /// Runs the action over the file's lines, which it may edit, and writes the result to the save path when one is
    /// given. A read failure is logged and rethrown; failures in the action or the save reach the caller as they are.
    /// </summary>
    public static void ForEachLine(string filePath, DForEachLineAction? lineAction, string? saveFilePath = null)
    {
        List<string> lines;
        try
        {
            lines = new List<string>(File.ReadAllLines(filePath));
        }
        catch (Exception)
        {
            Log.Error("Failed to read file: " + filePath);
            throw;
        }

        if (lineAction is not null)
        {
            int index = 0;
            while (index < lines.Count)
            {
                int next = index + lineAction(lines, index) + 1;
                if (next < 0)
                {
                    throw new InvalidOperationException("ForEachLine: line index below zero: " + next.ToString(System.Globalization.CultureInfo.InvariantCulture));
                }

                index = next;
            }
        }

        if (!string.IsNullOrEmpty(saveFilePath))
        {
            string? folder = Path.GetDirectoryName(saveFilePath);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            File.WriteAllText(saveFilePath, JoinLines(lines), Utf8NoMark);
        }
    }

    /// <summary>Joins with "/" unless the left side ends with one; an empty part adds nothing and a rooted part starts afresh.</summary>
    public static string CombinePaths(params string?[] paths)
    {
        string result = "";
        foreach (string? part in paths)
        {
            if (string.IsNullOrEmpty(part))
            {
                continue;
            }

            if (part.StartsWith('/') || result.Length == 0)
            {
                result = part;
            }
            else
            {
                result = result.EndsWith('/') ? result + part : result + "/" + part;
            }
        }

        return result;
    }

    public static bool SafeDeleteFile(string file)
    {
        try
        {
            File.Delete(file);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    public static bool SafeDeleteDirectory(string dir, bool recursive)
    {
        try
        {
            Directory.Delete(dir, recursive);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>An existing destination file is not replaced: the copy fails.</summary>
    public static bool SafeCopyFile(string fromFile, string toFile)
    {
        try
        {
            CreateContainingDirectory(toFile);
            File.Copy(fromFile, toFile, overwrite: false);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    public static bool SafeMoveFile(string fromFile, string toFile)
    {
        try
        {
            CreateContainingDirectory(toFile);
            File.Move(fromFile, toFile, overwrite: false);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// Replaces the destination folder by the source folder. The old destination is moved aside first and put back
    /// when the move fails; a missing source, equal paths or one folder inside the other touch nothing.
    /// </summary>
    public static bool SafeMoveDirectory(string fromDir, string toDir)
    {
        try
        {
            string from = FullFolderPath(fromDir);
            string to = FullFolderPath(toDir);
            if (!Directory.Exists(from) || string.Equals(from, to, StringComparison.Ordinal) || IsInside(to, from) || IsInside(from, to))
            {
                return false;
            }

            CreateContainingDirectory(to);
            string? aside = null;
            if (Directory.Exists(to))
            {
                aside = to + ".replaced-" + Guid.NewGuid().ToString("N");
                s_moveDirectory(to, aside);
            }

            try
            {
                s_moveDirectory(from, to);
            }
            catch (Exception)
            {
                if (aside is not null)
                {
                    Directory.Move(aside, to);
                }

                return false;
            }

            if (aside is not null)
            {
                SafeDeleteDirectory(aside, recursive: true);
            }

            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>Files that already exist in the destination stay in the source; subfolders replace their namesakes.</summary>
    public static void SafeMoveDirectoryContents(string sourceDirName, string destDirName)
    {
        DirectoryInfo source = new(sourceDirName);
        if (!source.Exists)
        {
            return;
        }

        Directory.CreateDirectory(destDirName);
        foreach (FileInfo file in source.GetFiles())
        {
            SafeMoveFile(file.FullName, CombinePaths(destDirName, file.Name));
        }

        foreach (DirectoryInfo dir in source.GetDirectories())
        {
            SafeMoveDirectory(dir.FullName, CombinePaths(destDirName, dir.Name));
        }
    }

    /// <summary>
    /// Copies the files (replacing existing ones) and, when asked, the subfolders. Each folder is listed before anything
    /// is made in it and a destination inside the source is skipped, so the copy ends and copies the source as it was.
    /// A name the filter leaves that would land outside the destination is refused with a warning.
    /// </summary>
    public static void DirectoryCopy(string sourceDirName, string destDirName, bool copySubDirs = true, DDirectoryCopyFilter? filter = null)
    {
        string source = FullFolderPath(sourceDirName);
        string destination = FullFolderPath(destDirName);
        if (!Directory.Exists(source) || string.Equals(source, destination, StringComparison.Ordinal))
        {
            return;
        }

        CopyFolder(source, destination, copySubDirs, filter, IsInside(destination, source) ? destination : null);
    }

    private static void CopyFolder(string source, string destination, bool copySubDirs, DDirectoryCopyFilter? filter, string? skip)
    {
        DirectoryInfo sourceDir = new(source);
        FileInfo[] files = sourceDir.GetFiles();
        DirectoryInfo[] subDirs = copySubDirs ? sourceDir.GetDirectories() : Array.Empty<DirectoryInfo>();
        Directory.CreateDirectory(destination);
        foreach (FileInfo file in files)
        {
            string name = file.Name;
            if (filter is not null && !filter(ref name))
            {
                continue;
            }

            if (name.Length == 0 || name == "." || name == ".." || name.IndexOf('/') >= 0 || name.IndexOf('\\') >= 0)
            {
                Log.Warning(LOG_TAG + "DirectoryCopy: Refused file name: " + name);
                continue;
            }

            file.CopyTo(Path.Combine(destination, name), overwrite: true);
        }

        foreach (DirectoryInfo subDir in subDirs)
        {
            string subSource = FullFolderPath(subDir.FullName);
            if (!string.Equals(subSource, skip, StringComparison.Ordinal))
            {
                CopyFolder(subSource, Path.Combine(destination, subDir.Name), copySubDirs, filter, skip);
            }
        }
    }

    private static string JoinLines(IEnumerable<string> lines)
    {
        StringBuilder text = new();
        foreach (string line in lines)
        {
            text.Append(line).Append('\n');
        }

        return text.ToString();
    }

    private static void CreateContainingDirectory(string filePath)
    {
        string? folder = Path.GetDirectoryName(filePath);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
    }

    private static string FullFolderPath(string path) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));

    private static bool IsInside(string path, string folder) =>
        path.Length > folder.Length && path.StartsWith(folder, StringComparison.Ordinal) && (path[folder.Length] == '/' || path[folder.Length] == Path.DirectorySeparatorChar);
}
