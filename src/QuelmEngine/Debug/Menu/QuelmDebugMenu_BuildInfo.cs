/*
 * Builds one text of labelled build values and hands it to the inherited info area as a callback.
 * The constructor registers GetDebugText, and each call reads the static TessikBuildInfo members
 * again, so the page keeps no copy that could go stale.
 */
using System.Text;

namespace QuelmEngine;

/// <summary>The build-information values, each with its own default when the build lacks it, read at each refresh.</summary>
public sealed class QuelmDebugMenu_BuildInfo : QuelmDebugMenu
{
    public QuelmDebugMenu_BuildInfo(string menuName) : base(menuName, false)
    {
        // Passes the method itself, not its result, so the values are read when the callback runs
        // and not at construction.
        AddInfoTextFunction(GetDebugText, addTextRefreshButton: false);
    }

    public string GetDebugText()
    {
        var text = new StringBuilder();
        // Call order is line order, alphabetical by label; a new value needs only its own call
        // here.
        AddInfoLine(text, "AppName: ", TessikBuildInfo._pAppName);
        AddInfoLine(text, "BambooVersion: ", TessikBuildInfo._pBambooVersion);
        AddInfoLine(text, "BuildDate: ", TessikBuildInfo._pBuildDate);
        AddInfoLine(text, "BuildId: ", TessikBuildInfo._pBuildId);
        AddInfoLine(text, "BundleId: ", TessikBuildInfo._pBundleId);
        AddInfoLine(text, "BundleVersion: ", TessikBuildInfo._pBundleVersion);
        AddInfoLine(text, "Certificate: ", TessikBuildInfo._pCertificate);
        AddInfoLine(text, "Defines: ", TessikBuildInfo._pDefines);
        AddInfoLine(text, "DeviceCapabilities: ", TessikBuildInfo._pDeviceCapabilities);
        AddInfoLine(text, "OsVersion: ", TessikBuildInfo._pOsVersion);
        AddInfoLine(text, "Platform: ", TessikBuildInfo._pPlatform);
        AddInfoLine(text, "ProjectCode: ", TessikBuildInfo._pProjectCode);
        AddInfoLine(text, "SplitApk: ", TessikBuildInfo._pSplitApk);
        AddInfoLine(text, "Title: ", TessikBuildInfo._pTitle);
        AddInfoLine(text, "Version: ", TessikBuildInfo._pVersion);
        return text.ToString();
    }
}
