/*
 * Checks how a boot parameter's URL is accepted or refused, how a data folder is written as a file
 * URL, and how the boot job behaves on the desktop. The first two call static methods with plain
 * strings; the last needs a framework world, because the job finishes during a step.
 */
using Platform;
using Platform.Diagnostics;

namespace QuelmEngine.Tests.Core.BuildInfo;

/// <summary>Boot parameters come from outside the app, so a path must not leave the data folder.</summary>
public sealed class BootParamsTests
{
    [Theory]
    [InlineData("http://example.test/a%20b?q=1+2", "http://example.test/a b?q=1 2")]
    [InlineData("HTTPS://example.test/x", "HTTPS://example.test/x")]
    [InlineData("levels/level%201.bin", "{data}/levels/level 1.bin")]
    [InlineData("a/..b/c..", "{data}/a/..b/c..")]
    [InlineData("httpfoo/x", "{data}/httpfoo/x")]
    [InlineData("../x", null)]
    [InlineData("%2E%2E%2Fx", null)]
    [InlineData("%252E%252E/x", null)]
    [InlineData("%252E%252E%252Fx", null)]
    [InlineData("%25252E%25252E/x", null)]
    [InlineData("%252525252E%252525252E/x", null)]
    [InlineData("levels/level%25201.bin", "{data}/levels/level 1.bin")]
    [InlineData("a/../../b", null)]
    [InlineData("a\\..\\b", null)]
    [InlineData("/etc/x", null)]
    [InlineData("\\share\\x", null)]
    [InlineData("C:/x", null)]
    [InlineData("file:///x", null)]
    public void ValidateURL_decodes_web_urls_and_keeps_paths_inside_the_data_folder(string url, string? expected)
    {
        // Capture starts before the call so that a refusal's warning is caught.
        using var log = Log.Capture();

        string? result = BootParams.ValidateURL(url);

        // A null expectation means refused. The {data} mark stands for the folder, whose path is
        // known only at run time. Escapes are undone repeatedly before a path is judged:
        // %252E%252E becomes %2E%2E and then "..", which is refused, while level%25201 ends as
        // "level 1". Only a whole ".." segment counts, so "..b" and "c.." pass.
        Assert.Equal(expected?.Replace("{data}", BootParams.FULL_DATA_PATH), result);
        // Comparing both ways also proves that accepted input logs no refusal.
        Assert.Equal(expected is null, log.Entries.Any(e => e.Level == LogLevel.Warning && e.Text.StartsWith("[BootParams] ValidateURL: refused ", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("/home/ada/app/", "file:///home/ada/app/")]
    [InlineData("C:\\Games\\app", "file:///C:/Games/app")]
    public void A_data_folder_becomes_a_file_url_with_three_slashes(string folder, string expected)
    {
        // A Unix path brings its own third slash; a drive path needs one added and its backslashes
        // turned.
        Assert.Equal(expected, BootParams.ToFileUrl(folder));
        Assert.StartsWith("file:///", BootParams.FULL_DATA_PATH, StringComparison.Ordinal);
        Assert.False(BootParams.FULL_DATA_PATH.StartsWith("file:////", StringComparison.Ordinal));
        // Callers join with their own slash, as the "{data}/" expectations above do.
        Assert.False(BootParams.FULL_DATA_PATH.EndsWith('/'));
    }

    [Fact]
    public void There_are_no_boot_parameters_on_the_desktop_so_the_job_finishes_in_its_first_pass()
    {
        using var fixture = new FrameworkWorld();
        var job = new SceneObject("Boot params").Attach<WebGLBootParams>();
        InitialisationFacade facade = QuelmMonoSingleton<InitialisationFacade>._pInstance!;
        // Attaching the job alone must not finish initialisation; the single step below does.
        Assert.False(facade._pHasFinished);

        fixture.Step();

        Assert.True(facade._pHasFinished);
        Assert.Equal(InitialisationState.FINISHED, job._pInitialisationState);
        Assert.True(job.Owner.Scene!.IsKeptAcrossLoads);
        Assert.Null(BootParams.GetBootParam("lang", doValidate: true));
        Assert.Equal(ETargetPlatform.STANDALONE, TargetPlatform.CURRENT);
    }
}
