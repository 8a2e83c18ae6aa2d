/*
 * Follows whole requests from Send to their final callback: which source is tried, in what order,
 * and what status, events and log lines the caller sees. DownloadWorld supplies temporary
 * persistent and packaged folders, a scripted transport and a wall clock that stands still, and
 * the tests place copies or header files there before sending. Run then steps until a callback is
 * raised, and Attempts reads the sources tried back from the log, which works because Make turns
 * debugging on. Requests refused inside Send need no step, so those tests assert straight after
 * it. One test goes through GlobalDownloadQueue instead of calling Send itself.
 */
using Platform;
using Platform.Diagnostics;
using Platform.Scenes;
using QuelmEngine.Tests.Core.SceneLoading;

namespace QuelmEngine.Tests.Persistence.Downloads;

public class DownloadRequestFlowTests
{
    /// <summary>
    /// A missing persistent copy costs no attempt, whereas a missing packaged one is found out only
    /// by trying, hence four "packaged" entries. The default preset then goes remote, while
    /// LocalOnly fails. The two remote presets pass over the copies that exist.
    /// </summary>
    public static TheoryData<bool, bool, string, string[], string, string?> SourceCases => new()
    {
        // persistent copy, packaged copy, preset -> attempts, end, response
        { false, false, "LocalOnly", new[] { "packaged", "packaged", "packaged", "packaged" }, "fail FAILED", null },
        { true, true, "LocalOnly", new[] { "persistent" }, "success SUCCEEDED", "persistent" },
        { false, true, "LocalOnly", new[] { "packaged" }, "success SUCCEEDED", "packaged" },
        { true, true, "Default", new[] { "persistent" }, "success SUCCEEDED", "persistent" },
        { false, false, "Default", new[] { "packaged", "packaged", "packaged", "packaged", "remote" }, "success SUCCEEDED", "remote" },
        { true, true, "RemoteOnly", new[] { "remote" }, "success SUCCEEDED", "remote" },
        { true, false, "RemoteWCaching", new[] { "remote" }, "success SUCCEEDED", "remote" },
    };

    [Theory]
    [MemberData(nameof(SourceCases))]
    public void Sources_are_tried_persistent_then_packaged_then_remote_as_the_flags_allow(
        bool persistent, bool packaged, string preset, string[] attempts, string end, string? response)
    {
        using var fixture = new DownloadWorld();
        if (persistent)
        {
            fixture.WritePersistentCopy("persistent");
        }

        if (packaged)
        {
            fixture.WritePackagedCopy("packaged");
        }

        DownloadRequest request = preset switch
        {
            "LocalOnly" => fixture.Make<DownloadRequest_LocalOnly>(),
            "RemoteOnly" => fixture.Make<DownloadRequest_RemoteOnly>(),
            "RemoteWCaching" => fixture.Make<DownloadRequest_RemoteWCaching>(),
            _ => fixture.Make(),
        };

        request.Send();
        // Without an answer callback, Run replies 200 with the body "remote", which is the
        // response the remote rows expect.
        fixture.Run(request);

        Assert.Equal(attempts, fixture.Attempts());
        Assert.Equal(new[] { end }, fixture.Ends.Select(e => e.Callback + " " + e.Status));
        // The end is written as callback and status with a space between, so "fail FAILED" gives
        // FAILED as the second part.
        Assert.Equal(end.Split(' ')[1], request._pCurrentStatus.ToString());
        Assert.Equal(attempts.Count(a => a == "remote"), fixture.Transport.Requests.Count);
        if (response is not null)
        {
            Assert.Equal(response, request._pResponseString);
        }
    }

    [Fact]
    public void A_local_only_request_without_any_copy_retries_the_packaged_copy_and_fails_without_going_remote()
    {
        using var fixture = new DownloadWorld();
        DownloadRequest request = fixture.Make<DownloadRequest_LocalOnly>();

        request.Send();
        fixture.Run(request);

        // The packaged location is the fallback even when nothing is there, so its URL can be
        // built from the folder and the file name made from the request's URL.
        string packagedUrl = "file://" + fixture.Packaged + DownloadRequest.GenerateFileNameFromURL(DownloadWorld.URL);
        string[] texts = fixture.Log.Texts.Where(t => t.StartsWith("DownloadRequest: ", StringComparison.Ordinal)).ToArray();
        Assert.Equal(4, texts.Count(t => t == "DownloadRequest: Downloading from Local file path [" + packagedUrl + "]"));
        Assert.Equal(3, texts.Count(t => t == "DownloadRequest: Retrying download..."));
        // The order matters here: the local failure is logged next to last and the reason for the
        // whole request comes last.
        Assert.Equal("DownloadRequest: Unable to download local file.", texts[^2]);
        Assert.StartsWith("DownloadRequest: Request failed [Cannot read file: ", texts[^1]);
        Assert.Equal(DownloadLocation.LOCAL_STREAMING, request._pDownloadLocation);
        Assert.Empty(fixture.Transport.Requests);
        // The object that updates the request must be gone once the request ends, or it would go
        // on running for a finished download.
        Assert.False(request._updateObject.IsAlive());
    }

    [Fact]
    public void The_result_action_runs_once_whichever_way_the_request_ends_and_cannot_be_removed()
    {
        using var fixture = new DownloadWorld();
        // Both requests share one world, so Ends and Transport.Requests add up over the loop: one
        // attempt for the 200 and four for the 404, which is retried three times.
        foreach (int code in new[] { 200, 404 })
        {
            IWebRequest request = fixture.Make(configure: r => r.doLocalDownload = false);
            int calls = 0;
            Action onResult = () => calls++;
            request._pOnResult += onResult;

            request.Send();
            fixture.Run((DownloadRequest)request, pending => pending.Answer(code, code == 200 ? "OK" : "Not Found", body: "body"));
            // The extra frames would show a second call of the action, if the request raised one
            // after it had ended.
            fixture.Step(3);

            Assert.Equal(1, calls);
            // The event can be added to but not taken from: its remove accessor throws, so a
            // subscriber cannot detach.
            Assert.Throws<NotImplementedException>(() => request._pOnResult -= onResult);
        }

        Assert.Equal(new[] { ("success", DownloadStatus.SUCCEEDED), ("fail", DownloadStatus.FAILED) }, fixture.Ends);
        Assert.Equal(1 + 4, fixture.Transport.Requests.Count);
    }

    [Fact]
    public void The_status_stays_downloading_while_the_header_file_is_read_and_reads_succeeded_only_with_the_callback()
    {
        using var fixture = new DownloadWorld();
        fixture.WritePersistentCopy("persistent");
        // The fixture's clock stands at half past midnight UTC, five minutes after this DATE. An
        // age of 300 s is below the 600 s allowed, so the copy counts as fresh.
        fixture.WriteHeaderFile(fixture.HeaderPath(), ("CACHE-CONTROL", "max-age=600"), ("DATE", "Sun, 31 Mar 2024 00:25:00 GMT"));
        DownloadRequest request = fixture.Make<DownloadRequest_LocalOnly>();
        List<DownloadStatus> duringHeaderRead = new();
        request.Send();

        // Run would hide the frames in between, so this loop steps by itself and samples the
        // status. The short sleep gives the background file read time to finish, and stepping by
        // zero seconds keeps the time-out from running meanwhile.
        for (int i = 0; i < 5000 && fixture.Ends.Count == 0; i++)
        {
            Thread.Sleep(1);
            fixture.Step(1, 0f, 0f);
            // The field is set only while the header file is being read. The frame that ends the
            // request is sampled too, so SUCCEEDED would be caught here if it came before the read
            // was put away.
            if (request._localHeaderInfoDownload_KelvraWebRequest is not null)
            {
                duringHeaderRead.Add(request._pCurrentStatus);
            }
        }

        Assert.NotEmpty(duringHeaderRead);
        Assert.All(duringHeaderRead, status => Assert.Equal(DownloadStatus.DOWNLOADING, status));
        Assert.Equal(new[] { ("success", DownloadStatus.SUCCEEDED) }, fixture.Ends);
        Assert.Contains("DownloadRequest: Fetching local header info from [file://" + fixture.HeaderPath() + "]", fixture.Log.Texts);
        Assert.Equal(TimeSpan.FromSeconds(600), request._pCacheTimeout);
        Assert.Null(request._localHeaderInfoDownload_KelvraWebRequest);
    }

    [Fact]
    public void A_local_only_copy_judged_out_of_date_fails_with_the_status_failed()
    {
        using var fixture = new DownloadWorld();
        fixture.WritePersistentCopy("persistent");
        // This DATE lies an hour before the fixture's clock, so the age of 3600 s is far over the
        // 60 s allowed.
        fixture.WriteHeaderFile(fixture.HeaderPath(), ("CACHE-CONTROL", "max-age=60"), ("DATE", "Sat, 30 Mar 2024 23:30:00 GMT"));
        DownloadRequest request = fixture.Make<DownloadRequest_LocalOnly>();

        request.Send();
        fixture.Run(request);

        Assert.Equal(new[] { ("fail", DownloadStatus.FAILED) }, fixture.Ends);
        // The line announces a remote download, but LocalOnly rules that out: the request fails
        // and the transport stays unused.
        Assert.Contains("DownloadRequest: Locally cached copy was out of date. Downloading remotely", fixture.Log.Texts);
        Assert.Contains("DownloadRequest: Unable to download local file.", fixture.Log.Texts);
        Assert.Empty(fixture.Transport.Requests);
    }

    [Fact]
    public void A_cleared_request_sent_again_starts_over_from_the_sources()
    {
        using var fixture = new DownloadWorld();
        DownloadRequest request = fixture.Make<DownloadRequest_LocalOnly>();
        request.Send();
        fixture.Run(request);
        // Set by the failed run. Unless it were reset, the second Send could take the packaged
        // source as already used up.
        Assert.True(request.hasTriedStreamingAssets);

        fixture.WritePackagedCopy("packaged");
        request.ClearDownload();
        Assert.False(request.hasTriedStreamingAssets);
        // Clearing resets the record of tried sources but keeps the last status, so FAILED stays
        // readable until the request is sent again.
        Assert.Equal(DownloadStatus.FAILED, request._pCurrentStatus);
        request.Send();
        fixture.Run(request);

        Assert.Equal(new[] { ("fail", DownloadStatus.FAILED), ("success", DownloadStatus.SUCCEEDED) }, fixture.Ends);
        Assert.Equal("packaged", request._pResponseString);
        Assert.True(request._pHasBeenDownloaded);
    }

    [Fact]
    public void The_update_event_is_raised_once_per_frame_while_an_attempt_runs()
    {
        using var fixture = new DownloadWorld();
        DownloadRequest request = fixture.Make(configure: r => r.doLocalDownload = false);
        int updates = 0;
        request._pOnUpdateDownload += () => updates++;
        request.Send();

        fixture.Step(5);
        fixture.Transport.Last.Answer(200, body: "remote");
        fixture.Step(5);

        // Five frames while waiting and one that takes the answer make six. The four frames after
        // the end raise nothing.
        Assert.Equal(6, updates);
        Assert.Single(fixture.Ends);
    }

    /// <summary>
    /// The columns are the library, the kind of request to build and the exact error. "raw" on
    /// HTTP_PLUGIN has a message of its own, while on KELVRA it gives the same one as a plain get.
    /// </summary>
    public static TheoryData<EDownloadLibrary, string, string> LibraryCases => new()
    {
        { EDownloadLibrary.KELVRA, "get", "[DownloadRequest] Download library 'KELVRA' is not supported" },
        { EDownloadLibrary.KELVRA, "raw", "[DownloadRequest] Download library 'KELVRA' is not supported" },
        { EDownloadLibrary.HTTP_PLUGIN, "local", "[DownloadRequest] Download library 'HTTP_PLUGIN' is not supported" },
        { EDownloadLibrary.HTTP_PLUGIN, "form", "[DownloadRequest] Download library 'HTTP_PLUGIN' is not supported" },
        { EDownloadLibrary.HTTP_PLUGIN, "raw", "[DownloadRequest] Download library 'HTTP_PLUGIN' does not support raw post data yet" },
    };

    [Theory]
    [MemberData(nameof(LibraryCases))]
    public void A_library_that_is_not_built_fails_the_request_inside_send_without_retries(EDownloadLibrary library, string kind, string error)
    {
        using var fixture = new DownloadWorld();
        if (kind == "local")
        {
            fixture.WritePersistentCopy("persistent");
        }

        // "get" matches none of the conditions below, which leaves a plain remote request.
        DownloadRequest request = fixture.Make(configure: r =>
        {
            r._downloadLibrary = library;
            r.doLocalDownload = kind == "local";
            if (kind == "form")
            {
                r.formData.Add(new FormDataEntry("a", "1", false));
            }

            if (kind == "raw")
            {
                r._postData = "{}";
            }
        });

        request.Send();

        Assert.Equal(new[] { ("fail", DownloadStatus.FAILED) }, fixture.Ends);
        Assert.Equal(new[] { error }, fixture.Log.TextsAt(LogLevel.Error));
        Assert.Empty(fixture.Transport.Requests);
        Assert.DoesNotContain("DownloadRequest: Retrying download...", fixture.Log.Texts);
        // The request has already ended inside Send. Stepping on shows that no later frame reports
        // the failure a second time.
        fixture.Step(3);
        Assert.Single(fixture.Ends);
    }

    [Fact]
    public void Requests_on_libraries_that_are_not_built_end_inside_their_sends_and_a_queue_at_limit_one_goes_on_to_the_next()
    {
        using var fixture = new DownloadWorld();
        GlobalDownloadQueue queue = GlobalDownloadQueue._pInstance!;
        List<string> events = new();
        queue._pOnDownloadStarted += id => events.Add("started " + id);
        queue._pOnDownloadEnded += id => events.Add("ended " + id);
        queue._pOnAllDownloadsEnded += () => events.Add("all ended");
        DownloadRequest kelvra = fixture.Make(configure: r => r._downloadLibrary = EDownloadLibrary.KELVRA);
        DownloadRequest plugin = fixture.Make(configure: r => r._downloadLibrary = EDownloadLibrary.HTTP_PLUGIN);
        DownloadRequest working = fixture.Make(configure: r => r.doLocalDownload = false);
        // The array is filled from left to right, so the ids stand in the order the requests were
        // queued.
        int[] ids = { queue.Download(kelvra), queue.Download(plugin), queue.Download(working) };

        fixture.Step();
        // This marker splits the events of the first update from later ones. The third request
        // starts before it but can end only after it, once Run has answered.
        events.Add("frame");
        fixture.Run(working);

        // The failures end inside their sends, so one update starts all three.
        Assert.Equal(
            new[] { "started " + ids[0], "ended " + ids[0], "started " + ids[1], "ended " + ids[1], "started " + ids[2], "frame", "ended " + ids[2], "all ended" },
            events);
        Assert.Equal(new[] { ("fail", DownloadStatus.FAILED), ("fail", DownloadStatus.FAILED), ("success", DownloadStatus.SUCCEEDED) }, fixture.Ends);
        Assert.Single(fixture.Transport.Requests);
    }

    [Fact]
    public void A_remote_url_expecting_a_scene_package_is_refused_before_any_source_is_tried()
    {
        using var fixture = new DownloadWorld();
        // The copy is stored under the .assetbundle name because the request rewrites .kelvra3d to
        // that. It would be found if local sources were tried, so the empty attempt list shows
        // that the refusal comes first.
        fixture.WritePersistentCopy("cached by a remote download", "http://files.test/L.assetbundle");
        DownloadRequest request = fixture.Make("http://files.test/L.kelvra3d");
        request.SetAssetType(EDownloadAssetType.ASSET_BUNDLE);

        request.Send();

        Assert.Equal(new[] { ("fail", DownloadStatus.FAILED) }, fixture.Ends);
        Assert.Equal(new[] { "[DownloadRequest] Scene packages are only loaded from local files: http://files.test/L.assetbundle" }, fixture.Log.TextsAt(LogLevel.Error));
        Assert.Empty(fixture.Attempts());
        Assert.Empty(fixture.Transport.Requests);
    }

    [Theory]
    [InlineData("LocalOnly")]
    [InlineData("RemoteWCaching")]
    public void A_bundle_named_by_a_local_file_url_is_read_at_that_path_and_never_written_back(string preset)
    {
        using var fixture = new DownloadWorld();
        string folder = Path.Combine(fixture.Persistent, "Android");
        Directory.CreateDirectory(folder);
        // The space and the # test the way from path to URL and back: read as a fragment mark, the
        // # would cut the file name short.
        string bundle = folder + "/Level #1.assetbundle";
        string package = SceneBundleTests.Package("Level #1", "Bundle Root");
        File.WriteAllText(bundle, package);
        DateTime written = File.GetLastWriteTimeUtc(bundle);
        // Caching is switched on for both presets, so the file staying untouched is not merely the
        // result of caching being off.
        Action<DownloadRequest> caching = r =>
        {
            r.doCacheDownload = true;
            r.doCacheHeaderInfo = true;
        };
        string url = FileHelper.AddLocalFileUrlScheme(bundle);
        DownloadRequest request = preset == "LocalOnly" ? fixture.Make<DownloadRequest_LocalOnly>(url, caching) : fixture.Make<DownloadRequest_RemoteWCaching>(url, caching);
        request.SetAssetType(EDownloadAssetType.ASSET_BUNDLE);

        request.Send();
        fixture.Run(request);

        Assert.Equal(new[] { ("success", DownloadStatus.SUCCEEDED) }, fixture.Ends);
        if (preset == "LocalOnly")
        {
            Assert.Equal(new[] { "DownloadRequest: Downloading from Local file path [file://" + bundle + "]" },
                fixture.Log.Texts.Where(t => t.StartsWith("DownloadRequest: Downloading from", StringComparison.Ordinal)));
        }
        Assert.Equal(package, request._pResponseString);
        Assert.True(request._pAssetBundle!.Contains("Level #1"));
        // GetFiles does not look into subfolders, so the two checks together cover the bundle's
        // folder and the persistent root. The write time then rules out that the bundle was
        // replaced by an identical copy.
        Assert.Equal(new[] { bundle }, Directory.GetFiles(folder));
        Assert.Empty(Directory.GetFiles(fixture.Persistent));
        Assert.Equal(written, File.GetLastWriteTimeUtc(bundle));
    }
}
