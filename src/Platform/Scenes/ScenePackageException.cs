namespace Platform.Scenes;

/// <summary>A scene package that could not be opened, with every problem found in it, each naming where it was.</summary>
public sealed class ScenePackageException : Exception
{
    public ScenePackageException(IReadOnlyList<string> problems)
        : base($"The scene package cannot be opened ({problems.Count} problem{(problems.Count == 1 ? "" : "s")}):" + Environment.NewLine + "  " + string.Join(Environment.NewLine + "  ", problems))
    {
        Problems = problems;
    }

    public IReadOnlyList<string> Problems { get; }
}
