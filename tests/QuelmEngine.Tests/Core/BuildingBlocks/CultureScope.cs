using System.Globalization;

namespace QuelmEngine.Tests;

/// <summary>Runs a block under another current culture (de-DE's decimal comma and day-first dates catch a forgotten invariant culture).</summary>
internal sealed class CultureScope : IDisposable
{
    private readonly CultureInfo _previous = CultureInfo.CurrentCulture;

    public CultureScope(string name) => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);

    public void Dispose() => CultureInfo.CurrentCulture = _previous;
}
