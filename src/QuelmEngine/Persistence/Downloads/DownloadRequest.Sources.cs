/*
 * Chooses where a request gets its bytes and carries each attempt through to a retry, the next
 * source or the end. Control enters at download, which runs preprocessing first, then picks a
 * source and hands over to startLocalDownload or startRemoteDownload. A rejected attempt goes
 * through retryOrFail, which repeats the same kind of source until the retries run out and then
 * calls fail. Moving to another source means changing the flags first and calling restartFromTop,
 * because download decides from those flags alone. Both endings tear down the update object and
 * set the final status before they raise their callback.
 */
using Platform;
using Platform.Diagnostics;

namespace QuelmEngine;

// The order of sources, the attempts, retries and the two ways a request ends.
public partial class DownloadRequest
{
    /// <summary>Prepares the request; an override calls <see cref="onPreProcessComplete"/> when it is done.</summary>
    protected virtual void preProcessRequest() => onPreProcessComplete();

    /// <summary>
    /// The flag must be set before download is re-entered, or download would call preProcessRequest
    /// again without end.
    /// </summary>
    protected void onPreProcessComplete()
    {
        _hasPreprocessed = true;
        download();
    }

    /// <summary>Judges a completed attempt; an override ends with <see cref="onPostProcessComplete"/> or <see cref="FailedExternalVarification"/>.</summary>
    protected virtual void postProcessResponse() => success();

    /// <summary>
    /// Completion is not yet success: success may still read the header-info file first, or restart
    /// from another source when the copy is out of date.
    /// </summary>
    protected void onPostProcessComplete() => success();

    /// <summary>
    /// Costs one retry of the current source, just as any other failed attempt does.
    /// </summary>
    public void FailedExternalVarification()
    {
        Log("Download has failed external verification.");
        retryOrFail();
    }

    protected void download()
    {
        if (!_hasPreprocessed)
        {
            preProcessRequest();
            return;
        }

        // Checked after preprocessing, so a URL changed there is the one judged. Ends through
        // endFailed rather than fail, so no other source is tried.
        if (_assetTypeExpected == EDownloadAssetType.ASSET_BUNDLE && !IsLocalFileUrl(_requestURL))
        {
            // Downloaded content never drives what gets constructed: packages come from this machine's files only.
            Platform.Diagnostics.Log.Error(LOG_TAG + "Scene packages are only loaded from local files: " + _requestURL);
            endFailed();
            return;
        }

        // Each pass through here starts a source afresh, so a fallback source gets its full number
        // of retries.
        numAttempts = 0;
        Log("Starting download...");
        if (doLocalDownload && hasLocalFile)
        {
            Log("Downloading local file.");
            startLocalDownload();
        }
        else if (hasTriedStreamingAssets || !doLocalDownload)
        {
            if (!doRemoteDownload)
            {
                // No remote attempt is made on this path, so the reported location must not stay
                // at REMOTE, its initial value.
                if (_downloadLocation == DownloadLocation.REMOTE)
                {
                    _downloadLocation = DownloadLocation.LOCAL_PERSISTANT;
                }

                Log("Unable to download local file.");
                fail();
                return;
            }

            if (doLocalDownload)
            {
                Log("File locations [" + localFilePath + "] and [" + streamingFilePath + "] were checked for existing asset and none were found.");
                Log("No local copy of asset [" + requestName + "] exists. Starting download from [" + _requestURL + "]");
            }
            else
            {
                Log("Forcing new download from [" + _requestURL + "]");
            }

            startRemoteDownload();
        }
        else
        {
            Log("Downloading local file from streaming assets");
            startLocalDownload();
        }
    }

    /// <summary>
    /// The persistent file is looked for again on each attempt, so a retry can switch between the
    /// two local copies. The packaged file's existence is not tested: when it is missing, the
    /// attempt itself fails and leads on to the next source.
    /// </summary>
    protected void startLocalDownload()
    {
        beginAttempt();
        _downloadLocation = hasLocalFile ? DownloadLocation.LOCAL_PERSISTANT : DownloadLocation.LOCAL_STREAMING;
        ensureUpdateObject();
        string url = _downloadLocation == DownloadLocation.LOCAL_PERSISTANT ? FileHelper.AddLocalFileUrlScheme(localFilePath) : PackagedFileUrl(streamingFilePath);
        Log("Downloading from Local file path [" + url + "]");
        _downloadLibraryUsed = _downloadLibrary;
        if (!refuseLibrary(rawPost: false))
        {
            _kelvraWebRequest = sendAttemptRequest(url, null, null, null, null);
        }
    }

    protected void startRemoteDownload()
    {
        beginAttempt();
        _downloadLocation = DownloadLocation.REMOTE;
        ensureUpdateObject();
        _downloadLibraryUsed = _downloadLibrary;
        string url = _requestURL ?? "";
        // Form entries win over the raw text. A list holding only null entries still counts as a
        // form, so the JSON text is not sent then.
        bool hasForm = formData is { Count: > 0 };
        bool rawPost = !hasForm && !string.IsNullOrEmpty(_postData);
        if (refuseLibrary(rawPost))
        {
            return;
        }

        _kelvraWebRequest = sendAttemptRequest(url, hasForm ? FormFields() : null, rawPost ? _postData : null, rawPost ? "application/json" : null, formHeaders);
        Log("Request sent [" + url + "]");
    }

    protected void retry()
    {
        Log("Retrying download...");
        numAttempts++;
        if (_downloadLocation == DownloadLocation.REMOTE)
        {
            startRemoteDownload();
        }
        else
        {
            startLocalDownload();
        }
    }

    /// <summary>
    /// With maxAttempts at 3, numAttempts passes at 0, 1 and 2 and stops at 3: one first attempt
    /// plus three retries, four in all.
    /// </summary>
    private void retryOrFail()
    {
        if (numAttempts < maxAttempts)
        {
            retry();
        }
        else
        {
            _currentStatus = DownloadStatus.FAILED;
            fail();
        }
    }

    protected void fail()
    {
        // Setting the flag before restarting keeps this from looping: the next pass skips the
        // packaged copy, and a second failure falls through to endFailed.
        if (!hasTriedStreamingAssets && _downloadLocation == DownloadLocation.LOCAL_STREAMING)
        {
            // The packaged copy was the last local chance; the remote URL comes next when allowed.
            hasTriedStreamingAssets = true;
            restartFromTop();
            return;
        }

        endFailed();
    }

    protected void ensureUpdateObject()
    {
        string name = "Download [" + fileName + "]";
        // A live object is kept across retries and only renamed, so one forwarder drives the
        // request.
        if (_updateObject.IsAlive())
        {
            _updateObject!.Name = name;
            return;
        }

        _updateObject = new SceneObject(_world, name);
        _updateObject.Attach<UpdateForwarder>().OnUpdateFunction = _update;
    }

    protected void destroyUpdateObject()
    {
        if (_updateObject is null)
        {
            return;
        }

        if (_updateObject.IsAlive())
        {
            _updateObject.Destroy();
        }

        _updateObject = null;
    }

    /// <summary>
    /// Clears what the previous attempt left, so its package, request, progress and time-out count
    /// cannot affect the next one. Must run before the new request is stored in _kelvraWebRequest.
    /// </summary>
    private void beginAttempt()
    {
        dropAttemptBundle();
        _assetBundleError = null;
        releaseAttemptRequest();
        _currentStatus = DownloadStatus.DOWNLOADING;
        _lastBytes = 0;
        _lastBytesMoved = 0;
        _timeoutTimer = 0f;
        _attemptAccepted = false;
        _recordedSourceDiffers = false;
    }

    private void restartFromTop()
    {
        destroyUpdateObject();
        dropAttemptBundle();
        _attemptAccepted = false;
        download();
    }

    // The end of a failed request: never the status of an attempt still being judged, never a success.
    private void endFailed()
    {
        _attemptAccepted = false;
        Log("Request failed [" + _pErrorString + "]");
        dropAttemptBundle();
        discardStreamedBody();
        destroyUpdateObject();
        // ERROR is kept because it tells a failed cache write apart from an ordinary failure.
        if (_currentStatus != DownloadStatus.ERROR)
        {
            _currentStatus = DownloadStatus.FAILED;
        }

        HandlerGuard.Invoke(onFailCallback, this);
    }

    private void endSucceeded()
    {
        destroyUpdateObject();
        // Marks the package as the caller's, so a later dropAttemptBundle forgets it without
        // closing it.
        _assetBundleHandedOut = _assetBundleFromKelvraWebRequest is not null;
        _currentStatus = DownloadStatus.SUCCEEDED;
        HandlerGuard.Invoke(onSuccessCallBack, this);
    }

    // Only the engine's web request is built: the other libraries end the request at once, so none can block a queue.
    private bool refuseLibrary(bool rawPost)
    {
        if (_downloadLibraryUsed == EDownloadLibrary.KELVRA_WEBREQUEST)
        {
            return false;
        }

        Platform.Diagnostics.Log.Error(rawPost && _downloadLibraryUsed == EDownloadLibrary.HTTP_PLUGIN
            ? LOG_TAG + "Download library 'HTTP_PLUGIN' does not support raw post data yet"
            : LOG_TAG + "Download library '" + _downloadLibraryUsed + "' is not supported");
        // The fail callback has been raised by the time this returns true, so callers must stop
        // without sending anything.
        endFailed();
        return true;
    }

    private List<KeyValuePair<string, string>> FormFields()
    {
        List<KeyValuePair<string, string>> fields = new(formData.Count);
        foreach (FormDataEntry entry in formData)
        {
            // Null entries are skipped and null keys or values become empty text; order and
            // repeated keys are kept.
            if (entry is not null)
            {
                fields.Add(new(entry.key ?? "", entry.value ?? ""));
            }
        }

        return fields;
    }
}
