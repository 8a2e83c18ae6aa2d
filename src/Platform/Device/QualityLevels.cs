using Platform.Diagnostics;

namespace Platform.Device;

/// <summary>
/// The quality levels "Low", "Medium" and "High", in that order, starting at "High". Low halves particle density and
/// turns image effects and the soft shadows off; Medium keeps three quarters of the particles. Multisampling is fixed
/// when the window opens, so no level touches it. An index out of range logs a warning and changes nothing.
/// </summary>
public sealed class QualityLevels
{
    private static readonly string[] _sNames = { "Low", "Medium", "High" };
    private static readonly float[] _sParticleDensity = { 0.5f, 0.75f, 1f };

    public IReadOnlyList<string> Names => _sNames;

    public int Current { get; private set; } = _sNames.Length - 1;

    public string CurrentName => _sNames[Current];

    /// <summary>Scales particle emission and maximum counts.</summary>
    public float ParticleDensity => _sParticleDensity[Current];

    public bool ImageEffects => Current > 0;

    public bool Shadows => Current > 0;

    /// <summary>Raised with the new index after a switch.</summary>
    public event Action<int>? Changed;

    public void SetLevel(int index)
    {
        if (index < 0 || index >= _sNames.Length)
        {
            Log.Warning($"[Quality] There is no quality level {index}; there are {_sNames.Length}.");
            return;
        }

        if (index == Current)
        {
            return;
        }

        Current = index;
        HandlerGuard.Invoke(Changed, index);
    }
}
