using System.Text;
using Platform.Diagnostics;

namespace QuelmEngine;

// The URL as set and as parsed, the paths derived from it, and the form fields.
public partial class DownloadRequest
{
    public const string LOCAL_FILE_URL_SCHEME = "file://";

    /// <summary>Image extensions without dots; <see cref="InferAssetType"/> compares them with a dotted extension.</summary>
    public static readonly IReadOnlyList<string> IMAGE_FILE_EXTENSIONS = new[] { "png", "jpeg", "jpg", "bmp", "gif", "tiff", "ppm", "pgm", "pbm", "pnm" };

    /// <summary>Set: a new text is stored and parsed. Get: the parsed URL.</summary>
    public string? requestUrl
    {
        get => _requestURL;
        set
        {
            if (string.Equals(value, _rawURL, StringComparison.Ordinal))
            {
                return;
            }

            _rawURL = value;
            parseURL();
        }
    }

    /// <summary>The folder of the persistent copies; a new folder parses the URL again.</summary>
    public string dataPath
    {
        get => _dataPath;
        set
        {
            if (string.Equals(value, _dataPath, StringComparison.Ordinal))
            {
                return;
            }

            _dataPath = WithSlash(value ?? "");
            parseURL();
        }
    }

    /// <summary>The URL with the form fields as its query, names and values escaped.</summary>
    public string? _pRequestURLWithFormData
    {
        get
        {
            if (formData is null || formData.Count == 0)
            {
                return _requestURL;
            }

            StringBuilder url = new(_requestURL);
            url.Append('?');
            foreach (FormDataEntry entry in formData)
            {
                if (entry is null)
                {
                    continue;
                }

                url.Append(Uri.EscapeDataString(entry.key ?? "")).Append('=').Append(Uri.EscapeDataString(entry.value ?? "")).Append('&');
            }

            url.Length--;
            return url.ToString();
        }
    }

    /// <summary>The value of the first entry with exactly this key, else the default.</summary>
    public string? FindFormData(string key, string? defaultValue)
    {
        if (formData is null)
        {
            return defaultValue;
        }

        foreach (FormDataEntry entry in formData)
        {
            if (entry is not null && string.Equals(entry.key, key, StringComparison.Ordinal))
            {
                return entry.value;
            }
        }

        return defaultValue;
    }

    /// <summary>
    /// Derived file names hold no dots, so this never finds an image extension: callers set the asset type themselves.
    /// </summary>
    public void InferAssetType()
    {
        string extension = Path.GetExtension(fileName).ToLowerInvariant();
        if (IMAGE_FILE_EXTENSIONS.Contains(extension))
        {
            SetAssetType(EDownloadAssetType.TEXTURE);
        }
    }

    /// <summary>The path a local-file URL names: the text after "file://", taken literally.</summary>
    public static bool TryGetLocalFilePath(string? url, out string path)
    {
        if (url is not null && url.StartsWith(LOCAL_FILE_URL_SCHEME, StringComparison.Ordinal))
        {
            path = url[LOCAL_FILE_URL_SCHEME.Length..];
            return true;
        }

        path = "";
        return false;
    }

    protected void parseURL()
    {
        if (_rawURL is null)
        {
            return;
        }

        string url = _rawURL;
        HandlerGuard.InvokeEach(_pOnParseUrl, handler => handler(ref url));
        url = url.Replace(ASSET_BUNDLE_DEFAULT_FILETYPE, ASSET_BUNDLE_MOBILE_FILETYPE, StringComparison.Ordinal);
        _requestURL = url;
        fileName = GenerateFileNameFromURL(url);

        // A local-file URL names its own copy, so a file at the URL's path is found where the URL says.
        localFilePath = TryGetLocalFilePath(url, out string path) ? path : _dataPath + fileName;
        streamingFilePath = _streamingPath + fileName;
        _persistantHeaderInfoFilePath = makeLocalHeaderFilePath(localFilePath);
        _streamingHeaderInfoFilePath = makeLocalHeaderFilePath(streamingFilePath);
        InferAssetType();
    }

    private static bool IsLocalFileUrl(string? url) => TryGetLocalFilePath(url, out _);
}
