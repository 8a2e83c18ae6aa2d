using System.Reflection;
using System.Text;
using Platform.Resources;

namespace QuelmEngine;

/// <summary>Serves the "BuildInfo" text that the build embeds in an assembly from the resource registry.</summary>
public static class BuildInfoResource
{
    /// <summary>The embedded text, or none when the assembly was built without it.</summary>
    public static string? Read(Assembly assembly)
    {
        using Stream? stream = assembly.GetManifestResourceStream(TessikBuildInfo.RESOURCE_PATH);
        if (stream is null)
        {
            return null;
        }

        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    /// <summary>Registers the assembly's embedded text under "BuildInfo"; answers whether there was one.</summary>
    public static bool Register(ResourceRegistry resources, Assembly assembly)
    {
        string? text = Read(assembly);
        if (text is null)
        {
            return false;
        }

        resources.RegisterText(TessikBuildInfo.RESOURCE_PATH, text);
        return true;
    }
}
