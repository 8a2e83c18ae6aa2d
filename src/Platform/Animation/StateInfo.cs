namespace Platform.Animation;

/// <summary>A state as it plays: its name, its clip's length and how far it is (1 per pass of the clip).</summary>
public readonly record struct StateInfo(string Name, int NameHash, float Progress, float Length, float Speed, bool Looping)
{
    public bool Is(string name) => string.Equals(Name, name, StringComparison.Ordinal);
}
