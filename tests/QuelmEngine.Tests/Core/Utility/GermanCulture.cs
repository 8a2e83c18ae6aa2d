using System.Globalization;

namespace QuelmEngine.Tests.Core.Utility;

/// <summary>
/// Runs a block under de-DE, whose decimal comma catches a parse or a text that forgot the invariant culture, and
/// puts the previous culture back on dispose.
/// </summary>
internal sealed class GermanCulture : IDisposable
{
    private readonly CultureInfo _previous = CultureInfo.CurrentCulture;

    public GermanCulture() => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");

    public void Dispose() => CultureInfo.CurrentCulture = _previous;
}
