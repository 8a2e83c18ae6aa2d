using Platform;

namespace Game;

/// <summary>
/// The character's animation parameters: named bools and floats, a playback speed and the state last played by name.
/// It holds values only; a pose driver reads them. Unknown names read false or 0.
/// </summary>
public sealed class CleanerAnimator : Component
{
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public float Speed { get; set; } = 1f;

    /// <summary>The state last played, empty before the first.</summary>
    public string State { get; private set; } = "";

    /// <summary>Game time at which <see cref="State"/> was played.</summary>
    public float StateStartTime { get; private set; }

    public void SetBool(string name, bool value) => _bools[name] = value;

    public bool GetBool(string name) => _bools.TryGetValue(name, out bool value) && value;

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name) => _floats.TryGetValue(name, out float value) ? value : 0f;

    public void Play(string state)
    {
        State = state;
        StateStartTime = World.Time.GameTime;
    }
}
