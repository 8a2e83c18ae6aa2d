namespace Platform.Text;

/// <summary>
/// A font asked for by operating-system family name and pixel size. The backend finds the family through
/// fontconfig (with the DejaVu fallbacks) and loads printable Latin-1 plus any extra code points asked for here.
/// </summary>
public sealed record SystemFont(string Family, int Size)
{
    public IReadOnlyList<int> ExtraCodePoints { get; init; } = Array.Empty<int>();

    public static SystemFont FromOperatingSystem(string family, int size, params int[] extraCodePoints) =>
        new(family, size) { ExtraCodePoints = extraCodePoints };
}
