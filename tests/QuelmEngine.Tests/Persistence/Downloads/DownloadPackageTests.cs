/*
 * Follows scene packages through the attempts of a request to see who closes them and when.
 * WriteBundle puts a bundle on disk and returns its file URL, and Make builds a JudgedRequest for
 * it that may not go remote. On each attempt that yields a package, the request's
 * postProcessResponse records it and then accepts or rejects it, and the tests compare those
 * records with what _pAssetBundle finally hands out.
 */
using Platform.Scenes;
using QuelmEngine.Tests.Core.SceneLoading;

namespace QuelmEngine.Tests.Persistence.Downloads;

/// <summary>
/// The scene package a request takes from its attempts: from the package handler (no cache write) or opened from the
/// downloaded bytes (cache write on), handed out only with a success and closed by the request whenever an attempt
/// that opened one is rejected or the request fails.
/// </summary>
public class DownloadPackageTests
{
    /// <summary>Rejects its first attempts through the external check and records each attempt's package as judged.</summary>
    private sealed class JudgedRequest : DownloadRequest
    {
        /// <summary>
        /// How many judged attempts to reject before accepting one. At 4 a request with default
        /// settings runs out of attempts and fails.
        /// </summary>
        public int Rejections { get; set; }

        public List<ScenePackage?> Judged { get; } = new();

        /// <summary>Whether each rejected attempt's package was already closed when the request moved on.</summary>
        public List<bool> OpenAfterRejection { get; } = new();

        /// <summary>
        /// The current package is added before the count is compared, so with two rejections
        /// attempts one and two are refused and the third completes.
        /// </summary>
        protected override void postProcessResponse()
        {
            ScenePackage? package = _assetBundleFromKelvraWebRequest;
            Judged.Add(package);
            if (Judged.Count > Rejections)
            {
                onPostProcessComplete();
                return;
            }

            FailedExternalVarification();
            // Read right after the rejection returns, so closing must have happened within that
            // call. A missing package is recorded as true and fails the later check instead of
            // passing unnoticed.
            OpenAfterRejection.Add(package?.IsOpen ?? true);
        }
    }

    private static string WriteBundle(DownloadWorld fixture, string content)
    {
        string folder = Path.Combine(fixture.Persistent, "Android");
        Directory.CreateDirectory(folder);
        string path = folder + "/Level.assetbundle";
        File.WriteAllText(path, content);
        return FileHelper.AddLocalFileUrlScheme(path);
    }

    /// <summary>
    /// With remote download off, only the file on disk can satisfy the request. The caching flag
    /// selects the route: on, the package is opened from the downloaded bytes; off, it comes from
    /// the package handler.
    /// </summary>
    private static JudgedRequest Make(DownloadWorld fixture, string url, bool opensFromBytes, int rejections = 0)
    {
        JudgedRequest request = fixture.Make<JudgedRequest>(url, r =>
        {
            r.doRemoteDownload = false;
            r.doCacheDownload = opensFromBytes;
            r.Rejections = rejections;
        });
        request.SetAssetType(EDownloadAssetType.ASSET_BUNDLE);
        return request;
    }

    /// <summary>
    /// Four rejections use up the first attempt and its three retries, so the request fails after
    /// four judged packages; two rejections leave room for a third attempt that succeeds.
    /// </summary>
    public static TheoryData<bool, int, string, int> RejectionCases => new()
    {
        // opened from bytes, rejections -> end, attempts judged
        { false, 0, "success SUCCEEDED", 1 },
        { true, 0, "success SUCCEEDED", 1 },
        { false, 2, "success SUCCEEDED", 3 },
        { true, 2, "success SUCCEEDED", 3 },
        { false, 4, "fail FAILED", 4 },
        { true, 4, "fail FAILED", 4 },
    };

    [Theory]
    [MemberData(nameof(RejectionCases))]
    public void A_rejected_attempts_package_is_closed_before_the_request_moves_on_and_only_a_success_hands_one_out(
        bool opensFromBytes, int rejections, string end, int judged)
    {
        using var fixture = new DownloadWorld();
        string url = WriteBundle(fixture, SceneBundleTests.Package("Level", "Bundle Root"));
        JudgedRequest request = Make(fixture, url, opensFromBytes, rejections);

        request.Send();
        fixture.Run(request);

        Assert.Equal(end, string.Join(", ", fixture.Ends.Select(e => e.Callback + " " + e.Status)));
        Assert.Equal(judged, request.Judged.Count);
        Assert.All(request.Judged, package => Assert.True(package!.Contains("Level")));
        // Each attempt must open a package of its own, since one reused from a rejected attempt
        // would already be closed.
        Assert.Equal(request.Judged.Distinct().Count(), request.Judged.Count);
        Assert.Equal(Math.Min(rejections, judged), request.OpenAfterRejection.Count);
        Assert.DoesNotContain(true, request.OpenAfterRejection);
        if (end.StartsWith("success", StringComparison.Ordinal))
        {
            Assert.Same(request.Judged[^1], request._pAssetBundle);
            Assert.True(request._pAssetBundle!.IsOpen);
        }
        else
        {
            Assert.Null(request._pAssetBundle);
            Assert.All(request.Judged, package => Assert.False(package!.IsOpen));
        }
    }

    /// <summary>
    /// The override accepts this package, but its header file makes it an hour old against 60 s.
    /// Being out of date must close it just as a rejection does, and with no remote allowed the
    /// request ends as failed after a single judgement.
    /// </summary>
    [Fact]
    public void A_local_only_package_judged_out_of_date_fails_closed_and_reads_none()
    {
        using var fixture = new DownloadWorld();
        string url = WriteBundle(fixture, SceneBundleTests.Package("Level", "Bundle Root"));
        JudgedRequest request = Make(fixture, url, opensFromBytes: false);
        // For a file URL the header file lies beside the bundle, so its path is taken from the
        // request.
        fixture.WriteHeaderFile(request._persistantHeaderInfoFilePath, ("CACHE-CONTROL", "max-age=60"), ("DATE", "Sat, 30 Mar 2024 23:30:00 GMT"));

        request.Send();
        fixture.Run(request);

        Assert.Equal(new[] { ("fail", DownloadStatus.FAILED) }, fixture.Ends);
        Assert.Contains("DownloadRequest: Locally cached copy was out of date. Downloading remotely", fixture.Log.Texts);
        Assert.Equal(DownloadStatus.FAILED, request._pCurrentStatus);
        Assert.Null(request._pAssetBundle);
        Assert.False(Assert.Single(request.Judged)!.IsOpen);
    }

    /// <summary>
    /// After a success the package belongs to the caller. The file is deleted so that the second
    /// send has to fail; the request then has no package to offer, yet its cleanup must not close
    /// the one already handed out.
    /// </summary>
    [Fact]
    public void A_package_handed_out_stays_open_when_the_request_is_sent_again_and_fails()
    {
        using var fixture = new DownloadWorld();
        string url = WriteBundle(fixture, SceneBundleTests.Package("Level", "Bundle Root"));
        JudgedRequest request = Make(fixture, url, opensFromBytes: false);
        request.Send();
        fixture.Run(request);
        ScenePackage handedOut = request._pAssetBundle!;

        File.Delete(request.localFilePath);
        request.ClearDownload();
        request.Send();
        fixture.Run(request);

        Assert.Equal(new[] { ("success", DownloadStatus.SUCCEEDED), ("fail", DownloadStatus.FAILED) }, fixture.Ends);
        Assert.Null(request._pAssetBundle);
        Assert.True(handedOut.IsOpen);
    }

    /// <summary>
    /// The content is valid JSON with a wrong format name, so opening fails before
    /// postProcessResponse is reached and nothing is judged. Three "Retrying" lines mean four
    /// attempts, and the package's own error text has to reach _pErrorString on both routes.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Bytes_that_are_no_package_fail_every_attempt_with_the_packages_problems(bool opensFromBytes)
    {
        using var fixture = new DownloadWorld();
        string url = WriteBundle(fixture, """{"format": "elsewhere", "version": 1, "scenes": []}""");
        JudgedRequest request = Make(fixture, url, opensFromBytes);

        request.Send();
        fixture.Run(request);

        Assert.Equal(new[] { ("fail", DownloadStatus.FAILED) }, fixture.Ends);
        Assert.Empty(request.Judged);
        Assert.Equal(3, fixture.Log.Texts.Count(t => t == "DownloadRequest: Retrying download..."));
        Assert.StartsWith("The scene package cannot be opened (1 problem):", request._pErrorString);
        Assert.Contains("DownloadRequest: Request failed [" + request._pErrorString + "]", fixture.Log.Texts);
        Assert.Null(request._pAssetBundle);
    }
}
