/*
 * Guards the dependency rule from two sides: the text of the project files under src, and the
 * reference lists of the built assemblies. The first finds a declared reference even when no code
 * uses it; the second finds one that compiled code really uses, however it got there.
 */
using System.Reflection;

namespace App.Tests.Architecture;

/// <summary>raylib stays behind the backend: only the backend and the App that picks it may reference it.</summary>
public sealed class RaylibReferenceTests
{
    private const string Binding = "Raylib-cs";
    private static readonly string[] _allowed = { "Platform.Raylib", "App" };

    [Fact]
    public void Only_the_backend_and_the_app_projects_reference_the_binding()
    {
        string src = Path.Combine(RepositoryRoot(), "src");
        string[] projects = Directory.GetDirectories(src).SelectMany(folder => Directory.GetFiles(folder, "*.csproj")).ToArray();
        // Without this, an empty scan would let the test pass having checked nothing.
        Assert.NotEmpty(projects);

        // Allowed names must match exactly, while the search ignores case and hits the name
        // anywhere in the project text.
        string[] offenders = projects
            .Where(p => !_allowed.Contains(Path.GetFileNameWithoutExtension(p), StringComparer.Ordinal))
            .Where(p => File.ReadAllText(p).Contains(Binding, StringComparison.OrdinalIgnoreCase))
            .Select(p => Path.GetFileName(p))
            .ToArray();
        Assert.Empty(offenders);
    }

    [Theory]
    [InlineData("Platform")]
    [InlineData("QuelmEngine")]
    [InlineData("Game")]
    public void Engine_and_game_assemblies_do_not_reference_the_binding(string assemblyName)
    {
        Assembly assembly = Assembly.Load(new AssemblyName(assemblyName));

        Assert.DoesNotContain(assembly.GetReferencedAssemblies(), r => string.Equals(r.Name, Binding, StringComparison.OrdinalIgnoreCase));
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test output folder to the nearest folder holding a solution file.
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (dir.GetFiles("*.sln").Length > 0)
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("No solution file above " + AppContext.BaseDirectory);
    }
}
