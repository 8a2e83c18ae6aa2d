using System.Text;
using Platform.Net;

namespace QuelmEngine;

// The disk cache of remote downloads, the header-info files beside the copies and the response-header table.
public partial class DownloadRequest
{
    /// <summary>The member of a header-info file that records the URL of its copy; no HTTP header can have this name.</summary>
    public const string SOURCE_URL_KEY = "@SOURCE-URL";

    public static readonly IReadOnlyList<string> URL_FILENAME_PARTS_TO_REPLACE = new[] { "://", ".", "/", "?", "&", "=" };

    private static readonly UTF8Encoding Utf8NoMark = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Response headers of the last completed attempt, first value of a name kept, names compared exactly.</summary>
    protected internal OrderedDictionary<string, string>? _responseHeaders;

    protected internal bool _hasCheckedForLocalHeaderInfo;

    // The header-info file of the copy being judged names another URL than this request's.
    protected internal bool _recordedSourceDiffers;

    // Writes a new file's bytes to a temporary path; a seam for tests that break a write half way.
    internal Action<string, byte[]> _writeTemporaryFile = WriteAndFlush;

    private readonly List<KeyValuePair<string, string>> _readMembers = new();

    /// <summary>The URL with every "://", ".", "/", "?", "&amp;" and "=" replaced by "_", in that order.</summary>
    public static string GenerateFileNameFromURL(string url)
    {
        foreach (string part in URL_FILENAME_PARTS_TO_REPLACE)
        {
            url = url.Replace(part, URL_FILENAME_REPLACEMENT, StringComparison.Ordinal);
        }

        return url;
    }

    /// <summary>The copy's path without its extension, followed by "_headerInfo.txt".</summary>
    public string makeLocalHeaderFilePath(string downloadPath)
    {
        int dot = downloadPath.LastIndexOf('.');
        if (dot > downloadPath.LastIndexOf('/'))
        {
            downloadPath = downloadPath[..dot];
        }

        return downloadPath + "_headerInfo.txt";
    }

    /// <summary>Writes a remote download to <see cref="localFilePath"/>; true when nothing was to be written or it was.</summary>
    public bool cacheDownload(byte[] bytes)
    {
        if (!IsCacheWritten(doCacheDownload))
        {
            return true;
        }

        Log("Download complete. Writing download to file [" + localFilePath + "]");
        return writeCacheFile(localFilePath, bytes, "Failed to write download [" + requestName + "] to file!");
    }

    /// <summary>Renames the body that streamed to a temporary file into <see cref="localFilePath"/>.</summary>
    private bool cacheStreamedDownload()
    {
        Log("Download complete. Writing download to file [" + localFilePath + "]");
        try
        {
            File.Move(_streamedBodyPath!, localFilePath, overwrite: true);
            _streamedBodyCachedAt = localFilePath;
            _streamedBodyPath = null;
            return true;
        }
        catch (Exception exception)
        {
            Platform.Diagnostics.Log.Error("Failed to write download [" + requestName + "] to file! Error [" + exception.Message + "]");
            discardStreamedBody();
            return false;
        }
    }

    /// <summary>Writes the response headers beside the copy, with the copy's URL; true when nothing was to be written or it was.</summary>
    public bool cacheHeaderInfo()
    {
        if (!IsCacheWritten(doCacheHeaderInfo))
        {
            return true;
        }

        List<KeyValuePair<string, string>> members = new(_responseHeaders?.Count + 1 ?? 1);
        if (_responseHeaders is not null)
        {
            members.AddRange(_responseHeaders);
        }

        members.Add(new(SOURCE_URL_KEY, _requestURL ?? ""));
        string text = HeaderInfoFile.Write(members);
        Log("Header info save location [" + _persistantHeaderInfoFilePath + "]");
        return writeCacheFile(_persistantHeaderInfoFilePath, Utf8NoMark.GetBytes(text), "Failed to write header info to file!");
    }

    public void processResponseHeaders(HttpRequest request)
    {
        IReadOnlyList<KeyValuePair<string, string>> headers = request.ResponseHeaders;
        string[] keys = new string[headers.Count];
        string[] values = new string[headers.Count];
        for (int i = 0; i < headers.Count; i++)
        {
            keys[i] = headers[i].Key;
            values[i] = headers[i].Value;
        }

        processResponseHeaders(keys, values);
    }

    public void processResponseHeaders(string[] keys, string[] values)
    {
        _responseHeaders = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        if (keys.Length != values.Length)
        {
            Log("Header key-value pair mismatch.");
            return;
        }

        for (int i = 0; i < keys.Length; i++)
        {
            _responseHeaders.TryAdd(keys[i], values[i]);
        }
    }

    public void OnNoResponseHeaders() => _responseHeaders = new OrderedDictionary<string, string>(StringComparer.Ordinal);

    /// <summary>Starts reading the header-info file of the local copy just accepted.</summary>
    protected void fetchLocalHeaderInfo()
    {
        _hasCheckedForLocalHeaderInfo = true;
        _lastBytes = 0;
        _lastBytesMoved = 0;
        _timeoutTimer = 0f;
        ensureUpdateObject();
        string url = _downloadLocation == DownloadLocation.LOCAL_STREAMING
            ? PackagedFileUrl(_streamingHeaderInfoFilePath)
            : FileHelper.AddLocalFileUrlScheme(_persistantHeaderInfoFilePath);
        Log("Fetching local header info from [" + url + "]");
        if (_downloadLibrary == EDownloadLibrary.KELVRA_WEBREQUEST)
        {
            _localHeaderInfoDownload_KelvraWebRequest = CreateAndSendKelvraWebRequest(url, EDownloadAssetType.NONE, false, null, null, null, null);
        }
    }

    public void updateLocalHeaderDownload()
    {
        if (_downloadLibrary == EDownloadLibrary.KELVRA_WEBREQUEST)
        {
            updateLocalHeaderDownload_KelvraWebRequest();
        }
    }

    protected void updateLocalHeaderDownload_KelvraWebRequest()
    {
        HttpRequest? request = _localHeaderInfoDownload_KelvraWebRequest;
        if (request is null)
        {
            return;
        }

        if (request.Error is not null)
        {
            Log("local header file download failed. Error [" + request.Error + "]");
            localHeaderInfoDownloadFail();
        }
        else if (!request.IsDone)
        {
            if (updateTimeout(ProgressUnits(request), BytesMoved(request)))
            {
                Log("local header file download failed. Timed out.");
                localHeaderInfoDownloadFail();
            }
        }
        else
        {
            localHeaderInfoDownloadSuccess();
        }
    }

    /// <summary>The copy is then judged by the headers of its own attempt alone.</summary>
    protected void localHeaderInfoDownloadFail()
    {
        releaseHeaderRequest();
        destroyUpdateObject();
        success();
    }

    protected void localHeaderInfoDownloadSuccess()
    {
        string? text = _localHeaderInfoDownload_KelvraWebRequest?.Text;
        if (string.IsNullOrEmpty(text))
        {
            Log("local header file download succeeded but was empty!");
            localHeaderInfoDownloadFail();
            return;
        }

        if (!HeaderInfoFile.TryRead(text, _readMembers, out string? problem))
        {
            Log("local header file could not be read. Error [" + problem + "]");
            localHeaderInfoDownloadFail();
            return;
        }

        if (doDebug || doVerboseDebug)
        {
            Log("Local header file downloaded. [" + StripLayout(text) + "]");
        }

        _responseHeaders ??= new OrderedDictionary<string, string>(StringComparer.Ordinal);
        foreach (KeyValuePair<string, string> member in _readMembers)
        {
            if (member.Key == SOURCE_URL_KEY)
            {
                _recordedSourceDiffers = !string.Equals(member.Value, _requestURL, StringComparison.Ordinal);
            }
            else if (member.Key.Length > 0)
            {
                // The headers of the attempt itself win.
                _responseHeaders.TryAdd(member.Key, member.Value);
            }
        }

        releaseHeaderRequest();
        destroyUpdateObject();
        success();
    }

    private void releaseHeaderRequest()
    {
        _localHeaderInfoDownload_KelvraWebRequest?.Dispose();
        _localHeaderInfoDownload_KelvraWebRequest = null;
    }

    // A request whose URL is a local file reads that file itself, so it must never write over it.
    private bool IsCacheWritten(bool flag) => flag && _downloadLocation == DownloadLocation.REMOTE && !IsLocalFileUrl(_requestURL);

    private bool ensureDataFolder()
    {
        if (Directory.Exists(_dataPath))
        {
            return true;
        }

        Log("Directory [" + _dataPath + "] did not exist, attempting to Create.");
        try
        {
            Directory.CreateDirectory(_dataPath);
            return true;
        }
        catch (Exception exception)
        {
            Platform.Diagnostics.Log.Error("Failed to Create directory, EXEPTION: " + exception);
            return false;
        }
    }

    private bool writeCacheFile(string path, byte[] bytes, string failure)
    {
        if (!ensureDataFolder())
        {
            return false;
        }

        try
        {
            WriteReplacing(path, bytes);
            return true;
        }
        catch (Exception exception)
        {
            Platform.Diagnostics.Log.Error(failure + " Error [" + exception.Message + "]");
            return false;
        }
    }

    // A crash or a failed write never leaves a partial file under the final name: the bytes go to a short temporary
    // name in the same folder (so a final name near the length limit still fails only at the rename) and replace it.
    private void WriteReplacing(string path, byte[] bytes)
    {
        string folder = Path.GetDirectoryName(path) ?? "";
        string temporary = Path.Combine(folder, ".download-" + Guid.NewGuid().ToString("N") + ".tmp");
        try
        {
            _writeTemporaryFile(temporary, bytes);
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception)
        {
            FileHelper.SafeDeleteFile(temporary);
            throw;
        }
    }

    private static void WriteAndFlush(string path, byte[] bytes)
    {
        using FileStream stream = new(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    private static string StripLayout(string text) =>
        text.Replace(NEW_LINE, "", StringComparison.Ordinal).Replace("\t", "", StringComparison.Ordinal)
            .Replace("{", "", StringComparison.Ordinal).Replace("}", "", StringComparison.Ordinal);
}
