namespace Platform.Audio;

/// <summary>How an emitter fades with distance between its minimum and maximum distance.</summary>
public enum RolloffCurve
{
    Logarithmic = 0,
    Linear = 1,
    /// <summary>Content carries no curve, so it is heard as <see cref="Logarithmic"/>.</summary>
    Custom = 2,
}
