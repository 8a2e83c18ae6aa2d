namespace Platform.Storage;

/// <summary>A store that lives only in memory, for tests: <see cref="Flush"/> just counts.</summary>
public sealed class MemoryPreferenceStore : TablePreferenceStore
{
    public int FlushCount { get; private set; }

    public override void Flush() => FlushCount++;
}
