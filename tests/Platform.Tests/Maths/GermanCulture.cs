using System.Globalization;

namespace Platform.Tests.Maths;

/// <summary>
/// Switches the current culture to de-DE, whose decimal comma catches text that forgot the invariant
/// culture, and puts the old one back on dispose.
/// </summary>
internal sealed class GermanCulture : IDisposable
{
    private readonly CultureInfo _previous = CultureInfo.CurrentCulture;

    public GermanCulture() => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");

    public void Dispose() => CultureInfo.CurrentCulture = _previous;
}
