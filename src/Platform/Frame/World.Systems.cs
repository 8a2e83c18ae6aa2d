using Platform.Diagnostics;

namespace Platform;

/// <summary>The named frame systems: modules' per-frame steps, each at its place in its phase.</summary>
public sealed partial class World
{
    // Per phase; replaced, never changed in place, so a phase runs the steps it had when it began.
    private readonly RegisteredSystem[][] _systems = NoSystems();

    /// <summary>
    /// Plugs a module's step into its phase, at its order there. A system added during a step runs from the next time
    /// its phase comes round.
    /// </summary>
    /// <exception cref="ArgumentException">A system of that name is already registered in this world.</exception>
    public void AddSystem(FrameSystem system, Action step)
    {
        ArgumentNullException.ThrowIfNull(step);
        foreach (RegisteredSystem[] phase in _systems)
        {
            if (Array.Exists(phase, each => each.System.Name == system.Name))
            {
                throw new ArgumentException($"A frame system named \"{system.Name}\" is already registered.", nameof(system));
            }
        }

        RegisteredSystem[] steps = _systems[(int)system.Phase];
        int at = 0;
        while (at < steps.Length && FrameSystem.Compare(steps[at].System, system) <= 0)
        {
            at++;
        }

        var grown = new RegisteredSystem[steps.Length + 1];
        Array.Copy(steps, grown, at);
        grown[at] = new RegisteredSystem(system, step);
        Array.Copy(steps, at, grown, at + 1, steps.Length - at);
        _systems[(int)system.Phase] = grown;
    }

    /// <summary>Every registered frame system in the order a frame runs them: by phase, then by place in the phase.</summary>
    public IReadOnlyList<FrameSystem> Systems => _systems.SelectMany(static phase => phase.Select(static each => each.System)).ToArray();

    private void RunSystems(FramePhase phase)
    {
        // A step added by a step runs from the next time this phase comes round.
        foreach (RegisteredSystem each in _systems[(int)phase])
        {
            try
            {
                each.Step();
            }
            catch (Exception exception)
            {
                Log.Exception(exception, each.System);
            }
        }
    }

    private static RegisteredSystem[][] NoSystems()
    {
        var systems = new RegisteredSystem[Enum.GetValues<FramePhase>().Length][];
        Array.Fill(systems, Array.Empty<RegisteredSystem>());
        return systems;
    }

    private readonly record struct RegisteredSystem(FrameSystem System, Action Step);
}
