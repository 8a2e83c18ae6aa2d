/*
 * Checks how a download request names, dates, reuses and writes its cached copy and the header
 * file that belongs to it. Tests build a DownloadWorld, which holds the data folders, the clock,
 * the log, the transport and the list of end callbacks. Several send a request and let the fixture
 * run it to its end before looking at attempts, log and files; others feed processResponseHeaders
 * directly and set _attemptAccepted themselves. The clock starts at 31 Mar 2024 00:30 GMT, so a
 * copy dated 30 Mar 23:30 is one hour old, and the ages below are counted from there.
 */
using System.Globalization;
using Platform.Diagnostics;
using QuelmEngine.Tests.Core.Utility;

namespace QuelmEngine.Tests.Persistence.Downloads;

public class DownloadCacheTests
{
    [Theory]
    [InlineData("web://h/a/b.png?x=1&y=2", "web_h_a_b_png_x_1_y_2", "web_h_a_b_png_x_1_y_2_headerInfo.txt")]
    [InlineData("file:///x/y/L.assetbundle", "file__x_y_L_assetbundle", "file__x_y_L_assetbundle_headerInfo.txt")]
    [InlineData("web://h/a.b", "web_h_a_b", "web_h_a_b_headerInfo.txt")]
    public void A_url_gives_its_copy_and_header_file_names_in_the_data_folder(string url, string fileName, string headerName)
    {
        using var fixture = new DownloadWorld();
        DownloadRequest request = fixture.Make(url);

        Assert.Equal(fileName, request.fileName);
        Assert.Equal(fixture.Packaged + fileName, request.streamingFilePath);
        Assert.Equal(fixture.Packaged + headerName, request._streamingHeaderInfoFilePath);
        // A file URL already points at a local file, so its local path is that file itself and its
        // header file lies beside it, with "_headerInfo.txt" in place of the extension. Other URLs
        // get both names inside the persistent folder.
        if (!url.StartsWith("file://", StringComparison.Ordinal))
        {
            Assert.Equal(fixture.Persistent + fileName, request.localFilePath);
            Assert.Equal(fixture.Persistent + headerName, request._persistantHeaderInfoFilePath);
        }
        else
        {
            Assert.Equal("/x/y/L.assetbundle", request.localFilePath);
            Assert.Equal("/x/y/L_headerInfo.txt", request._persistantHeaderInfoFilePath);
        }
    }

    /// <summary>
    /// The second value is the expected lifetime in seconds, where -1 stands for a header that
    /// grants none. Position matters when directives are mixed: max-age after no-cache yields 600,
    /// while max-age followed by public and no-store yields -1. A value that is no number also
    /// gives -1. Only a missing header leaves the timeout at zero and turns the expiry check off.
    /// </summary>
    [Theory]
    [InlineData("max-age=600", 600, true)]
    [InlineData("max-age=0", -1, true)]
    [InlineData("no-cache", -1, true)]
    [InlineData("public", -1, true)]
    [InlineData("no-cache, max-age=600", 600, true)]
    [InlineData("max-age=600, public, no-store", -1, true)]
    [InlineData("max-age = 90 ", 90, true)]
    [InlineData("max-age=soon", -1, true)]
    [InlineData(null, 0, false)]
    public void Cache_control_sets_the_lifetime_and_its_absence_switches_expiry_off(string? cacheControl, int seconds, bool expiryChecked)
    {
        using var fixture = new DownloadWorld();
        DownloadRequest request = fixture.Make();
        string[] keys = cacheControl is null ? new[] { "DATE" } : new[] { "DATE", "CACHE-CONTROL" };
        string[] values = cacheControl is null ? new[] { "Sun, 31 Mar 2024 00:30:00 GMT" } : new[] { "Sun, 31 Mar 2024 00:30:00 GMT", cacheControl };
        request.processResponseHeaders(keys, values);
        // The headers are fed in without sending anything, so the test itself marks the attempt as
        // accepted before asking whether the copy is in date.
        request._attemptAccepted = true;

        Assert.Equal(TimeSpan.FromSeconds(seconds), request._pCacheTimeout);
        Assert.Equal(expiryChecked, request.doUseCacheTimeout);
        Assert.Equal(seconds > 0, request._pIsCacheInDate);
        // Moves one second past the lifetime, 601 s for max-age=600. Rows with -1 or 0 are clamped
        // to zero first, so the clock moves by 1 s and never backwards.
        fixture.Clock.Advance(TimeSpan.FromSeconds(Math.Max(seconds, 0) + 1));
        Assert.False(request._pIsCacheInDate);
    }

    /// <summary>
    /// The stored copy is an hour old with a lifetime of 60 s, so the persistent attempt is given
    /// up and a remote one follows. The new answer has to replace body and header file together, or
    /// the next request would judge the new body by the old date.
    /// </summary>
    [Fact]
    public void An_out_of_date_persistent_copy_is_downloaded_again_and_both_files_rewritten()
    {
        using var fixture = new DownloadWorld();
        fixture.WritePersistentCopy("old");
        fixture.WriteHeaderFile(fixture.HeaderPath(), ("CACHE-CONTROL", "max-age=60"), ("DATE", "Sat, 30 Mar 2024 23:30:00 GMT"), ("@SOURCE-URL", DownloadWorld.URL));
        DownloadRequest request = fixture.Make();

        request.Send();
        // The header names arrive in mixed and lower case; the exact file text asserted below
        // shows them stored in upper case, with the source URL added as an entry of its own.
        fixture.Run(request, pending => pending.Answer(200, "OK", new[] { ("Date", "Sun, 31 Mar 2024 00:30:00 GMT"), ("cache-control", "max-age=600") }, "new"));

        Assert.Equal(new[] { "persistent", "remote" }, fixture.Attempts());
        Assert.Contains("DownloadRequest: Locally cached copy was out of date. Downloading remotely", fixture.Log.Texts);
        Assert.Equal(new[] { ("success", DownloadStatus.SUCCEEDED) }, fixture.Ends);
        Assert.Equal("new", File.ReadAllText(fixture.CopyPath()));
        Assert.Equal(
            "{\r\n\t\"DATE\":\"Sun, 31 Mar 2024 00:30:00 GMT\",\r\n\t\"CACHE-CONTROL\":\"max-age=600\",\r\n\t\"@SOURCE-URL\":\"" + DownloadWorld.URL + "\"\r\n}",
            File.ReadAllText(fixture.HeaderPath()));
        // The folder must hold exactly these two files, which also proves that no temporary file
        // outlives the write.
        Assert.Equal(new[] { fixture.CopyPath(), fixture.HeaderPath() }.Order(), Directory.GetFiles(fixture.Persistent).Order());

        // The second request finds a copy dated now with 600 s to live. It is run without an
        // answer of its own, and the transport's request count staying at one proves that the body
        // came from disk.
        DownloadRequest second = fixture.Make();
        second.Send();
        fixture.Run(second);
        Assert.Equal("new", second._pResponseString);
        Assert.Single(fixture.Transport.Requests);
    }

    /// <summary>
    /// Only a packaged copy exists and it is an hour old against 60 s, so the request moves from
    /// the packaged attempt straight to a remote one. The count of the "Fetching" log line guards
    /// against the header file being loaded again during the handover.
    /// </summary>
    [Fact]
    public void An_out_of_date_packaged_copy_hands_over_to_the_remote_url_and_its_header_file_is_read_once()
    {
        using var fixture = new DownloadWorld();
        fixture.WritePackagedCopy("packaged");
        string packagedHeader = fixture.Packaged + DownloadRequest.GenerateFileNameFromURL(DownloadWorld.URL) + "_headerInfo.txt";
        fixture.WriteHeaderFile(packagedHeader, ("CACHE-CONTROL", "max-age=60"), ("DATE", "Sat, 30 Mar 2024 23:30:00 GMT"));
        DownloadRequest request = fixture.Make();

        request.Send();
        fixture.Run(request);

        Assert.Equal(new[] { "packaged", "remote" }, fixture.Attempts());
        Assert.Contains("DownloadRequest: Streaming assets copy was out of date. Checking persistant location", fixture.Log.Texts);
        Assert.Single(fixture.Log.Texts, t => t == "DownloadRequest: Fetching local header info from [file://" + packagedHeader + "]");
        Assert.Equal(new[] { ("success", DownloadStatus.SUCCEEDED) }, fixture.Ends);
        Assert.Equal("remote", request._pResponseString);
        Assert.True(request.hasTriedStreamingAssets);
    }

    /// <summary>
    /// The three texts fail in different ways: no content at all, valid JSON whose value is a
    /// number instead of a string, and no JSON. None of them may cost the user the copy: without
    /// usable header data the expiry check stays off, and the body is served with no remote
    /// request.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"DATE\": 5}")]
    [InlineData("not json")]
    public void A_header_file_that_is_empty_or_unreadable_leaves_the_copy_judged_by_its_own_headers(string text)
    {
        using var fixture = new DownloadWorld();
        fixture.WritePersistentCopy("cached");
        File.WriteAllText(fixture.HeaderPath(), text);
        DownloadRequest request = fixture.Make();

        request.Send();
        fixture.Run(request);

        // Empty text has its own log message, while the other two share the "could not be read"
        // prefix followed by an error text that is not compared.
        if (text.Length == 0)
        {
            Assert.Contains("DownloadRequest: local header file download succeeded but was empty!", fixture.Log.Texts);
        }
        else
        {
            Assert.Contains(fixture.Log.Texts, t => t.StartsWith("DownloadRequest: local header file could not be read. Error [", StringComparison.Ordinal));
        }

        Assert.Equal(new[] { ("success", DownloadStatus.SUCCEEDED) }, fixture.Ends);
        Assert.Equal("cached", request._pResponseString);
        Assert.False(request.doUseCacheTimeout);
        Assert.Empty(fixture.Transport.Requests);
    }

    [Fact]
    public void Two_urls_with_the_same_file_name_never_serve_each_others_copy()
    {
        using var fixture = new DownloadWorld();
        DownloadRequest first = fixture.Make<DownloadRequest_RemoteWCaching>("http://h/a.b");
        first.Send();
        fixture.Run(first, pending => pending.Answer(200, "OK", new[] { ("Cache-Control", "max-age=600") }, "a.b"));

        DownloadRequest second = fixture.Make("http://h/a/b");
        Assert.Equal(first.localFilePath, second.localFilePath);
        second.Send();
        fixture.Run(second, pending => pending.Answer(200, "OK", new[] { ("Cache-Control", "max-age=600") }, "a/b"));

        Assert.Equal("a/b", second._pResponseString);
        Assert.Equal(new Uri("http://h/a/b"), fixture.Transport.Last.Request.Url);
        Assert.Contains("DownloadRequest: Locally cached copy was out of date. Downloading remotely", fixture.Log.Texts);
        // After the second download the shared header file has to name the second URL, otherwise
        // the body "a/b" would be taken for the first one's copy.
        Assert.Contains("\"@SOURCE-URL\":\"http://h/a/b\"", File.ReadAllText(second._persistantHeaderInfoFilePath));
    }

    /// <summary>
    /// Day and month names in the header are English whatever the current culture is. Parsed
    /// properly, the date is an hour before the clock, so a lifetime of 60 s has run out.
    /// </summary>
    [Fact]
    public void The_date_header_is_read_under_a_non_english_culture()
    {
        using var fixture = new DownloadWorld();
        using var german = new GermanCulture();
        DownloadRequest request = fixture.Make();
        request.processResponseHeaders(new[] { "DATE", "CACHE-CONTROL" }, new[] { "Sat, 30 Mar 2024 23:30:00 GMT", "max-age=60" });
        request._attemptAccepted = true;

        Assert.Equal(new DateTime(2024, 3, 30, 23, 30, 0), request._pDownloadDate);
        Assert.False(request._pIsCacheInDate);
    }

    /// <summary>
    /// These cultures count years in another calendar by default. Read in the Thai Buddhist
    /// calendar, 2024 would be the Gregorian year 1481, and the copy would look centuries old. With
    /// the right year it is 3600 s old and inside its 7200 s.
    /// </summary>
    [Theory]
    [InlineData("th-TH", "Sat, 30 Mar 2024 23:30:00 GMT")]
    [InlineData("ar-SA", "Sat, 30 Mar 2024 23:30:00 GMT")]
    public void The_date_header_keeps_its_year_under_a_culture_with_another_calendar(string culture, string date)
    {
        using var fixture = new DownloadWorld();
        CultureInfo previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            DownloadRequest request = fixture.Make();
            request.processResponseHeaders(new[] { "DATE", "CACHE-CONTROL" }, new[] { date, "max-age=7200" });
            request._attemptAccepted = true;

            Assert.Equal(new DateTime(2024, 3, 30, 23, 30, 0), request._pDownloadDate);
            Assert.True(request._pIsCacheInDate);
        }
        finally
        {
            // Restored even when an assertion throws, so the changed culture does not reach code
            // that runs afterwards.
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// The copy is dated 00:30 UTC, which is 01:30 local, and lives for 3600 s. After 30 minutes
    /// the local clock shows 03:00, so subtracting local times would give 90 minutes and wrongly
    /// expire it; real time gives 1800 s and success. After 90 minutes the real age is 5400 s, and
    /// the local-only request fails because it has no remote to turn to.
    /// </summary>
    [Theory]
    [InlineData(30, "success")]
    [InlineData(90, "fail")]
    public void Freshness_is_measured_in_real_time_across_a_spring_forward_change_of_the_zone(int minutesLater, string end)
    {
        // Clocks go from 02:00 to 03:00 local at 01:00 UTC on the last Sunday of March.
        TimeZoneInfo.TransitionTime start = TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday);
        // Summer time ends on the last Sunday of October at 03:00 local; week 5 in a floating rule
        // means the last such weekday of the month.
        TimeZoneInfo.TransitionTime end2 = TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday);
        TimeZoneInfo.AdjustmentRule rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(DateTime.MinValue.Date, DateTime.MaxValue.Date, TimeSpan.FromHours(1), start, end2);
        TimeZoneInfo zone = TimeZoneInfo.CreateCustomTimeZone("Summer", TimeSpan.FromHours(1), "Summer", "Winter", "Summer", new[] { rule });
        using var fixture = new DownloadWorld(zone);
        fixture.WritePersistentCopy("cached");
        fixture.WriteHeaderFile(fixture.HeaderPath(), ("DATE", "Sun, 31 Mar 2024 00:30:00 GMT"), ("CACHE-CONTROL", "max-age=3600"));
        fixture.Clock.Advance(TimeSpan.FromMinutes(minutesLater));
        DownloadRequest request = fixture.Make<DownloadRequest_LocalOnly>();

        request.Send();
        fixture.Run(request);

        Assert.Equal(end, fixture.Ends.Single().Callback);
        // The download date is exposed in the zone's local time, hence 01:30 for a header that
        // says 00:30 GMT.
        Assert.Equal(new DateTime(2024, 3, 31, 1, 30, 0), request._pDownloadDate);
    }

    /// <summary>
    /// The copy is written first and the header file second, so the two rows break the first or the
    /// second write. A failed copy leaves the folder empty; a failed header leaves the finished
    /// copy alone. Both count as fatal errors and are not retried.
    /// </summary>
    [Theory]
    [InlineData("copy")]
    [InlineData("header")]
    public void A_write_that_fails_half_way_leaves_no_file_under_its_final_name(string failing)
    {
        using var fixture = new DownloadWorld();

        // A texture's bytes are held for decoding and written here; a plain body streams to its file while it arrives.
        DownloadRequest request = fixture.Make<DownloadRequest_RemoteWCaching>(configure: r => r.SetAssetType(EDownloadAssetType.TEXTURE));
        int writes = 0;
        // Writes half the bytes before throwing, so a partial file really exists on disk and the
        // request has to clean it up.
        request._writeTemporaryFile = (path, bytes) =>
        {
            writes++;
            bool fails = failing == "copy" ? writes == 1 : writes == 2;
            File.WriteAllBytes(path, fails ? bytes[..(bytes.Length / 2)] : bytes);
            if (fails)
            {
                throw new IOException("disk full");
            }
        };

        request.Send();
        fixture.Run(request, pending => pending.Answer(200, DownloadRequestAttemptTests.Png8x9));

        Assert.Equal(new[] { ("fail", DownloadStatus.ERROR) }, fixture.Ends);
        Assert.True(request._pHasEncounteredFatalError);
        Assert.Equal(
            failing == "copy" ? "Failed to write download [] to file! Error [disk full]" : "Failed to write header info to file! Error [disk full]",
            fixture.Log.TextsAt(LogLevel.Error).Single());
        Assert.Equal(failing == "copy" ? Array.Empty<string>() : new[] { fixture.CopyPath() }, Directory.GetFiles(fixture.Persistent));
        Assert.DoesNotContain("DownloadRequest: Retrying download...", fixture.Log.Texts);
    }

    /// <summary>
    /// The URL yields a name of more than 400 characters, beyond the 255 that common file systems
    /// allow. The real writer is used here, and the failure has to end the request with ERROR and
    /// leave no file or folder behind.
    /// </summary>
    [Fact]
    public void A_file_name_too_long_for_the_file_system_ends_the_request_with_an_error()
    {
        using var fixture = new DownloadWorld();
        DownloadRequest request = fixture.Make<DownloadRequest_RemoteWCaching>("http://h/" + new string('n', 400));

        request.Send();
        fixture.Run(request);

        Assert.Equal(new[] { ("fail", DownloadStatus.ERROR) }, fixture.Ends);
        Assert.StartsWith("Failed to write download [] to file! Error [", fixture.Log.TextsAt(LogLevel.Error).Single());
        Assert.Empty(Directory.GetFileSystemEntries(fixture.Persistent));
    }
}
