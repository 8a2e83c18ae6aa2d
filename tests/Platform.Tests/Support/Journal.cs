namespace Platform.Tests.Support;

/// <summary>
/// One ordered record of what the engine called during a test, shared by every probe, host and system, so a test
/// can assert an exact sequence across components and frame phases.
/// </summary>
internal static class Journal
{
    private static readonly List<string> _entries = new();

    public static IReadOnlyList<string> Entries => _entries;

    public static void Add(string entry) => _entries.Add(entry);

    public static void Clear() => _entries.Clear();

    /// <summary>The entries so far; the journal starts empty again.</summary>
    public static string[] Take()
    {
        string[] taken = _entries.ToArray();
        _entries.Clear();
        return taken;
    }
}
