/*
 * Checks how a DownloadRequest turns its settings into what it uses or sends: the parsed URL, the
 * file name, the form fields, and the method, body and headers of the transport request. The URL
 * and parsing tests read properties or call parseResponseCode without sending anything. The
 * posting tests call Send and look at the scripted transport at once, since the remote request is
 * handed over inside Send. Expected log lines are read from the log that DownloadWorld captures.
 */
using System.Text;
using Platform.Diagnostics;

namespace QuelmEngine.Tests.Persistence.Downloads;

public class DownloadRequestUrlTests
{
    [Fact]
    public void The_url_is_parsed_once_per_new_text_with_the_default_bundle_type_read_as_the_mobile_one()
    {
        using var fixture = new DownloadWorld();
        DownloadRequest request = new();
        int parses = 0;
        // The handler gets the URL by reference, so what it writes back carries on into requestUrl
        // and the file name.
        request._pOnParseUrl += (ref string url) =>
        {
            parses++;
            url = url.Replace("old.test", "new.test", StringComparison.Ordinal);
        };

        request.requestUrl = "http://old.test/L.kelvra3d";
        // The same text as before is not parsed again, although requestUrl now reads differently:
        // the comparison is with the text that was assigned, not with the parsed result.
        request.requestUrl = "http://old.test/L.kelvra3d";

        Assert.Equal("http://new.test/L.assetbundle", request.requestUrl);
        Assert.Equal("http_new_test_L_assetbundle", request.fileName);
        Assert.Equal(1, parses);

        // A new data path changes the local file path, so the URL is parsed once more. The folder
        // is given without a final slash, and one is put in before the file name.
        request.dataPath = fixture.Persistent + "other";
        Assert.Equal(2, parses);
        Assert.Equal(fixture.Persistent + "other/http_new_test_L_assetbundle", request.localFilePath);
    }

    /// <summary>
    /// Fields are a flat list of name, value, name, value. Names are escaped as well as values
    /// ("k=" becomes k%3D), an empty value keeps its equals sign, and without fields no question
    /// mark is added.
    /// </summary>
    [Theory]
    [InlineData(new[] { "a", "1", "b", "2" }, "http://h/p?a=1&b=2")]
    [InlineData(new[] { "q", "x&y=z#w", "k=", "" }, "http://h/p?q=x%26y%3Dz%23w&k%3D=")]
    [InlineData(new string[0], "http://h/p")]
    public void The_url_with_form_data_carries_every_field_escaped(string[] fields, string expected)
    {
        using var fixture = new DownloadWorld();
        DownloadRequest request = fixture.Make("http://h/p");
        for (int i = 0; i < fields.Length; i += 2)
        {
            request.formData.Add(new FormDataEntry(fields[i], fields[i + 1], false));
        }

        Assert.Equal(expected, request._pRequestURLWithFormData);
    }

    [Fact]
    public void Form_entries_are_posted_with_the_request_headers_and_the_json_text_is_ignored()
    {
        using var fixture = new DownloadWorld();
        DownloadRequest request = fixture.Make("http://h/form", r =>
        {
            r.doLocalDownload = false;
            r.formData.Add(new FormDataEntry("a", "1", false));
            r.formData.Add(new FormDataEntry("b", "x&y", true));
            // Form entries win over the JSON text: the body below holds the two fields only.
            r._postData = "{\"ignored\":true}";
            r.formHeaders["X-First"] = "1";
            r.formHeaders["X-Second"] = "2";
        });

        request.Send();

        Platform.Net.HttpTransportRequest sent = fixture.Transport.Last.Request;
        Assert.Equal("POST", sent.Method);
        Assert.Equal("application/x-www-form-urlencoded", sent.ContentType);
        Assert.Equal("a=1&b=x%26y", Encoding.UTF8.GetString(sent.Body!));
        Assert.Equal(new[] { "X-First", "X-Second" }, sent.Headers.Select(h => h.Key));
        // The lookup returns the value as it was given, not in its escaped form, and the key is
        // case-sensitive, so "B" falls back to the default.
        Assert.Equal("x&y", request.FindFormData("b", "none"));
        Assert.Equal("none", request.FindFormData("B", "none"));
    }

    [Fact]
    public void A_json_text_without_form_entries_is_posted_raw_and_a_plain_request_is_a_get()
    {
        using var fixture = new DownloadWorld();
        DownloadRequest post = fixture.Make("http://h/json", r =>
        {
            r.doLocalDownload = false;
            // The letter outside ASCII shows that the body is encoded as UTF-8.
            r._postData = "{\"é\":1}";
        });
        DownloadRequest get = fixture.Make("http://h/get", r => r.doLocalDownload = false);

        post.Send();
        get.Send();

        Platform.Net.HttpTransportRequest raw = fixture.Transport.Requests[0].Request;
        Assert.Equal(("POST", "application/json", "{\"é\":1}"), (raw.Method, raw.ContentType, Encoding.UTF8.GetString(raw.Body!)));
        Assert.Equal("GET", fixture.Transport.Requests[1].Request.Method);
        Assert.Null(fixture.Transport.Requests[1].Request.Body);
    }

    [Fact]
    public void The_asset_type_and_a_null_form_value_are_logged_even_without_debugging()
    {
        using var fixture = new DownloadWorld();
        // Built directly because Make would set doDebug, and these two lines must appear without
        // it.
        DownloadRequest request = new();

        request.SetAssetType(EDownloadAssetType.TEXTURE);
        _ = new FormDataEntry("k", null!, false);

        Assert.Equal(new[] { "[DownloadRequest] Asset type expected: TEXTURE" }, fixture.Log.TextsAt(LogLevel.Message));
        Assert.Equal(new[] { "FormDataEntry created with NULL value. Key [k]" }, fixture.Log.TextsAt(LogLevel.Error));
    }

    /// <summary>
    /// A code is read only from a line that also has a reason phrase after it. "HTTP/1.1 200" is
    /// therefore rejected as a whole, while "HTTP/1.1 abc OK" gets as far as its code; both log the
    /// problem and give 0.
    /// </summary>
    [Theory]
    [InlineData("HTTP/1.1 206 Partial Content", 206, null)]
    [InlineData("HTTP/1.1 200", 0, "DownloadRequest: invalid response status: HTTP/1.1 200")]
    [InlineData("HTTP/1.1 abc OK", 0, "DownloadRequest: invalid response code: abc")]
    public void A_status_line_gives_its_code_or_zero(string line, int code, string? logged)
    {
        using var fixture = new DownloadWorld();
        DownloadRequest request = fixture.Make();

        Assert.Equal(code, request.parseResponseCode(line));
        Assert.Equal(logged is null ? Array.Empty<string>() : new[] { logged }, fixture.Log.Texts.Where(t => t.Contains("invalid", StringComparison.Ordinal)));
    }
}
